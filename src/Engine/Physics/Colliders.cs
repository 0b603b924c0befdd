namespace Engine;

/// <summary>
/// Base of all colliders. Without a rigid body on the object or a parent the collider is static;
/// moving its object moves it. Triggers report enter/exit to behaviours on both objects.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>World-space bounds.</summary>
    public abstract Bounds Bounds { get; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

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
    public float Radius { get; set; } = 0.5f;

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
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;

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
    public Mesh? Mesh { get; set; }
    public bool Convex { get; set; } = true;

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
