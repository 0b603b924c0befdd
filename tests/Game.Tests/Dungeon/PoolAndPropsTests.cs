/*
 * Exercises the object pool and everything that furnishes a room through it: timed effects,
 * windows, loose props, wall furniture and the manager that rolls for them. Most tests follow one
 * path: build a template, take a handler instance from the fixture's pool, call Spawn with a room,
 * then inspect SpawnedProps. Spawned pieces belong to the pool, so idle counts show whether they
 * were handed back. The layout tests repeat random spawns many times and check geometric rules,
 * not exact positions. Two of them lean on plan-view overlap, one through a collider check written
 * here and one by calling FloorPlan directly.
 */
using Tovrik.Utilities;
using Timer = Tovrik.Utilities.Timer;

namespace Game.Tests.Dungeon;

public sealed class PoolAndPropsTests
{
    [Fact]
    public void Pool_makes_a_copy_on_first_request_and_hands_the_released_one_back()
    {
        using var f = new DungeonFixture(3, 3);
        var template = SceneObject.CreateTemplate("Crate");
        var a = f.Pool.GetInstance(template);
        Assert.True(a.ActiveSelf);
        Assert.Same(f.Pool.Transform, a.Transform.Parent);
        Assert.Equal(0, f.Pool.IdleCount(template));
        var b = f.Pool.GetInstance(template);
        Assert.NotSame(a, b);
        // Moved under a room first, so the parent check after the release proves that the pool
        // took the object back under itself.
        a.Transform.SetParent(f.Room(1, 1).Transform);
        f.Pool.ReleaseInstance(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(f.Pool.Transform, a.Transform.Parent);
        Assert.Equal(1, f.Pool.IdleCount(template));
        Assert.Same(a, f.Pool.GetInstance(template));
    }

    /// <summary>
    /// An object the pool did not make has no template to be filed under, so it is destroyed and
    /// not kept idle. The frame run before the check gives the destruction time to take effect.
    /// </summary>
    [Fact]
    public void Releasing_a_foreign_object_destroys_it_and_says_so()
    {
        using var f = new DungeonFixture(3, 3);
        var stray = new SceneObject("Stray lamp");
        f.Pool.ReleaseInstance(stray);
        f.Frames();
        Assert.False(stray.IsAlive);
        Assert.True(f.Host.Console.Contains("No pool for object Stray lamp"));
    }

    [Fact]
    public void Lifetime_returns_a_pooled_effect_after_its_time()
    {
        using var f = new DungeonFixture(3, 3);
        var template = SceneObject.CreateTemplate("Decal");
        // The lifetime sits on the template, so each pooled copy carries it. The half second must
        // run out after frame 20 and by frame 35.
        template.AddComponent<PoolObjectLifetime>()._lifeTime = new Timer(0.5f);
        var decal = f.Pool.GetInstance(template);
        f.Frames(20);
        Assert.True(decal.ActiveSelf);
        f.Frames(15);
        Assert.False(decal.ActiveSelf);
        Assert.Equal(1, f.Pool.IdleCount(template));
        Assert.Same(decal, f.Pool.GetInstance(template));
        // The same copy is out for the second time. It survives these 20 frames only if its timer
        // started afresh on reuse; with the earlier time still counted it would be gone.
        f.Frames(20);
        Assert.True(decal.ActiveSelf);
    }

    /// <summary>
    /// Builds a handler template whose single window prefab is passed out as well, because idle
    /// counts in the pool are looked up by prefab.
    /// </summary>
    private static WindowProps WindowsTemplate(out SceneObject window)
    {
        var t = SceneObject.CreateTemplate("Windows");
        var w = t.AddComponent<WindowProps>();
        window = SceneObject.CreateTemplate("Window");
        w._windows = [window];
        return w;
    }

    /// <summary>
    /// The expected count is the number of the room's sides on the edge of the 3 by 3 grid: cell
    /// (0, 0) touches two edges, (1, 0) one, and (1, 1) none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)] // corner
    [InlineData(1, 0, 1)] // border
    [InlineData(2, 2, 2)] // corner
    [InlineData(1, 1, 0)] // inner
    public void Windows_go_on_border_walls_only(int x, int y, int expected)
    {
        var windows = WindowsTemplate(out _);
        using var f = new DungeonFixture(3, 3);
        var room = f.Room(x, y);
        var handler = f.Pool.GetInstance(windows.SceneObject).GetComponent<WindowProps>()!;
        handler.Spawn(room);
        Assert.Equal(expected, handler.SpawnedProps.Count);
        foreach (var w in handler.SpawnedProps)
        {
            // Finds the wall by parent, since a window hangs directly under its wall object. That
            // wall's door slot must be null, which means no door at all, not merely one that is
            // switched off.
            int wall = Array.FindIndex(room.walls, wi => wi.gameObject.Transform == w.Transform.Parent);
            Assert.True(wall >= 0);
            Assert.Null(room.doors[wall]);
            Assert.Equal(new Vector3(0, handler._verticalOffset, 0), w.Transform.LocalPosition);
        }
        handler.Despawn();
        Assert.Empty(handler.SpawnedProps);
    }

    [Fact]
    public void Placed_props_land_inside_the_room_in_the_asked_number()
    {
        using var f = new DungeonFixture(3, 3);
        var crate = SceneObject.CreateTemplate("Crate");
        var t = SceneObject.CreateTemplate("Crates");
        var placed = t.AddComponent<PlacedProps>();
        placed._props = [new PlacedProps.PropData { _prefab = crate, _verticalOffset = 0.25f }];
        // Both ends count: the test expects to see 2, 3 and 4 props.
        placed._maxProps = new AdvanceRange(2, 4);
        var handler = f.Pool.GetInstance(t).GetComponent<PlacedProps>()!;
        var room = f.Room(1, 1);
        var counts = new HashSet<int>();
        // Forty spawns without a Despawn between them give each count a chance to turn up, and
        // also show that Spawn clears the previous set itself.
        for (int i = 0; i < 40; i++)
        {
            handler.Spawn(room);
            counts.Add(handler.SpawnedProps.Count);
            foreach (var p in handler.SpawnedProps)
            {
                Assert.True(room.CheckIfInside(p.Transform.Position, 0));
                Assert.Equal(0.25f, p.Transform.Position.Y, 4);
            }
        }
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, counts);
        // Spawning again released the previous set: the pool never holds more crates than the peak.
        Assert.True(f.Pool.IdleCount(crate) + handler.SpawnedProps.Count <= 4);
    }

