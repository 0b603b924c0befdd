using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>A test that needs the system speech library: skipped where it is missing, except under CI, which installs it.</summary>
public sealed class SpeechFactAttribute : FactAttribute
{
    public static readonly bool Present = NativeLibrary.TryLoad(SystemSpeech.LibraryName, out _);

    public SpeechFactAttribute()
    {
        if (!Present && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = $"{SystemSpeech.LibraryName} is not installed (CI installs it and makes these tests mandatory).";
    }
}

/// <summary>A theory that needs the system speech library; skips like <see cref="SpeechFactAttribute"/>.</summary>
public sealed class SpeechTheoryAttribute : TheoryAttribute
{
    public SpeechTheoryAttribute()
    {
        if (!SpeechFactAttribute.Present && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = $"{SystemSpeech.LibraryName} is not installed (CI installs it and makes these tests mandatory).";
    }
}

// One at a time: the library is shared, and a stalker prepares its lines on it in the background.
[Collection("speech library")]
public class SystemSpeechTests
{
    private const string Line = "Hello there, I am right behind you.";

    private static SystemSpeech Speech()
    {
        var s = SystemSpeech.TryLoad(SystemSpeech.LibraryName, out var why);
        Assert.True(s is not null, why);
        return s;
    }

    private static float Seconds(SpeechAudio a) => a.Samples.Length / (float)a.Frequency;

    private static float Peak(SpeechAudio a) => a.Samples.Length == 0 ? 0 : a.Samples.Max(MathF.Abs);

    private static string[] TextWords(string text) => text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    [SpeechTheory]
    [InlineData(Line)]
    [InlineData("I have 123 keys, 4.5 doors... and — nothing else")] // numbers read as several words, punctuation read as none
    [InlineData("café naïve 𝄞 über straße")]                      // accents, and a character of two UTF-16 units
    public void A_line_becomes_audible_speech_with_one_mark_per_word_in_order(string text)
    {
        var s = Speech();
        var a = s.Synthesize(text, s.Voices[0], 1f, 1f);
        Assert.Equal(22050, a.Frequency);
        // About 14 characters a second, give or take a lot: not silence, not a minute.
        Assert.InRange(Seconds(a), text.Length / 40f, text.Length / 5f);
        Assert.True(Peak(a) > 0.2f, $"peak {Peak(a)}");
        Assert.Equal(TextWords(text), a.Words.Select(w => text.Substring(w.TextStart, w.TextLength)));
        for (int i = 0; i < a.Words.Length; i++)
        {
            Assert.InRange(a.Words[i].Time, i == 0 ? 0f : a.Words[i - 1].Time, Seconds(a));
            if (i > 0) Assert.True(a.Words[i].Time > a.Words[i - 1].Time, $"word {i} starts with the one before it");
        }
        Assert.True(a.Words[^1].Time < Seconds(a) * 0.98f);
    }

    [SpeechFact]
    public void Words_after_characters_outside_the_basic_plane_keep_their_own_times()
    {
        // The library counts code points; a pair of UTF-16 units miscounted would move every later
        // mark onto the word before it. A short word then a long one shows which way they went.
        var s = Speech();
        var w = s.Synthesize("😀😀😀😀 I unbelievably I unbelievably", s.Voices[0], 1f, 1f).Words;
        Assert.Equal(5, w.Length);
        // The pictures are read out by name first.
        Assert.True(w[0].Time < 0.1f && w[1].Time > 0.5f, $"{w[0].Time} s, {w[1].Time} s");
        float shortWord = w[2].Time - w[1].Time, longWord = w[3].Time - w[2].Time;
        Assert.True(longWord > 2 * shortWord, $"'I' {shortWord} s, 'unbelievably' {longWord} s");
    }

