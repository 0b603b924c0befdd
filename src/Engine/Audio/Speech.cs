namespace Engine;

/// <summary>A voice a speech synthesiser offers.</summary>
public sealed record SpeechVoice(string Name, string Language);

/// <summary>A word of an utterance: when it starts in the audio (seconds) and where it stands in the text.</summary>
public readonly record struct SpeechWord(float Time, int TextStart, int TextLength);

/// <summary>A word being spoken now: its utterance, its index among the utterance's words and its place in the text.</summary>
public readonly record struct SpokenWord(int Utterance, int Index, int TextStart, int TextLength);

/// <summary>What a synthesiser made of one utterance: mono samples and the words' start times.</summary>
public sealed class SpeechAudio(float[] samples, int frequency, SpeechWord[] words)
{
    public float[] Samples { get; } = samples;
    public int Frequency { get; } = frequency;
    public SpeechWord[] Words { get; } = words;
}

/// <summary>Turns text into sound. The desktop backend provides one on the system's speech library;
/// without it <see cref="TimedSilence"/> stands in.</summary>
public interface ISpeechSynthesizer
{
    IReadOnlyList<SpeechVoice> Voices { get; }

    /// <summary>Synthesises <paramref name="text"/>. <paramref name="rate"/> and <paramref name="pitch"/> are
    /// multipliers (1 = the voice's normal). May run on a worker thread (<see cref="TextToSpeech.SynthesizeOnWorker"/>).</summary>
    SpeechAudio Synthesize(string text, SpeechVoice voice, float rate, float pitch);
}

/// <summary>
/// A voice that says nothing but takes as long as speech would (about 14 characters a second at
/// rate 1), with its words spread over that time, so subtitles, word marks and completion work
/// where no speech library is installed.
/// </summary>
public sealed class TimedSilence : ISpeechSynthesizer
{
    // Silence needs no fine sampling: a low rate keeps the lines a game prepares small.
    public const int Frequency = 1000;
    public const float CharactersPerSecond = 14f;
    private static readonly SpeechVoice[] s_voices = [new("Silent", "en")];

    public IReadOnlyList<SpeechVoice> Voices => s_voices;

    public SpeechAudio Synthesize(string text, SpeechVoice voice, float rate, float pitch)
    {
        float cps = CharactersPerSecond * Math.Clamp(rate, 0.1f, 10f);
        float seconds = MathF.Max(0.25f, (text.Length + 1) / cps);
        var words = new List<SpeechWord>();
        for (int i = 0; i < text.Length;)
        {
            if (char.IsWhiteSpace(text[i])) { i++; continue; }
            int start = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
            words.Add(new SpeechWord(start / cps, start, i - start));
        }
        return new SpeechAudio(new float[(int)MathF.Ceiling(seconds * Frequency)], Frequency, words.ToArray());
    }
}

/// <summary>
/// The text-to-speech service: speaks a text through an audio source with a voice, rate, pitch
/// and volume and answers an utterance id at once. <see cref="WordSpoken"/> marks each word as
/// playback reaches it and <see cref="Completed"/> tells once per utterance that it is over
/// (played out, cut off by another utterance on the same source, stopped, or its source gone).
/// Both are raised on the main thread at the start of a frame. A synthesiser that is slow may
/// run on a worker (<see cref="SynthesizeOnWorker"/>); the sound then starts a frame or so later.
/// </summary>
public sealed class TextToSpeech : IEngineSystem
{
    private sealed class Utterance
    {
        public int Id;
        public AudioSource Source = null!;
        public AudioClip? Clip;
        public Task<SpeechAudio>? Pending;
        public SpeechWord[] Words = [];
        public int NextWord;
        public float Volume;
        public bool Done;
        public string Text = "";
        public SpeechVoice? Voice;
        public float Rate, Pitch;

        public void Reset()
        {
            Source = null!;
            Clip = null;
            Pending = null;
            Words = [];
            NextWord = 0;
            Done = false;
            Text = "";
            Voice = null;
        }
    }

    // A few utterances made ahead: one made (or a list grown) when lines first overlap allocated in play.
    private const int UtterancesAhead = 8;
    private readonly List<Utterance> _active = new(UtterancesAhead);
    private readonly List<Utterance> _finished = new(UtterancesAhead);
    private readonly Stack<Utterance> _spare = MakeSpare();

    private static Stack<Utterance> MakeSpare()
    {
        var spare = new Stack<Utterance>(UtterancesAhead);
        for (int i = 0; i < UtterancesAhead; i++) spare.Push(new Utterance());
        return spare;
    }

    private sealed class Said(SpeechAudio audio, AudioClip clip)
    {
        public readonly SpeechAudio Audio = audio;
        public readonly AudioClip Clip = clip;
    }

