namespace Engine;

/// <summary>One played sound, as recorded by the audio system (tests read these).</summary>
public readonly record struct PlayedSound(string Clip, string Source, Vector3 Position, float SpatialBlend, bool OneShot, int Frame);

/// <summary>
/// Mixes every playing source (and its one-shots) into interleaved stereo float PCM on the main
/// thread. A backend with a sound device sets <see cref="DeviceStreaming"/> and calls
/// <see cref="Mix"/> with what the device needs; otherwise the system mixes each frame's worth
/// into a silent sink itself, so playback advances, clips end and output levels move headless.
/// Every start is recorded in <see cref="Played"/>.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    // Sized for the whole record at once: grown a doubling at a time, it allocated in the middle of play.
    private readonly List<PlayedSound> _played = new(DefaultRecordCapacity);
    private const int DefaultRecordCapacity = 4096;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private float[] _sink = new float[2048];
    // One-shot voices are kept for the next shot: a new one per shot (and the pool growing) allocated in play.
    private const int VoicesAhead = 64;
    private readonly Stack<AudioSource.Voice> _spareVoices = MakeVoices();

    private static Stack<AudioSource.Voice> MakeVoices()
    {
        var voices = new Stack<AudioSource.Voice>(VoicesAhead);
        for (int i = 0; i < VoicesAhead; i++) voices.Push(new AudioSource.Voice());
        return voices;
    }

    internal AudioSource.Voice RentVoice() => _spareVoices.Count > 0 ? _spareVoices.Pop() : new AudioSource.Voice();

    internal void ReturnVoice(AudioSource.Voice v)
    {
        v.Clip = null!;
        v.Position = 0;
        _spareVoices.Push(v);
    }
    private double _owedFrames;

    public AudioMixer Mixer { get; } = new();
    public IReadOnlyList<PlayedSound> Played => _played;
    /// <summary>Keep at most this many played-sound records.</summary>
    public int RecordCapacity { get; set; } = DefaultRecordCapacity;
    public int OutputRate { get; set; } = 44100;
    /// <summary>True while a device pulls samples through <see cref="Mix"/>; false mixes into the silent sink each frame.</summary>
    public bool DeviceStreaming { get; set; }
    /// <summary>Largest absolute sample of the last mixed block (after clipping), for tests and meters.</summary>
    public float LastPeak { get; private set; }
    /// <summary>Sample frames mixed since start (device or sink).</summary>
    public long FramesMixed { get; private set; }
    public IReadOnlyList<AudioSource> Sources => _sources;

    public static AudioSystem? Get() => EngineHost.CurrentOrNull?.Service<AudioSystem>();

    /// <summary>The listener sources are heard from: the first enabled one.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);
    internal void Register(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void Unregister(AudioListener l) => _listeners.Remove(l);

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

    public void AfterLateFrame()
    {
        if (DeviceStreaming) return;
        _owedFrames += EngineHost.Current.Clock.UnscaledDeltaTime * (double)OutputRate;
        int frames = (int)_owedFrames;
        if (frames <= 0) return;
        _owedFrames -= frames;
        if (_sink.Length < frames * 2) _sink = new float[Math.Max(frames * 2, _sink.Length * 2)];
        Mix(_sink.AsSpan(0, frames * 2));
    }

    public void SceneUnloading(Scene scene) { }

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved stereo, L R L R ...) with the next block of every
    /// playing source, advancing their playback. Samples are clipped to −1..1.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0) return;
        var listener = Listener;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.destroyed || !s.enabledCalled) continue;
            MixSource(s, listener, output, frames);
        }
        float peak = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float v = Math.Clamp(output[i], -1f, 1f);
            output[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        LastPeak = peak;
        FramesMixed += frames;
    }

    private void MixSource(AudioSource s, AudioListener? listener, Span<float> output, int frames)
    {
        // Channel gains: flat (2D) blended with attenuated and panned (3D) by the spatial blend.
        float group = Mixer.Gain(s.OutputGroup);
        float blend = Mathx.Clamp01(s.SpatialBlend);
        float left = 1, right = 1;
        if (blend > 0 && listener is not null)
        {
            Spatial(s, listener, out float att, out float pan);
            float sl = att * MathF.Min(1f, 1f - pan), sr = att * MathF.Min(1f, 1f + pan);
            left = 1 - blend + blend * sl;
            right = 1 - blend + blend * sr;
        }
        float vol = s.Mute ? 0 : s.Volume;
        double sumSq = 0;
        int counted = 0;
        if (s.playing && !s.paused && s.Clip is { } clip)
        {
            s.playing = Render(clip, ref s.position, s.Pitch, s.Loop, vol, group * left, group * right, output, frames, ref sumSq);
            counted = frames;
        }
        var shots = s.oneShots;
        for (int k = shots.Count - 1; k >= 0; k--)
        {
            var v = shots[k];
            bool alive = Render(v.Clip, ref v.Position, s.Pitch, false, vol * v.Volume, group * left, group * right, output, frames, ref sumSq);
            if (!alive) s.EndShot(k, this);
        }
        if (shots.Count > 0) counted = frames;
        s.level = counted == 0 ? 0 : (float)Math.Sqrt(sumSq / counted);
    }

    /// <summary>Distance attenuation (1 inside MinDistance, inverse distance, fading to 0 at MaxDistance) and pan (−1 left .. 1 right).</summary>
    internal static void Spatial(AudioSource s, AudioListener listener, out float attenuation, out float pan)
    {
        var lt = listener.Transform;
        var d = s.Transform.Position - lt.Position;
        float dist = d.Length();
        float min = MathF.Max(1e-3f, s.MinDistance), max = MathF.Max(min, s.MaxDistance);
        if (dist <= min) attenuation = 1;
        else if (dist >= max) attenuation = 0;
        else attenuation = min / dist * ((max - dist) / (max - min));
        pan = dist < 1e-5f ? 0 : Math.Clamp(Vector3.Dot(d / dist, lt.Right), -1f, 1f);
    }

    /// <summary>Adds one clip's block with linear resampling; returns whether it still plays.</summary>
    private bool Render(AudioClip clip, ref double position, float pitch, bool loop, float volume, float gl, float gr,
        Span<float> output, int frames, ref double sumSq)
    {
        var data = clip.Samples;
        int ch = clip.Channels;
        int length = clip.SampleFrames;
        if (length == 0) return false;
        double step = MathF.Max(0, pitch) * clip.Frequency / (double)OutputRate;
        double pos = position;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop) { position = 0; return false; }
                pos %= length;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= length) i1 = loop ? 0 : i0;
            float t = (float)(pos - i0);
            float l, r;
            if (ch == 1)
            {
                l = r = data[i0] + (data[i1] - data[i0]) * t;
            }
            else
            {
                l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
            }
            l *= volume; r *= volume;
            sumSq += 0.5 * (l * l + r * r);
            output[f * 2] += l * gl;
            output[f * 2 + 1] += r * gr;
            pos += step;
        }
        if (pos >= length)
        {
            if (!loop) { position = 0; return false; }
            pos %= length;
        }
        position = pos;
        return true;
    }
}
