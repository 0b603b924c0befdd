/// <summary>
/// Keeps a held weapon out of what the player stands against: the rig reaches further forward than
/// the player's body, so facing a wall, a door or an enemy up close its front sank into it. When
/// something is nearer than the rig's reach along the view, the rig slides back toward the camera
/// (and a little down) by the overlap, and eases out again once clear.
/// </summary>
public sealed class WeaponClearance : Behaviour
{
    /// <summary>How far in front of the camera the weapon's front reaches at rest.</summary>
    public float reach = 0.65f;
    /// <summary>The most the rig slides back.</summary>
    public float maxPull = 0.3f;
    public float easeSpeed = 12f;
    public Vector3 rest;
    public Transform? view;

    [NonSerialized] private WeaponHandler? _handler;
    [NonSerialized] private float _pull;

    public float Pull => _pull;

    protected override void OnCreate() => _handler = GetComponent<WeaponHandler>();

    protected override void OnFrame() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        var v = view ?? Transform.Parent;
        if (v == null) return;
        int mask = _handler != null ? _handler._attackLayer : Layers.Mask(0);
        float want = 0;
        if (Physics.Raycast(new Ray(v.Position, v.Forward), out var hit, reach, mask, QueryTriggers.Ignore))
            want = Math.Clamp(reach - hit.Distance, 0, maxPull);
        // Back at once when something comes close (no frame inside it), out again gently.
        _pull = want > _pull ? want : _pull + (want - _pull) * Mathx.Clamp01(easeSpeed * dt);
        if (MathF.Abs(_pull - want) < 1e-4f) _pull = want;
        Transform.LocalPosition = rest + new Vector3(0, -0.35f * _pull, -_pull);
    }
}
