/// <summary>
/// A switch on a wall that the player aims at and presses with the validate input: it turns an
/// on/off object on or off, refreshes the access of the puzzles that depend on it, and saves the
/// scene's record once the switch has settled.
/// </summary>
public sealed class AimedSwitch : Behaviour
{
    public isObjectActivated_Vx? target;
    public List<conditionsToAccessThePuzzle_Vx> dependents = [];
    public float reach = 2.5f;
    public Transform? lever;
    public AudioClip? clickSound;

    [NonSerialized] private bool _settling;
    [NonSerialized] private bool _wasOn;
    [NonSerialized] private bool _seen;

    public bool IsOn => target != null && target.Bool_returnIfObjectIsActivated();

    protected override void OnFrame()
    {
        bool on = IsOn;
        if (lever != null)
        {
            var want = Rot.Euler(on ? -25 : 25, 0, 0);
            if (lever.LocalRotation != want) lever.LocalRotation = want;
        }
        // Whatever turned it (a restore, a list, the switch), the puzzles that hang on it see the change.
        if (!_seen || on != _wasOn)
        {
            _seen = true;
            _wasOn = on;
            foreach (var d in dependents) if (d != null) d.checkAccessAllowed();
        }
        if (_settling)
        {
            if (target != null && target.IsSwitching) return;
            _settling = false;
            var scene = SceneObject.FindComponent<ZQ_ScenePuzzleManager_Vx>();
            if (scene != null) scene.SaveAllPuzzles();
            return;
        }
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm == null || gm.b_Pause || gm.currentPuzzleWithNoFocus != null || target == null) return;
        if (!TouchRig.GetKeyDown(gm.validationButtonKeyboard) && !TouchRig.GetKeyDown(gm.validationButtonJoystick)) return;
        var cam = gm.returnMainCamera();
        if (cam == null || !cam.Enabled) return;
        if (!Physics.Raycast(cam.Transform.Position, cam.Transform.Forward, out var hit, reach, Layers.All, QueryTriggers.Ignore)) return;
        if (hit.Collider.SceneObject != SceneObject) return;
        Flip();
    }

    /// <summary>Turns the target over (also what the autopilot and tests call).</summary>
    public void Flip()
    {
        if (target == null) return;
        if (IsOn) target.DeactivateObject();
        else target.ActivateObject();
        var source = GetComponent<AudioSource>();
        if (source != null && clickSound != null) source.PlayOneShot(clickSound);
        _settling = true;
    }
}
