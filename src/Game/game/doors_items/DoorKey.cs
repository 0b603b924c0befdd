/// <summary>
/// Marks a pick-up that goes onto the key ring; a locked door names the key it needs.
/// (Not called Key: that name is the engine's key codes, which game code uses unqualified.)
/// </summary>
public sealed class DoorKey : Behaviour
{
    [ThreadStatic] private static List<DoorKey>? s_shown;

    /// <summary>Keys whose objects are active now (the autopilot looks for them without searching the scene).</summary>
    public static IReadOnlyList<DoorKey> Shown => s_shown ??= new();

    protected override void OnEnable() => (s_shown ??= new()).Add(this);

    protected override void OnDisable() => s_shown?.Remove(this);
}
