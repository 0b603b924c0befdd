/*
 * Loads the Level scene for several seeds, runs three frames and checks what the player first
 * sees: a furnished current room, a view straight at an existing door, and no furniture in the
 * near part of that view.
 */
namespace Game.Tests.Dungeon;

/// <summary>The first look at a generated level.</summary>
public sealed class LevelStartTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(21)]
    public void Player_starts_in_a_furnished_room_looking_at_one_of_its_doors_with_nothing_in_the_way(int seed)
    {
        using var g = new GameHost(seed);
        g.Host.LoadSceneNow("Level");
        g.Frames(3);
        var gen = DungeonGenerator.Instance!;
        var room = gen.CurrentRoom!;
        var body = gen.player!;
        Assert.True(room.CheckIfInside(body.Position, 0.5f));
        var props = SceneObject.FindComponent<PropsManager>()!.FurnishingOf(room);
        Assert.NotNull(props);
        Assert.NotEmpty(props!.SpawnedProps);

        var forward = body.Rotation.Rotate(Vector3.UnitZ);
        bool facesDoor = false;
        for (int k = 0; k < 4; k++)
        {
            if (room.doors[k] is not { exists: true } door) continue;
            var to = Vector3.Normalize(Utils.Flatten(door.Transform.Position - body.Position));
            // A dot product above 0.999 means the door is within about 2.6 degrees of the view,
            // with height ignored.
            if (Vector3.Dot(to, forward) > 0.999f) facesDoor = true;
        }
        Assert.True(facesDoor, "the view is on a door");
        // The first metre and a half of the view is free of furniture.
        foreach (var p in props.SpawnedProps)
        {
            var d = Utils.Flatten(p.Transform.Position - body.Position);
            // Splits the offset into a part along the view and a rest to the side: a prop between
            // 0.5 behind and 1.5 ahead must be more than 0.6 off the line.
            float along = Vector3.Dot(d, forward);
            if (along > -0.5f && along < 1.5f) Assert.True((d - forward * along).Length() > 0.6f, $"{p.Name} stands in the way");
        }
        Assert.Equal(0, g.Host.Console.Exceptions);
    }
}
