namespace Engine;

/// <summary>
/// Plays clips at its object's position. Spatial blend 0 is flat (2D), 1 fully positional.
/// One-shot sounds play alongside the main clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [NonSerialized] internal double position;
    [NonSerialized] internal bool playing;
    [NonSerialized] internal bool paused;
    // Room for a few at once from the start: grown at a source's first shot, it allocated in play.
    [NonSerialized] internal readonly List<Voice> oneShots = new(4);
    [NonSerialized] internal float level;

    internal sealed class Voice
    {
        public AudioClip Clip = null!;
        public double Position;
        public float Volume;
    }

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 30f;
    public bool PlayOnEnable { get; set; }
    public bool Mute { get; set; }
    /// <summary>Mixer group name: "SFX", "Music" or "Voice" (null: master only).</summary>
    public string? OutputGroup { get; set; } = "SFX";

    public bool IsPlaying => (playing && !paused) || oneShots.Count > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => Clip is null ? 0 : (float)(position / Clip.Frequency);
        set => position = Clip is null ? 0 : Math.Clamp(value, 0, Clip.Length) * Clip.Frequency;
    }

    /// <summary>Loudness (RMS, 0..1) of what this source output in the last mixed block; drives lip sync.</summary>
    public float OutputLevel => level;

    protected override void OnEnable()
    {
        AudioSystem.Get()?.Register(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        playing = false;
        ClearShots();
        level = 0;
        AudioSystem.Get()?.Unregister(this);
    }

    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        position = 0;
        playing = true;
        paused = false;
        AudioSystem.Get()?.Record(this, Clip, false);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var system = AudioSystem.Get();
        var v = system?.RentVoice() ?? new Voice();
        v.Clip = clip;
        v.Position = 0;
        v.Volume = volumeScale;
        oneShots.Add(v);
        system?.Record(this, clip, true);
    }

    internal void EndShot(int index, AudioSystem? system)
    {
        var v = oneShots[index];
        oneShots.RemoveAt(index);
        system?.ReturnVoice(v);
    }

    private void ClearShots()
    {
        var system = AudioSystem.Get();
        for (int i = oneShots.Count - 1; i >= 0; i--) EndShot(i, system);
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        ClearShots();
    }

    public void Pause() => paused = true;
    public void UnPause() => paused = false;

    /// <summary>Plays a clip at a point on a temporary object that removes itself.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 point, float volume = 1f)
    {
        var o = new SceneObject("One shot audio");
        o.Transform.Position = point;
        var s = o.AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.Volume = volume;
        s.Clip = clip;
        s.Play();
        SceneObject.Destroy(o, clip.Length + 0.1f);
    }
}

/// <summary>Where the ears are: the source positions are heard from here (the first enabled listener).</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioSystem.Get()?.Register(this);
    protected override void OnDisable() => AudioSystem.Get()?.Unregister(this);
}
