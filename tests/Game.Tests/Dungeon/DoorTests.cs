/*
 * Checks one door's life cycle against the player's position: opening, swinging, closing, room
 * visibility, obstacles and shattering. EastDoor builds a 3x3 dungeon and returns the door between
 * the middle room and its east neighbour; tests then teleport the player with PutPlayer and step
 * frames, since a door reacts only when a frame runs. The generator's currentDoor and the host's
 * counters are shared state that the tests read back. In the door's local space negative z lies in
 * the middle room and positive z in the neighbour.
 */
namespace Game.Tests.Dungeon;

public sealed class DoorTests
{
    /// <summary>
    /// Must match the frame step used by the fixture, because a swing is compared with it to four
    /// decimals.
    /// </summary>
    private const float Dt = 1f / 60;

    /// <summary>
    /// Forces door 2 to exist whatever the generator drew, then refreshes the room and runs one
    /// frame with the player at its centre, so tests begin with the door closed. The caller has to
    /// dispose the returned fixture.
    /// </summary>
    private static (DungeonFixture F, Door Door, Room Here, Room There) EastDoor(Action<DungeonGenerator>? configure = null)
    {
        var f = new DungeonFixture(3, 3, configure: configure);
        var here = f.Room(1, 1);
        var door = here.doors[2]!;
        door.exists = true;
        here.VisualizeRoom(false);
        f.PutPlayer(here.Transform.Position);
        f.Frames();
        return (f, door, here, f.Room(2, 1));
    }

    /// <summary>
    /// Converts door-local offsets to a world point: z = -1 is one unit inside the middle room, z =
    /// 1 one unit into the neighbour, and x shifts along the doorway.
    /// </summary>
    private static Vector3 Beside(Door d, float z, float x = 0) => d.Transform.TransformPoint(new Vector3(x, 0, z));

    [Fact]
    public void Door_opens_near_the_player_shows_the_room_behind_and_hides_it_once_closed()
    {
        var (f, door, here, there) = EastDoor();
        using var _ = f;
        Assert.False(there.visualized);
        f.PutPlayer(Beside(door, -1f));
        f.Frames();
        Assert.True(door.opening);
        Assert.Same(door, f.Gen.currentDoor);
        // The direction is the sign of the player's side, and currentTime takes the same sign, so
        // a full swing from here ends at -openTime rather than +openTime.
        Assert.Equal(-1f, door.direction);
        Assert.True(there.visualized);
        Assert.False(door.doorCollider!.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Host.Counters.Get("doorsOpened"));
        f.Frames(40);
        Assert.Equal(-door.openTime, door.currentTime, 4);

        f.PutPlayer(here.Transform.Position);
        f.Frames();
        Assert.False(door.opening);
        Assert.Null(f.Gen.currentDoor);
        // The room behind has to stay visible while the leaf is still swinging shut; it is hidden
        // only after currentTime is back at 0.
        Assert.True(there.visualized);
        f.Frames(40);
        Assert.Equal(0, door.currentTime);
        Assert.False(there.visualized);
        Assert.True(door.doorCollider.SceneObject.ActiveSelf);
        Assert.Equal(Quaternion.Identity, door.door!.Transform.LocalRotation);
    }

    [Fact]
    public void Second_door_in_range_waits_while_the_first_is_open()
    {
        var (f, door, here, _) = EastDoor();
        using var _f = f;
        var north = here.doors[1]!;
        north.exists = true;
        // Put both doors near the north-east corner, then stand between them.
        here.doorPositions[1] = here.size.X - 1;
        here.doorPositions[2] = 1;
        here.VisualizeRoom(false);
        here.PlaceDoors();
        // Half a unit in from both the east and the north wall, within reach of both doors once
        // they are moved to the corner.
        var corner = here.Transform.Position + new Vector3(here.size.X / 2 - 0.5f, 0, here.size.Y / 2 - 0.5f);
        f.PutPlayer(corner);
        f.Frames(5);
        // Either door may win, but exactly one does, so the rest of the test works out which is
        // open and which waits.
        Assert.True(door.opening ^ north.opening);
        var open = door.opening ? door : north;
        var waiting = door.opening ? north : door;
        Assert.Same(open, f.Gen.currentDoor);
        Assert.Equal(0, waiting.currentTime);
        Assert.Equal(1, f.Host.Counters.Get("doorsOpened"));
    }

    [Fact]
    public void Reentering_mid_swing_reverses_from_where_the_leaf_is()
    {
        var (f, door, here, _) = EastDoor();
        using var _f = f;
        f.PutPlayer(Beside(door, -1f));
        f.Frames(10);
        f.PutPlayer(here.Transform.Position);
        f.Frames(4);
        float mid = door.currentTime;
        // Proves the leaf is truly between its end positions; otherwise the reversal below would
        // show nothing.
        Assert.InRange(mid, -door.openTime + 0.01f, -0.01f);
        f.PutPlayer(Beside(door, -1f));
        f.Frames();
        // One frame continues from mid. A swing restarted from closed would give -1/60 instead.
        Assert.Equal(mid - Dt, door.currentTime, 4);
        // Reopening before the door has fully closed counts as a new opening.
        Assert.Equal(2, f.Host.Counters.Get("doorsOpened"));
    }