    // What was said once is said again from memory: a game repeats its few lines, and synthesising
    // each time allocated a clip, a task and the samples on every utterance. Bounded by samples held.
    private readonly Dictionary<(string Text, SpeechVoice Voice, float Rate, float Pitch), Said> _said = new(512);
    private long _saidSamples;
    public const long MaxRememberedSamples = 8L * 1024 * 1024;
    private int _nextId;
    private bool _warnedNoVoice;

    public static TextToSpeech? Get() => EngineHost.CurrentOrNull?.Service<TextToSpeech>();

    public ISpeechSynthesizer Synthesizer
    {
        get => _synthesizer;
        set
        {
            StopPreparing();
            _synthesizer = value;
        }
    }
    private ISpeechSynthesizer _synthesizer = new TimedSilence();
    private CancellationTokenSource _preparing = new();

    /// <summary>Stops lines being prepared ahead (a scene going, another synthesiser put in).</summary>
    public void StopPreparing()
    {
        _preparing.Cancel();
        _preparing = new CancellationTokenSource();
    }

    public void SceneUnloading(Scene scene) => StopPreparing();
    /// <summary>Run synthesis on the thread pool instead of inside <see cref="Speak"/>.</summary>
    public bool SynthesizeOnWorker { get; set; }
    public IReadOnlyList<SpeechVoice> Voices => Synthesizer.Voices;

    public event Action<int>? Completed;
    public event Action<SpokenWord>? WordSpoken;

    /// <summary>
    /// Speaks <paramref name="text"/> through <paramref name="source"/> at once, cutting off what that
    /// source was saying. A null voice takes the first one offered. Answers the utterance id, or 0
    /// (and nothing follows) when there is no voice or the source cannot play.
    /// </summary>
    public int Speak(string text, AudioSource source, SpeechVoice? voice = null, float rate = 1f, float pitch = 1f, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (source == null || !source.IsActiveAndEnabled) return 0;
        voice ??= Voices.Count > 0 ? Voices[0] : null;
        if (voice is null)
        {
            if (!_warnedNoVoice) Log.Warning("No speech voice is available; nothing is spoken.");
            _warnedNoVoice = true;
            return 0;
        }
        foreach (var u in _active)
            if (ReferenceEquals(u.Source, source) && !u.Done) Finish(u, stopSource: true);
        var next = _spare.Count > 0 ? _spare.Pop() : new Utterance();
        next.Id = ++_nextId;
        next.Source = source;
        next.Volume = Mathx.Clamp01(volume);
        next.Text = text;
        next.Voice = voice;
        next.Rate = rate;
        next.Pitch = pitch;
        Counters.Count("utterances");
        _active.Add(next);
        if (Known(text, voice, rate, pitch) is { } known)
        {
            Start(next, known.Audio, known.Clip);
            return next.Id;
        }
        var synth = Synthesizer;
        if (SynthesizeOnWorker)
        {
            next.Pending = SynthesizeLater(synth, text, voice, rate, pitch);
            return next.Id;
        }
        try { Start(next, synth.Synthesize(text, voice, rate, pitch)); }
        catch (Exception e)
        {
            Log.Error($"Speech synthesis failed: {e.Message}");
            next.Done = true;
            _finished.Add(next);
        }
        return next.Id;
    }

    private Said? Known(string text, SpeechVoice voice, float rate, float pitch)
    {
        lock (_said) return _said.TryGetValue((text, voice, rate, pitch), out var known) ? known : null;
    }

    private Said? Remember(string text, SpeechVoice voice, float rate, float pitch, SpeechAudio audio)
    {
        lock (_said)
        {
            if (_said.TryGetValue((text, voice, rate, pitch), out var known)) return known;
            if (_saidSamples + audio.Samples.Length > MaxRememberedSamples) return null;
            known = new Said(audio, new AudioClip("Speech: " + text, audio.Samples, 1, audio.Frequency));
            _said[(text, voice, rate, pitch)] = known;
            _saidSamples += audio.Samples.Length;
            return known;
        }
    }

    /// <summary>
    /// Synthesises <paramref name="texts"/> ahead, on a worker when <see cref="SynthesizeOnWorker"/>,
    /// so saying them later starts at once and allocates nothing. Lines already known are skipped;
    /// a line that fails here is tried again (and its failure told) when it is said.
    /// </summary>
    public Task Prepare(IReadOnlyList<string> texts, SpeechVoice? voice = null, float rate = 1f, float pitch = 1f)
    {
        var synth = Synthesizer;
        string[] todo = [.. texts];
        var stop = _preparing.Token;
        if (SynthesizeOnWorker) return Task.Run(() => PrepareNow(synth, todo, voice, rate, pitch, stop));
        PrepareNow(synth, todo, voice, rate, pitch, stop);
        return Task.CompletedTask;
    }

