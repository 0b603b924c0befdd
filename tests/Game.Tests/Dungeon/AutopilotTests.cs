/*
 * Runs the autopilot through small generated dungeons in simulated time and judges it by the room
 * the player ends in and the doors that opened. Both tests hold back the fixture's first frame
 * until the ground, the FirstPersonController and the Autopilot are in place, then step frames and
 * sample the generator or a door after each one.
 */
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
        // Centre -0.5 with height 1 puts the top of the ground at y = 0, the height the fixture
        // places the player at.
        box.Center = new Vector3(0, -0.5f, 0);
        box.Size = new Vector3(4000, 1, 4000);
        f.Player.SceneObject.AddComponent<FirstPersonController>();
        var pilot = f.Player.SceneObject.AddComponent<Autopilot>();
        var visited = new HashSet<Room>();
        // 5400 frames of 1/60 s, so 90 simulated seconds.
        for (int i = 0; i < 60 * 90; i++)
        {
            f.Frames();
            if (f.Gen.CurrentRoom != null) visited.Add(f.Gen.CurrentRoom);
        }
        Assert.Equal(0, f.Host.Console.Exceptions);
        Assert.True(pilot.DoorsCrossed >= 8, $"crossed {pilot.DoorsCrossed} doors");
        // A door can open without being walked through, so openings may exceed crossings but not
        // fall below them.
        Assert.True(f.Host.Counters.Get("doorsOpened") >= pilot.DoorsCrossed);
        Assert.True(visited.Count >= 4, $"visited {visited.Count} rooms");
        // It never walks through walls: the player stays inside the room the dungeon says he is in.
        Assert.True(f.Gen.CurrentRoom!.CheckIfInside(f.Player.Transform.Position, -0.8f));
    }

    [Fact]
    public void Autopilot_gives_up_a_door_whose_obstacle_has_not_run_out()
    {
        using var f = new DungeonFixture(3, 3, 1, 1, start: false);
        // The collider goes on the template before any door opens, so that the obstacle drawn
        // later blocks the way.
        var block = f.Obstacle.AddComponent<BoxCollider>();
        block.Center = new Vector3(0, 1, -0.4f);
        block.Size = new Vector3(1.6f, 2, 0.5f);
        var ground = new SceneObject("Ground").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0, -0.5f, 0);
        ground.Size = new Vector3(4000, 1, 4000);
        f.Player.SceneObject.AddComponent<FirstPersonController>();
        var pilot = f.Player.SceneObject.AddComponent<Autopilot>();
        f.Frames();
        // Only the east door of the middle room: its obstacle shows up at once and stays for good.
        var start = f.Room(1, 1);
        for (int k = 0; k < 4; k++) start.doors[k]!.exists = k == 2;
        start.VisualizeRoom(false);
        var east = start.doors[2]!;
        east.obstacleChance = 1;
        east.obstacleTimeMinMax = new Vector2(1000, 1000);
        int opened = 0;
        bool was = false;
        for (int i = 0; i < 60 * 40; i++)
        {
            f.Frames();
            // Counts changes from closed to open, not the frames spent open.
            if (east.opening && !was) opened++;
            was = east.opening;
        }
        Assert.Same(start, f.Gen.CurrentRoom);
        Assert.InRange(opened, 1, 2);
        Assert.Equal(0, f.Host.Console.Exceptions);
    }
}
