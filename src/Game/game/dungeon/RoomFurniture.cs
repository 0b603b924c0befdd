using Tovrik.Utilities;

/// <summary>
/// A furnished room: the pieces marked <c>stickToWall</c> stand with their backs to a wall, clear
/// of its door and of each other (turned to face the wall instead when <c>faceAgainstWall</c>);
/// the rest are scattered over the floor away from the doorways, as <see cref="PlacedProps"/> does.
/// No two solid pieces meet (see <see cref="FloorPlan"/>).
/// </summary>
public sealed class RoomFurniture : PropHandler
{
    public PlacedProps.PropData[] _props = [];
    public AdvanceRange _maxProps = new(2, 5);
    public float _wallMargin = 1.2f;
    public float _doorClearance = 2.4f;
    /// <summary>Gap kept between a wall piece and the door opening or the next piece.</summary>
    public float _gap = 0.35f;

    // Spans taken along each wall this spawn: start and end per piece, at most 8 per wall.
    [NonSerialized] private readonly float[] _taken = new float[4 * 16];
    [NonSerialized] private readonly int[] _takenCount = new int[4];
    [NonSerialized] private readonly Dictionary<SceneObject, Vector2> _footprints = new();
    // Solid pieces already standing, wall and floor alike: a bed along one wall and a shelf on the
    // next meet in the corner, and a chair dropped in the middle may land in either.
    [NonSerialized] private readonly FloorPlan _plan = new();

    public override void OnSpawn(Room room)
    {
        if (_props.Length == 0) return;
        Array.Clear(_takenCount);
        _plan.Clear();
        _plan.AddHeldItem(room);
        int n = _maxProps.GetRandomInt();
        for (int i = 0; i < n; i++)
        {
            var data = _props[Rng.Range(0, _props.Length)];
            if (data._prefab == null) continue;
            if (data._stickToWall) PlaceAgainstWall(room, data);
            else PlaceOnFloor(room, data);
        }
    }

    private void PlaceAgainstWall(Room room, PlacedProps.PropData data)
    {
        if (!_footprints.TryGetValue(data._prefab!, out var bounds)) _footprints[data._prefab!] = bounds = FootprintOf(data._prefab!);
        float halfWidth = bounds.X / 2, depth = bounds.Y;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            int k = Rng.Range(0, 4);
            float L = k == 0 || k == 2 ? room.size.Y : room.size.X;
            float lo = halfWidth + 0.1f, hi = L - halfWidth - 0.1f;
            if (hi <= lo || _takenCount[k] >= 8) continue;
            float along = Rng.Range(lo, hi);
            if (room.doors[k] is { exists: true } &&
                MathF.Abs(along - room.doorPositions[k]) < room.doorSize.X / 2 + halfWidth + _gap) continue;
            if (Overlaps(k, along - halfWidth - _gap, along + halfWidth + _gap)) continue;
            var local = room.WallPoint(k, along, data._verticalOffset, depth / 2 + 0.04f);
            // Pieces have their backs at +z and a wall's +z points out of the room: the wall's own turn
            // puts the back to the wall, half a turn more faces it.
            var facing = data._faceAgainstWall ? Room.WallRotation(k) * Rot.Yaw(180) : Room.WallRotation(k);
            if (_plan.Of(data._prefab!) is { } solid)
            {
                if (!_plan.FitsSquare(solid, local, facing)) continue;
                _plan.AddSquare(solid, local, facing);
            }
            Reserve(k, along - halfWidth, along + halfWidth);
            var o = Take(data._prefab!);
            o.Transform.SetParent(room.Transform, false);
            o.Transform.SetLocalPositionAndRotation(local, facing);
            return;
        }
    }

    private void PlaceOnFloor(Room room, PlacedProps.PropData data)
    {
        float sx = MathF.Max(0, room.size.X - 2 * _wallMargin), sz = MathF.Max(0, room.size.Y - 2 * _wallMargin);
        var solid = _plan.Of(data._prefab!);
        for (int attempt = 0; attempt < PlacedProps.PlacementTries; attempt++)
        {
            var local = new Vector3(sx * Rng.Range(-0.5f, 0.5f), data._verticalOffset, sz * Rng.Range(-0.5f, 0.5f));
            if (!ClearOfDoors(room, local)) continue;
            if (solid is { } f)
            {
                if (!_plan.FitsTurned(f, local, data._randomizeRotation)) continue;
                _plan.AddTurned(f, local, data._randomizeRotation);
            }
            var o = Take(data._prefab!);
            o.Transform.SetParent(room.Transform, false);
            o.Transform.Position = room.Transform.Position + local;
            if (data._randomizeRotation) o.Transform.Rotation = Rng.Rotation;
            return;
        }
    }

    private bool ClearOfDoors(Room room, Vector3 local)
    {
        for (int k = 0; k < 4; k++)
        {
            if (room.doors[k] is not { exists: true }) continue;
            var p = room.DoorLocalPosition(k);
            float dx = p.X - local.X, dz = p.Z - local.Z;
            if (dx * dx + dz * dz < _doorClearance * _doorClearance) return false;
        }
        return true;
    }

    private bool Overlaps(int wall, float a, float b)
    {
        for (int i = 0; i < _takenCount[wall]; i++)
        {
            int j = wall * 16 + i * 2;
            if (a < _taken[j + 1] && b > _taken[j]) return true;
        }
        return false;
    }

    private void Reserve(int wall, float a, float b)
    {
        int j = wall * 16 + _takenCount[wall]++ * 2;
        _taken[j] = a;
        _taken[j + 1] = b;
    }

    /// <summary>Width (along the wall, local x) and depth (local z) of a template's meshes.</summary>
    internal static Vector2 FootprintOf(SceneObject template)
    {
        float minX = 0, maxX = 0, minZ = 0, maxZ = 0;
        bool any = false;
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null) continue;
            var b = r.Mesh.Bounds;
            var offset = r.Transform.LocalPosition;
            float x0 = b.Min.X + offset.X, x1 = b.Max.X + offset.X, z0 = b.Min.Z + offset.Z, z1 = b.Max.Z + offset.Z;
            if (!any) { minX = x0; maxX = x1; minZ = z0; maxZ = z1; any = true; }
            else { minX = MathF.Min(minX, x0); maxX = MathF.Max(maxX, x1); minZ = MathF.Min(minZ, z0); maxZ = MathF.Max(maxZ, z1); }
        }
        // Pieces are modelled about their own origin; twice the larger reach keeps an off-centre one clear.
        return new Vector2(2 * MathF.Max(-minX, maxX), 2 * MathF.Max(-minZ, maxZ));
    }
}