    [Fact]
    public void Props_manager_furnishes_shown_rooms_by_chance_and_clears_them_when_hidden()
    {
        var windows = WindowsTemplate(out var window);
        // The dungeon is held back so that the manager has its database and its chance set before
        // the first frame runs. A chance of 1 makes the roll certain.
        using var f = new DungeonFixture(3, 3, start: false);
        var manager = new SceneObject("Props").AddComponent<PropsManager>();
        manager._propDatabase = [windows];
        manager._propSpawnChance = 1f;
        f.Frames();
        var corner = f.Room(0, 0);
        corner.VisualizeRoom(true);
        var furnishing = manager.FurnishingOf(corner);
        Assert.NotNull(furnishing);
        Assert.Equal(2, furnishing!.SpawnedProps.Count);
        Assert.Same(corner.Transform, furnishing.Transform.Parent);
        // Showing a room that is already shown must not roll again or replace what stands in it.
        corner.VisualizeRoom(true);
        Assert.Same(furnishing, manager.FurnishingOf(corner));
        corner.DevisualizeRoom();
        Assert.Null(manager.FurnishingOf(corner));
        // Hiding gives back two levels: the windows that the handler spawned, and the handler
        // itself under its own template.
        Assert.Equal(2, f.Pool.IdleCount(window));
        Assert.Equal(1, f.Pool.IdleCount(windows.SceneObject));

        manager._propSpawnChance = 0f;
        corner.VisualizeRoom(true);
        Assert.Null(manager.FurnishingOf(corner));
    }

