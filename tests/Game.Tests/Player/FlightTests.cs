/*
 * Checks how a flight's path is laid out, how things break along it and how it ends. Level()
 * builds a dungeon with a player, a chaser and fake wall templates, and fixes the flight's
 * lengths. The flight tests then call SendFlying from the normal state and step frames until a
 * state or threshold is reached; nextShattered counts the thresholds already passed, up to
 * ThresholdCount. The last test needs no flight and calls Player.ChooseExit directly.
 */
using Game.Tests.Dungeon;

namespace Game.Tests.PlayerTests;

public sealed class FlightTests
{
    /// <summary>
    /// Makes a template for the flight to copy, with animations off and short repair times.
    /// </summary>
    private static ShatteredObject FakeWall(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        var s = t.AddComponent<ShatteredObject>();
        s.useAnimations = false;
        s.repairDelayTime = 0.5f;
        s.repairTime1 = 0.2f;
        s.repairTime2 = 0.2f;
        return s;
    }

    /// <summary>
    /// The caller must dispose F; the tests do it through a second using variable, since a
    /// deconstructed tuple cannot be declared with using.
    /// </summary>
    private static (DungeonFixture F, Chaser Chaser) Level(float distance, float spacing)
    {
        var f = new DungeonFixture(5, 5, 2, 2);
        var chaser = new SceneObject("Chaser").AddComponent<Chaser>();
        var p = f.Player;
        p.fakeWallPrefab_first = FakeWall("First");
        p.fakeWallPrefab_middle = FakeWall("Middle");
        // Equal minimum and maximum leave the random choice a single outcome, so the tests can
        // work out the thresholds themselves.
        p.flyDistanceMinMax = new Vector2(distance, distance);
        p.fakeWallsDistanceMinMax = new Vector2(spacing, spacing);
        // Above zero, so that a flight ending the chase shows as a change.
        chaser.remainingChaseTime = 5;
        f.PutPlayer(f.Gen.CurrentRoom!.Transform.Position);
        f.Frames();
        return (f, chaser);
    }

    [Theory]
    [InlineData(20f, 4f)]
    [InlineData(30f, 5f)]
    [InlineData(12f, 3.5f)]
    [InlineData(2f, 4f)]
    [InlineData(0.5f, 0.5f)]
    public void Thresholds_mark_each_fake_wall_then_the_target_exit_twice(float distance, float spacing)
    {
        var (f, _) = Level(distance, spacing);
        using var _f = f;
        var p = f.Player;
        var start = p.Transform.Position;
        var room = f.Gen.CurrentRoom!;
        int k = Player.ChooseExit(room, start, start + new Vector3(0, 0, 3));
        // The first break is the flat distance from the start to the chosen exit, plus 0.1.
        float m0 = Vector3.Distance(Utils.Flatten(room.FindExitPosition(k)), Utils.Flatten(start)) + 0.1f;
        var breaks = new List<float> { m0 };
        float m = m0;
        // Repeats the expected layout by hand. With distance 20 and spacing 4, a first break at
        // 5.1 is followed by 9.1, 13.1 and 17.1, where the loop stops because 17.1 is not below
        // 16. The last value is then added again, giving five breaks and three fake walls.
        while (m < distance - spacing) { m += spacing; breaks.Add(m); }
        breaks.Add(m);

        p.SendFlying(start + new Vector3(0, 0, 3));

        Assert.Equal(Player.States.flying, p.State);
        // The last two breaks both belong to the target exit; the others have one fake wall each.
        Assert.Equal(breaks.Count - 2, p.fakeWalls.Count);
        Assert.Equal(breaks.Count, p.ThresholdCount);
        float total = Vector3.Distance(p.startPos, p.endPos);
        var thresholds = p.shatterThresholds.Take(p.ThresholdCount).ToArray();
        // Thresholds are stored as fractions of the whole path, not as distances.
        for (int i = 0; i < breaks.Count; i++) Assert.Equal(breaks[i] / total, thresholds[i], 4);
        Assert.Equal(thresholds[^1], thresholds[^2]);
        // The path ends 1.5 to 4 units beyond the last break, which leaves room to land; 1e-3
        // absorbs rounding.
        Assert.True(total >= m + 1.5f - 1e-3f && total <= m + 4 + 1e-3f, $"{total} after {m}");
        Assert.All(p.fakeWalls, w => Assert.True(w.SceneObject.ActiveSelf));
        if (p.fakeWalls.Count > 0) Assert.Same(p.fakeWallPrefab_first, p.fakeWalls[0].prefab);
        Assert.All(p.fakeWalls.Skip(1), w => Assert.Same(p.fakeWallPrefab_middle, w.prefab));
        Assert.Equal(Utils.OppositeExits(k), p.destinationRoomExit);
        Assert.NotSame(room, p.targetRoom);
        Assert.True(p.targetRoom!.visualized);
    }

