namespace Game.Tests.Dungeon;

/// <summary>A person's walk, driven through the move and look axes only: five doors out and five back.</summary>
public sealed class WalkThroughDoorsTests
{
    private sealed class Walker(DungeonFixture f)
    {
        private readonly InputState _input = f.Host.Input;
        private readonly Transform _body = f.Player.Transform;

        /// <summary>Turns and walks toward <paramref name="target"/> until within reach; false when it never gets there.</summary>
        public bool WalkTo(Vector3 target, int maxFrames = 600)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                var to = target - _body.Position;
                to.Y = 0;
                if (to.Length() < 0.3f) break;
                float err = Mathx.DeltaAngle(_body.EulerAngles.Y, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg);
                _input.OverrideAxis("Mouse X", Math.Clamp(err * 0.25f, -10f, 10f));
                _input.OverrideAxis("Vertical", MathF.Abs(err) < 20f ? 1f : 0f);
                f.Frames();
            }
            _input.OverrideAxis("Mouse X", 0);
            _input.OverrideAxis("Vertical", 0);
            var left = target - _body.Position;
            left.Y = 0;
            return left.Length() < 0.3f;
        }

        /// <summary>Up to the door of <paramref name="exit"/>, through it, and a few steps into the next room.</summary>
        public void ThroughDoor(Room from, int exit)
        {
            var door = from.doors[exit]!;
            // room1 lies on the door's −z side: leaving room1 means walking toward +z.
            float way = door.room1 == from ? 1f : -1f;
            Assert.True(WalkTo(door.Transform.TransformPoint(new Vector3(0, 0, -way * 1.2f))), $"reached the door at exit {exit} of {from.Name}");
            Assert.True(WalkTo(door.Transform.TransformPoint(new Vector3(0, 0, way * 2.0f))), $"crossed the door at exit {exit} of {from.Name}");
        }
    }

    [Fact]
    public void Five_doors_out_and_back_through_input_and_a_room_left_behind_changes_while_out_of_sight()
    {
        // Every wall has a door; hidden rooms all change every second or so.
        using var f = new DungeonFixture(8, 3, 1, 1, configure: g =>
        {
            g.timeBetweenChangesMinMax = new Vector2(0.5f, 1f);
            g.changedRoomsMinMax = new Vector2Int(60, 61);
        });
        var ground = new SceneObject("Ground").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0, -0.5f, 0);
        ground.Size = new Vector3(4000, 1, 4000);
        f.Player.SceneObject.AddComponent<FirstPersonController>();
        var walker = new Walker(f);
        var seen = new Dictionary<Room, Vector2>();
        var changed = new List<Room>();
        f.Gen.OnRoomVisualized += (room, shown) =>
        {
            if (!shown) return;
            if (seen.TryGetValue(room, out var before) && before != room.size)
            {
                changed.Add(room);
                // Rebuilt to its new sides at once: the wall along z is as long as the room.
                var wall0 = room.walls[0].mesh.Vertices;
                Assert.Equal(room.size.Y, wall0[7].X - wall0[0].X, 3);
            }
            seen[room] = room.size;
        };
        f.Frames(2);

        for (int i = 0; i < 5; i++)
        {
            var here = f.Gen.CurrentRoom!;
            walker.ThroughDoor(here, 2);
            Assert.Same(here.connectedRooms[2], f.Gen.CurrentRoom);
            // Nothing but the stretch of the walk is shown; two rooms back is out of sight.
            Assert.True(f.Gen.CurrentRoom!.CheckIfInside(f.Player.Transform.Position, 0));
        }
        Assert.Equal(new Vector2Int(6, 1), f.Gen.CurrentRoom!.coords);
        for (int i = 0; i < 5; i++) walker.ThroughDoor(f.Gen.CurrentRoom!, 0);

        Assert.Equal(new Vector2Int(1, 1), f.Gen.CurrentRoom!.coords);
        Assert.Equal(0, f.Host.Console.Exceptions);
        // On the way back the rooms behind the doors had been re-randomised while nobody looked.
        Assert.NotEmpty(changed);
        Assert.True(f.Gen.CurrentRoom.CheckIfInside(f.Player.Transform.Position, 0));
    }
}