    [Fact]
    public void Furniture_stands_against_the_walls_clear_of_doors_and_of_each_other()
    {
        using var f = new DungeonFixture(3, 3);
        // The mesh sits on a child of the template, so a piece's size has to be found below its
        // root. The cube reaches 0.5 m from the root in each direction, which is where the 0.5 in
        // the checks below comes from.
        static SceneObject Piece(string name)
        {
            var t = SceneObject.CreateTemplate(name);
            var body = new SceneObject("Body");
            body.Transform.SetParent(t.Transform, false);
            body.AddComponent<MeshRenderer>().Mesh = Primitives.Cube(); // 1 x 1 x 1 about its origin
            return t;
        }
        var shelf = Piece("Shelf");
        var crate = Piece("Crate");
        var t = SceneObject.CreateTemplate("Furnished");
        var furniture = t.AddComponent<RoomFurniture>();
        furniture._props =
        [
            new PlacedProps.PropData { _prefab = shelf, _stickToWall = true },
            new PlacedProps.PropData { _prefab = shelf, _stickToWall = true, _faceAgainstWall = true },
            new PlacedProps.PropData { _prefab = crate },
        ];
        // Equal ends ask for exactly six pieces in each spawn; those that find no room may be
        // missing.
        furniture._maxProps = new AdvanceRange(6, 6);
        var handler = f.Pool.GetInstance(t).GetComponent<RoomFurniture>()!;
        var room = f.Room(1, 1); // four doors
        int onWalls = 0;
        for (int i = 0; i < 30; i++)
        {
            handler.Spawn(room);
            // Starts empty for each spawn, because the earlier pieces have gone back to the pool.
            var spans = new List<(int wall, float a, float b)>();
            foreach (var p in handler.SpawnedProps)
            {
                var local = p.Transform.Position - room.Transform.Position;
                Assert.True(room.CheckIfInside(p.Transform.Position, 0.5f - 1e-3f), $"{p.Name} at {local} pokes out of the room");
                if (p.Name.StartsWith("Crate"))
                {
                    // Loose crates have no wall to line up with, so they are only held to a
                    // distance from each of the four doors, measured from the crate's centre.
                    for (int k = 0; k < 4; k++)
                        Assert.True(Vector3.Distance(local, room.DoorLocalPosition(k)) >= furniture._doorClearance - 1e-3f);
                    continue;
                }
                // Back (or, facing the wall, front) a few centimetres off the nearest wall, square to it.
                float[] gaps = [local.X + room.size.X / 2, room.size.Y / 2 - local.Z, room.size.X / 2 - local.X, local.Z + room.size.Y / 2];
                // The gaps are listed in wall order: 0 at minus X, 1 at plus Z, 2 at plus X, 3 at
                // minus Z. The index of the smallest is therefore the wall number used for
                // doorPositions and WallRotation.
                int wall = Array.IndexOf(gaps, gaps.Min());
                // Half the cube's depth, 0.5, plus a standoff of 0.04.
                Assert.Equal(0.54f, gaps[wall], 3);
                var outward = Room.WallRotation(wall).Rotate(Vector3.UnitZ);
                var forward = p.Transform.Rotation.Rotate(Vector3.UnitZ);
                // The absolute value accepts both ways round, since one of the shelf entries is
                // set to face the wall.
                Assert.True(MathF.Abs(Vector3.Dot(outward, forward)) > 0.999f);
                float L = wall == 0 || wall == 2 ? room.size.Y : room.size.X;
                // Distance from the end of the wall where door positions start, which runs round
                // the room: up Z on wall 0, up X on wall 1, then back down on walls 2 and 3. With
                // a depth of 10 and local Z of 1, it is 6 on wall 0 but 4 on wall 2.
                var along = wall switch { 0 => local.Z + room.size.Y / 2, 1 => local.X + room.size.X / 2, 2 => room.size.Y / 2 - local.Z, _ => room.size.X / 2 - local.X };
                Assert.InRange(along, 0.5f, L - 0.5f);
                // Centre to centre, a shelf must stay away by half the door, its own half width
                // and the gap.
                Assert.True(MathF.Abs(along - room.doorPositions[wall]) >= room.doorSize.X / 2 + 0.5f + furniture._gap - 1e-3f, "in front of a door");
                // Strict comparisons let two pieces touch edge to edge. Only pieces on the same
                // wall are compared.
                foreach (var s in spans) Assert.False(s.wall == wall && along - 0.5f < s.b && along + 0.5f > s.a, "two pieces overlap");
                spans.Add((wall, along - 0.5f, along + 0.5f));
                onWalls++;
            }
        }
        // Thirty spawns ask for 180 pieces. Without a minimum, the checks above would also pass if
        // hardly any shelf were placed.
        Assert.True(onWalls > 60, $"only {onWalls} pieces found a place on the walls");
    }

    /// <summary>Upright box colliders seen from above: do the two rectangles overlap (separating axis test)?</summary>
    private static bool Overlap(BoxCollider a, BoxCollider b)
    {
        // Gives the box's centre and two half-side vectors on the XZ plane. Rows 1 and 3 of the
        // matrix are the object's X and Z axes in the world, scale included, so turned and scaled
        // boxes come out right. Height is dropped, so a box hanging above another counts as
        // overlapping.
        static (Vector2 c, Vector2 u, Vector2 w) Rect(BoxCollider k)
        {
            var m = k.Transform.LocalToWorld;
            var c = Vector3.Transform(k.Center, m);
            return (new Vector2(c.X, c.Z), new Vector2(m.M11, m.M13) * k.Size.X / 2, new Vector2(m.M31, m.M33) * k.Size.Z / 2);
        }
        var (ca, ua, wa) = Rect(a);
        var (cb, ub, wb) = Rect(b);
        // Two rectangles are apart exactly when a gap shows along one of their four side
        // directions, so one such axis settles it.
        foreach (var axis in new[] { ua, wa, ub, wb })
        {
            var n = Vector2.Normalize(axis);
            float ra = MathF.Abs(Vector2.Dot(ua, n)) + MathF.Abs(Vector2.Dot(wa, n));
            float rb = MathF.Abs(Vector2.Dot(ub, n)) + MathF.Abs(Vector2.Dot(wb, n));
            // The millimetre of slack makes touching count as apart. Two aligned 1 m squares with
            // centres 1 m apart give 1 >= 0.999 and do not overlap; at 0.9 m no axis separates
            // them and they do.
            if (MathF.Abs(Vector2.Dot(cb - ca, n)) >= ra + rb - 1e-3f) return false;
        }
        return true;
    }

