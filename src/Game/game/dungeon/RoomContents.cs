/// <summary>Designer content placed in a room; while a room carries it, its size stays fixed.</summary>
public sealed class RoomContents : Behaviour
{
    public Vector2 roomSize = new(8, 8);
    public Room? currentRoom;
}
