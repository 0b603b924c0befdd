/*
 * Checks the chaser's pursuit from room to room, how a chase starts and ends, its death, and the
 * autopilot's flight from it. The chase tests build a dungeon through Level, which hands a chaser
 * to the generator, then place the player, show rooms and run frames in capped loops. Results are
 * read from the chaser's public state and from host counters, which tell one event from a repeated
 * one. The two routing tests call static methods on rooms and run no frames, and the death test
 * does without a dungeon.
 */
using Game.Tests.Dungeon;

namespace Game.Tests.Enemies;

public sealed class ChaserTests
{
    /// <summary>A dungeon (all doors present) with a bare chaser the generator places; no random teleports or entries.</summary>
    private static (DungeonFixture F, Chaser C) Level(int sx = 5, int sy = 5, int startX = 2, int startY = 2, Action<Chaser>? tune = null)
    {
        // Filled in by the configure callback, so that callback has to run inside the fixture's
        // constructor: the tuple below hands the chaser out straight after it.
        Chaser c = null!;
        var f = new DungeonFixture(sx, sy, startX, startY, configure: g =>
        {
            var o = new SceneObject("Chaser");
            o.AddComponent<CapsuleCollider>();
            c = o.AddComponent<Chaser>();
            // With the chances at zero the chaser's place follows from what a test does, not from
            // the seed.
            c.chanceOfRandomTeleport = 0;
            c.chanceOfChoosingRandomEntry = 0;
            c.chaseTeleportChance = 0;
            c.speed = 3f;
            // Runs after the defaults and before the generator gets the chaser, so a test can put
            // back a chance or a speed set above.
            tune?.Invoke(c);
            g.chaser = c;
        });
        // The caller owns the fixture and disposes it, hence the using around each test's body.
        return (f, c);
    }

