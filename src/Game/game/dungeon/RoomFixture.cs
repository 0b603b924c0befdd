/// <summary>
/// The floor, ceiling and lamps every room carries. Rooms change size while hidden, so each time
/// its room is shown the fixture rebuilds floor and ceiling to the room's sides (texture tiled by
/// the tile size) and spreads its lamps over the new rectangle.
/// </summary>
public sealed class RoomFixture : Behaviour
{
    public MeshRenderer? floor;
    public MeshRenderer? ceiling;
    public BoxCollider? floorCollider;
    public BoxCollider? ceilingCollider;
    /// <summary>Lamps and wall fittings, each placed at (x × X/2, its height, z × Z/2) of the room's sides (X, Z).</summary>
    public Transform[] spread = [];
    public Vector2[] spreadAt = [];
    public float textureTile = 2f;
    /// <summary>A wall light hung beside one of the room's doors (or mid-wall when it has none), so the way on is lit.</summary>
    public Transform? doorLamp;
    public float doorLampHeight = 2.3f;
    /// <summary>Distance of the lamp from the edge of the door opening.</summary>
    public float doorLampSide = 0.45f;

    [NonSerialized] private Mesh? _floorMesh, _ceilingMesh;
    [NonSerialized] private Vector2 _builtFor;
    [NonSerialized] private Room? _room;

    protected override void OnEnable()
    {
        _room ??= GetComponentInParent<Room>(includeInactive: true);
        if (_room == null) return;
        Fit(_room.size, Room.wallHeight);
        PlaceDoorLamp(_room);
    }

    /// <summary>Beside a door picked at random each time the room is shown, on the side with more wall.</summary>
    public void PlaceDoorLamp(Room room)
    {
        int first = Rng.Range(0, 4), wall = -1;
        for (int i = 0; i < 4 && wall < 0; i++)
        {
            int k = (first + i) % 4;
            if (room.doors[k] is { exists: true }) wall = k;
        }
        PlaceDoorLamp(room, wall < 0 ? first : wall);
    }

    /// <summary>Beside the door of <paramref name="wall"/>, or in the middle of that wall when it has no door.</summary>
    public void PlaceDoorLamp(Room room, int wall)
    {
        if (doorLamp == null) return;
        float along;
        if (room.doors[wall] is not { exists: true }) along = WallLength(room, wall) / 2;
        else
        {
            float L = WallLength(room, wall), p = room.doorPositions[wall], h = room.doorSize.X / 2;
            along = L - p > p ? p + h + doorLampSide : p - h - doorLampSide;
        }
        doorLamp.SetLocalPositionAndRotation(room.WallPoint(wall, along, doorLampHeight, 0.01f), Room.WallRotation(wall));
    }

    private static float WallLength(Room room, int k) => k == 0 || k == 2 ? room.size.Y : room.size.X;

    public void Fit(Vector2 size, float height)
    {
        if (size == _builtFor && _floorMesh != null) return;
        _builtFor = size;
        float X = size.X, Z = size.Y;
        if (floor != null)
        {
            _floorMesh ??= new Mesh { Name = "Room floor" };
            Quad(_floorMesh, X, Z, 0, ceiling: false);
            floor.Mesh = _floorMesh;
        }
        if (ceiling != null)
        {
            _ceilingMesh ??= new Mesh { Name = "Room ceiling" };
            Quad(_ceilingMesh, X, Z, height, ceiling: true);
            ceiling.Mesh = _ceilingMesh;
        }
        if (floorCollider != null)
        {
            floorCollider.Center = new Vector3(0, -0.1f, 0);
            floorCollider.Size = new Vector3(X + 0.5f, 0.2f, Z + 0.5f);
        }
        if (ceilingCollider != null)
        {
            ceilingCollider.Center = new Vector3(0, height + 0.1f, 0);
            ceilingCollider.Size = new Vector3(X, 0.2f, Z);
        }
        for (int i = 0; i < spread.Length && i < spreadAt.Length; i++)
        {
            var t = spread[i];
            if (t == null) continue;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(spreadAt[i].X * X / 2, p.Y, spreadAt[i].Y * Z / 2);
        }
    }

    // Floor and ceiling keep their buffers: a room changes size every few times it is shown.
    [NonSerialized] private readonly Vector3[] _floorV = new Vector3[4], _ceilingV = new Vector3[4], _floorN = new Vector3[4], _ceilingN = new Vector3[4];
    [NonSerialized] private readonly Vector2[] _floorUV = new Vector2[4], _ceilingUV = new Vector2[4];
    private static readonly int[] FloorTriangles = [0, 1, 2, 0, 2, 3], CeilingTriangles = [0, 2, 1, 0, 3, 2];

    private void Quad(Mesh m, float X, float Z, float y, bool ceiling)
    {
        var v = ceiling ? _ceilingV : _floorV;
        var uv = ceiling ? _ceilingUV : _floorUV;
        var n = ceiling ? _ceilingN : _floorN;
        v[0] = new(-X / 2, y, -Z / 2); v[1] = new(-X / 2, y, Z / 2); v[2] = new(X / 2, y, Z / 2); v[3] = new(X / 2, y, -Z / 2);
        float u = X / textureTile, w = Z / textureTile;
        uv[0] = new(0, 0); uv[1] = new(0, w); uv[2] = new(u, w); uv[3] = new(u, 0);
        Array.Fill(n, ceiling ? -Vector3.UnitY : Vector3.UnitY);
        m.Vertices = v;
        m.UVs = uv;
        var tris = ceiling ? CeilingTriangles : FloorTriangles;
        if (!ReferenceEquals(m.Triangles, tris)) m.Triangles = tris;
        m.Normals = n;
        m.RecalculateTangents(ceiling ? _ceilingT : _floorT);
        m.RecalculateBounds();
    }

    [NonSerialized] private readonly Vector4[] _floorT = new Vector4[4], _ceilingT = new Vector4[4];
}
