/*
 * Tests rooms at two levels. The wall builders are called directly on a hand-made wall, and their
 * vertices, texture coordinates, colliders and tangents are compared with values worked out from
 * the wall's length and opening. The other tests take rooms from a generated dungeon and follow
 * them through VisualizeRoom and DevisualizeRoom, checking what is shown, hidden, kept or pooled.
 * Wall-local X runs from -L/2 to L/2 throughout, and door and panel offsets are measured from the
 * -L/2 end.
 */
namespace Game.Tests.Dungeon;

public sealed class RoomTests
{
    /// <summary>
    /// A bare wall with the parts the builders fill in. The second collider is on a child that
    /// keeps an identity local pose, so both boxes can be checked in the same wall coordinates.
    /// </summary>
    private static Room.WallInfo Wall()
    {
        var o = new SceneObject("Wall");
        var w = new Room.WallInfo
        {
            gameObject = o,
            breakableObject = new SceneObject("Panel"),
            mesh = new Mesh(),
            collider1 = o.AddComponent<BoxCollider>(),
            collider2 = new SceneObject("Wall collider").AddComponent<BoxCollider>(),
        };
        w.breakableObject.Transform.SetParent(o.Transform, false);
        w.collider2.Transform.SetParent(o.Transform, false);
        return w;
    }

    /// <summary>
    /// Two separate quads, vertices 0 to 3 left of the opening and 4 to 7 right of it. They share
    /// no vertices, so each side can have its own texture coordinates.
    /// </summary>
    private static readonly int[] Tris = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
    private static readonly Vector3[] Normals = Enumerable.Repeat(new Vector3(0, 0, -1), 8).ToArray();

    [Theory]
    // L, p, h, T
    [InlineData(10f, 3f, 0.825f, 4f)]
    [InlineData(6f, 5f, 0.825f, 4f)]
    [InlineData(12f, 6f, 1f, 2f)]
    public void Door_wall_leaves_a_full_height_opening_around_the_door(float L, float p, float h, float T)
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var w = Wall();
        const float H = 5, th = 0.02f;
        Room.BuildDoorWall(w, L, H, p, h, T, th, Tris, Normals);
        // Centre of the door in wall space. With L = 10, p = 3 and h = 0.825 it is -2, and the
        // opening runs from -2.825 to -1.175.
        float c = -L / 2 + p;
        Vector3[] v =
        [
            new(-L / 2, 0, 0), new(-L / 2, H, 0), new(c - h, H, 0), new(c - h, 0, 0),
            new(c + h, 0, 0), new(c + h, H, 0), new(L / 2, H, 0), new(L / 2, 0, 0),
        ];
        Assert.Equal(v, w.mesh.Vertices);
        // One texture tile covers T metres, and the tiling is anchored at the opening: u is 1 on
        // its left edge and 0 on its right. For the first row, u0 = 1 - 2.175 / 4 = 0.45625 at the
        // left end and u7 = 6.175 / 4 = 1.54375 at the right end.
        float u0 = 1 - (p - h) / T, u7 = (L / 2 - c - h) / T;
        Assert.Equal(new Vector2[] { new(u0, 0), new(u0, 1), new(1, 1), new(1, 0), new(0, 0), new(0, 1), new(u7, 1), new(u7, 0) }, w.mesh.UVs);
        Assert.Equal(Tris, w.mesh.Triangles);
        Assert.All(w.mesh.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        AssertEngineTangents(w.mesh);
        // The two colliders cover exactly the solid parts either side of the opening.
        AssertBox(w.collider1, -L / 2, c - h, H, th);
        AssertBox(w.collider2, c + h, L / 2, H, th);
        Assert.False(w.breakableObject!.ActiveSelf);
    }

