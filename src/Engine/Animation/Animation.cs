namespace Engine;

/// <summary>The playing state of one clip of an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        Wrap = clip.Wrap;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Seconds since the clip started (scaled by <see cref="Speed"/>).</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public AnimationWrap Wrap { get; set; }
    public float Length => Clip.Length;
    public float NormalizedTime
    {
        get => Length <= 0 ? 1 : Time / Length;
        set => Time = value * Length;
    }
    public bool Playing { get; internal set; }
}

/// <summary>
/// Plays named transform clips on its object: <see cref="Play(string)"/> starts one from the
/// beginning and stops the others, <see cref="PlayQueued"/> starts one when the current clip
/// ends, <see cref="Stop()"/> stops. Clips play on scaled time, sampled after the frame calls.
/// A clip that plays once rests on its last pose when it ends.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> _states = new();
    private readonly List<string> _queue = new();
    [NonSerialized] private ClipSampler? _sampler;

    /// <summary>The clip <see cref="Play()"/> starts and that plays on enable with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; }

    public IReadOnlyList<AnimationState> States => _states;
    public int ClipCount => _states.Count;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
            return null;
        }
    }

    /// <summary>Adds a clip under a name (its own by default); a clip of the same name is replaced.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        RemoveClip(name);
        _states.Add(new AnimationState(name, clip));
        Clip ??= clip;
    }

    public void RemoveClip(string name)
    {
        for (int i = _states.Count - 1; i >= 0; i--) if (_states[i].Name == name) _states.RemoveAt(i);
    }

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    public bool IsPlaying => Current is not null;

    public bool IsPlayingClip(string name) => this[name] is { Playing: true };

    /// <summary>The playing state, if any.</summary>
    public AnimationState? Current
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Playing) return _states[i];
            return null;
        }
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        if (this[Clip.Name] is null) AddClip(Clip);
        return Play(Clip.Name);
    }

    /// <summary>Starts a clip from its beginning, stopping the others; false (and a warning) when there is no such clip.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s is null)
        {
            Log.Warning($"Animation on {SceneObject.Name}: no clip named \"{name}\"");
            return false;
        }
        _queue.Clear();
        for (int i = 0; i < _states.Count; i++) _states[i].Playing = false;
        s.Time = 0;
        s.Playing = true;
        Sampler.Sample(Transform, s.Clip, 0);
        if (IsActiveAndEnabled) AnimationSystem.Get()?.Register(this);
        return true;
    }

    /// <summary>Plays a clip after the current one (and those queued before it) ends; at once when nothing plays.</summary>
    public bool PlayQueued(string name)
    {
        if (this[name] is null)
        {
            Log.Warning($"Animation on {SceneObject.Name}: no clip named \"{name}\"");
            return false;
        }
        if (!IsPlaying) return Play(name);
        _queue.Add(name);
        return true;
    }

    public int QueuedCount => _queue.Count;

    public void Stop()
    {
        _queue.Clear();
        for (int i = 0; i < _states.Count; i++) { _states[i].Playing = false; _states[i].Time = 0; }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) { s.Playing = false; s.Time = 0; }
    }

    /// <summary>Applies a clip's pose at a time without playing it.</summary>
    public void Sample(string name, float time)
    {
        if (this[name] is { } s) Sampler.Sample(Transform, s.Clip, s.Clip.WrapTime(time, s.Wrap));
    }

    private ClipSampler Sampler => _sampler ??= new ClipSampler();

    protected override void OnEnable()
    {
        AnimationSystem.Get()?.Register(this);
        if (PlayAutomatically && !IsPlaying) Play();
    }

    protected override void OnDisable() => AnimationSystem.Get()?.Unregister(this);

    /// <summary>One step of playback; false when nothing plays any more.</summary>
    internal bool Advance(float dt)
    {
        var s = Current;
        if (s is null) return false;
        s.Time += dt * s.Speed;
        float len = s.Length;
        // A looping state keeps its time within a few thousand periods, where a float still
        // takes a frame's step; whole periods change nothing that is sampled.
        float period = s.Wrap is AnimationWrap.Loop ? len : s.Wrap is AnimationWrap.PingPong ? 2 * len : 0;
        if (period > 0 && MathF.Abs(s.Time) > 4096 * period) s.Time -= MathF.Floor(s.Time / period) * period;
        bool ended = s.Wrap is AnimationWrap.Once && (s.Speed >= 0 ? s.Time >= len : s.Time <= 0);
        Sampler.Sample(Transform, s.Clip, s.Clip.WrapTime(s.Time, s.Wrap));
        if (!ended) return true;
        s.Playing = false;
        s.Time = 0;
        if (_queue.Count > 0)
        {
            var next = _queue[0];
            _queue.RemoveAt(0);
            var ns = this[next];
            if (ns is null) return false;
            ns.Time = 0;
            ns.Playing = true;
            Sampler.Sample(Transform, ns.Clip, 0);
            return true;
        }
        return false;
    }
}
