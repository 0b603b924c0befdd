using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A simulated body; colliders on its object and children are its shape. Its pose is written
/// back to the object after every step; moving the object by hand teleports the body.
/// A body on an object with a <see cref="FirstPersonController"/> is moved by the controller (kinematic).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f, _drag, _angularDrag = 0.05f;
    private bool _useGravity = true, _isKinematic, _detectCollisions = true;
    private Vector3 _velocity, _angularVelocity;
    private bool _sleepRequested, _freezeRotation;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal bool pending;
    /// <summary>Bodies kept for this one while it is off or in another world, one per world.</summary>
    [NonSerialized] internal List<PhysicsBody>? stowed;

    /// <summary>The body, registering it first when it waits for the next step.</summary>
    private PhysicsBody? Live
    {
        get
        {
            if (pending) world?.Flush();
            return body;
        }
    }

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-4f, value); Changed(); }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0, value); ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body is { } b) b.Body.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            if (value) SaveState();
            _isKinematic = value;
            Changed();
        }
    }

    /// <summary>Keeps the body upright: contacts and forces do not turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (body is { } b) b.Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Sweeps the body's motion in the steps where it moves more than half its own thickness, so fast
    /// limbs, shards and thrown props do not pass through thin walls and floors (on by default).</summary>
    public bool ContinuousCollision { get; set; } = true;

    /// <summary>When false the body neither collides nor reports triggers.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (body is { } b) b.Body.SetActivationState(true);
        }
    }

    public Vector3 Velocity
    {
        get => Live is { } b ? b.Body.Velocity.N() : _velocity;
        set
        {
            _velocity = value;
            if (Live is { } b && b.Kind == BodyKind.Dynamic) { b.Body.Velocity = value.J(); b.Body.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } b ? b.Body.AngularVelocity.N() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Live is { } b && b.Kind == BodyKind.Dynamic) { b.Body.AngularVelocity = value.J(); b.Body.SetActivationState(true); }
        }
    }

    public bool IsSleeping
    {
        get => Live is { } b ? !b.Body.IsActive : _sleepRequested;
        set { if (value) Sleep(); else WakeUp(); }
    }

    /// <summary>Centre of the body in world space.</summary>
    public Vector3 Position => Live is { } b ? b.Body.Position.N() : Transform.Position;

    protected override void OnEnable() => PhysicsSystem.Of(EngineHost.Current).WorldFor(SceneObject).AddRigidbody(this);

    protected override void OnDisable() => world?.RemoveRigidbody(this);

    internal override void Detach() => PhysicsWorld.ReleaseStowed(this);

    private void Changed()
    {
        if (body is { } b && world is { } w) w.BodySettingsChanged(b);
    }

    private float FixedDt => EngineHost.CurrentOrNull?.Clock.FixedDeltaTime ?? 0.02f;

    private void ApplyDamping()
    {
        if (body is not { } b) return;
        float dt = FixedDt / MathF.Max(1, b.Body.World.SubstepCount);
        float lin = Math.Clamp(_drag * dt / (1 + _drag * dt), 0, 1);
        float ang = Math.Clamp(_angularDrag * dt / (1 + _angularDrag * dt), 0, 1);
        b.Body.Damping = (lin, ang);
    }

    /// <summary>Copies the stored settings and motion onto a newly made body.</summary>
    internal void ApplyState(Jitter2.Dynamics.RigidBody jb)
    {
        jb.AffectedByGravity = _useGravity;
        if (_freezeRotation) jb.AllowedMotion = MotionAxes.Linear;
        ApplyDamping();
        if (jb.MotionType == MotionType.Dynamic)
        {
            jb.Velocity = _velocity.J();
            jb.AngularVelocity = _angularVelocity.J();
        }
        if (_sleepRequested) jb.SetActivationState(false);
    }

    /// <summary>Keeps the body's motion while it leaves its world.</summary>
    internal void SaveState()
    {
        if (body is not { } b) return;
        _velocity = b.Body.Velocity.N();
        _angularVelocity = b.Body.AngularVelocity.N();
        _sleepRequested = !b.Body.IsActive;
    }

    private bool Simulated(out Jitter2.Dynamics.RigidBody jb)
    {
        if (Live is { Kind: BodyKind.Dynamic } b) { jb = b.Body; return true; }
        jb = null!;
        return false;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (!Simulated(out var jb))
        {
            _velocity += VelocityChange(force, mode);
            _sleepRequested = false;
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: { var f = force.J(); jb.AddForce(in f, true); break; }
            case ForceMode.Acceleration: { var f = (force * _mass).J(); jb.AddForce(in f, true); break; }
            default:
                jb.Velocity = (jb.Velocity.N() + VelocityChange(force, mode)).J();
                jb.SetActivationState(true);
                break;
        }
    }

    private Vector3 VelocityChange(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Force => force / _mass * FixedDt,
        ForceMode.Acceleration => force * FixedDt,
        ForceMode.Impulse => force / _mass,
        _ => force,
    };

    /// <summary>A force at a world point: it also spins the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (!Simulated(out var jb)) { AddForce(force, mode); return; }
        var p = position.J();
        switch (mode)
        {
            case ForceMode.Force: { var f = force.J(); jb.AddForce(in f, in p, true); break; }
            case ForceMode.Acceleration: { var f = (force * _mass).J(); jb.AddForce(in f, in p, true); break; }
            case ForceMode.Impulse: { var f = force.J(); jb.ApplyImpulse(in f, in p, true); break; }
            default: { var f = (force * _mass).J(); jb.ApplyImpulse(in f, in p, true); break; }
        }
    }

    /// <summary>
    /// Pushes away from <paramref name="center"/> with <paramref name="force"/>, falling off linearly to 0 at
    /// <paramref name="radius"/> (radius 0: no fall-off) measured to the nearest point of the body's bounds.
    /// The push direction is taken from a centre lowered by <paramref name="upwardsModifier"/>, which lifts bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var bounds = BodyBounds();
        var nearest = Vector3.Clamp(center, bounds.Min, bounds.Max);
        float dist = Vector3.Distance(nearest, center);
        if (radius > 0 && dist > radius) return;
        float falloff = radius > 0 ? 1f - dist / radius : 1f;
        var from = center - Vector3.UnitY * upwardsModifier;
        var dir = Vec.SafeNormalize(Position - from);
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        var f = dir * (force * falloff);
        if (Simulated(out _) && nearest != Position) AddForceAtPosition(f, nearest, mode);
        else AddForce(f, mode);
    }

    private Bounds BodyBounds()
    {
        Bounds b = default;
        bool any = false;
        if (Live is { } pb)
            foreach (var c in pb.Colliders)
            {
                var cb = c.Bounds;
                if (!any) { b = cb; any = true; }
                else { b.Encapsulate(cb.Min); b.Encapsulate(cb.Max); }
            }
        return any ? b : new Bounds(Position, Vector3.Zero);
    }

    public void Sleep()
    {
        _sleepRequested = true;
        _velocity = _angularVelocity = Vector3.Zero;
        if (body is { } b)
        {
            if (b.Kind == BodyKind.Dynamic) { b.Body.Velocity = JVector.Zero; b.Body.AngularVelocity = JVector.Zero; }
            b.Body.SetActivationState(false);
        }
    }

    public void WakeUp()
    {
        _sleepRequested = false;
        body?.Body.SetActivationState(true);
    }

    public void MovePosition(Vector3 p) => Transform.Position = p;
    public void MoveRotation(Quaternion q) => Transform.Rotation = q;
}
