/// <summary>The chaser: dormant in its room until the player sees that room. Chasing comes later.</summary>
public sealed class Chaser : MonoSingleton<Chaser>
{
    [NonSerialized] public Room? currentRoom;
    [NonSerialized] public bool chasing;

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
}