    [SpeechFact]
    public void Rate_and_pitch_change_the_speech_and_slow_rates_go_below_the_librarys_floor()
    {
        var s = Speech();
        float Length(float rate) => Seconds(s.Synthesize(Line, s.Voices[0], rate, 1f));
        float normal = Length(1f), fast = Length(2f), slow = Length(0.45f), slowest = Length(0.25f);
        Assert.InRange(fast / normal, 0.35f, 0.65f);
        Assert.InRange(slow / normal, 1.8f, 3f);
        // The library speaks no slower than 80 words a minute (rate 0.46); pauses make up the rest.
        Assert.InRange(slowest / slow, 1.5f, 2.5f);
        Assert.NotEqual(s.Synthesize(Line, s.Voices[0], 1f, 1f).Samples, s.Synthesize(Line, s.Voices[0], 1f, 1.5f).Samples);
    }

    [Theory]
    [InlineData(1f, 175, 0)]
    [InlineData(2f, 350, 0)]
    [InlineData(10f, 450, 0)]        // the library's ceiling
    [InlineData(0.5f, 88, 0)]
    [InlineData(0.45f, 80, 1)]
    [InlineData(0.25f, 80, 28)]
    [InlineData(float.NaN, 175, 0)]
    public void Rates_map_to_words_a_minute_and_pauses(float rate, int wpm, int gap) =>
        Assert.Equal((wpm, gap), SystemSpeech.Speed(rate));

    [SpeechTheory]
    [InlineData("")]
    [InlineData("   \t ")]
    public void Nothing_to_say_gives_no_sound_and_no_words(string text)
    {
        var s = Speech();
        var a = s.Synthesize(text, s.Voices[0], 1f, 1f);
        Assert.Empty(a.Samples);
        Assert.Empty(a.Words);
    }

    [SpeechFact]
    public void A_long_text_is_said_whole_and_a_runaway_one_is_cut_with_its_unsaid_words_dropped()
    {
        var s = Speech();
        string text = string.Concat(Enumerable.Repeat("The door behind you is open. ", 12));
        var whole = s.Synthesize(text, s.Voices[0], 1.5f, 1f, SystemSpeech.MaxSeconds, out bool cut);
        Assert.False(cut);
        Assert.Equal(72, whole.Words.Length);
        Assert.InRange(Seconds(whole), 8f, 40f);

        var part = s.Synthesize(text, s.Voices[0], 1.5f, 1f, 1f, out cut);
        Assert.True(cut);
        Assert.Equal(22050, part.Samples.Length);
        Assert.InRange(part.Words.Length, 2, 12);
        Assert.All(part.Words, w => Assert.True(w.Time <= 1f));
    }

    [SpeechFact]
    public void Outside_text_is_read_as_words_never_as_commands()
    {
        var s = Speech();
        // A control character followed by a number and a letter would set the library's volume or
        // speed for the rest of the text; markup would pause for twenty seconds.
        var quiet = s.Synthesize("\u000110A hello there my friend", s.Voices[0], 1f, 1f);
        var fast = s.Synthesize("\u0001450S hello there my friend", s.Voices[0], 1f, 1f);
        var plain = s.Synthesize("hello there my friend", s.Voices[0], 1f, 1f);
        var markup = s.Synthesize("<break time=\"20s\"/> hi", s.Voices[0], 1f, 1f);
        Assert.True(Peak(quiet) > 0.5f * Peak(plain), $"peak {Peak(quiet)} against {Peak(plain)}");
        Assert.True(Seconds(fast) > Seconds(plain), $"{Seconds(fast)} s against {Seconds(plain)} s");
        Assert.InRange(Seconds(markup), 0.5f, 10f);
        Assert.Equal(" 10A hello", SystemSpeech.Plain("\u000110A hello"));
        Assert.Equal("a\tb\nc d", SystemSpeech.Plain("a\tb\nc\0d"));
    }

