namespace Game.Tests.Dungeon;

/// <summary>The level's doorway obstacles appear within reach of the player who opened the door, so none may reach his side.</summary>
public sealed class ObstacleTests
{
    public static TheoryData<string> Names() => [.. ProceduralMeshes.ObstacleNames];

    public static TheoryData<string, bool> NamesAndSides()
    {
        var d = new TheoryData<string, bool>();
        foreach (var n in ProceduralMeshes.ObstacleNames)
        {
            d.Add(n, true);
            d.Add(n, false);
        }
        return d;
    }

    private static SceneObject Template(string name) =>
        DungeonTemplates.Obstacles().Single(t => t.Name == "Obstacle " + name);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_collider_stays_behind_the_door_plane_and_above_the_floor(string name)
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        // The template's frame is the door's, turned so that +z points at the player.
        var colliders = Template(name).GetComponentsInChildren<Collider>(true);
        Assert.NotEmpty(colliders);
        foreach (var c in colliders)
        {
            var b = c.Bounds;
            Assert.True(b.Max.Z <= 0, $"{c.Name} reaches {b.Max.Z:F2} m into the player's side");
            Assert.True(b.Min.Y >= -1e-3f, $"{c.Name} sinks {-b.Min.Y:F2} m into the floor");
            // Still in the doorway: it blocks the opening, not some spot deep in the next room.
            Assert.True(b.Max.Z >= -DungeonTemplates.ObstacleSetBack - 0.5f && b.Min.X < 0 && b.Max.X > 0, $"{c.Name} is not in the doorway");
        }
    }

    [Theory]
    [MemberData(nameof(NamesAndSides))]
    public void A_player_walking_at_the_door_is_stopped_by_the_obstacle_but_never_pushed_back(string name, bool fromRoom1)
    {
        using var f = new DungeonFixture(3, 3, configure: g =>
        {
            g.obstaclePrefabs = [Template(name)];
            var d = g.doorPrefab!;
            d.obstacleChance = 1f;
            d.obstacleTimeMinMax = new Vector2(100, 100);
            d.openDistance = 1.7f;
        });
        var ground = new SceneObject("Ground").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0, -0.5f, 0);
        ground.Size = new Vector3(4000, 1, 4000);
        var here = f.Gen.CurrentRoom!;
        var door = here.doors.First(d => d is { exists: true } && (d.room1 == here) == fromRoom1)!;
        // room1 lies on the door's −z side.
        float way = fromRoom1 ? 1f : -1f;
        var start = door.Transform.TransformPoint(new Vector3(0, 0, -way * 3f));
        var toDoor = Utils.Flatten(door.Transform.Position - start);
        f.PutPlayer(start);
        f.Player.Transform.Rotation = Rot.Yaw(MathF.Atan2(toDoor.X, toDoor.Z) * Mathx.Rad2Deg);
        f.Player.SceneObject.AddComponent<FirstPersonController>();
        f.Frames(2);

        f.Host.Input.OverrideAxis("Vertical", 1f);
        float closest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            f.Frames();
            float gap = -way * door.Transform.InverseTransformPoint(f.Player.Transform.Position).Z;
            Assert.True(gap <= closest + 0.02f, $"pushed back from {closest:F2} m to {gap:F2} m at frame {i}");
            closest = MathF.Min(closest, gap);
        }
        f.Host.Input.OverrideAxis("Vertical", 0);

        Assert.NotNull(door.obstacle);
        Assert.True(door.obstacle!.ActiveSelf);
        Assert.True(door.opening, "the door closed again");
        Assert.Equal(1, f.Host.Counters.Get("doorsOpened"));
        // He walked right up to it and it held him in the doorway.
        Assert.InRange(closest, -DungeonTemplates.ObstacleSetBack, 0.6f);
        Assert.Same(here, f.Gen.CurrentRoom);
        Assert.Equal(0, f.Host.Console.Exceptions);
    }
}