    [Fact]
    public void A_flight_too_short_for_a_fake_wall_breaks_the_target_exit_at_once()
    {
        // Distance less spacing is -3, so no step fits and only the doubled target exit remains.
        var (f, _) = Level(1f, 4f);
        using var _f = f;
        var p = f.Player;
        p.SendFlying(p.Transform.Position + new Vector3(3, 0, 0));
        Assert.Empty(p.fakeWalls);
        Assert.Equal(2, p.ThresholdCount);
        var target = p.targetRoom!;
        var door = target.doors[p.destinationRoomExit];
        // Breaks happen when the path passes each threshold less 0.1, at most one a frame.
        for (int i = 0; i < 200 && p.nextShattered < 1; i++) f.Frames();
        // The two thresholds are equal, yet one frame passes only one of them, so the second falls
        // in the next frame.
        Assert.Equal(1, p.nextShattered);
        if (door is { exists: true }) Assert.True(door.destroyed);
        f.Frames();
        Assert.Equal(2, p.nextShattered);
    }

    [Fact]
    public void A_flight_lands_stands_up_and_enters_the_target_room_ending_the_chase()
    {
        var (f, chaser) = Level(20f, 4f);
        using var _f = f;
        var p = f.Player;
        var room = f.Gen.CurrentRoom!;
        int lives = p.lives;
        p.SendFlying(p.Transform.Position + new Vector3(0, 0, 3));
        Assert.False(p.FpController == null ? false : p.FpController.Enabled);
        var target = p.targetRoom!;
        // During the flight only the room left behind and the target may be shown.
        Assert.All(f.Gen.dungeon.Cast<Room>().Where(r => r != room && r != target), r => Assert.False(r.visualized));
        int walls = p.fakeWalls.Count;
        for (int i = 0; i < 60 * 3 && p.State != Player.States.normal; i++) f.Frames();
        Assert.Equal(Player.States.normal, p.State);
        Assert.Equal(lives - 1, p.lives);
        Assert.Same(target, f.Gen.CurrentRoom);
        Assert.False(room.visualized);
        Assert.Equal(0, chaser.remainingChaseTime);
        Assert.Equal(p.ThresholdCount, p.nextShattered);
        Assert.True(f.Host.Counters.Get("debrisBursts") >= walls);
        Assert.True(target.CheckIfInside(p.Transform.Position, -0.01f), $"{p.Transform.Position} outside {target.Transform.Position} {target.size}");
        Assert.Equal(1, f.Host.Counters.Get("flights"));
    }

    [Fact]
    public void A_flight_asked_for_while_flying_is_refused_but_costs_a_life()
    {
        var (f, _) = Level(20f, 4f);
        using var _f = f;
        var p = f.Player;
        p.lives = 1;
        p.SendFlying(p.Transform.Position + new Vector3(0, 0, 3));
        var target = p.targetRoom;
        f.Frames(5);
        p.SendFlying(p.Transform.Position + new Vector3(3, 0, 0));
        // The life is taken before the state is checked: the first call brings 1 down to 0, the
        // refused one brings it to -1.
        Assert.Equal(-1, p.lives);
        Assert.Same(target, p.targetRoom);
        Assert.True(f.Host.Console.Contains("Trying to send player flying while not in normal state."));
        Assert.True(f.Host.Console.Contains("No more lives"));
        Assert.Equal(1, f.Host.Counters.Get("flights"));
    }

    [Fact]
    public void Doors_ignore_the_player_while_he_flies()
    {
        var (f, _) = Level(20f, 4f);
        using var _f = f;
        var p = f.Player;
        var room = f.Gen.CurrentRoom!;
        p.SendFlying(p.Transform.Position + new Vector3(0, 0, 3));
        // A door of the room he is thrown out of, other than the exit he crashes through.
        var door = room.doors.First(d => d is { exists: true } && d.SceneObject.ActiveInHierarchy);
        // Puts the player half a unit in front of the door by hand, while his state is still
        // flying.
        p.Transform.Position = door!.Transform.Position + door.Transform.Forward * 0.5f;
        f.Frames();
        Assert.False(door.opening);
        Assert.Null(f.Gen.currentDoor);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void The_exit_is_the_one_most_across_the_attackers_direction(int towards, int expectedParity)
    {
        using var f = new DungeonFixture(5, 5, 2, 2);
        var room = f.Gen.CurrentRoom!;
        var centre = room.Transform.Position;
        var dir = towards switch { 0 => -Vector3.UnitX, 1 => Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitZ };
        int k = Player.ChooseExit(room, centre, centre + dir * 3);
        // From the centre the two exits across the direction are equally fitting, so only the
        // parity is fixed: a direction along x expects an odd index, one along z an even one.
        Assert.Equal(expectedParity, k % 2);
    }
}
