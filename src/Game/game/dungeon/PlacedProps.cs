using Tovrik.Utilities;

/// <summary>A few props scattered over the room's floor (or hung from its ceiling by their offset).</summary>
public sealed class PlacedProps : PropHandler
{
    public PropData[] _props = [];
    public AdvanceRange _maxProps = new(1, 3);
    /// <summary>Keeps props this far from the walls so they neither poke into the next room nor block a doorway.</summary>
    public float _wallMargin;
    /// <summary>No prop stands closer than this to the middle of an existing doorway (a blocked door would trap the player).</summary>
    public float _doorClearance;

    /// <summary>Spots drawn for one prop before it is left out.</summary>
    public const int PlacementTries = 8;

    [Serializable]
    public sealed class PropData
    {
        public SceneObject? _prefab;
        public bool _inCeling;
        public bool _stickToWall;
        public bool _faceAgainstWall;
        public bool _randomizeRotation;
        public float _verticalOffset;

        public SceneObject? prefab => _prefab;
        public bool inCeling => _inCeling;
        public bool stickToWall => _stickToWall;
        public bool faceAgainstWall => _faceAgainstWall;
        public bool randomizeRotation => _randomizeRotation;
        public float verticalOffset => _verticalOffset;
    }

    [NonSerialized] private readonly FloorPlan _plan = new();

    public override void OnSpawn(Room room)
    {
        if (_props.Length == 0) return;
        _plan.Clear();
        _plan.AddHeldItem(room);
        int n = _maxProps.GetRandomInt();
        for (int i = 0; i < n; i++)
        {
            var data = _props[Rng.Range(0, _props.Length)];
            if (data._prefab == null) continue;
            float sx = MathF.Max(0, room.size.X - 2 * _wallMargin), sz = MathF.Max(0, room.size.Y - 2 * _wallMargin);
            // Solid pieces keep apart: a spot is drawn again when it lands on one already standing, and
            // the piece is left out after a few tries rather than pushed into another.
            var footprint = _plan.Of(data._prefab);
            Vector3 local = default;
            bool free = false;
            for (int attempt = 0; attempt < PlacementTries && !free; attempt++)
            {
                float u = Rng.Range(-0.5f, 0.5f), v = Rng.Range(-0.5f, 0.5f);
                local = new Vector3(sx * u, data._verticalOffset, sz * v);
                free = ClearOfDoors(room, local) && (footprint is not { } fp || _plan.FitsTurned(fp, local, data._randomizeRotation));
            }
            if (!free) continue;
            if (footprint is { } placed) _plan.AddTurned(placed, local, data._randomizeRotation);
            var o = Take(data._prefab);
            o.Transform.SetParent(room.Transform, false);
            o.Transform.Position = room.Transform.Position + local;
            if (data._randomizeRotation) o.Transform.Rotation = Rng.Rotation;
        }
    }

    private bool ClearOfDoors(Room room, Vector3 local)
    {
        if (_doorClearance <= 0) return true;
        for (int k = 0; k < 4; k++)
        {
            var d = room.doors[k];
            if (d == null || !d.exists) continue;
            var p = room.DoorLocalPosition(k);
            float dx = p.X - local.X, dz = p.Z - local.Z;
            if (dx * dx + dz * dz < _doorClearance * _doorClearance) return false;
        }
        return true;
    }
}
