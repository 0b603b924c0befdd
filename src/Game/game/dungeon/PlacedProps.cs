using Tovrik.Utilities;

/// <summary>A few props scattered over the room's floor (or hung from its ceiling by their offset).</summary>
public sealed class PlacedProps : PropHandler
{
    public PropData[] _props = [];
    public AdvanceRange _maxProps = new(1, 3);
    /// <summary>Keeps props this far from the walls so they neither poke into the next room nor block a doorway.</summary>
    public float _wallMargin;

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

    public override void OnSpawn(Room room)
    {
        if (_props.Length == 0) return;
        int n = _maxProps.GetRandomInt();
        for (int i = 0; i < n; i++)
        {
            var data = _props[Rng.Range(0, _props.Length)];
            if (data._prefab == null) continue;
            var o = Take(data._prefab);
            o.Transform.SetParent(room.Transform, false);
            float u = Rng.Range(-0.5f, 0.5f), v = Rng.Range(-0.5f, 0.5f);
            float sx = MathF.Max(0, room.size.X - 2 * _wallMargin), sz = MathF.Max(0, room.size.Y - 2 * _wallMargin);
            o.Transform.Position = room.Transform.Position + new Vector3(sx * u, data._verticalOffset, sz * v);
            o.Transform.Rotation = data._randomizeRotation ? Rng.Rotation : Quaternion.Identity;
        }
    }
}
