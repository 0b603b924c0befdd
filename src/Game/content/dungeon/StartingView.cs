/// <summary>
/// The first look at the level: instead of the room's centre, whatever way the body happened to
/// face, the player stands back from one of the starting room's doors and looks across the room at
/// it, clear of the furniture. Runs once, on the first frame, after the dungeon has been built.
/// </summary>
public sealed class StartingView : Behaviour
{
    /// <summary>How far back from the centre, as a share of the half side, the player stands.</summary>
    public float standBack = 0.7f;
    public float propClearance = 1.6f;

    protected override void OnFrame()
    {
        Enabled = false;
        var gen = DungeonGenerator.Instance;
        var room = gen != null ? gen.CurrentRoom : null;
        var body = gen != null ? gen.player : null;
        if (room == null || body == null) return;
        FurnishFirstRoom(room);
        int exit = ChooseExit(room);
        if (exit < 0) return;
        var centre = room.Transform.Position;
        var door = centre + room.DoorLocalPosition(exit);
        var toDoor = Utils.Flatten(door - centre);
        float half = exit == 0 || exit == 2 ? room.size.X / 2 : room.size.Y / 2;
        var dir = toDoor.LengthSquared() > 1e-6f ? Vector3.Normalize(toDoor) : Vector3.UnitZ;
        var spot = BestSpot(room, centre, dir, half);
        body.Position = spot;
        var look = Utils.Flatten(door - spot);
        if (look.LengthSquared() > 1e-6f) body.Rotation = Rot.LookRotation(look);
        body.SceneObject.GetComponent<FirstPersonController>()?.ResetLook();
        room.GetComponentInChildren<RoomFixture>()?.PlaceDoorLamp(room, exit);
    }

    /// <summary>The first room is never bare: a set that left it empty (by chance or, windows, on an inner room) is drawn again.</summary>
    private static void FurnishFirstRoom(Room room)
    {
        var props = SceneObject.FindComponent<PropsManager>();
        if (props == null) return;
        for (int i = 0; i < 4 && (props.FurnishingOf(room)?.SpawnedProps.Count ?? 0) == 0; i++)
        {
            props.OnRoomVisualized(room, false);
            props.Furnish(room);
        }
    }

    /// <summary>The exit with a door across the longest stretch of floor, so the view shows the room.</summary>
    private static int ChooseExit(Room room)
    {
        int best = -1;
        float bestDepth = -1;
        for (int k = 0; k < 4; k++)
        {
            if (room.doors[k] is not { exists: true }) continue;
            float depth = k == 0 || k == 2 ? room.size.X : room.size.Y;
            if (depth > bestDepth) { bestDepth = depth; best = k; }
        }
        return best;
    }

    /// <summary>A point behind the centre on the line to the door, moved if furniture stands there or just in front.</summary>
    private Vector3 BestSpot(Room room, Vector3 centre, Vector3 dir, float half)
    {
        var side = new Vector3(dir.Z, 0, -dir.X);
        var props = SceneObject.FindComponent<PropsManager>()?.FurnishingOf(room)?.SpawnedProps;
        Vector3 best = centre;
        float bestClear = -1;
        for (int back = 0; back < 3; back++)
            for (int i = 0; i < 5; i++)
            {
                float across = (i + 1) / 2 * (i % 2 == 0 ? 1 : -1) * 0.9f;
                var p = centre - dir * (half * (standBack - back * 0.2f)) + side * across;
                float clear = Clearance(p, dir, props);
                if (clear >= propClearance) return p;
                if (clear > bestClear) { bestClear = clear; best = p; }
            }
        return best;
    }

    /// <summary>Distance from the nearest prop to the first two metres of the view from <paramref name="p"/>.</summary>
    private static float Clearance(Vector3 p, Vector3 dir, IReadOnlyList<SceneObject>? props)
    {
        float best = float.MaxValue;
        if (props == null) return best;
        for (int i = 0; i < props.Count; i++)
        {
            var d = Utils.Flatten(props[i].Transform.Position - p);
            float t = Math.Clamp(Vector3.Dot(d, dir), 0f, 2f);
            float dist = (d - dir * t).Length();
            if (dist < best) best = dist;
        }
        return best;
    }
}
