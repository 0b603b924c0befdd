/// <summary>Furnishes some of the rooms as they are shown and clears the furniture away when they are hidden.</summary>
public sealed class PropsManager : Behaviour
{
    public float _propSpawnChance = 0.25f;
    public PropHandler[] _propDatabase = [];
    [NonSerialized] private readonly Dictionary<Room, PropHandler> _spawnedProps = new();

    protected override void OnCreate()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.TutorialMode) return;
        var gen = DungeonGenerator.Instance;
        if (gen != null) gen.OnRoomVisualized += OnRoomVisualized;
    }

    public PropHandler? FurnishingOf(Room room) => _spawnedProps.TryGetValue(room, out var h) ? h : null;

    /// <summary>Furnishes a shown room with a set drawn from the database, without the chance draw; nothing when it is furnished already.</summary>
    public void Furnish(Room room)
    {
        if (_spawnedProps.ContainsKey(room) || _propDatabase.Length == 0) return;
        var pool = UniversalPool.Instance;
        if (pool == null) return;
        var template = _propDatabase[Rng.Range(0, _propDatabase.Length)];
        var handler = pool.GetInstance(template.SceneObject).GetComponent<PropHandler>()!;
        handler.ClearPool();
        handler.SetRoom(room);
        handler.OnSpawn(room);
        handler.Transform.SetParent(room.Transform, false);
        handler.Transform.LocalPosition = Vector3.Zero;
        _spawnedProps[room] = handler;
    }

    public void OnRoomVisualized(Room room, bool visualized)
    {
        if (visualized)
        {
            if (_spawnedProps.ContainsKey(room) || _propDatabase.Length == 0) return;
            float r = Rng.Range(0.01f, 1f);
            if (r > _propSpawnChance) return;
            Furnish(room);
        }
        else if (_spawnedProps.Remove(room, out var handler))
        {
            handler.OnDespawn();
            handler.ClearPool();
            UniversalPool.Instance?.ReleaseInstance(handler.SceneObject);
        }
    }
}
