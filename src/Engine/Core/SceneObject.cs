namespace Engine;

/// <summary>
/// A named object in a scene: a transform, components, an active flag, a layer and a tag.
/// New objects join the loaded scene unless created as templates (held outside any scene).
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;
    /// <summary>The scene whose root list holds this object, if any.</summary>
    internal Scene? rootOf;
    internal bool isTemplate;
    internal bool surviveLoads;
    internal bool destroyQueued;
    /// <summary>The physics world this object (and what is below it) was moved into; null: the scene's.</summary>
    internal PhysicsWorld? physicsWorld;
    private int _layer;

    public SceneObject(string name = "Object") : this(name, EngineHost.Current.ActiveSceneForNewObjects, false) { }

    internal SceneObject(string name, Scene? scene, bool template)
    {
        Name = name;
        isTemplate = template;
        Transform = new Transform { SceneObject = this };
        components.Add(Transform);
        this.scene = scene;
        scene?.AddRoot(this);
        activeInHierarchy = !template && scene is not null && activeSelf;
    }

    /// <summary>An inactive hierarchy root outside any scene, to be copied with <see cref="Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, true);

    public override string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            _layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public bool IsTemplate => isTemplate || (Transform.Parent is { } p && p.SceneObject.IsTemplate);
    public Scene? Scene => scene;
    public bool SurvivesLoads => surviveLoads;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        var host = EngineHost.CurrentOrNull;
        if (host is null) { RecomputeHierarchy(); return; }
        host.RefreshActivation(this);
    }

    internal void RecomputeHierarchy()
    {
        var parent = Transform.Parent;
        bool parentActive = parent is null ? (scene is not null && !isTemplate) : parent.SceneObject.activeInHierarchy;
        activeInHierarchy = activeSelf && parentActive && !destroyed;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RecomputeHierarchy();
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        var root = Transform.Root.SceneObject;
        root.surviveLoads = true;
        EngineHost.Current.MoveToPersistent(root);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c, bool notify = true)
    {
        c.SceneObject = this;
        components.Add(c);
        if (notify && c is Behaviour b) EngineHost.CurrentOrNull?.BehaviourAdded(b);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) result.Add(t);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
    }

    /// <summary>This object first, then descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- static helpers ----

    /// <summary>An active object with exactly this name, or null.</summary>
    public static SceneObject? Find(string name) => EngineHost.Current.FindObject(name);

    /// <summary>First component of type T in the loaded scenes (active objects unless includeInactive).</summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : class => EngineHost.Current.FindComponent<T>(includeInactive);

    public static T[] FindComponents<T>(bool includeInactive = false) where T : class => EngineHost.Current.FindComponents<T>(includeInactive);

    public static SceneObject[] FindWithTag(string tag) => EngineHost.Current.FindWithTag(tag);

    /// <summary>Deep copy of an object hierarchy; references inside it point to the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        EngineHost.Current.Copier.Instantiate(original, parent, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        EngineHost.Current.Copier.Instantiate(original, parent, position, rotation);

    /// <summary>Copies the object holding a component and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        EngineHost.Current.Copier.InstantiateComponent(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        EngineHost.Current.Copier.InstantiateComponent(original, parent, position, rotation);

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!Alive(obj)) return;
        EngineHost.Current.QueueDestroy(obj!);
    }

    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (!Alive(obj)) return;
        if (delaySeconds <= 0) { Destroy(obj); return; }
        EngineHost.Current.QueueDestroyDelayed(obj!, delaySeconds);
    }

    /// <summary>Destroys at once (authoring code and tests).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Alive(obj)) return;
        EngineHost.Current.DestroyNow(obj!);
    }
}
