/*
 * Works out which per-frame calls a behaviour type needs and keeps the lists those calls are run
 * from. Of reflects over a type once and caches the flags, and EngineHost uses them to put a
 * behaviour only on the lists its type overrides. Add hands out a slot that the behaviour stores,
 * Remove blanks it, and Compact closes the gaps and reports each new slot, which the callback must
 * store or later removals would hit the wrong entry.
 */
using System.Reflection;

namespace Engine;

/// <summary>Which life-cycle calls a behaviour type overrides, computed once per type.</summary>
internal sealed class BehaviourKind
{
    private static readonly Dictionary<Type, BehaviourKind> s_cache = new();
    private static readonly Lock s_gate = new();

    public bool Frame, Fixed, Late, Trigger;

    public static BehaviourKind Of(Type t)
    {
        // The cache is shared by all threads while engines are per thread, so lookup and insert
        // happen under one lock.
        lock (s_gate)
        {
            if (s_cache.TryGetValue(t, out var k)) return k;
            k = new BehaviourKind
            {
                Frame = Overrides(t, "OnFrame"),
                Fixed = Overrides(t, "OnFixedStep"),
                Late = Overrides(t, "OnLateFrame"),
                Trigger = Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerExit"),
            };
            s_cache[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // GetMethod finds the most derived version, so an override in an intermediate base class
        // counts too.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Slot list of behaviours for one per-frame call; removal leaves a hole compacted later.</summary>
internal sealed class CallList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _holes;
    public int Count { get; private set; }

    public Behaviour? this[int i] => _items[i];

    public int Add(Behaviour b)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = b;
        return Count++;
    }

    public void Remove(int slot)
    {
        if (slot < 0 || slot >= Count) return;
        // Nulling instead of shifting keeps the other slots and a running loop's index valid.
        _items[slot] = null;
        _holes++;
    }

    /// <summary>Squeezes out holes; calls back with each moved behaviour's new slot.</summary>
    public void Compact(Action<Behaviour, int> moved)
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            // Survivors keep their order: [A, null, C] becomes [A, C] and only C is reported, with
            // slot 1.
            if (w != r) { _items[w] = b; moved(b, w); }
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}
