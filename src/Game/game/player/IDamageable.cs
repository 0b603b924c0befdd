/// <summary>Anything a weapon can hurt; it lists itself in <see cref="DamageablesManager.WorldDamageables"/> while enabled.</summary>
public interface IDamageable
{
    void Damage(int damage, Vector3 hitPoint, float force);

    void AddDamageable(IDamageable dmg);

    void RemoveDamageable(IDamageable dmg);
}

/// <summary>
/// The damageable table: a weapon's hit looks the hit collider's own object up here. Keys are the
/// implementers' own objects, so a hit on a child collider finds nothing.
/// </summary>
public static class DamageablesManager
{
    private static Dictionary<SceneObject, IDamageable>? _worldDamageables;

    public static Dictionary<SceneObject, IDamageable> WorldDamageables => _worldDamageables ??= new();

    /// <summary>The usual body of <see cref="IDamageable.AddDamageable"/>: list it under its own object.</summary>
    public static void Add(SceneObject owner, IDamageable dmg) => WorldDamageables[owner] = dmg;

    /// <summary>The usual body of <see cref="IDamageable.RemoveDamageable"/>: forget its object, if it is the one listed.</summary>
    public static void Remove(SceneObject owner, IDamageable dmg)
    {
        if (WorldDamageables.TryGetValue(owner, out var listed) && ReferenceEquals(listed, dmg)) WorldDamageables.Remove(owner);
    }

    /// <summary>The damageable listed under <paramref name="obj"/>, if any (destroyed entries are dropped).</summary>
    public static IDamageable? Find(SceneObject obj)
    {
        if (_worldDamageables == null || !_worldDamageables.TryGetValue(obj, out var d)) return null;
        if (obj == null || (d is Component c && c == null))
        {
            _worldDamageables.Remove(obj!);
            return null;
        }
        return d;
    }

    /// <summary>Empties the table (a new scene or a test).</summary>
    public static void Clear() => _worldDamageables?.Clear();
}