    [Theory]
    [InlineData("Storage")]
    [InlineData("Dining")]
    [InlineData("Dormitory")]
    [InlineData("Cellar")]
    [InlineData("Study")]
    [InlineData("Clutter")]
    public void Solid_props_of_a_set_never_stand_inside_each_other(string set)
    {
        using var f = new DungeonFixture(3, 3);
        var template = DungeonTemplates.PropDatabase().Single(h => h.SceneObject.Name == "Props " + set);
        // Far more than a room holds: whatever does not fit is left out, never pushed into another piece.
        if (template is PlacedProps placed) placed._maxProps = new AdvanceRange(12, 12);
        else ((RoomFurniture)template)._maxProps = new AdvanceRange(12, 12);
        // The set may be either kind of handler, so the component is looked up by the template's
        // runtime type.
        var handler = (PropHandler)f.Pool.GetInstance(template.SceneObject).GetComponent(template.GetType())!;
        var room = f.Room(1, 1); // four doors
        int solid = 0, spawns = 40;
        for (int i = 0; i < spawns; i++)
        {
            handler.Spawn(room);
            var boxes = handler.SpawnedProps.SelectMany(p => p.GetComponentsInChildren<BoxCollider>()).ToList();
            // Visits each pair once. Boxes of the same prop are compared too, so a prop with
            // several colliders must keep them apart as well.
            for (int a = 0; a < boxes.Count; a++)
                for (int b = a + 1; b < boxes.Count; b++)
                    Assert.False(Overlap(boxes[a], boxes[b]),
                        $"{boxes[a].SceneObject.Transform.Parent!.Name} at {boxes[a].Transform.Position} meets {boxes[b].SceneObject.Transform.Parent!.Name} at {boxes[b].Transform.Position}");
            solid += boxes.Count;
        }
        // Still furnished: a room of 6 to 12 m a side takes a few pieces.
        Assert.True(solid >= 2 * spawns, $"only {solid} solid pieces in {spawns} rooms");
    }

    /// <summary>
    /// A turned crate can have any angle, so it claims a circle of radius 0.707. Two of them need 2
    /// x 0.707 + 0.1 = 1.514 m between centres: 1.3 fails and 1.52 fits. A square crate beside a
    /// turned one needs 0.5 + 0.707 + 0.1 = 1.307 m: 1.15 fails and 1.35 fits. On the diagonal its
    /// nearest corner is at (0.6, 0.6), 0.849 m away and beyond 0.807, so it fits although neither
    /// axis alone is clear.
    /// </summary>
    [Theory]
    // A crate 1 m square and 1 m high stands turned at random at the origin; gap 0.1 m.
    [InlineData("turned, same spot", true, 0f, 0f, 0f, false)]
    [InlineData("turned, reaches overlap", true, 1.3f, 0f, 0f, false)]
    [InlineData("turned, clear beyond both reaches and the gap", true, 1.52f, 0f, 0f, true)]
    [InlineData("turned, hung above it", true, 0f, 1.05f, 0f, true)]
    [InlineData("square, its side within reach of the turned one", false, 0f, 0f, 1.15f, false)]
    [InlineData("square, clear beside it", false, 0f, 0f, 1.35f, true)]
    [InlineData("square, off its corner on the diagonal", false, 1.1f, 0f, 1.1f, true)]
    public void Floor_plan_takes_a_piece_only_where_it_meets_none(string what, bool turned, float x, float y, float z, bool fits)
    {
        // The square root of 0.5 is the distance from the centre to a corner in plan; the square
        // root of 1.5 is the distance from the middle of the base to a top corner.
        var crate = new FloorPlan.Footprint(new Vector2(-0.5f), new Vector2(0.5f), 0, 1, MathF.Sqrt(0.5f), MathF.Sqrt(1.5f));
        var plan = new FloorPlan();
        plan.AddTurned(crate, Vector3.Zero, tumbled: false);
        var at = new Vector3(x, y, z);
        Assert.True(fits == (turned ? plan.FitsTurned(crate, at, false) : plan.FitsSquare(crate, at, Rot.Yaw(90))), what);
        plan.Clear();
        Assert.True(plan.FitsTurned(crate, Vector3.Zero, false), "a cleared plan takes anything");
    }
}
