/*
 * Shatters a door from either side in a dungeon fixture and checks where the pieces end up. The
 * sign given to Shatter names the side of the blow, and the pieces must gather on the other one.
 */
using Game.Tests.Dungeon;

namespace Game.Tests.PlayerTests;

public sealed class DoorBurstTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_burst_door_throws_its_pieces_away_from_the_side_of_the_blow(float zSign)
    {
        using var f = new DungeonFixture(3, 3, configure: g => g.shatteredDoor = DebrisContent.DoorLeaf());
        var room = f.Gen.CurrentRoom!;
        var door = room.doors.First(d => d is { exists: true })!;
        var floor = new SceneObject("Floor");
        // Half the box's height down, so its top is level with the door's origin.
        floor.Transform.Position = door.Transform.Position + new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        f.Frames();
        door.Shatter(zSign, true);
        f.Frames(30);
        var debris = door.currentShatteredDoor!;
        float z = debris.pieceDatas.Average(p => door.Transform.InverseTransformPoint(p.transform.Position).Z);
        // For zSign 1 an average z of -0.8 gives 0.8 and passes.
        Assert.True(-zSign * z > 0.5f, $"pieces at local z {z} for a blow from the {(zSign > 0 ? "+" : "-")}z side");
    }
}
