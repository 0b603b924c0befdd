namespace Engine;

/// <summary>One played sound, as recorded by the audio system (tests read these).</summary>
public readonly record struct PlayedSound(string Clip, string Source, Vector3 Position, float SpatialBlend, bool OneShot, int Frame);

/// <summary>
/// Advances every playing source and mixes them to stereo PCM for a device. Without a device
/// nothing is heard but playback still runs, and every start is recorded.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<PlayedSound> _played = new();

    public AudioMixer Mixer { get; } = new();
    public IReadOnlyList<PlayedSound> Played => _played;
    /// <summary>Keep at most this many played-sound records.</summary>
    public int RecordCapacity { get; set; } = 4096;
    public int OutputRate { get; set; } = 44100;

    public static AudioSystem? Get() => EngineHost.CurrentOrNull?.Service<AudioSystem>();

    internal void Record(AudioSource s, AudioClip clip, bool oneShot)
    {
        if (_played.Count >= RecordCapacity) _played.RemoveRange(0, RecordCapacity / 4);
        _played.Add(new PlayedSound(clip.Name, s.SceneObject.Name, s.Transform.Position, s.SpatialBlend, oneShot, EngineHost.Current.Clock.FrameCount));
    }

    public void ClearRecord() => _played.Clear();

    public void BeginFrame()
    {
        var host = EngineHost.Current;
        Mixer.Advance(host.Clock.UnscaledDeltaTime);
    }
}
