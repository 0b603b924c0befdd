namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects and components). A destroyed
/// object compares equal to null, so stale references read as empty everywhere.
/// Use <c>== null</c>, <c>!= null</c> or <see cref="IsAlive"/>; <c>is null</c> and
/// <c>?.</c> bypass the check.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    internal bool destroyed;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextId);

    public int InstanceId { get; }

    public abstract string Name { get; set; }

    public bool IsAlive => !destroyed;

    public static bool Alive(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject e ? this == e : obj is null && destroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;
}
