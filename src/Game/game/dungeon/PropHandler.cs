/// <summary>Furnishing of one shown room; its kinds decide what goes where.</summary>
public class PropHandler : Behaviour
{
    [NonSerialized] protected Room? _room;
    [NonSerialized] protected List<SceneObject> _spawnedProps = new();

    public Room? Room => _room;
    public IReadOnlyList<SceneObject> SpawnedProps => _spawnedProps;

    public virtual void OnSpawn(Room room) { }

    public virtual void OnDespawn() { }

    /// <summary>
    /// Props left from an earlier room go back first, and _room is set before OnSpawn so that an
    /// override can read it.
    /// </summary>
    public void Spawn(Room room)
    {
        ClearPool();
        _room = room;
        OnSpawn(room);
    }

    /// <summary>
    /// OnDespawn runs while _spawnedProps is still filled, so an override can reach its props
    /// before ClearPool gives them back.
    /// </summary>
    public void Despawn()
    {
        OnDespawn();
        ClearPool();
    }

    public void ClearPool()
    {
        var pool = UniversalPool.Instance;
        foreach (var o in _spawnedProps) if (pool != null) pool.ReleaseInstance(o);
        _spawnedProps.Clear();
    }

    internal void SetRoom(Room room) => _room = room;

    /// <summary>
    /// Recording the instance in _spawnedProps is what lets ClearPool return it later.
    /// </summary>
    protected SceneObject Take(SceneObject template)
    {
        var pool = UniversalPool.Instance ?? throw new InvalidOperationException("the level has no UniversalPool");
        var o = pool.GetInstance(template);
        _spawnedProps.Add(o);
        Counters.Count("propsSpawned");
        return o;
    }
}
