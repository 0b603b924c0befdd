/// <summary>The chaser: dormant in its room until the player sees that room. Chasing comes later.</summary>
public sealed class Chaser : MonoSingleton<Chaser>
{
#pragma warning disable CS8981 // the event types of the game are lower case by convention
    public delegate void attack();
#pragma warning restore CS8981

    /// <summary>A strike landed on the player (the game manager counts it against the player's health).</summary>
    public event attack? OnPlayerAttacked;

    [NonSerialized] public Room? currentRoom;
    [NonSerialized] public bool chasing;
    /// <summary>Seconds of chase left; the player's landing after a flight sets it to 0, ending the chase.</summary>
    [NonSerialized] public float remainingChaseTime;

    public void Initialize(Room startRoom)
    {
        currentRoom = startRoom;
        var gen = DungeonGenerator.Instance;
        if (gen != null) Transform.SetParent(gen.Transform, false);
        Transform.LocalPosition = Vector3.Zero;
        chasing = false;
        SceneObject.SetActive(false);
    }

    public void PlayerSawRoom(Room room) => _ = room;

    /// <summary>Announces a strike on the player.</summary>
    public void StrikePlayer() => OnPlayerAttacked?.Invoke();
}
