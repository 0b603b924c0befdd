using System.Collections.Concurrent;

/// <summary>
/// Name-keyed store of generated assets. Generation runs once per name, even when two threads ask
/// at once (content can be warmed on worker threads while a scene loads).
/// </summary>
internal sealed class ProceduralCache<T> where T : class
{
    private readonly ConcurrentDictionary<string, Lazy<T>> _items = new(StringComparer.Ordinal);
    private readonly string _kind;

    public ProceduralCache(string kind) => _kind = kind;

    public T Get(string name, Func<string, T?> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        var lazy = _items.GetOrAdd(name, static (n, m) => new Lazy<T>(() => m(n) ?? throw new KeyNotFoundException(), LazyThreadSafetyMode.ExecutionAndPublication), make);
        try
        {
            return lazy.Value;
        }
        catch (KeyNotFoundException)
        {
            _items.TryRemove(name, out _);
            throw new KeyNotFoundException($"No procedural {_kind} named \"{name}\".");
        }
    }

    public bool IsCached(string name) => _items.TryGetValue(name, out var l) && l.IsValueCreated;

    public void Clear() => _items.Clear();
}