    [Fact]
    public void Standing_on_the_plane_counts_as_the_positive_side_and_enters_the_room_behind()
    {
        var (f, door, here, there) = EastDoor();
        using var _f = f;
        f.PutPlayer(Beside(door, 0f));
        f.Frames();
        Assert.Equal(1f, door.direction);
        Assert.Same(there, f.Gen.CurrentRoom);
        Assert.True(here.visualized);
    }

    [Fact]
    public void Crossing_back_and_forth_moves_the_player_between_the_rooms_once_each_way()
    {
        var (f, door, here, there) = EastDoor();
        using var _f = f;
        // Taken as a baseline because entering the starting room may already have been counted.
        // Only the two crossings below may add to it, not the first stop at z = -0.5 on the home
        // side.
        long entries = f.Host.Counters.Get("roomEntries");
        f.PutPlayer(Beside(door, -0.5f));
        f.Frames(3);
        Assert.Same(here, f.Gen.CurrentRoom);
        f.PutPlayer(Beside(door, 0.5f));
        f.Frames(3);
        Assert.Same(there, f.Gen.CurrentRoom);
        f.PutPlayer(Beside(door, -0.5f));
        f.Frames(3);
        Assert.Same(here, f.Gen.CurrentRoom);
        Assert.Equal(entries + 2, f.Host.Counters.Get("roomEntries"));
        Assert.True(door.opening);
        Assert.True(here.visualized && there.visualized);
    }

    [Fact]
    public void Obstacle_stays_through_its_opening_and_goes_at_the_next_one_after_its_lifetime()
    {
        var (f, door, here, _) = EastDoor(g => { });
        using var _f = f;
        door.obstacleChance = 1f;
        door.obstacleTimeMinMax = new Vector2(1, 1);
        f.PutPlayer(Beside(door, -1f));
        f.Frames();
        var obstacle = door.obstacle!;
        Assert.NotNull(obstacle);
        Assert.True(obstacle.ActiveSelf);
        Assert.Equal(door.Transform.Position, obstacle.Transform.Position);
        // 90 frames are 1.5 s, past the 1 s lifetime, yet an open door must keep its obstacle.
        f.Frames(90);
        Assert.Same(obstacle, door.obstacle);

        f.PutPlayer(here.Transform.Position);
        f.Frames(40);
        Assert.False(obstacle.ActiveSelf);
        f.PutPlayer(Beside(door, -1f));
        f.Frames();
        // This opening only hands the expired obstacle back to the pool; it doesn't draw a new one
        // in the same step, even with chance 1.
        Assert.Null(door.obstacle);
        Assert.Equal(1, f.Pool.IdleCount(f.Obstacle));

        // The next opening draws a fresh one (chance 1) from the pool.
        f.PutPlayer(here.Transform.Position);
        f.Frames(40);
        f.PutPlayer(Beside(door, -1f));
        f.Frames();
        // The pool held a single idle copy, so the same instance comes back.
        Assert.Same(obstacle, door.obstacle);
    }

    [Fact]
    public void Disabled_door_returns_an_expired_obstacle_and_its_open_role()
    {
        var (f, door, _, _) = EastDoor();
        using var _f = f;
        door.obstacleChance = 1f;
        door.obstacleTimeMinMax = new Vector2(0.5f, 0.5f);
        f.PutPlayer(Beside(door, -1f));
        // One second open, twice the obstacle's lifetime, so it has expired but is still held by
        // the door.
        f.Frames(60);
        door.SceneObject.SetActive(false);
        // No frame runs after SetActive(false), so the deactivation itself has to release the
        // obstacle, give up currentDoor and reset the swing.
        Assert.Null(door.obstacle);
        Assert.Null(f.Gen.currentDoor);
        Assert.False(door.opening);
        Assert.Equal(0, door.currentTime);
    }

    [Fact]
    public void Door_does_nothing_while_the_player_is_not_walking()
    {
        var (f, door, _, there) = EastDoor();
        using var _f = f;
        // The position below is one that opens the door for a walking player, which leaves the
        // state as the only difference.
        f.Player._state = Player.States.flying;
        f.PutPlayer(Beside(door, -1f));
        f.Frames(5);
        Assert.False(door.opening);
        Assert.False(there.visualized);
    }

    [Fact]
    public void Shattered_door_hides_its_parts_until_the_debris_repairs_it()
    {
        var debris = SceneObject.CreateTemplate("Door debris").AddComponent<ShatteredObject>();
        // Even run one after another the three times add up to 0.3 s, less than the 0.5 s that the
        // 30 frames below allow for the repair.
        debris.repairDelayTime = debris.repairTime1 = debris.repairTime2 = 0.1f;
        var (f, door, _, _) = EastDoor(g => g.shatteredDoor = debris);
        using var _f = f;
        // The template door lists no parts to hide, so the leaf is named here before Shatter is
        // called.
        door.hideObjectsWhenExploded = [door.door!];
        door.Shatter(1f, true);
        Assert.True(door.destroyed);
        Assert.False(door.door!.ActiveSelf);
        Assert.NotNull(door.currentShatteredDoor);
        f.Frames(30);
        Assert.False(door.destroyed);
        Assert.True(door.door.ActiveSelf);
        Assert.Null(door.currentShatteredDoor);
    }
}