    [Theory]
    // L, b, uvXOffset, T
    [InlineData(10f, 1.2f, 0.3f, 4f)]
    [InlineData(12f, 5.6f, 0.4f, 4f)]
    [InlineData(8f, 0f, 0f, 4f)]
    public void Wall_without_door_leaves_a_tile_gap_for_the_panel(float L, float b, float uvx, float T)
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var w = Wall();
        w.breakablePartOffset = b;
        w.uvXOffset = uvx;
        // Switched off beforehand, so that finding it active later proves the builder turned it
        // on.
        w.breakableObject!.SetActive(false);
        const float H = 5, th = 0.02f;
        Room.BuildNoDoorWall(w, L, H, T, th, Tris, Normals);
        // For L = 10, b = 1.2 and T = 4 the solid parts are -5 to -3.8 and 0.2 to 5, and the panel
        // fills the 4 m between. With b = 0 the left part has no width, but its four vertices are
        // still there.
        Vector3[] v =
        [
            new(-L / 2, 0, 0), new(-L / 2, H, 0), new(-L / 2 + b, H, 0), new(-L / 2 + b, 0, 0),
            new(-L / 2 + b + T, 0, 0), new(-L / 2 + b + T, H, 0), new(L / 2, H, 0), new(L / 2, 0, 0),
        ];
        Assert.Equal(v, w.mesh.Vertices);
        // In these rows uvXOffset is the fraction left over from b / T, so the left part ends on a
        // whole tile: b = 5.6 gives 1.4 tiles, running from 0.6 to 2. The right part starts at 0
        // and ends at its own length in tiles, 4.8 / 4 = 1.2 for the first row.
        float cb = MathF.Ceiling(b / T), r = (L - b) / T - 1;
        Assert.Equal(new Vector2[] { new(1 - uvx, 0), new(1 - uvx, 1), new(cb, 1), new(cb, 0), new(0, 0), new(0, 1), new(r, 1), new(r, 0) }, w.mesh.UVs);
        AssertBox(w.collider1, -L / 2, -L / 2 + b, H, th);
        AssertBox(w.collider2, -L / 2 + b + T, L / 2, H, th);
        Assert.True(w.breakableObject.ActiveSelf);
        Assert.Equal(new Vector3(-L / 2 + b + T / 2, 0, 0), w.breakableObject.Transform.LocalPosition);
        AssertEngineTangents(w.mesh);
    }

    /// <summary>The walls' own tangent pass gives what the mesh's would.</summary>
    private static void AssertEngineTangents(Mesh built)
    {
        // The copy gets all the data tangents are computed from. The comparison is exact, so the
        // wall pass has to yield the very same floats, not just close ones.
        var copy = new Mesh { Vertices = built.Vertices, UVs = built.UVs, Triangles = built.Triangles, Normals = built.Normals };
        copy.RecalculateTangents();
        Assert.Equal(copy.Tangents, built.Tangents);
    }

    /// <summary>
    /// Expects a box that stands on the floor, so its centre is at half the height, and that spans
    /// from one wall-local X to the other.
    /// </summary>
    private static void AssertBox(BoxCollider c, float from, float to, float H, float th)
    {
        Assert.Equal((from + to) / 2, c.Center.X, 4);
        Assert.Equal(H / 2, c.Center.Y, 4);
        Assert.Equal(to - from, c.Size.X, 4);
        Assert.Equal(new Vector2(H, th), new Vector2(c.Size.Y, c.Size.Z));
    }

    [Fact]
    public void Shown_room_places_its_walls_facing_inward_and_its_doors_on_them()
    {
        using var f = new DungeonFixture(3, 3);
        var room = f.Room(1, 1);
        room.RegenerateRoom();
        var center = room.Transform.Position;
        for (int k = 0; k < 4; k++)
        {
            var wall = room.walls[k].gameObject.Transform;
            // Mesh normal (0,0,-1) in wall space must point back to the room's centre.
            var inward = wall.TransformDirection(new Vector3(0, 0, -1));
            Assert.True(Vector3.Dot(inward, center - wall.Position) > 0, $"wall {k} faces away");
            var d = room.doors[k];
            if (d is { exists: true })
            {
                var local = wall.InverseTransformPoint(d.Transform.Position);
                // Walls 0 and 2 run along the room's depth, 1 and 3 along its width.
                float L = k % 2 == 0 ? room.size.Y : room.size.X;
                // Going through the wall's own transform also catches a wall turned the wrong way
                // round: a door at 3 on a 10 m wall must be at local X -2.
                Assert.Equal(-L / 2 + room.doorPositions[k], local.X, 3);
            }
        }
    }

    [Fact]
    public void Hiding_a_room_keeps_a_door_shown_while_the_other_room_is_shown()
    {
        using var f = new DungeonFixture(3, 3);
        var start = f.Room(1, 1);
        var east = f.Room(2, 1);
        east.VisualizeRoom(false);
        // The door between the two rooms is held by both. The other one leads north from the east
        // room to a room that is not shown, so nothing keeps it visible.
        var shared = start.doors[2]!;
        var north = east.doors[1]!;
        Assert.True(shared.SceneObject.ActiveSelf);
        Assert.True(north.SceneObject.ActiveSelf);
        east.DevisualizeRoom();
        Assert.False(east.SceneObject.ActiveSelf);
        Assert.True(shared.SceneObject.ActiveSelf);
        Assert.False(north.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Host.Counters.Get("roomsHidden"));
    }

    [Fact]
    public void Item_room_shows_its_copy_and_forgets_it_once_collected()
    {
        // Created ahead of the fixture because its configure callback puts this template in the
        // item database.
        var item = SceneObject.CreateTemplate("Item").AddComponent<KeyItem>();
        using var f = new DungeonFixture(3, 3, configure: g => { g._itemsDatabase = [item]; g.puzzleRoomsCount = 0; });
        var east = f.Room(2, 1);
        // Assigned by hand, so the test does not depend on where the generator put the item.
        east.itemIndex = 0;
        var copy = f.Gen.ItemInstances[0].item;
        Assert.False(copy.SceneObject.ActiveSelf);
        east.VisualizeRoom(false);
        Assert.True(copy.SceneObject.ActiveSelf);
        Assert.Equal(east.Transform.Position, copy.Transform.Position);
        east.DevisualizeRoom();
        Assert.False(copy.SceneObject.ActiveSelf);
        // Hiding alone keeps the index, so the item is there on the next visit. Only a collected
        // item resets it to -1.
        Assert.Equal(0, east.itemIndex);

        east.VisualizeRoom(false);
        east.itemCollected = true;
        east.DevisualizeRoom();
        Assert.Equal(-1, east.itemIndex);
    }

    [Fact]
    public void Broken_panel_is_replaced_by_pooled_debris_until_it_mends()
    {
        var debris = SceneObject.CreateTemplate("Wall debris").AddComponent<ShatteredObject>();
        // The delay and the two repair stages add up to 0.3 s, which the 30 frames below have to
        // outlast.
        debris.repairDelayTime = 0.1f;
        debris.repairTime1 = 0.1f;
        debris.repairTime2 = 0.1f;
        using var f = new DungeonFixture(3, 3, configure: g => g.shatteredWall = debris);
        var room = f.Room(1, 1);
        int wall = Array.FindIndex(room.doors, d => d == null || !d.exists);
        // Only a wall without a door has a panel. If all four have doors, one is marked as missing
        // and the room is rebuilt to get a panel there.
        if (wall < 0) { room.doors[0]!.exists = false; room.RegenerateRoom(); wall = 0; }
        var panel = room.walls[wall].breakableObject!;
        Assert.True(panel.ActiveSelf);
        room.ShatterWall(wall, true);
        Assert.False(panel.ActiveSelf);
        f.Frames(30);
        Assert.True(panel.ActiveSelf);
        room.ShatterWall(wall, true);
        // The second break must reuse the debris that finished mending; a second copy under the
        // generator would make this fail.
        Assert.Single(f.Gen.Transform.Children, c => c.SceneObject.GetComponent<ShatteredObject>() != null);
    }

    [Theory]
    // L, b (T = 4): a short left part sends it right, a short right part left, and with both long
    // enough it may go either way; never past the wall's end nor over the panel.
    [InlineData(12f, 0.5f)]
    [InlineData(9.5f, 5f)]
    [InlineData(13f, 4.2f)]
    [InlineData(14f, 1f)]
    public void Graffiti_stays_on_a_solid_part_of_the_wall(float L, float b)
    {
        var graffiti = SceneObject.CreateTemplate("Graffiti");
        using var f = new DungeonFixture(4, 4, doorChance: 0, configure: g =>
        {
            g.wallGraffityChance = 1;
            g.wallGraffities = [graffiti];
        });
        const float T = 4;
        var room = f.Room(2, 2);
        var sides = new HashSet<bool>();
        for (int i = 0; i < 20; i++)
        {
            // Square, so that all four walls share the length L. Size and offsets are set again
            // before each showing, so that every pass uses the row's numbers.
            room.size = new Vector2(L, L);
            foreach (var w in room.walls) w.breakablePartOffset = b;
            room.VisualizeRoom(true);
            // No doors and a graffiti chance of 1 leave one on each of the four walls.
            Assert.Equal(4, room.wallGraffities.Count);
            foreach (var g in room.wallGraffities)
            {
                float x = g.Transform.LocalPosition.X;
                // A graffiti is taken as T wide, so its centre stays T / 2 from the ends of its
                // solid part. For L = 13 and b = 4.2 that allows -4.5 to -4.3 on the left and 3.7
                // to 4.5 on the right.
                bool left = x <= -L / 2 + b - T / 2 + 1e-4f;
                Assert.True(left ? x >= -L / 2 + T / 2 - 1e-4f : x >= -L / 2 + b + 1.5f * T - 1e-4f && x <= L / 2 - T / 2 + 1e-4f, $"graffiti at {x}");
                sides.Add(left);
            }
            room.DevisualizeRoom();
        }
        bool leftFits = b >= T, rightFits = L - b - T >= T;
        // Only that row has T metres free on both sides (4.2 and 4.8), and there both must turn up
        // within 80 placements. The other rows must keep to one side.
        Assert.Equal(leftFits && rightFits ? 2 : 1, sides.Count);
    }
}
