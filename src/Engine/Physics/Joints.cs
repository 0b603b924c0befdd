using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/> (or to a fixed point in the world
/// when none). Anchor and axis are in this object's local space and are taken when the joint connects,
/// so the pose at that moment is the joint's rest pose.
/// </summary>
public abstract class Joint : Behaviour
{
    private Rigidbody? _connected;
    private Vector3 _anchor, _axis = Vector3.UnitX;
    private bool _enableCollision;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] private List<Constraint>? _constraints;
    [NonSerialized] private PhysicsBody? _a, _b;

    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; Reconnect(); }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; Reconnect(); }
    }

    /// <summary>Hinge axis, or the twist axis of a ball-socket (local).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value; Reconnect(); }
    }

    /// <summary>Lets the two joined bodies collide with each other; off by default, as limbs overlap at their joints.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Reconnect(); }
    }

    /// <summary>True once the joint acts on its bodies.</summary>
    public bool IsConnected => _constraints is not null;

    protected override void OnEnable() => PhysicsSystem.Of(EngineHost.Current).WorldFor(SceneObject).AddJoint(this);

    protected override void OnDisable() => world?.RemoveJoint(this);

    protected void Reconnect()
    {
        if (world is not { } w) return;
        w.RemoveJoint(this);
        w.AddJoint(this);
    }

    internal bool Uses(PhysicsBody b) => ReferenceEquals(_a, b) || ReferenceEquals(_b, b);

    internal void TryConnect(PhysicsWorld w)
    {
        var own = GetComponent<Rigidbody>();
        if (own is null || own.body is not { } a || own.world != w) return;
        PhysicsBody? b = null;
        if (_connected != null)
        {
            if (_connected.body is not { } cb || _connected.world != w) return;
            b = cb;
        }
        var jb = b?.Body ?? w.jw.NullBody;
        var t = Transform;
        var anchor = t.TransformPoint(_anchor).J();
        var axis = Vec.SafeNormalize(t.TransformDirection(_axis));
        if (axis == Vector3.Zero) axis = t.Right;
        var list = new List<Constraint>();
        Create(w.jw, a.Body, jb, anchor, axis.J(), list);
        _constraints = list;
        _a = a;
        _b = b;
        if (b is not null && !_enableCollision)
        {
            (a.NoCollide ??= new(2)).Add(b);
            (b.NoCollide ??= new(2)).Add(a);
        }
    }

    internal void Disconnect(PhysicsWorld w)
    {
        if (_constraints is { } list && !w.IsDisposed)
            foreach (var c in list)
                if (c.IsValid) w.jw.Remove(c);
        if (_a is not null && _b is not null && !_enableCollision)
        {
            _a.NoCollide?.Remove(_b);
            _b.NoCollide?.Remove(_a);
        }
        _constraints = null;
        _a = _b = null;
    }

    internal abstract void Create(Jitter2.World world, JBody self, JBody other, JVector anchor, JVector axis, List<Constraint> into);
}

/// <summary>A ball-and-socket with a swing cone around the twist axis and a twist range, for ragdoll limbs.</summary>
public sealed class BallSocketJoint : Joint
{
    private float _swing = 45f, _twistMin = -30f, _twistMax = 30f;

    /// <summary>Half-angle of the swing cone in degrees; 0 or less leaves swing free.</summary>
    public float SwingLimit { get => _swing; set { _swing = value; Reconnect(); } }
    /// <summary>Twist range about the axis in degrees; an empty range leaves twist free.</summary>
    public float TwistMin { get => _twistMin; set { _twistMin = value; Reconnect(); } }
    public float TwistMax { get => _twistMax; set { _twistMax = value; Reconnect(); } }

    internal override void Create(Jitter2.World world, JBody self, JBody other, JVector anchor, JVector axis, List<Constraint> into)
    {
        var ball = world.CreateConstraint<BallSocket>(other, self);
        ball.Initialize(anchor);
        into.Add(ball);
        if (_swing > 0 && _swing < 179f)
        {
            var cone = world.CreateConstraint<ConeLimit>(other, self);
            cone.Initialize(axis, AngularLimit.FromDegree(0, _swing));
            into.Add(cone);
        }
        if (_twistMax > _twistMin)
        {
            var twist = world.CreateConstraint<TwistAngle>(other, self);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(_twistMin, _twistMax));
            into.Add(twist);
        }
    }
}

/// <summary>A hinge about <see cref="Joint.Axis"/>, optionally limited to [<see cref="MinAngle"/>, <see cref="MaxAngle"/>] degrees.</summary>
public sealed class HingeJoint : Joint
{
    private bool _useLimits;
    private float _min = -90f, _max = 90f;

    public bool UseLimits { get => _useLimits; set { _useLimits = value; Reconnect(); } }
    public float MinAngle { get => _min; set { _min = value; Reconnect(); } }
    public float MaxAngle { get => _max; set { _max = value; Reconnect(); } }

    internal override void Create(Jitter2.World world, JBody self, JBody other, JVector anchor, JVector axis, List<Constraint> into)
    {
        var limit = _useLimits && _max > _min ? AngularLimit.FromDegree(_min, _max) : AngularLimit.Full;
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, other, self, anchor, axis, limit, JointDrive.None);
        into.AddRange(hinge.Constraints);
    }
}
