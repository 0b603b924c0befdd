namespace Engine;

/// <summary>A half line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>Axis-aligned box.</summary>
public struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 Center = center;
    public Vector3 Size = size;
    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public void Encapsulate(Vector3 p)
    {
        var mn = Vector3.Min(Min, p);
        var mx = Vector3.Max(Max, p);
        Center = (mn + mx) * 0.5f;
        Size = mx - mn;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>Whether queries see trigger colliders.</summary>
public enum QueryTriggers { UseGlobal, Ignore, Collide }

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>Layer mask helpers: bit n stands for layer n.</summary>
public static class Layers
{
    public const int All = ~0;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    // One layer needs no list: even a params span was allocated in a debug build, on every query
    // that built its mask inline.
    public static int Mask(int layer) => 1 << layer;
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