    [SpeechFact]
    public void Voices_are_a_stable_bounded_list_with_the_default_english_first_and_each_speaks()
    {
        var s = Speech();
        var voices = s.Voices;
        Assert.InRange(voices.Count, 1, SystemSpeech.MaxVoices);
        Assert.StartsWith("en", voices[0].Language, StringComparison.Ordinal);
        Assert.Equal(voices.Count, voices.Select(v => v.Name).Distinct().Count());
        Assert.Equal(voices, SystemSpeech.TryLoad(SystemSpeech.LibraryName, out _)!.Voices);
        Assert.Same(s, SystemSpeech.TryLoad(SystemSpeech.LibraryName, out _));
        var other = voices.FirstOrDefault(v => v.Language == "de") ?? voices[^1];
        var first = s.Synthesize("Hallo, ich bin hier.", voices[0], 1f, 1f);
        var second = s.Synthesize("Hallo, ich bin hier.", other, 1f, 1f);
        Assert.True(Peak(second) > 0.2f);
        Assert.NotInRange(second.Samples.Length, first.Samples.Length * 0.95, first.Samples.Length * 1.05);
        // A voice from elsewhere (the silent one) falls back to the default. (The library is not
        // sample-exact from one call to the next, and what it said before shifts its timing a little,
        // so the fallback is held against the default voice saying the line just before it.)
        var again = s.Synthesize("Hallo, ich bin hier.", voices[0], 1f, 1f);
        var fallback = s.Synthesize("Hallo, ich bin hier.", new SpeechVoice("Silent", "en"), 1f, 1f);
        Assert.InRange(fallback.Samples.Length, again.Samples.Length * 0.98, again.Samples.Length * 1.02);
    }

    [SpeechFact]
    public void Two_threads_speaking_at_once_each_get_their_own_whole_utterance()
    {
        var s = Speech();
        var expected = new[] { "Run, little one.", "The lights are going out." }
            .Select(t => (Text: t, Audio: s.Synthesize(t, s.Voices[0], 1f, 1f))).ToArray();
        var results = new SpeechAudio[2][];
        var threads = Enumerable.Range(0, 2).Select(k => new Thread(() =>
        {
            results[k] = new SpeechAudio[10];
            for (int i = 0; i < 10; i++) results[k][i] = s.Synthesize(expected[k].Text, s.Voices[0], 1f, 1f);
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (int k = 0; k < 2; k++)
            Assert.All(results[k], a =>
            {
                Assert.Equal(expected[k].Audio.Words.Length, a.Words.Length);
                Assert.InRange(a.Samples.Length, expected[k].Audio.Samples.Length * 0.9, expected[k].Audio.Samples.Length * 1.1);
            });
    }

    [Fact]
    public void A_library_that_does_not_load_leaves_the_timed_silent_voice_and_says_so_once()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        Assert.Null(SystemSpeech.TryLoad("libno-such-speech.so.9", out var why));
        Assert.Contains("libno-such-speech.so.9", why);
        var synth = SystemSpeech.Create("libno-such-speech.so.9");
        Assert.IsType<TimedSilence>(synth);
        Assert.Equal(1, host.Console.Count(SystemSpeech.NoVoiceWarning));
        Assert.Equal(1, host.Console.Warnings);
    }

    [Theory]
    [InlineData("libno-such-speech.so.9", "Silent")]
    [InlineData(SystemSpeech.LibraryName, null)]
    public void The_speech_service_speaks_and_completes_with_either_voice(string library, string? voiceName)
    {
        if (library == SystemSpeech.LibraryName && !SpeechFactAttribute.Present && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return;
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        SystemSpeech.Install(host, library);
        var tts = host.Service<TextToSpeech>();
        Assert.True(tts.SynthesizeOnWorker);
        if (voiceName is not null) Assert.Equal(voiceName, tts.Voices[0].Name);
        var source = new SceneObject("Mouth").AddComponent<AudioSource>();
        var done = new List<int>();
        var words = new List<SpokenWord>();
        tts.Completed += done.Add;
        tts.WordSpoken += words.Add;
        int empty = tts.Speak("", source);
        host.Frame(1f / 60);
        // The worker's result is picked up at the start of a frame.
        for (int i = 0; i < 100 && done.Count == 0; i++) { Thread.Sleep(5); host.Frame(1f / 60); }
        Assert.Equal([empty], done);
        int id = tts.Speak("Look behind you", source);
        for (int i = 0; i < 600 && done.Count < 2; i++) { Thread.Sleep(1); host.Frame(1f / 20); }
        Assert.Equal([empty, id], done);
        Assert.Equal([0, 5, 12], words.Select(w => w.TextStart));
        Assert.Equal(2, host.Counters.Get("utterances"));
        Assert.Equal(0, host.Console.Errors);
    }
}
