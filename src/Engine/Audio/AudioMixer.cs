namespace Engine;

/// <summary>
/// Groups "Master", "SFX", "Music", "Voice" with exposed volume parameters in decibels (named as
/// the group) and snapshots that cross-fade group volumes over a time.
/// </summary>
public sealed class AudioMixer : ISharedAsset
{
    private readonly Dictionary<string, float> _db = new(StringComparer.Ordinal)
    {
        ["Master"] = 0, ["SFX"] = 0, ["Music"] = 0, ["Voice"] = 0,
    };
    private readonly Dictionary<string, Dictionary<string, float>> _snapshots = new(StringComparer.Ordinal);
    private Dictionary<string, float>? _from, _to;
    // Where a cross-fade starts, refilled each time: a copy per transition allocated in play.
    private readonly Dictionary<string, float> _start = new(8, StringComparer.Ordinal);
    private float _fadeTime, _fadeElapsed;

    public IEnumerable<string> Parameters => _db.Keys;

    public bool SetFloat(string parameter, float decibels)
    {
        if (!_db.ContainsKey(parameter)) return false;
        _db[parameter] = Math.Clamp(decibels, -80f, 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float decibels) => _db.TryGetValue(parameter, out decibels);

    /// <summary>Linear gain of a group including the master.</summary>
    public float Gain(string? group)
    {
        float g = DbToLinear(_db["Master"]);
        if (group is not null && _db.TryGetValue(group, out var d)) g *= DbToLinear(d);
        return g;
    }

    public static float DbToLinear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Linear 0..1 to decibels (−80 at 0).</summary>
    public static float LinearToDb(float v) => v <= 0.0001f ? -80f : 20f * MathF.Log10(v);

    /// <summary>Adds (or replaces) a snapshot: decibel values for some parameters.</summary>
    public AudioMixerSnapshot AddSnapshot(string name, IReadOnlyDictionary<string, float> decibels)
    {
        _snapshots[name] = new Dictionary<string, float>(decibels, StringComparer.Ordinal);
        return new AudioMixerSnapshot(this, name);
    }

    /// <summary>The snapshot of that name, or null.</summary>
    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.ContainsKey(name) ? new AudioMixerSnapshot(this, name) : null;

    /// <summary>True while a snapshot cross-fade runs.</summary>
    public bool Transitioning => _to is not null;

    /// <summary>Cross-fades every parameter the snapshot names over <paramref name="seconds"/> (real time).</summary>
    public void TransitionTo(string snapshot, float seconds)
    {
        if (!_snapshots.TryGetValue(snapshot, out var target)) throw new ArgumentException($"no snapshot '{snapshot}'", nameof(snapshot));
        _start.Clear();
        foreach (var (k, v) in _db) _start[k] = v;
        _from = _start;
        _to = target;
        _fadeTime = MathF.Max(0, seconds);
        _fadeElapsed = 0;
        if (_fadeTime == 0) Advance(0);
    }

    internal void Advance(float dt)
    {
        if (_to is null || _from is null) return;
        _fadeElapsed += dt;
        float t = _fadeTime <= 0 ? 1 : Mathx.Clamp01(_fadeElapsed / _fadeTime);
        foreach (var (k, v) in _to)
            if (_from.TryGetValue(k, out var a)) _db[k] = a + (v - a) * t;
        if (t >= 1) { _to = null; _from = null; }
    }
}

/// <summary>A named preset of a mixer's parameters (a designer reference such as a voice preset).</summary>
public sealed class AudioMixerSnapshot : ISharedAsset
{
    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>Cross-fades the mixer to this snapshot over real seconds.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(Name, seconds);

    public override string ToString() => Name;
}
