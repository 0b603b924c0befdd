using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// The engine's synthesiser on the system's speech library (libespeak-ng.so.1), loaded at run time so
/// a machine without it still runs: <see cref="Create"/> then answers <see cref="TimedSilence"/> after
/// one warning. The library has one global, non-re-entrant state, so it is initialised once per
/// process, every call into it holds one lock, and all instances share it.
/// </summary>
public sealed unsafe class SystemSpeech : ISpeechSynthesizer
{
    public const string LibraryName = "libespeak-ng.so.1";
    public const string NoVoiceWarning = "No speech voice (" + LibraryName + " is not installed or does not start): speech is silent.";
    /// <summary>The voice list is cut here; the library ships well over a hundred.</summary>
    public const int MaxVoices = 200;
    /// <summary>An utterance stops here, so a runaway text cannot fill memory (about 26 MB of samples).</summary>
    public const float MaxSeconds = 300f;
    public const string CutWarning = "Speech cut off after 300 s: the text is too long to say in one go.";
    /// <summary>Words a minute of the library's normal rate and its own limits.</summary>
    internal const int NormalWpm = 175, MinWpm = 80, MaxWpm = 450;

    // Library constants.
    private const int OutputSynchronous = 2;
    private const int InitDontExit = 0x8000;
    private const int PositionCharacter = 1;
    private const uint CharsUtf8 = 1;
    private const int ParamRate = 1, ParamVolume = 2, ParamPitch = 3, ParamRange = 4, ParamWordGap = 7;
    private const int EventListEnd = 0, EventWord = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct NativeEvent
    {
        public int Type;
        public uint Utterance;
        public int TextPosition; // 1-based, in characters
        public int Length;
        public int AudioPosition; // ms from the start of the utterance
        public int Sample;
        public nint UserData;
        public nint Id;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct NativeVoice
    {
        public byte* Name;
        public byte* Languages; // (priority byte, name, NUL)*, then a 0 priority
        public byte* Identifier;
        public byte Gender, Age, Variant, Spare1;
        public int Score;
        public nint Spare;
    }

    private sealed class Library
    {
        public delegate* unmanaged[Cdecl]<int, int, byte*, int, int> Initialize;
        public delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<short*, int, NativeEvent*, int>, void> SetSynthCallback;
        public delegate* unmanaged[Cdecl]<byte*, nuint, uint, int, uint, uint, uint*, nint, int> Synth;
        public delegate* unmanaged[Cdecl]<int, int, int, int> SetParameter;
        public delegate* unmanaged[Cdecl]<NativeVoice*, NativeVoice**> ListVoices;
        public delegate* unmanaged[Cdecl]<byte*, int> SetVoiceByName;
        public delegate* unmanaged[Cdecl]<NativeVoice*> GetCurrentVoice;
    }

    /// <summary>What the callback collects for the utterance being made (only one at a time: the lock, so one is reused).</summary>
    private sealed class Run
    {
        // Kept between utterances up to about 47 s of sound; a longer one's buffer is let go.
        private const int KeptSamples = 1 << 20;
        public short[] Samples = new short[1 << 16];
        public int Count;
        public int MaxSamples;
        public bool Cut;
        public readonly List<(int Ms, int Char, int Length)> Words = new();

        public void Reset(int maxSamples)
        {
            if (Samples.Length > KeptSamples) Samples = new short[1 << 16];
            Count = 0;
            MaxSamples = maxSamples;
            Cut = false;
            Words.Clear();
        }

        public bool Append(short* wav, int n)
        {
            int room = MaxSamples - Count;
            if (n > room) { n = room; Cut = true; }
            if (Count + n > Samples.Length) Array.Resize(ref Samples, Math.Max(Samples.Length * 2, Count + n));
            new ReadOnlySpan<short>(wav, n).CopyTo(Samples.AsSpan(Count));
            Count += n;
            return !Cut;
        }
    }

    private static readonly Lock s_gate = new();
    private static readonly Dictionary<nint, SystemSpeech> s_started = new();
    // A library that failed to start is not started again: its state is then unknown.
    private static readonly Dictionary<nint, string> s_failed = new();
    private static readonly Run s_buffer = new();
    // Set only while the library is synthesising for us.
    private static Run? s_run;

    private readonly Library _lib;
    private readonly SpeechVoice[] _voices;
    private readonly Dictionary<string, string> _identifiers;
    private string? _currentVoice;

    private SystemSpeech(Library lib, int frequency, SpeechVoice[] voices, Dictionary<string, string> identifiers)
    {
        _lib = lib;
        Frequency = frequency;
        _voices = voices;
        _identifiers = identifiers;
    }

    /// <summary>Samples a second of what the library makes (22,050).</summary>
    public int Frequency { get; }
    public IReadOnlyList<SpeechVoice> Voices => _voices;

    /// <summary>
    /// The library's synthesiser, or <see cref="TimedSilence"/> after one warning when it cannot be
    /// loaded. Messages go to <paramref name="log"/> (default: the current thread's engine console).
    /// </summary>
    public static ISpeechSynthesizer Create(string library = LibraryName, ConsoleLog? log = null)
    {
        void Write(LogLevel level, string message)
        {
            if (log is not null) log.Write(level, message);
            else if (level == LogLevel.Warning) Log.Warning(message);
            else Log.Info(message);
        }
        string? why;
        try
        {
            if (TryLoad(library, out why) is { } speech)
            {
                Write(LogLevel.Info, $"Speech voice: {speech.Voices.Count} voices at {speech.Frequency} Hz, default {speech.Voices[0].Name}");
                return speech;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = $"{library} failed to start: {e.Message}";
        }
        Write(LogLevel.Warning, NoVoiceWarning);
        if (why is not null) Write(LogLevel.Info, $"Speech library: {why}");
        return new TimedSilence();
    }

    /// <summary>
    /// Gives <paramref name="host"/>'s speech service the system voice, synthesised on a worker. The
    /// library starts on a worker too (it takes tens of milliseconds); the first use waits for it.
    /// </summary>
    public static void Install(EngineHost host, string library = LibraryName)
    {
        var tts = host.Service<TextToSpeech>();
        var log = host.Console;
        tts.Synthesizer = new LoadingSpeech(Task.Run(() => Create(library, log)), log);
        tts.SynthesizeOnWorker = true;
    }

    /// <summary>Loads and starts the library once per process; null (with the reason) when it is missing or fails.</summary>
    public static SystemSpeech? TryLoad(string library, out string? why)
    {
        why = null;
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            why = $"{library} could not be loaded";
            return null;
        }
        lock (s_gate)
        {
            if (s_started.TryGetValue(handle, out var started))
            {
                NativeLibrary.Free(handle); // the first load keeps it
                return started;
            }
            if (s_failed.TryGetValue(handle, out why)) return null;
            var speech = Start(library, handle, out why);
            if (speech is null) s_failed[handle] = why!;
            else s_started[handle] = speech;
            return speech;
        }
    }

    private static SystemSpeech? Start(string library, nint handle, out string? why)
    {
        var lib = Bind(handle, out why);
        if (lib is null) return null;
        // Without "don't exit" the library ends the process when its data is missing.
        int rate = lib.Initialize(OutputSynchronous, 0, null, InitDontExit);
        if (rate <= 0)
        {
            why = $"{library} did not start (its voice data may be missing)";
            return null;
        }
        lib.SetSynthCallback(&OnSynth);
        var (voices, ids) = ListVoices(lib);
        if (voices.Length == 0)
        {
            why = $"{library} offers no voice";
            return null;
        }
        return new SystemSpeech(lib, rate, voices, ids);
    }

    private static Library? Bind(nint h, out string? why)
    {
        why = null;
        nint Get(string name, ref string? missing)
        {
            if (NativeLibrary.TryGetExport(h, name, out var p)) return p;
            missing ??= name;
            return 0;
        }
        string? missing = null;
        var lib = new Library
        {
            Initialize = (delegate* unmanaged[Cdecl]<int, int, byte*, int, int>)Get("espeak_Initialize", ref missing),
            SetSynthCallback = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<short*, int, NativeEvent*, int>, void>)Get("espeak_SetSynthCallback", ref missing),
            Synth = (delegate* unmanaged[Cdecl]<byte*, nuint, uint, int, uint, uint, uint*, nint, int>)Get("espeak_Synth", ref missing),
            SetParameter = (delegate* unmanaged[Cdecl]<int, int, int, int>)Get("espeak_SetParameter", ref missing),
            ListVoices = (delegate* unmanaged[Cdecl]<NativeVoice*, NativeVoice**>)Get("espeak_ListVoices", ref missing),
            SetVoiceByName = (delegate* unmanaged[Cdecl]<byte*, int>)Get("espeak_SetVoiceByName", ref missing),
            GetCurrentVoice = (delegate* unmanaged[Cdecl]<NativeVoice*>)Get("espeak_GetCurrentVoice", ref missing),
        };
        if (missing is null) return lib;
        why = $"the library lacks {missing}";
        return null;
    }

