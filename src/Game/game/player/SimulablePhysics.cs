/// <summary>
/// A loose prop with rigid bodies below it: each time it is shown somewhere new it is put back to
/// its authored pose and settled in the separate world (<see cref="PhysicsSimulatorManager"/>).
/// Where it was shown is judged late in the frame it was enabled in: a pooled prop is enabled
/// where the pool keeps it and only then placed in its room.
/// </summary>
public sealed class SimulablePhysics : Behaviour
{
    [Serializable]
    public sealed class BodyData
    {
        public Rigidbody body = null!;
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
    }

    public static readonly Vector3 NeverSettled = new(100000, 100000, 100000);

    [NonSerialized] public Vector3 _lastPosition = NeverSettled;
    [NonSerialized] public BodyData[] _bodies = [];
    [NonSerialized] public bool _init;
    [NonSerialized] private bool _shown;

    protected override void OnEnable() => _shown = true;

    protected override void OnLateFrame()
    {
        if (!_shown) return;
        _shown = false;
        var manager = PhysicsSimulatorManager.Instance;
        if (!_init)
        {
            _init = true;
            var bodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
            _bodies = new BodyData[bodies.Length];
            for (int i = 0; i < bodies.Length; i++)
                _bodies[i] = new BodyData { body = bodies[i], position = bodies[i].Transform.LocalPosition, rotation = bodies[i].Transform.LocalRotation };
            manager?.AddSimulableObject(this);
        }
        var at = Transform.Position;
        if (Vector3.DistanceSquared(at, _lastPosition) < 0.01f) return;
        foreach (var b in _bodies)
        {
            if (b.body == null) continue;
            b.body.Transform.SetLocalPositionAndRotation(b.position, b.rotation);
            b.body.Velocity = Vector3.Zero;
            b.body.AngularVelocity = Vector3.Zero;
        }
        manager?.Simulate();
        _lastPosition = at;
    }
}
