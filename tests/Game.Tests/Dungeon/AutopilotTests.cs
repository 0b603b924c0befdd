namespace Game.Tests.Dungeon;

public sealed class AutopilotTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Autopilot_walks_through_doors_into_new_rooms_by_the_move_and_look_axes(int seed)
    {
        using var f = new DungeonFixture(5, 5, 2, 2, doorChance: 0.7f, seed: seed, start: false);
        var ground = new SceneObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.5f, 0);
        box.Size = new Vector3(4000, 1, 4000);
        f.Player.SceneObject.AddComponent<FirstPersonController>();
        var pilot = f.Player.SceneObject.AddComponent<Autopilot>();
        var visited = new HashSet<Room>();
        for (int i = 0; i < 60 * 90; i++)
        {
            f.Frames();
            if (f.Gen.CurrentRoom != null) visited.Add(f.Gen.CurrentRoom);
        }
        Assert.Equal(0, f.Host.Console.Exceptions);
        Assert.True(pilot.DoorsCrossed >= 8, $"crossed {pilot.DoorsCrossed} doors");
        Assert.True(f.Host.Counters.Get("doorsOpened") >= pilot.DoorsCrossed);
        Assert.True(visited.Count >= 4, $"visited {visited.Count} rooms");
        // It never walks through walls: the player stays inside the room the dungeon says he is in.
        Assert.True(f.Gen.CurrentRoom!.CheckIfInside(f.Player.Transform.Position, -0.8f));
    }
}
