/*
 * Copies a scene object with its children and components in separate passes that share one map
 * from original to copy. CloneStructure first builds the whole hierarchy with fresh components,
 * then CollectPairs lists the component pairs and CopyFields fills them through CopyValue, which
 * looks references up in the map. The structure must be complete before any field is copied, or
 * references to objects not yet cloned would keep pointing at the originals. Only then is the copy
 * placed, registered with the host and activated, so its creation calls see finished fields.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Marks shared data (meshes, materials, clips, settings): copies keep the same instance.</summary>
public interface ISharedAsset { }

/// <summary>
/// Deep copy of object hierarchies. Component fields are copied: references to objects or
/// components inside the copied hierarchy point to their copies, references outside are kept,
/// shared assets are kept, arrays, lists and plain data classes are copied. Delegates held by
/// components (event subscriptions) are not copied; fields marked [NonSerialized] keep the
/// copy's own initial value.
/// </summary>
public sealed class Copier
{
    private readonly EngineHost _host;
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> s_fields = new();
    // Whether a type has a constructor without parameters.
    private static readonly ConditionalWeakTable<Type, StrongBox<bool>> s_constructible = new();

    internal Copier(EngineHost host) => _host = host;

    public SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!EngineObject.Alive(original)) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        // Keys compare by reference, so two distinct data objects that are Equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneStructure(original, map);
        var pairs = new List<(Component From, Component To)>();
        CollectPairs(original, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        // Runs after all fields of all pairs are set, so an AfterCopy override can read other
        // components of the copy.
        foreach (var (from, to) in pairs) to.CallAfterCopy(from);

        // Place it: under the parent or as a root of the active scene; activation runs creation calls.
        var t = copy.Transform;
        var scene = parent is not null ? parent.SceneObject.scene : _host.ActiveSceneForNewObjects;
        if (parent is not null)
        {
            t.SetParentSilently(parent);
            SetScene(copy, scene);
        }
        else
        {
            SetScene(copy, scene);
            scene?.AddRoot(copy);
        }
        // The pose is set before activation, so OnCreate and OnEnable already find the object in
        // place.
        if (position is { } p) t.Position = p;
        if (rotation is { } r) t.Rotation = r;
        // Deferring only fills in the behaviour's kind, which registration for frame calls reads
        // later; RefreshActivation then makes the creation and enable calls for the whole copy,
        // all creations before the first enable.
        foreach (var (_, to) in pairs) if (to is Behaviour b) _host.BehaviourAdded(b, deferActivation: true);
        _host.RefreshActivation(copy);
        return copy;
    }

    public T InstantiateComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        var root = Instantiate(original.SceneObject, parent, position, rotation);
        var index = original.SceneObject.components.IndexOf(original);
        return (T)root.components[index];
    }

    private static void SetScene(SceneObject o, Scene? s)
    {
        o.scene = s;
        foreach (var c in o.Transform.children) SetScene(c.SceneObject, s);
    }

    private SceneObject CloneStructure(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, null, false) { Tag = src.Tag, Layer = src.Layer };
        dst.activeSelf = src.activeSelf;
        // Starts as inactive whatever the source's state, so that RefreshActivation sees a change
        // on objects that should be active and runs their creation calls.
        dst.activeInHierarchy = false;
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        // The transform came with the new object and was filled and mapped above, so only the
        // components after index 0 are created here.
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            if (c.destroyed) continue;
            var nc = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"cannot create {c.GetType().Name}"));
            // Attached without notifying, because the fields are still at their initial values and
            // no script call may run yet.
            dst.AttachComponent(nc, notify: false);
            // The enabled flag lives below the fields the copier walks.
            if (c is Behaviour sb && nc is Behaviour db) db.SetEnabledSilently(sb.Enabled);
            map[c] = nc;
        }
        foreach (var child in src.Transform.children)
        {
            if (child.SceneObject.destroyed) continue;
            var cc = CloneStructure(child.SceneObject, map);
            cc.Transform.SetParentSilently(dst.Transform);
        }
        return dst;
    }

    private static void CollectPairs(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            // Components that CloneStructure skipped as destroyed have no entry and so get no
            // pair.
            if (map.TryGetValue(c, out var to)) pairs.Add((c, (Component)to));
        }
        foreach (var child in src.Transform.children)
            if (!child.SceneObject.destroyed) CollectPairs(child.SceneObject, map, pairs);
    }

    internal static FieldInfo[] FieldsOf(Type type) => s_fields.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Stops at the engine base classes, so engine state such as the created and started flags,
        // the call-list slots and the SceneObject link is not copied. Walking up with DeclaredOnly
        // is needed because reflection on a derived type does not return private fields of its
        // bases.
        for (var ty = t; ty is not null && ty != typeof(Behaviour) && ty != typeof(Component) && ty != typeof(EngineObject) && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
#pragma warning disable SYSLIB0050 // [NonSerialized] is our "runtime only" marker, not formatter use
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0 || f.IsLiteral) continue;
#pragma warning restore SYSLIB0050
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        bool isComponent = from is Component;
        foreach (var f in FieldsOf(from.GetType()))
        {
            var ft = f.FieldType;
            // Applies to components only; a delegate inside a plain data class passes on to
            // CopyValue, which keeps the same delegate instance.
            if (isComponent && typeof(Delegate).IsAssignableFrom(ft)) continue;
            if (!Copyable(ft)) continue;
            var v = f.GetValue(from);
            f.SetValue(to, CopyValue(v, map));
        }
    }

    /// <summary>Runtime-only kinds keep the copy's own initial value.</summary>
    private static bool Copyable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsValueType) return true;
        if (t.IsArray) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(ISharedAsset).IsAssignableFrom(t)) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return true;
        if (t.IsInterface || t == typeof(object)) return true; // decided by the runtime value
        // A field of another collection type, such as a Dictionary, is skipped, so the copy keeps
        // what its own constructor put there. Arrays and List<> were accepted above, which is why
        // this test must come after them.
        if (typeof(IEnumerable).IsAssignableFrom(t) || typeof(IEnumerator).IsAssignableFrom(t)) return false;
        if (t.Namespace is { } ns && ns.StartsWith("System", StringComparison.Ordinal)) return false;
        return t.IsClass;
    }

    private object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // Inside the copied hierarchy the map has an entry; an object outside it has none and
            // is kept as it is.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case ISharedAsset: return v;
            case Delegate: return v;
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        // Two fields sharing one list or data object share one copy as well, and a cycle ends here
        // instead of recursing forever.
        if (map.TryGetValue(v, out var seen)) return seen;
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            // These elements hold no references to remap, so a plain clone is enough.
            if (et.IsPrimitive || et.IsEnum || et == typeof(string)) { var c = (Array)arr.Clone(); map[v] = c; return c; }
            var na = Array.CreateInstance(et, arr.Length);
            // Entered in the map before the elements are copied, so an element that refers back to
            // the array finds the copy; the list and class branches do the same.
            map[v] = na;
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map), i);
            return na;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var nl = (IList)Activator.CreateInstance(t, src.Count)!;
            map[v] = nl;
            foreach (var item in src) nl.Add(CopyValue(item, map));
            return nl;
        }
        // Reached when a field typed as an interface or object holds a value of a runtime-only
        // kind; the copy then shares that instance.
        if (!Copyable(t)) return v;
        object copy;
        // Asked once a type: trying the constructor and catching its absence threw for every
        // copied field of such a type (two a door, thousands a level start).
        bool constructible = s_constructible.GetValue(t, static t =>
            new(t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)).Value;
        // A type without a parameterless constructor gets zeroed memory and no field initialisers
        // run, so fields that CopyFields skips stay at their defaults; otherwise they keep what
        // the constructor set.
        copy = (constructible ? Activator.CreateInstance(t, nonPublic: true) : null) ?? RuntimeHelpers.GetUninitializedObject(t);
        map[v] = copy;
        CopyFields(v, copy, map);
        return copy;
    }
}
