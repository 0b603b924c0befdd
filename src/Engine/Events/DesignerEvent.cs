namespace Engine;

/// <summary>
/// An ordered list of listeners bound by scene code, fired in order. A listener names its target
/// (so copies of an object hierarchy rebind to the copied target) and a call on it; a destroyed
/// target is skipped.
/// </summary>
[Serializable]
public sealed class DesignerEvent
{
    private readonly List<Listener> _listeners = new();

    [Serializable]
    private sealed class Listener
    {
        public EngineObject? Target;
        public Action<EngineObject?> Call = null!;
        public bool HasTarget;
    }

    public int Count => _listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(new Listener { Call = _ => call() });
    }

    /// <summary>Binds a call on <paramref name="target"/>; the call receives the (possibly copied) target.</summary>
    public void AddListener<T>(T target, Action<T> call) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(new Listener { Target = target, HasTarget = true, Call = o => call((T)o!) });
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            if (l.HasTarget && !EngineObject.Alive(l.Target)) continue;
            l.Call(l.Target);
        }
    }
}

/// <summary>A designer event with one argument (int, float, bool ...).</summary>
[Serializable]
public sealed class DesignerEvent<TArg>
{
    private readonly List<Listener> _listeners = new();

    [Serializable]
    private sealed class Listener
    {
        public EngineObject? Target;
        public Action<EngineObject?, TArg> Call = null!;
        public bool HasTarget;
        /// <summary>Fixed argument chosen by the designer; when set it replaces the fired value.</summary>
        public bool UseFixed;
        public TArg Fixed = default!;
    }

    public int Count => _listeners.Count;

    public void AddListener(Action<TArg> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(new Listener { Call = (_, a) => call(a) });
    }

    public void AddListener<T>(T target, Action<T, TArg> call) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(new Listener { Target = target, HasTarget = true, Call = (o, a) => call((T)o!, a) });
    }

    /// <summary>A listener that always receives <paramref name="fixedArgument"/>.</summary>
    public void AddListener<T>(T target, Action<T, TArg> call, TArg fixedArgument) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(new Listener { Target = target, HasTarget = true, Call = (o, a) => call((T)o!, a), UseFixed = true, Fixed = fixedArgument });
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(TArg arg)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            if (l.HasTarget && !EngineObject.Alive(l.Target)) continue;
            l.Call(l.Target, l.UseFixed ? l.Fixed : arg);
        }
    }
}