    private void PrepareNow(ISpeechSynthesizer synth, string[] texts, SpeechVoice? voice, float rate, float pitch, CancellationToken stop)
    {
        voice ??= synth.Voices.Count > 0 ? synth.Voices[0] : null;
        if (voice is null) return;
        foreach (var text in texts)
        {
            if (stop.IsCancellationRequested) return;
            if (Known(text, voice, rate, pitch) is not null) continue;
            SpeechAudio audio;
            try { audio = synth.Synthesize(text, voice, rate, pitch); }
            catch (Exception e) when (e is not OutOfMemoryException) { continue; }
            if (Remember(text, voice, rate, pitch, audio) is null) return;
        }
    }

    // Apart from Speak, so the closure's captures are not allocated on every call to it.
    private static Task<SpeechAudio> SynthesizeLater(ISpeechSynthesizer synth, string text, SpeechVoice voice, float rate, float pitch) =>
        Task.Run(() => synth.Synthesize(text, voice, rate, pitch));

    /// <summary>True from <see cref="Speak"/> until the utterance's completion has been raised.</summary>
    public bool IsSpeaking(int id)
    {
        foreach (var u in _active)
            if (u.Id == id) return true;
        return false;
    }

    /// <summary>Stops an utterance; its completion follows at the next frame.</summary>
    public void Stop(int id)
    {
        foreach (var u in _active)
            if (u.Id == id && !u.Done) Finish(u, stopSource: true);
    }

    private void Start(Utterance u, SpeechAudio audio, AudioClip? known = null)
    {
        var samples = audio.Samples;
        if (known is null && u.Voice is { } voice) known = Remember(u.Text, voice, u.Rate, u.Pitch, audio)?.Clip;
        if (u.Volume < 1f)
        {
            samples = (float[])samples.Clone();
            for (int i = 0; i < samples.Length; i++) samples[i] *= u.Volume;
            u.Clip = new AudioClip($"Speech {u.Id}", samples, 1, audio.Frequency);
        }
        else u.Clip = known ?? new AudioClip($"Speech {u.Id}", samples, 1, audio.Frequency);
        u.Words = audio.Words;
        var s = u.Source;
        if (s == null || !s.IsActiveAndEnabled) { Finish(u, stopSource: false); return; }
        s.Clip = u.Clip;
        s.Loop = false;
        s.Play();
    }

    private void Finish(Utterance u, bool stopSource)
    {
        u.Done = true;
        if (stopSource && u.Source != null && u.Clip is not null && ReferenceEquals(u.Source.Clip, u.Clip)) u.Source.Stop();
        _finished.Add(u);
    }

    public void BeginFrame()
    {
        if (_active.Count == 0) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var u = _active[i];
            if (u.Done) continue;
            if (u.Pending is { } task)
            {
                if (!task.IsCompleted) continue;
                u.Pending = null;
                if (task.IsCompletedSuccessfully) Start(u, task.Result);
                else
                {
                    Log.Error($"Speech synthesis failed: {task.Exception?.GetBaseException().Message}");
                    Finish(u, stopSource: false);
                }
                continue;
            }
            var s = u.Source;
            bool ours = s != null && s.IsActiveAndEnabled && ReferenceEquals(s.Clip, u.Clip);
            bool playing = ours && s!.playing;
            // Played out: the last words are marked too; taken away: the rest goes unsaid.
            float at = playing ? s!.Time : ours ? float.PositiveInfinity : float.NegativeInfinity;
            while (u.NextWord < u.Words.Length && u.Words[u.NextWord].Time <= at)
            {
                var w = u.Words[u.NextWord];
                Raise(new SpokenWord(u.Id, u.NextWord++, w.TextStart, w.TextLength));
            }
            if (!playing) Finish(u, stopSource: false);
        }
        if (_finished.Count == 0) return;
        for (int i = 0; i < _finished.Count; i++)
        {
            var u = _finished[i];
            // By reference: List.Remove's first use made its comparer in the middle of play.
            for (int k = _active.Count - 1; k >= 0; k--)
                if (ReferenceEquals(_active[k], u)) { _active.RemoveAt(k); break; }
            try { Completed?.Invoke(u.Id); }
            catch (Exception e) { Log.Exception(e, "Speech completion"); }
            u.Reset();
            _spare.Push(u);
        }
        _finished.Clear();
    }

    private void Raise(SpokenWord w)
    {
        try { WordSpoken?.Invoke(w); }
        catch (Exception e) { Log.Exception(e, "Speech word mark"); }
    }
}
