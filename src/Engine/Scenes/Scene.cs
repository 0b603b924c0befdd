namespace Engine;

/// <summary>A loaded scene: its root objects. The persistent scene holds objects that survive loads.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o)
    {
        if (ReferenceEquals(o.rootOf, this)) return;
        o.rootOf?.RemoveRoot(o);
        o.rootOf = this;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!ReferenceEquals(o.rootOf, this)) return;
        o.rootOf = null;
        // Newest roots are the ones usually re-parented right after creation: search from the end.
        for (int i = roots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(roots[i], o)) { roots.RemoveAt(i); return; }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>The build's scene list: names, indices and the code that lays each scene out.</summary>
public sealed class SceneList
{
    private readonly List<(string Name, Action Build)> _scenes = new();

    public SceneList Add(string name, Action build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is listed twice", nameof(name));
        _scenes.Add((name, build));
        return this;
    }

    public int Count => _scenes.Count;
    public string NameOf(int index) => _scenes[index].Name;
    public IEnumerable<string> Names => _scenes.Select(s => s.Name);

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }

    internal Action BuilderOf(int index) => _scenes[index].Build;
}

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => BuildIndex = index;
    public int BuildIndex { get; }
    /// <summary>0..0.9 while preparing, 1 when the scene is loaded.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>When false, the load waits at 0.9 until set.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    internal int framesLeft;
    internal void Complete() { Progress = 1; IsDone = true; Completed?.Invoke(this); }
}

/// <summary>Scene loading by name or build index.</summary>
public static class Scenes
{
    public static Scene Active => EngineHost.Current.ActiveScene;
    public static int Count => EngineHost.Current.SceneList.Count;
    public static string NameOf(int index) => EngineHost.Current.SceneList.NameOf(index);
    public static int IndexOf(string name) => EngineHost.Current.SceneList.IndexOf(name);
    /// <summary>Loads at the end of this frame; everything not surviving loads is destroyed.</summary>
    public static void Load(string name) => EngineHost.Current.RequestLoad(IndexChecked(name), null);
    public static void Load(int buildIndex) => EngineHost.Current.RequestLoad(buildIndex, null);
    public static SceneLoadOperation LoadAsync(string name) => EngineHost.Current.RequestLoadAsync(IndexChecked(name));
    public static SceneLoadOperation LoadAsync(int buildIndex) => EngineHost.Current.RequestLoadAsync(buildIndex);
    public static event Action<Scene>? Loaded
    {
        add => EngineHost.Current.SceneLoaded += value;
        remove => EngineHost.Current.SceneLoaded -= value;
    }

    private static int IndexChecked(string name)
    {
        int i = EngineHost.Current.SceneList.IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}' in the scene list", nameof(name));
        return i;
    }
}
