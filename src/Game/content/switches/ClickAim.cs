/// <summary>
/// Aiming at switches: the view's centre ray finds a switch within reach, the reticule brightens
/// on it, and the kit's validate key (left mouse, or the gamepad's validate button) flips it.
/// </summary>
public sealed class ClickAim : Behaviour
{
    public float reach = 2.6f;
    public Color idleColor = new(0.9f, 0.88f, 0.82f, 0.55f);
    public Color aimColor = new(1f, 0.85f, 0.4f, 1f);

    [NonSerialized] private ClickSwitch? _aimed;
    [NonSerialized] private bool _tinted;
    [NonSerialized] private Color _before = new(0.9f, 0.88f, 0.82f, 0.55f);

    public ClickSwitch? Aimed => _aimed;

    protected override void OnFrame()
    {
        var manager = ZQ_GlobalPuzzleManager_Vx.instance;
        _aimed = null;
        if (Physics.Raycast(Transform.Position, Transform.Forward, out var hit, reach))
            _aimed = hit.SceneObject.GetComponentInParent<ClickSwitch>();
        var reticule = manager != null ? manager.FindReticule() : null;
        // Only on a change of this aim: the puzzle raycaster tints the same reticule for puzzles.
        bool aimed = _aimed != null;
        if (reticule != null && aimed != _tinted)
        {
            if (aimed) _before = reticule.Color;
            reticule.Color = aimed ? aimColor : _before;
            _tinted = aimed;
        }
        if (_aimed == null || manager == null || manager.b_Pause || Time.TimeScale == 0) return;
        if (TouchRig.GetKeyDown(manager.validationButtonKeyboard) || TouchRig.GetKeyDown(manager.validationButtonJoystick))
            _aimed.Toggle();
    }
}
