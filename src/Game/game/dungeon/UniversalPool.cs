/// <summary>
/// Idle copies of any object template, keyed by the template: everything that comes and goes with
/// the rooms is recycled here instead of being created and destroyed.
/// </summary>
public sealed class UniversalPool : MonoSingleton<UniversalPool>
{
    [NonSerialized] private readonly Dictionary<SceneObject, List<SceneObject>> pools = new();
    [NonSerialized] private readonly Dictionary<SceneObject, SceneObject> activePrefabbedObjects = new();

    public SceneObject GetInstance(SceneObject template)
    {
        SceneObject copy;
        if (pools.TryGetValue(template, out var idle) && idle.Count > 0)
        {
            copy = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            copy.Transform.SetParent(Transform, false);
        }
        else
        {
            if (idle == null) pools[template] = new List<SceneObject>();
            copy = SceneObject.Instantiate(template, Transform);
        }
        copy.SetActive(true);
        activePrefabbedObjects[copy] = template;
        return copy;
    }

    public void ReleaseInstance(SceneObject obj)
    {
        if (obj != null && activePrefabbedObjects.Remove(obj, out var template))
        {
            obj.Transform.SetParent(Transform, false);
            obj.SetActive(false);
            pools[template].Add(obj);
            return;
        }
        Log.Info("No pool for object " + (obj != null ? obj.Name : "(none)"));
        SceneObject.Destroy(obj);
    }

    /// <summary>Idle copies of a template (tests and diagnostics).</summary>
    public int IdleCount(SceneObject template) => pools.TryGetValue(template, out var l) ? l.Count : 0;

    public bool IsHandedOut(SceneObject obj) => activePrefabbedObjects.ContainsKey(obj);
}
