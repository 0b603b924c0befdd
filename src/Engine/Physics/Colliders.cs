using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Base of all colliders. Without a rigid body on the object or a parent the collider is static;
/// moving its object moves it. Triggers report enter/exit to behaviours on both objects.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    // Physics bookkeeping: the world it is registered with, its body and shape there.
    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal RigidBodyShape? shape;
    [NonSerialized] internal bool pending;
    [NonSerialized] internal Action<Transform>? moved, movedHandler;
    /// <summary>The shape it had on a moving body, out of every world, for when it comes back to one unchanged.</summary>
    [NonSerialized] internal RigidBodyShape? kept;
    [NonSerialized] internal Vector3 shapeScale;
    [NonSerialized] internal Vector3 placedPosition;
    [NonSerialized] internal Quaternion placedRotation;
    // While switched off: the static body kept for it and the world it is kept in; whether its geometry changed since its shape was built.
    [NonSerialized] internal PhysicsBody? parked;
    [NonSerialized] internal PhysicsWorld? parkedIn;
    [NonSerialized] private bool _shapeStale;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>World-space bounds.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The physics world this collider takes part in, or null while disabled.</summary>
    public PhysicsWorld? World => world;

    protected override void OnEnable() => PhysicsSystem.Of(EngineHost.Current).WorldFor(SceneObject).AddCollider(this);

    protected override void OnDisable() => world?.RemoveCollider(this, fireExits: true);

    /// <summary>Rebuilds the physics shape after a size, centre or trigger change.</summary>
    protected void ShapeChanged()
    {
        _shapeStale = true;
        world?.RebuildCollider(this);
    }

    /// <summary>Whether the shape built last no longer matches the collider's settings.</summary>
    internal virtual bool ShapeOutdated => _shapeStale;

    internal virtual void ShapeBuilt() => _shapeStale = false;

    /// <summary>Fits a shape of this collider that is out of the world to new settings and scale; false when it needs a new one.</summary>
    internal virtual bool Reshape(RigidBodyShape shape, Vector3 scale) => false;

    internal override void Detach()
    {
        kept = null;
        PhysicsWorld.ReleaseParked(this);
    }

    internal void PartMoved(Transform _) => world?.PartMoved(this);

    /// <summary>The shape in the collider's own frame (centre at the origin), for a world scale; null when it has none.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Extra rotation of the shape inside the collider's frame (capsule axes).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    private JVector ShapeSize(Vector3 scale) => Vector3.Max(Vector3.Abs(Size * scale), new Vector3(1e-3f)).J();

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderBoxShape(this, ShapeSize(scale));

    internal override bool Reshape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderBoxShape box) return false;
        box.Size = ShapeSize(scale);
        return true;
    }

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var c = Vector3.Transform(Center, m);
            var e = Size * 0.5f;
            var ax = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13) * e.X);
            var ay = Vector3.Abs(new Vector3(m.M21, m.M22, m.M23) * e.Y);
            var az = Vector3.Abs(new Vector3(m.M31, m.M32, m.M33) * e.Z);
            return new Bounds(c, (ax + ay + az) * 2f);
        }
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new ColliderSphereShape(this, MathF.Max(1e-3f, MathF.Abs(Radius) * MaxAbs(scale)));

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return new Bounds(Transform.TransformPoint(Center), new Vector3(2 * r));
        }
    }
}

/// <summary>Capsule along an axis: 0 = x, 1 = y, 2 = z; height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal override Quaternion ShapeRotation => JMath.AxisRotation(Direction);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = Direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = Direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(1e-3f, Radius * across);
        float h = MathF.Max(Height * along, 2 * r);
        return new ColliderCapsuleShape(this, r, MathF.Max(1e-4f, h - 2 * r));
    }

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float h = MathF.Max(Height, 2 * Radius) * k;
            return new Bounds(Transform.TransformPoint(Center), new Vector3(h));
        }
    }
}

/// <summary>Convex hull of a mesh's vertices.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex = true;

    public Mesh? Mesh
    {
        get => _mesh;
        set { if (ReferenceEquals(_mesh, value)) return; _mesh = value; ShapeChanged(); }
    }

    /// <summary>Only convex hulls collide; a non-convex mesh collider uses its hull as well.</summary>
    public bool Convex
    {
        get => _convex;
        set { _convex = value; ShapeChanged(); }
    }

    // The hull is only as new as the vertices it was made from; they can be replaced or edited in place.
    [NonSerialized] private Vector3[]? _hullVertices;
    [NonSerialized] private int _hullVersion;

    internal override bool ShapeOutdated =>
        base.ShapeOutdated || !ReferenceEquals(_hullVertices, Mesh?.Vertices) || _hullVersion != (Mesh?.Version ?? 0);

    internal override void ShapeBuilt()
    {
        base.ShapeBuilt();
        _hullVertices = Mesh?.Vertices;
        _hullVersion = Mesh?.Version ?? 0;
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (Mesh is null || Mesh.Vertices.Length < 4) return null;
        var verts = Mesh.Vertices;
        var pts = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) pts[i] = ((verts[i] - Center) * scale).J();
        try { return new ColliderHullShape(this, pts); }
        catch (ArgumentException) { return null; }
        catch (InvalidOperationException) { return null; }
    }

    public override Bounds Bounds
    {
        get
        {
            if (Mesh is null || Mesh.Vertices.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorld;
            var b = new Bounds(Vector3.Transform(Mesh.Vertices[0], m), Vector3.Zero);
            foreach (var v in Mesh.Vertices) b.Encapsulate(Vector3.Transform(v, m));
            return b;
        }
    }
}