    /// <summary>
    /// The library's voices, its default first, then English ones, then the rest by language and name;
    /// voices that need an outside synthesiser program are left out. Names are unique.
    /// </summary>
    private static (SpeechVoice[], Dictionary<string, string>) ListVoices(Library lib)
    {
        // Started, the library has no voice chosen; its default is the one it takes for "en".
        string? defaultId = null;
        byte* en = stackalloc byte[] { (byte)'e', (byte)'n', 0 };
        lib.SetVoiceByName(en);
        var current = lib.GetCurrentVoice();
        if (current != null && current->Identifier != null) defaultId = Utf8(current->Identifier);
        var found = new List<(SpeechVoice Voice, string Id)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = lib.ListVoices(null);
        for (int i = 0; list != null && list[i] != null && i < 10_000; i++)
        {
            var v = list[i];
            if (v->Name == null || v->Identifier == null) continue;
            string id = Utf8(v->Identifier), name = Utf8(v->Name);
            if (name.Length == 0 || id.StartsWith("mb/", StringComparison.Ordinal) || !seen.Add(name)) continue;
            found.Add((new SpeechVoice(name, FirstLanguage(v->Languages)), id));
        }
        var ordered = found
            .OrderBy(f => f.Id == defaultId ? 0 : f.Voice.Language.StartsWith("en", StringComparison.Ordinal) ? 1 : 2)
            .ThenBy(f => f.Voice.Language, StringComparer.Ordinal)
            .ThenBy(f => f.Voice.Name, StringComparer.Ordinal)
            .Take(MaxVoices)
            .ToArray();
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (voice, id) in ordered) ids[voice.Name] = id;
        return (ordered.Select(f => f.Voice).ToArray(), ids);
    }

    private static string FirstLanguage(byte* languages)
    {
        if (languages == null || languages[0] == 0) return "";
        return Utf8(languages + 1);
    }

    private static string Utf8(byte* s) => Marshal.PtrToStringUTF8((nint)s) ?? "";

    public SpeechAudio Synthesize(string text, SpeechVoice voice, float rate, float pitch)
    {
        var audio = Synthesize(text, voice, rate, pitch, MaxSeconds, out bool cut);
        if (cut) Log.Warning(CutWarning);
        return audio;
    }

    /// <summary>Synthesises at most <paramref name="maxSeconds"/>; <paramref name="cut"/> tells that the rest was dropped.</summary>
    internal SpeechAudio Synthesize(string text, SpeechVoice voice, float rate, float pitch, float maxSeconds, out bool cut)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(voice);
        cut = false;
        string plain = Plain(text);
        if (plain.AsSpan().Trim().IsEmpty) return new SpeechAudio([], Frequency, []);
        // Character positions from the library count code points; the engine's count UTF-16 units.
        var unitOf = CodePointStarts(plain);
        byte[] utf8 = new byte[Encoding.UTF8.GetByteCount(plain) + 1];
        Encoding.UTF8.GetBytes(plain, utf8);
        lock (s_gate)
        {
            SelectVoice(voice);
            var (wpm, gap) = Speed(rate);
            _lib.SetParameter(ParamRate, wpm, 0);
            _lib.SetParameter(ParamWordGap, gap, 0);
            _lib.SetParameter(ParamPitch, Pitch(pitch), 0);
            _lib.SetParameter(ParamRange, 50, 0);
            _lib.SetParameter(ParamVolume, 100, 0);
            var run = s_buffer;
            run.Reset((int)Math.Min(int.MaxValue / 2, MathF.Max(0.1f, maxSeconds) * Frequency));
            s_run = run;
            try
            {
                uint unique = 0;
                int err;
                fixed (byte* p = utf8) err = _lib.Synth(p, (nuint)utf8.Length, 0, PositionCharacter, 0, CharsUtf8, &unique, 0);
                if (err != 0 && !run.Cut) throw new InvalidOperationException($"the speech library refused the text (error {err})");
            }
            finally { s_run = null; }
            cut = run.Cut;
            var samples = new float[run.Count];
            for (int i = 0; i < samples.Length; i++) samples[i] = run.Samples[i] / 32768f;
            return new SpeechAudio(samples, Frequency, Words(run, unitOf, plain, samples.Length / (float)Frequency));
        }
    }

    /// <summary>
    /// The text as the library must see it: plain words. C0 controls other than tab and line breaks
    /// would be read as the library's in-text commands (or end the string), so they become spaces;
    /// markup is never turned on, so angle brackets are read as written. Lengths stay the same.
    /// </summary>
    internal static string Plain(string text)
    {
        int i = 0;
        while (i < text.Length && !IsCommand(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text);
        for (; i < b.Length; i++)
            if (IsCommand(b[i])) b[i] = ' ';
        return b.ToString();
    }

    private static bool IsCommand(char c) => c < ' ' && c is not ('\t' or '\n' or '\r');

    /// <summary>UTF-16 index of each code point, plus the text's length at the end.</summary>
    private static int[] CodePointStarts(string s)
    {
        var starts = new List<int>(s.Length + 1);
        for (int i = 0; i < s.Length; i++)
        {
            starts.Add(i);
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
        }
        starts.Add(s.Length);
        return starts.ToArray();
    }

    /// <summary>
    /// One mark per word of the text (a run of non-space, as <see cref="TimedSilence"/> counts them),
    /// at the library's first event inside it. The library reads some words into others or says a
    /// number as several; words it gives no event get times spread by position between their
    /// neighbours'. Times never go back and stay inside the audio; words past a cut are dropped.
    /// </summary>
    private static SpeechWord[] Words(Run run, int[] unitOf, string text, float seconds)
    {
        var spans = new List<(int Start, int Length)>();
        for (int i = 0; i < text.Length;)
        {
            if (char.IsWhiteSpace(text[i])) { i++; continue; }
            int start = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
            spans.Add((start, i - start));
        }
        var times = new float[spans.Count];
        Array.Fill(times, float.NaN);
        int w = 0, lastMarked = -1;
        float latest = 0f;
        foreach (var (ms, ch, _) in run.Words)
        {
            if (ch < 0 || ch >= unitOf.Length) continue;
            int at = unitOf[ch];
            while (w < spans.Count && spans[w].Start + spans[w].Length <= at) w++;
            if (w == spans.Count) break;
            if (at < spans[w].Start || !float.IsNaN(times[w])) continue;
            latest = times[w] = Math.Clamp(ms / 1000f, latest, seconds);
            lastMarked = w;
        }
        int count = run.Cut ? lastMarked + 1 : spans.Count;
        var words = new SpeechWord[count];
        for (int i = 0; i < count; i++)
        {
            float t = times[i];
            if (float.IsNaN(t))
            {
                // Between the marked words around it (the text's start at 0 s, its end at the audio's end).
                int before = i - 1, after = i + 1;
                while (after < spans.Count && float.IsNaN(times[after])) after++;
                float t0 = before >= 0 ? words[before].Time : 0f, c0 = before >= 0 ? spans[before].Start : 0f;
                float t1 = after < spans.Count ? times[after] : seconds, c1 = after < spans.Count ? spans[after].Start : text.Length;
                t = c1 > c0 ? t0 + (t1 - t0) * (spans[i].Start - c0) / (c1 - c0) : t0;
            }
            words[i] = new SpeechWord(t, spans[i].Start, spans[i].Length);
        }
        return words;
    }

    private void SelectVoice(SpeechVoice voice)
    {
        if (!_identifiers.TryGetValue(voice.Name, out var id)) id = _identifiers[_voices[0].Name];
        if (id == _currentVoice) return;
        byte[] name = Encoding.UTF8.GetBytes(id + "\0");
        fixed (byte* p = name)
            if (_lib.SetVoiceByName(p) != 0) throw new InvalidOperationException($"the speech library has no voice {voice.Name}");
        _currentVoice = id;
    }

    /// <summary>
    /// Words a minute and the extra pause between words (10 ms units) for a rate multiplier. The
    /// library speaks no slower than 80 words a minute; slower rates keep that pace and pause
    /// between words for the rest of each word's time.
    /// </summary>
    internal static (int Wpm, int Gap) Speed(float rate)
    {
        float wpm = NormalWpm * Math.Clamp(float.IsFinite(rate) ? rate : 1f, 0.1f, 10f);
        if (wpm >= MinWpm) return ((int)MathF.Round(MathF.Min(wpm, MaxWpm)), 0);
        // The library counts the pause in units at its normal pace and stretches them with the rate.
        return (MinWpm, (int)MathF.Round((60f / wpm - 60f / MinWpm) * 100f * MinWpm / NormalWpm));
    }

    /// <summary>The library's pitch (0..100, 50 normal) for a multiplier.</summary>
    internal static int Pitch(float pitch) => (int)MathF.Round(Math.Clamp(50f * (float.IsFinite(pitch) ? pitch : 1f), 0f, 100f));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnSynth(short* wav, int count, NativeEvent* events)
    {
        // An exception must not cross into the library: stop the utterance instead.
        try
        {
            var run = s_run;
            if (run is null) return 1;
            for (var e = events; e != null && e->Type != EventListEnd; e++)
                if (e->Type == EventWord) run.Words.Add((e->AudioPosition, e->TextPosition - 1, e->Length));
            if (wav != null && count > 0 && !run.Append(wav, count)) return 1;
            return 0;
        }
        catch { return 1; }
    }
}

/// <summary>
/// The system voice while it starts on a worker: the first use waits for it. Messages of
/// synthesis on pool threads go to the engine console it was made for.
/// </summary>
internal sealed class LoadingSpeech(Task<ISpeechSynthesizer> loading, ConsoleLog log) : ISpeechSynthesizer
{
    public ISpeechSynthesizer Loaded => loading.GetAwaiter().GetResult();
    public IReadOnlyList<SpeechVoice> Voices => Loaded.Voices;

    public SpeechAudio Synthesize(string text, SpeechVoice voice, float rate, float pitch)
    {
        if (Loaded is not SystemSpeech speech) return Loaded.Synthesize(text, voice, rate, pitch);
        var audio = speech.Synthesize(text, voice, rate, pitch, SystemSpeech.MaxSeconds, out bool cut);
        if (cut) log.Write(LogLevel.Warning, SystemSpeech.CutWarning);
        return audio;
    }
}