    /// <summary>
    /// With a neighbouring target the step is the target itself, as in 1,2 to 2,2. From 0,0 to 3,3
    /// both differences are 3, so either neighbour will do.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Steps => new()
    {
        // from x, y; to x, y; the next room (x, y) or (-1, -1) for "either of the two"
        { 0, 2, 4, 2, 1, 2 }, { 4, 2, 0, 2, 3, 2 }, { 2, 0, 2, 4, 2, 1 }, { 2, 4, 2, 1, 2, 3 },
        { 1, 2, 2, 2, 2, 2 }, { 2, 3, 2, 2, 2, 2 }, { 0, 0, 3, 3, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Out_of_sight_it_steps_one_room_at_a_time_along_x_or_y(int fx, int fy, int tx, int ty, int nx, int ny)
    {
        var (f, _) = Level();
        using (f)
        {
            var next = Chaser.NextRoomToward(f.Gen, f.Room(fx, fy), f.Room(tx, ty));
            // The fallback accepts one step up in x or in y, so a row with -1 needs a target that
            // lies higher on both axes.
            if (nx >= 0) Assert.Same(f.Room(nx, ny), next);
            else Assert.True(next == f.Room(fx + 1, fy) || next == f.Room(fx, fy + 1), $"stepped to {next.coords}");
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_dormant_chaser_starts_when_its_room_is_seen_and_another_sighting_may_pull_it_in(float teleportChance, bool pulled)
    {
        // Chances of 0 and 1 leave nothing to the draw: the sighting below never pulls the chaser
        // in, or surely does.
        var (f, c) = Level(tune: x => x.chanceOfRandomTeleport = teleportChance);
        using (f)
        {
            Assert.False(c.SceneObject.ActiveSelf);
            Assert.False(c.chasing);
            // The generator picks the chaser's room, so the room to be seen is 0,0 unless the
            // chaser is there, and then 4,4.
            var elsewhere = c.currentRoom == f.Room(0, 0) ? f.Room(4, 4) : f.Room(0, 0);
            c.PlayerSawRoom(elsewhere);
            Assert.Equal(pulled, c.chasing);
            Assert.Equal(pulled, c.currentRoom == elsewhere);
            // In the pulled case this is the room it was just drawn into and the chase is already
            // on. The second sighting must then start nothing new, which is why the counter is 1
            // in both rows.
            var own = c.currentRoom!;
            c.PlayerSawRoom(own);
            Assert.True(c.chasing);
            Assert.True(c.SceneObject.ActiveSelf);
            Assert.Null(c.Transform.Parent);
            Assert.Equal(1, f.Host.Counters.Get("chaseStarts"));
        }
    }

    [Fact]
    public void From_the_next_room_it_walks_to_the_open_door_bursts_it_and_strikes_the_player()
    {
        var (f, c) = Level();
        using (f)
        {
            var here = f.Gen.CurrentRoom!;
            var next = here.connectedRooms[2]!;
            var door = here.doors[2]!;
            c.Initialize(next);
            int strikes = 0;
            c.OnPlayerAttacked += () => strikes++;
            f.PutPlayer(here.Transform.Position);
            // The chase has to be on as soon as this call returns, before another frame runs.
            next.VisualizeRoom(false);
            Assert.True(c.chasing);
            f.Frames(2);
            // At speed 3 and 60 frames a second two frames cover 0.1 m, so the chaser must have
            // set out from the room's own position.
            Assert.InRange(Vector3.Distance(c.Transform.Position, next.Transform.Position), 0f, 0.1f);
            // The cap of 600 frames keeps a stuck chaser from hanging the run; the assertion after
            // the loop then fails instead.
            for (int i = 0; i < 600 && c.currentRoom == next; i++) f.Frames();
            Assert.Same(here, c.currentRoom);
            Assert.True(door.destroyed);
            Assert.Equal(1, f.Host.Counters.Get("doorBursts"));
            // Leaves the loop on the frame of the first strike, so the count of 1 also shows that
            // one frame does not strike twice.
            for (int i = 0; i < 600 && strikes == 0; i++) f.Frames();
            Assert.Equal(1, strikes);
            Assert.True(c.stopped);
            Assert.Equal(4f, c.remainingChaseTime, 0.1f);
            Assert.Equal(Player.States.flying, f.Player.State);
        }
    }

    [Theory]
    [InlineData(30f, 40f)]
    [InlineData(4f, 5f)]
    public void The_chase_ends_only_once_its_time_is_up_and_its_room_is_out_of_sight(float chaseTime, float watched)
    {
        // Equal bounds make the chase time exact, and zero speeds keep the chaser in its room, so
        // the chase can end through time and sight alone.
        var (f, c) = Level(tune: x => { x.chaseTimeMinMax = new Vector2(chaseTime, chaseTime); x.speed = 0; x.unseenSpeed = 0; });
        using (f)
        {
            var here = f.Gen.CurrentRoom!;
            var next = here.connectedRooms[2]!;
            var door = here.doors[2]!;
            // Room1 lies on the door's −z side, so from room1 the player stands at z = −0.7 in the
            // door's frame, and from room2 at +0.7.
            c.Initialize(next);
            // the player stands at the door on his side, holding it open: the room behind stays in sight
            float side = door.room1 == here ? -1f : 1f;
            f.PutPlayer(door.Transform.TransformPoint(new Vector3(0, 0, 0.7f * side)));
            for (int i = 0; i < 5 && !next.Visualized; i++) f.Frames();
            Assert.True(next.Visualized);
            Assert.True(c.chasing);
            // Watches past the chase time: 40 s is 2400 frames against a chase of 30 s, and 5 s is
            // 300 frames against 4 s.
            for (int i = 0; i < (int)(watched * 60); i++) f.Frames();
            Assert.True(c.chasing, "the chase ended while its room was in sight");
            Assert.Same(next, c.currentRoom);
            f.PutPlayer(here.Transform.Position);
            for (int i = 0; i < 120 && next.Visualized; i++) f.Frames();
            // The loop stops once the room is hidden; one more frame lets the chaser notice it and
            // end the chase.
            f.Frames(1);
            Assert.False(c.chasing);
            Assert.False(c.SceneObject.ActiveSelf);
            Assert.False(c.currentRoom!.Visualized);
            Assert.Equal(1, f.Host.Counters.Get("chaseEnds"));
        }
    }

    [Fact]
    public void Shown_with_no_door_to_the_players_room_it_breaks_through_its_exit_toward_him()
    {
        var (f, c) = Level();
        using (f)
        {
            // two rooms along x from the player's: no door joins them (the flight's landing case)
            var far = f.Room(4, 2);
            c.Initialize(far);
            far.VisualizeRoom(true);
            c.PlayerSawRoom(far);
            // The player starts in 2,2, so the way from 4,2 leads down in x through exit 0 into
            // 3,2.
            for (int i = 0; i < 900 && c.currentRoom == far; i++) f.Frames();
            Assert.Same(f.Room(3, 2), c.currentRoom);
            // The sum accepts a burst door or a burst wall, but exactly one burst in total.
            Assert.Equal(1, f.Host.Counters.Get("doorBursts") + f.Host.Counters.Get("wallBursts"));
            Assert.True(f.Host.Console.Contains("No door joins the chaser's room 4,2 to the player's 2,2: it breaks through its exit 0."));
        }
    }

    /// <summary>
    /// Exit 0 leads to lower x, 1 to higher y, 2 to higher x and 3 to lower y. From 0,0 to 3,1 the
    /// differences are 3 and 1, so x wins and the exit is 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, 2, 2)]
    [InlineData(4, 2, 2, 2, 0)]
    [InlineData(2, 0, 2, 3, 1)]
    [InlineData(2, 4, 2, 1, 3)]
    [InlineData(0, 0, 3, 1, 2)]
    public void The_exit_toward_the_player_follows_the_longer_way(int cx, int cy, int px, int py, int exit)
    {
        var (f, _) = Level();
        using (f) Assert.Equal(exit, Chaser.ExitTowardPlayer(f.Room(cx, cy), f.Room(px, py)));
    }

    [Fact]
    public void Damage_after_death_is_ignored_and_the_first_lethal_hit_wins_the_level()
    {
        using var g = new GameHost();
        GameplaySettings.SelectedLevel = 1;
        // A lethal hit reports the win to the manager, so one must exist before the chaser is hit.
        new SceneObject("GameManager").AddComponent<GameManager>();
        var o = new SceneObject("Chaser");
        var col = o.AddComponent<CapsuleCollider>();
        var c = o.AddComponent<Chaser>();
        g.Frames(1);
        Assert.Equal(GameplaySettings.Instance!.GetChaserHealth(1), c.CurrentHealth);
        // Leaves one point of health; the next hit of 3 overshoots it and must still count as a
        // single death.
        c.Damage(c.CurrentHealth - 1, Vector3.Zero, 5);
        Assert.False(c.Dead);
        Assert.Equal(0, g.Host.Counters.Get("wins"));
        c.Damage(3, Vector3.Zero, 5);
        Assert.True(c.Dead);
        Assert.False(col.Enabled);
        Assert.True(GameManager.Instance!.GameOver);
        // Read after death and not written as a number, so the check holds whatever an
        // overshooting hit leaves behind.
        int health = c.CurrentHealth;
        c.Damage(3, Vector3.Zero, 5);
        Assert.Equal(health, c.CurrentHealth);
        Assert.Equal(1, g.Host.Counters.Get("wins"));
        Assert.Equal(1, g.Host.Counters.Get("chaserDeaths"));
        // The wins counter could stay at 1 because the manager turned a second win down. The
        // missing message shows that the late hit never got as far as asking.
        Assert.False(g.Host.Console.Contains("Win ignored: the level is already over."));
    }
}

/// <summary>
/// Puts a motionless chaser beside the player in the middle of a room and checks which door the
/// autopilot picks; the chosen door lies opposite the chaser.
/// </summary>
public sealed class AutopilotFlightTests
{
    [Theory]
    // where the chaser stands from the player (room frame), the exit of the door the pilot runs for
    [InlineData(2f, 0f, 0)]
    [InlineData(-2f, 0f, 2)]
    [InlineData(0f, 2f, 3)]
    [InlineData(0f, -2f, 1)]
    public void In_view_the_chaser_sends_the_pilot_to_the_door_leading_away_from_it(float dx, float dz, int exit)
    {
        Chaser c = null!;
        using var f = new DungeonFixture(5, 5, 2, 2, configure: g =>
        {
            var o = new SceneObject("Chaser");
            c = o.AddComponent<Chaser>();
            // Standing still, it keeps the offset of the row while the pilot chooses.
            c.speed = 0;
            g.chaser = c;
        });
        var room = f.Gen.CurrentRoom!;
        var flight = f.Player.SceneObject.AddComponent<AutopilotFlight>();
        f.PutPlayer(room.Transform.Position);
        f.Frames(1);
        // Without this check a pilot that flees from the start would pass too.
        Assert.False(flight.Fleeing);
        c.Meet(room, room.Transform.Position + new Vector3(dx, 0, dz), Quaternion.Identity);
        f.Frames(2);
        Assert.True(flight.Fleeing);
        Assert.Same(room.doors[exit], flight.Target);
        Assert.Equal(1, f.Host.Counters.Get("autopilotFlees"));
    }
}
