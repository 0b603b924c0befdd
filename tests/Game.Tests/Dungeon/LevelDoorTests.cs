/*
 * Measures the door's clearances. The first test walks a player controller through a door of a
 * running dungeon and, in each frame of the swing, takes the distance from body and camera to the
 * leaf's box. The other two need no dungeon: they build the door template in a bare in-memory host
 * and compare the leaf, frame, doorway block and wall faces by their vertices and bounds.
 */
namespace Game.Tests.Dungeon;

/// <summary>The level's door: its leaf has no collider, so it must keep out of the player's way, and no two of its faces may share a plane.</summary>
public sealed class LevelDoorTests
{
    public enum Approach { Straight, FromHingeSide, FromLatchSide }

    public static TheoryData<Approach, bool, bool> Walks()
    {
        var d = new TheoryData<Approach, bool, bool>();
        foreach (var a in Enum.GetValues<Approach>())
            foreach (bool sprint in new[] { false, true })
                foreach (bool fromRoom1 in new[] { true, false })
                    d.Add(a, sprint, fromRoom1);
        return d;
    }

    /// <summary>Distance from a point to the leaf mesh's box, in the leaf's own frame.</summary>
    private static float ToLeaf(Transform leaf, Bounds box, Vector3 world)
    {
        var p = leaf.InverseTransformPoint(world);
        // On each axis this is how far the point lies outside the box, or 0 within it: with Max.X
        // = 1, a point at x = 1.3 gives 0.3. A point inside the box yields 0, not a negative
        // depth.
        var q = Vector3.Max(Vector3.Max(box.Min - p, p - box.Max), Vector3.Zero);
        return q.Length();
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_player_walking_through_an_opening_door_never_meets_the_leaf(Approach approach, bool sprint, bool fromRoom1)
    {
        // Equal minimum and maximum make the random rooms 8 x 8, so position 4 set below is the
        // middle of a wall.
        using var f = new DungeonFixture(3, 3, configure: g =>
        {
            g.doorPrefab = DungeonTemplates.Door();
            g.roomMinMaxSize = new Vector2(8, 8);
        });
        var ground = new SceneObject("Ground").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0, -0.5f, 0);
        ground.Size = new Vector3(4000, 1, 4000);
        var here = f.Gen.CurrentRoom!;
        int exit = Array.FindIndex(here.doors, d => d is { exists: true } && (d.room1 == here) == fromRoom1);
        var door = here.doors[exit]!;
        var there = here.connectedRooms[exit]!;
        // Doors in the middle of their walls, so every approach starts and ends inside the rooms.
        here.doorPositions[exit] = 4;
        there.doorPositions[Utils.OppositeExits(exit)] = 4;
        // Door positions were overwritten after the room was shown, so it is shown again to place
        // the neighbour by the new values.
        here.VisualizeRoom(false);

        // In the door's frame the hinge is on −x, room1 on −z.
        float way = fromRoom1 ? 1f : -1f;
        float across = approach switch { Approach.FromHingeSide => -1f, Approach.FromLatchSide => 1f, _ => 0f };
        const float angle = 30f * Mathx.Deg2Rad;
        // The slanted starts lie 30 degrees off the door's axis: scaled by 3.5 below, that is 1.75
        // to the side and about 3.03 in front of the door.
        var from = across == 0 ? new Vector3(0, 0, -way) : new Vector3(across * MathF.Sin(angle), 0, -way * MathF.Cos(angle));
        var start = door.Transform.TransformPoint(from * 3.5f);
        var heading = Utils.Flatten(door.Transform.Position - start);
        f.PutPlayer(start);
        f.Player.Transform.Rotation = Rot.Yaw(MathF.Atan2(heading.X, heading.Z) * Mathx.Rad2Deg);
        var body = f.Player.SceneObject.AddComponent<FirstPersonController>();
        var head = new SceneObject("Head");
        head.Transform.SetParent(f.Player.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var cam = head.AddComponent<Camera>();
        f.Frames(2);

        var leaf = door.door!.Transform.GetChild(0);
        var box = leaf.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        f.Host.Input.OverrideAxis("Vertical", 1f);
        f.Host.Input.SetKey(Key.LeftShift, sprint);
        float capsuleGap = float.MaxValue, cameraGap = float.MaxValue;
        int swingFrames = 0;
        // The start is 3.5 from the door, so 6.5 of travel ends about 3 beyond it; 100 frames
        // bound the loop if the player gets stuck.
        for (int i = 0; i < 100 && Utils.Flatten(f.Player.Transform.Position - start).Length() < 6.5f; i++)
        {
            f.Frames();
            if (door.currentTime == 0) continue;
            swingFrames++;
            var feet = f.Player.Transform.Position;
            // Nine points stand for the capsule; subtracting the radius turns the distance to its
            // axis into a gap to its surface, negative when the leaf cuts into it.
            for (int k = 0; k <= 8; k++)
            {
                // The capsule's axis, from the centre of its lower cap to that of its upper one.
                float y = body.Radius + k / 8f * (body.Height - 2 * body.Radius);
                capsuleGap = MathF.Min(capsuleGap, ToLeaf(leaf, box, feet + new Vector3(0, y, 0)) - body.Radius);
            }
            cameraGap = MathF.Min(cameraGap, ToLeaf(leaf, box, cam.Transform.Position));
        }
        f.Host.Input.OverrideAxis("Vertical", 0);
        f.Host.Input.SetKey(Key.LeftShift, false);

        Assert.Same(there, f.Gen.CurrentRoom);
        Assert.Equal(1, f.Host.Counters.Get("doorsOpened"));
        // If the swing were never sampled, both gaps would stay at float.MaxValue and pass, so a
        // minimum of frames is required.
        Assert.True(swingFrames > 10);
        // Nearer than the near clip distance, the leaf would be cut open in the view; the body has
        // to keep the same margin.
        Assert.True(capsuleGap >= cam.NearClip, $"the leaf came within {capsuleGap:F3} m of the body");
        Assert.True(cameraGap >= cam.NearClip, $"the leaf came within {cameraGap:F3} m of the camera");
        Assert.Equal(0, f.Host.Console.Exceptions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_open_leaf_stands_clear_of_the_frame_and_the_wall(bool towardPositive)
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var door = DungeonTemplates.Door();
        var hinge = door.door!.Transform;
        hinge.LocalRotation = towardPositive ? door.open2Rotation : door.open1Rotation;
        // No frames are run in this test, so the pin is placed by hand, once the rotation is set.
        hinge.GetComponent<HingePin>()!.Place();
        var leaf = hinge.GetChild(0);
        var leafMesh = leaf.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        var trim = door.Transform.Find("Frame")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        var block = door.Transform.Find("Doorway")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        float half = DungeonTemplates.DoorSize.X / 2, side = towardPositive ? 1f : -1f;
        // The choice of face below needs this order: the trim stands out furthest, then the block,
        // then the wall.
        Assert.True(trim.Max.Z > block.Max.Z && block.Max.Z > DungeonTemplates.WallThickness);

        float least = float.MaxValue;
        foreach (var v in leafMesh.Vertices)
        {
            var p = door.Transform.InverseTransformPoint(leaf.TransformPoint(v));
            // The leaf parks along the wall on the hinge side; in the opening it is clear anyway.
            if (p.X > -half) continue;
            // Going outwards from the hinge, a vertex passes first the trim, then the block, then
            // the bare wall, so its x decides which face it has to clear. Multiplying z by side
            // makes both swing directions measure outward as positive.
            float face = p.X >= trim.Min.X ? trim.Max.Z : p.X >= block.Min.X ? block.Max.Z : DungeonTemplates.WallThickness;
            least = MathF.Min(least, side * p.Z - face);
        }
        Assert.True(least >= 0.003f, $"the open leaf comes within {least * 1000:F1} mm of a face it passes (or through it)");
    }

    [Fact]
    public void The_jambs_stand_proud_of_the_doorway_block_and_the_walls_edges()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        var door = DungeonTemplates.Door();
        Vector3[] Vertices(string part) => door.Transform.Find(part)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Vertices;
        // The inner faces of an opening: its nearest side and the lowest top above the floor.
        static (float Half, float Top) Opening(Vector3[] v) => (v.Min(p => MathF.Abs(p.X)), v.Where(p => p.Y > 1).Min(p => p.Y));

        var jambs = Opening(Vertices("Frame"));
        var block = Opening(Vertices("Doorway"));
        // The room walls leave the door's width open, the full height.
        float wall = DungeonTemplates.DoorSize.X / 2;
        // The jambs must narrow the opening by at least 3 mm more than the block and the walls do,
        // which keeps their faces out of one plane.
        Assert.True(block.Half - jambs.Half >= 0.003f, $"the block's reveals lie {(block.Half - jambs.Half) * 1000:F1} mm behind the jambs");
        Assert.True(block.Top - jambs.Top >= 0.003f, $"the block's head lies {(block.Top - jambs.Top) * 1000:F1} mm above the frame's");
        Assert.True(wall - jambs.Half >= 0.003f, $"the walls' edges lie {(wall - jambs.Half) * 1000:F1} mm behind the jambs");
        // And still inside them, not open beside them.
        var frame = door.Transform.Find("Frame")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        Assert.True(block.Half < frame.Max.X - 0.02f && wall < frame.Max.X - 0.02f);
    }
}
