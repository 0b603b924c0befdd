/*
 * Checks the dungeon grid, its random room layouts and the changes made to it. Tests that pass
 * start: false call Initialize themselves and see the bare grid; the others get a started dungeon
 * with the player in its current room. The configure callback sets generator values before that
 * start. Several tests overwrite sizes, door positions or item indices by hand, so that the
 * expected positions can be worked out or the random choice is narrowed to known rooms.
 */
namespace Game.Tests.Dungeon;

public sealed class DungeonGeneratorTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(10, 10)]
    public void Door_grids_have_one_door_per_inner_wall_shared_by_both_rooms(int sx, int sy)
    {
        using var f = new DungeonFixture(sx, sy, start: false);
        f.Gen.Initialize();
        Assert.Equal((sx, sy + 1), (f.Gen.xDoors.GetLength(0), f.Gen.xDoors.GetLength(1)));
        Assert.Equal((sx + 1, sy), (f.Gen.yDoors.GetLength(0), f.Gen.yDoors.GetLength(1)));
        int made = 0;
        for (int x = 0; x < sx; x++)
            for (int y = 0; y <= sy; y++)
            {
                var d = f.Gen.xDoors[x, y];
                // xDoors[x, y] stands between rooms (x - 1, y) and (x, y). Column 0 has no room
                // before it and the extra row y == sy lies off the grid, so both must stay null.
                bool inner = x > 0 && y < sy;
                Assert.Equal(inner, d != null);
                if (d == null) continue;
                made++;
                Assert.Same(f.Room(x - 1, y), d.room1);
                Assert.Same(f.Room(x, y), d.room2);
                Assert.Same(d, f.Room(x - 1, y).doors[2]);
                Assert.Same(d, f.Room(x, y).doors[0]);
            }
        for (int x = 0; x <= sx; x++)
            for (int y = 0; y < sy; y++)
            {
                var d = f.Gen.yDoors[x, y];
                // The same rule with the axes swapped: yDoors[x, y] joins (x, y - 1) and (x, y),
                // and here column sx is the spare one.
                bool inner = y > 0 && x < sx;
                Assert.Equal(inner, d != null);
                if (d == null) continue;
                made++;
                Assert.Same(f.Room(x, y - 1), d.room1);
                Assert.Same(f.Room(x, y), d.room2);
                Assert.Same(d, f.Room(x, y - 1).doors[1]);
                Assert.Same(d, f.Room(x, y).doors[3]);
            }
        // A 2 x 3 grid gives 1 * 3 + 2 * 2 = 7 doors, 10 x 10 gives 180, and 1 x 1 gives none.
        Assert.Equal((sx - 1) * sy + sx * (sy - 1), made);
    }

    /// <summary>
    /// Exit 0 leads to x - 1, 1 to y + 1, 2 to x + 1 and 3 to y - 1. The centre room covers all
    /// four directions; the two corners cover each direction once with and once without a
    /// neighbour.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Exits => new()
    {
        // x, y, exit, neighbour x, neighbour y (-1: none on a 3 x 3 grid)
        { 1, 1, 0, 0, 1 }, { 1, 1, 1, 1, 2 }, { 1, 1, 2, 2, 1 }, { 1, 1, 3, 1, 0 },
        { 0, 0, 0, -1, -1 }, { 0, 0, 3, -1, -1 }, { 0, 0, 1, 0, 1 }, { 0, 0, 2, 1, 0 },
        { 2, 2, 1, -1, -1 }, { 2, 2, 2, -1, -1 }, { 2, 2, 0, 1, 2 }, { 2, 2, 3, 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Exits_lead_to_the_grid_neighbours_and_back_through_the_opposite_exit(int x, int y, int exit, int nx, int ny)
    {
        using var f = new DungeonFixture(3, 3, start: false);
        f.Gen.Initialize();
        var n = f.Room(x, y).connectedRooms[exit];
        if (nx < 0)
        {
            Assert.Null(n);
            Assert.Null(f.Room(x, y).doors[exit]);
            return;
        }
        Assert.Same(f.Room(nx, ny), n);
        Assert.Same(f.Room(x, y), n!.connectedRooms[Utils.OppositeExits(exit)]);
        Assert.Same(f.Room(x, y).doors[exit], n.doors[Utils.OppositeExits(exit)]);
    }

    /// <summary>
    /// A door chance of 0 rules out doors made by luck, so the single existing door must come from
    /// the rule for the starting room.
    /// </summary>
    [Fact]
    public void Starting_room_always_gets_a_door_and_is_shown_with_the_player_in_it()
    {
        using var f = new DungeonFixture(3, 3, doorChance: 0f);
        var start = f.Room(1, 1);
        Assert.Same(start, f.Gen.CurrentRoom);
        Assert.True(start.visualized);
        Assert.Single(start.doors, d => d != null && d.exists);
        Assert.Equal(start.Transform.Position, f.Player.Transform.Position);
    }

    /// <summary>
    /// Door positions keep a sidestep from both wall ends, so a sidestep of 1 needs 2 units of
    /// wall, and half a door's width is added. The configured minimum of 1 is therefore replaced
    /// and an error is logged.
    /// </summary>
    [Fact]
    public void Room_too_small_for_the_door_sidestep_is_reported_and_raised()
    {
        using var f = new DungeonFixture(3, 3, configure: g => { g.roomMinMaxSize = new Vector2(1, 8); g.doorSidestep = 1; });
        Assert.True(f.Host.Console.Contains("Min size of room is too small based on door sidestep.", LogLevel.Error));
        Assert.Equal(2 + 0.5f * f.Gen.doorSize.X, f.Gen.roomMinMaxSize.X, 5);
    }

    [Fact]
    public void RandomizeRoom_keeps_sizes_door_positions_and_panels_in_range()
    {
        using var f = new DungeonFixture(3, 3, start: false);
        f.Gen.Initialize();
        var g = f.Gen;
        var room = f.Room(0, 0);
        for (int i = 0; i < 300; i++)
        {
            g.RandomizeRoom(room);
            Assert.InRange(room.size.X, g.roomMinMaxSize.X, g.roomMinMaxSize.Y);
            Assert.InRange(room.size.Y, g.roomMinMaxSize.X, g.roomMinMaxSize.Y);
            for (int k = 0; k < 4; k++)
            {
                // Walls 0 and 2 run along the room's Z side, whose length is size.Y; walls 1 and 3
                // run along X.
                float L = k % 2 == 0 ? room.size.Y : room.size.X;
                var w = room.walls[k];
                // 0.99999994 is the largest float below 1, so the offset lies in [0, 1).
                Assert.InRange(w.uvXOffset, 0f, 0.99999994f);
                Assert.InRange(room.doorPositions[k], g.doorSidestep, L - g.doorSidestep);
                // The panel starts a whole number of tiles after the texture offset and fits in the wall.
                float tiles = (w.breakablePartOffset - w.uvXOffset * g.tileSize) / g.tileSize;
                Assert.Equal(MathF.Round(tiles), tiles, 3);
                // A panel at tile 0 is exempt from the end check: a short wall with a large
                // texture offset may have no room for a whole tile.
                Assert.True(w.breakablePartOffset + g.tileSize <= L + 1e-3f || tiles == 0, $"panel past the wall end: {w.breakablePartOffset} of {L}");
            }
        }
    }

    [Fact]
    public void Special_contents_fix_the_size_but_not_doors_or_panels()
    {
        using var f = new DungeonFixture(3, 3, start: false);
        f.Gen.Initialize();
        var room = f.Room(2, 2);
        var contents = new SceneObject("Contents").AddComponent<RoomContents>();
        contents.roomSize = new Vector2(7, 9);
        room.AddSpecialContent(contents);
        var doors = new HashSet<float>();
        // More than ten different positions in twenty layouts show that the door is still drawn at
        // random although the size is fixed.
        for (int i = 0; i < 20; i++)
        {
            f.Gen.RandomizeRoom(room);
            Assert.Equal(new Vector2(7, 9), room.size);
            doors.Add(room.doorPositions[0]);
        }
        Assert.True(doors.Count > 10);
    }

    public static TheoryData<int> AllExits => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(AllExits))]
    public void PlayerEntersRoom_puts_each_neighbour_door_to_door(int exit)
    {
        using var f = new DungeonFixture(3, 3);
        var room = f.Room(1, 1);
        room.size = new Vector2(8, 10);
        room.doorPositions = [2, 3, 4, 5];
        var n = room.connectedRooms[exit]!;
        n.size = new Vector2(6, 7);
        n.doorPositions = [1.5f, 2.5f, 3.5f, 4.5f];
        room.Transform.Position = new Vector3(10, 0, 20);
        f.Gen.PlayerEntersRoom(room);
        // For exit 0 the room's door is 2 along a wall of 10, so 3 before its middle, and the
        // neighbour's is 3.5 along a wall of 7, exactly its middle; the neighbour's centre
        // therefore moves by z = 2 + 3.5 - 5 - 3.5 = -3. Positions on facing walls count in
        // opposite directions, which is why they add.
        float t = f.Gen.wallThickness;
        // Hand-computed from X = 8, Z = 10, X' = 6, Z' = 7 and the door positions above.
        var expected = exit switch
        {
            0 => new Vector3(-4 - 3 - 2 * t, 0, 2 + 3.5f - 5 - 3.5f),
            1 => new Vector3(3 + 4.5f - 4 - 3, 0, 5 + 3.5f + 2 * t),
            2 => new Vector3(4 + 3 + 2 * t, 0, -4 - 1.5f + 5 + 3.5f),
            _ => new Vector3(-5 - 2.5f + 4 + 3, 0, -5 - 3.5f - 2 * t),
        };
        AssertNear(new Vector3(10, 0, 20) + expected, n.Transform.Position);
        // The shared door sits at the same world point seen from either room.
        AssertNear(room.Transform.Position + room.DoorLocalPosition(exit), n.Transform.Position + n.DoorLocalPosition(Utils.OppositeExits(exit)));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void PlaceRoomBasedOnConnection_meets_the_neighbour_at_door_or_panel(int wall, bool door)
    {
        using var f = new DungeonFixture(3, 3);
        var room = f.Room(1, 1);
        var other = room.connectedRooms[Utils.OppositeExits(wall)]!;
        // other's exit `wall` leads to room.
        Assert.Same(room, other.connectedRooms[wall]);
        // The shared door's exists flag picks the meeting point: the doors when it is set, the
        // breakable panels when it is not.
        other.doors[wall]!.exists = door;
        room.size = new Vector2(8, 10);
        other.size = new Vector2(6, 7);
        room.doorPositions = [2, 3, 4, 5];
        other.doorPositions = [1.5f, 2.5f, 3.5f, 4.5f];
        for (int k = 0; k < 4; k++) { room.walls[k].breakablePartOffset = 1 + k; other.walls[k].breakablePartOffset = 0.5f + k; }
        room.Transform.Position = new Vector3(-3, 0, 4);
        other.PlaceRoomBasedOnConnection(room, wall);
        int o = Utils.OppositeExits(wall);
        // A panel's offset marks where it starts, so 2 is added to reach its middle.
        float b = door ? other.doorPositions[wall] : other.walls[wall].breakablePartOffset + 2;
        float a = door ? room.doorPositions[o] : room.walls[o].breakablePartOffset + 2;
        float t = Room.wallThickness;
        // With wall 2 and no door, b = 2.5 + 2 = 4.5 and a = 1 + 2 = 3, so other is placed at z =
        // 3 + 4.5 - 5 - 3.5 = -1 from the room.
        var expected = wall switch
        {
            0 => new Vector3(4 + 3 + 2 * t, 0, 5 + 3.5f - a - b),
            1 => new Vector3(4 + 3 - a - b, 0, -5 - 3.5f - 2 * t),
            2 => new Vector3(-4 - 3 - 2 * t, 0, a + b - 5 - 3.5f),
            _ => new Vector3(a + b - 4 - 3, 0, 5 + 3.5f + 2 * t),
        };
        AssertNear(new Vector3(-3, 0, 4) + expected, other.Transform.Position);
        if (door) AssertNear(room.Transform.Position + room.DoorLocalPosition(o), other.Transform.Position + other.DoorLocalPosition(wall), 2.1f * t);
    }

    [Fact]
    public void ChangeDungeon_never_touches_shown_rooms_and_lists_each_changed_room_once()
    {
        // At least 40 changes are asked of nine rooms, so rooms must come up again and the report
        // has to leave out repeats.
        using var f = new DungeonFixture(3, 3, configure: g => g.changedRoomsMinMax = new Vector2Int(40, 41));
        var shown = new List<(Room Room, Vector2 Size, float Door)>();
        foreach (var r in f.Gen.dungeon) if (r.visualized) shown.Add((r, r.size, r.doorPositions[1]));
        Assert.NotEmpty(shown);
        List<Room>? reported = null;
        f.Gen.OnRoomsChanged += rooms => reported = rooms.ToList();
        f.Gen.ChangeDungeon();
        Assert.NotNull(reported);
        Assert.Equal(reported!.Count, reported.Distinct().Count());
        Assert.All(reported, r => Assert.False(r.visualized));
        Assert.True(reported.Count >= 5);
        foreach (var (room, size, door) in shown)
        {
            Assert.Equal(size, room.size);
            Assert.Equal(door, room.doorPositions[1]);
        }
    }

    /// <summary>
    /// Equal bounds take chance out of the interval, so exactly two changes must fall within the 61
    /// frames.
    /// </summary>
    [Fact]
    public void Changes_run_on_the_timer()
    {
        using var f = new DungeonFixture(4, 4, configure: g => g.timeBetweenChangesMinMax = new Vector2(0.5f, 0.5f));
        long before = f.Host.Counters.Get("dungeonChanges");
        f.Frames(61);
        Assert.Equal(before + 2, f.Host.Counters.Get("dungeonChanges"));
    }

    [Fact]
    public void Random_hidden_room_avoids_the_player_and_falls_back_on_a_crowded_grid()
    {
        using var f = new DungeonFixture(3, 3);
        var center = f.Room(1, 1);
        // On 3 x 3 only the four corners are away from the centre; give them all an item.
        foreach (var r in new[] { f.Room(0, 0), f.Room(2, 0), f.Room(0, 2), f.Room(2, 2) }) r.itemIndex = 0;
        for (int i = 0; i < 50; i++)
        {
            var free = f.Gen.GetRandomNonVisualizedRoom(false);
            Assert.NotNull(free);
            Assert.NotSame(center, free);
            Assert.False(free!.visualized);
        }
        // With all four corners taken, no room satisfies the strict rule, and the looser choice
        // must leave a warning in the log.
        Assert.True(f.Host.Console.Contains("No hidden room away from the player", LogLevel.Warning));

        // Everything shown: still a room, never the current one.
        foreach (var r in f.Gen.dungeon) r.visualized = true;
        // Even with no hidden room left the method returns one rather than null; the current room
        // stays barred.
        var any = f.Gen.GetRandomNonVisualizedRoom(true);
        Assert.NotNull(any);
        Assert.NotSame(center, any);
    }

    [Fact]
    public void Level_start_on_a_3_by_3_grid_hands_out_more_item_rooms_than_far_rooms_without_failing()
    {
        var item = SceneObject.CreateTemplate("Item").AddComponent<KeyItem>();
        using var f = new DungeonFixture(3, 3, configure: g =>
        {
            g._itemsDatabase = [item];
            g.puzzleRoomsCount = 6;
        });
        // Four corners are away from the centre; the other two go to hidden rooms next to it.
        Assert.Equal(6, f.Gen.dungeon.Cast<Room>().Count(r => r.itemIndex >= 0));
        // An itemIndex of -1 means the room holds no item.
        Assert.Equal(-1, f.Room(1, 1).itemIndex);
        Assert.True(f.Host.Console.Contains("No hidden room away from the player", LogLevel.Warning));
        Assert.Equal(0, f.Host.Console.Exceptions);
    }

    [Fact]
    public void Random_hidden_room_prefers_the_strict_rule_when_it_can()
    {
        // On 5 x 5 with the player at (2, 2), 20 of the 25 rooms are neither his room nor next to
        // it, so the strict rule can be met and the fallback warning must not appear.
        using var f = new DungeonFixture(5, 5, 2, 2);
        for (int i = 0; i < 100; i++)
        {
            var r = f.Gen.GetRandomNonVisualizedRoom(false)!;
            Assert.False(r.visualized);
            Assert.DoesNotContain(f.Gen.CurrentRoom, r.connectedRooms);
            Assert.NotSame(f.Gen.CurrentRoom, r);
        }
        Assert.False(f.Host.Console.Contains("No hidden room away from the player"));
    }

    /// <summary>
    /// A pooled copy keeps the template it came from in prefab. Release switches it off and clears
    /// its room, and the next request for that template gets the same copy back. Debris that did
    /// not come from the pool is destroyed instead, which is checked after a frame has run.
    /// </summary>
    [Fact]
    public void Pools_of_debris_and_covers_reuse_released_copies()
    {
        using var f = new DungeonFixture(3, 3);
        var template = SceneObject.CreateTemplate("Debris").AddComponent<ShatteredObject>();
        var a = f.Gen.GetShatteredObjectFromPool(template);
        Assert.Same(template, a.prefab);
        Assert.True(a.SceneObject.ActiveSelf);
        a.currentRoom = f.Room(0, 0);
        f.Gen.ReleaseShatteredObjectToPool(a);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Null(a.currentRoom);
        Assert.Same(a, f.Gen.GetShatteredObjectFromPool(template));

        var foreign = new SceneObject("Loose debris").AddComponent<ShatteredObject>();
        f.Gen.ReleaseShatteredObjectToPool(foreign);
        f.Frames();
        Assert.False(foreign.IsAlive);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
