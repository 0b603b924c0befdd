// These tests hold threads on purpose and wait for them with a deadline.
#pragma warning disable xUnit1031

namespace Engine.Tests;

/// <summary>
/// Simulated frames, not real time, drive playback here. With ToneVoice at rate 1 a character lasts
/// 0.1 s, which is 6 frames of the default 1/60 s, so "abc" is over after about 18 frames; the
/// frame counts in the tests follow from that.
/// </summary>
public class SpeechTests
{
    /// <summary>A steady tone of 0.5 lasting 0.1 s per character, one word mark per character; or no voices at all.</summary>
    private sealed class ToneVoice(bool hasVoice = true, bool fails = false) : ISpeechSynthesizer
    {
        /// <summary>
        /// Thread of the latest call, read once the utterances are over to prove that synthesis
        /// left the main thread.
        /// </summary>
        public int ThreadId;
        public IReadOnlyList<SpeechVoice> Voices { get; } = hasVoice ? [new("Tone", "en"), new("Other", "en")] : [];

        /// <summary>
        /// Counts failing calls too, as it goes up before the throw. The increment is interlocked
        /// because Synthesize may run on a worker.
        /// </summary>
        public int Calls;

        public SpeechAudio Synthesize(string text, SpeechVoice voice, float rate, float pitch)
        {
            Interlocked.Increment(ref Calls);
            ThreadId = Environment.CurrentManagedThreadId;
            if (fails) throw new InvalidOperationException("no engine");
            // Samples per character at 10000 a second: 1000 at rate 1 make 0.1 s, 2000 at rate 0.5
            // make 0.2 s.
            int perChar = (int)(1000 / rate);
            // A word starts where its character's samples do: at rate 0.5 the third one (i = 2)
            // starts at 2 * 2000 / 10000 = 0.4 s.
            var words = Enumerable.Range(0, text.Length).Select(i => new SpeechWord(i * perChar / 10000f, i, 1)).ToArray();
            return new SpeechAudio(Enumerable.Repeat(0.5f, perChar * text.Length).ToArray(), 10000, words);
        }
    }

    private sealed class Listener
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Taken when the listener is built, so build it on the thread that runs the frames.
        /// </summary>
        public int MainThread = Environment.CurrentManagedThreadId;
        public bool OffThread;

        public Listener(TextToSpeech tts)
        {
            // The |= makes the flag stick: one completion on another thread marks the whole run,
            // whatever follows.
            tts.Completed += id => { Events.Add($"done {id} @{Time.FrameCount}"); OffThread |= Environment.CurrentManagedThreadId != MainThread; };
            tts.WordSpoken += w => Events.Add($"word {w.Utterance}.{w.Index}:{w.TextStart}");
        }
    }

    /// <summary>
    /// Without a synthesizer argument the service keeps the one it came with, whose only voice is
    /// "Silent".
    /// </summary>
    private static (TextToSpeech Tts, AudioSource Source) Setup(TestHost t, ISpeechSynthesizer? synth = null)
    {
        var tts = t.Host.Service<TextToSpeech>();
        if (synth is not null) tts.Synthesizer = synth;
        var src = new SceneObject("Mouth").AddComponent<AudioSource>();
        src.OutputGroup = "Voice";
        return (tts, src);
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]   // half the rate lasts twice as long; volume scales the level lip sync reads
    public void WordsAreMarkedAsPlaybackReachesThemAndTheEndIsToldOnce(float rate, float volume, float level)
    {
        using var t = new TestHost();
        var (tts, src) = Setup(t, new ToneVoice());
        var log = new Listener(tts);
        int id = tts.Speak("abc", src, null, rate, 1f, volume);
        Assert.True(tts.IsSpeaking(id));
        t.Frames(3);
        // The tone is a constant 0.5, so the level is simply 0.5 * volume, 0.25 at half volume.
        Assert.Equal(level, src.OutputLevel, 1e-3f);
        // 0.1 s per character at rate 1: the words start at 0, 0.1 and 0.2 s, the sound ends at 0.3 s.
        t.Frames((int)(0.4f * 60 / rate));
        Assert.Equal(new[] { $"word {id}.0:0", $"word {id}.1:1", $"word {id}.2:2" }, log.Events.Take(3));
        Assert.Single(log.Events, e => e.StartsWith("done", StringComparison.Ordinal));
        // The completion must be the last event. The number after its @ is the frame it came in,
        // to be set against 0.3 * 60 = 18 frames at rate 1 or 36 at rate 0.5, with up to two
        // frames of delay allowed.
        int doneFrame = int.Parse(log.Events[^1].Split('@')[1]);
        Assert.InRange(doneFrame, 0.3f * 60 / rate, 0.3f * 60 / rate + 2);
        Assert.False(tts.IsSpeaking(id));
        t.Frames(30);
        // Three words and one completion; half a second more must add nothing.
        Assert.Equal(4, log.Events.Count);
    }

    [Theory]
    [InlineData("speak again")]
    [InlineData("stop")]
    [InlineData("deactivate source")]
    [InlineData("destroy source")]
    public void CutOffUtterancesAreOverToo(string how)
    {
        using var t = new TestHost();
        var (tts, src) = Setup(t, new ToneVoice());
        var log = new Listener(tts);
        // Eight characters last 48 frames, so the cut after two frames comes while the first
        // character still sounds.
        int first = tts.Speak("abcdefgh", src);
        t.Frames(2);
        int second = 0;
        switch (how)
        {
            case "speak again": second = tts.Speak("xy", src); break;
            case "stop": tts.Stop(first); break;
            case "deactivate source": src.SceneObject.SetActive(false); break;
            case "destroy source": SceneObject.Destroy(src.SceneObject); break;
        }
        t.Frames(2);
        // The space after the id keeps utterance 1 from matching utterance 10.
        Assert.Contains(log.Events, e => e.StartsWith($"done {first} ", StringComparison.Ordinal));
        Assert.False(tts.IsSpeaking(first));
        Assert.DoesNotContain(log.Events, e => e.StartsWith($"word {first}.5", StringComparison.Ordinal));
        // Only "speak again" sets a second id; in the other cases nothing is left to play.
        if (second == 0) return;
        // The new one plays on where the first was cut off.
        Assert.True(tts.IsSpeaking(second));
        Assert.True(src.IsPlaying);
        t.Frames(20);
        Assert.Contains(log.Events, e => e.StartsWith($"done {second} ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheNextPartCanBeSpokenFromTheCompletionAndWorkersReportOnTheMainThread()
    {
        using var t = new TestHost();
        var voice = new ToneVoice();
        var (tts, src) = Setup(t, voice);
        tts.SynthesizeOnWorker = true;
        var log = new Listener(tts);
        var parts = new Queue<string>(["ab", "c"]);
        var ids = new List<int>();
        // Runs inside Frames, so the next id is in the list before the loop below tests it again,
        // and the loop cannot stop between two parts. The listener subscribed earlier, so it logs
        // a completion before this handler speaks the next part.
        tts.Completed += id => { if (parts.Count > 0) ids.Add(tts.Speak(parts.Dequeue(), src, tts.Voices[1])); };
        ids.Add(tts.Speak("xyz", src, tts.Voices[0]));
        // The synthesis worker is real here: on a busy machine it may start late, so the bound is
        // generous (the loop ends as soon as all three parts are over).
        for (int i = 0; i < 5000 && ids.Any(tts.IsSpeaking); i++)
        {
            t.Frames(1);
            // Simulated frames pass far faster than real time, so the sleep gives the worker time
            // to deliver.
            Thread.Sleep(1);
        }
        Assert.Equal(3, ids.Distinct().Count());
        Assert.Equal(3, log.Events.Count(e => e.StartsWith("done", StringComparison.Ordinal)));
        // One mark per character: 3 + 2 + 1.
        Assert.Equal(6, log.Events.Count(e => e.StartsWith("word", StringComparison.Ordinal)));
        Assert.False(log.OffThread);
        Assert.NotEqual(log.MainThread, voice.ThreadId);
    }

    [Theory]
    [InlineData(false, false, "No speech voice")]
    [InlineData(true, true, "Speech synthesis failed: no engine")]
    public void WithoutAVoiceOrWhenSynthesisFailsTheGameGoesOn(bool hasVoice, bool fails, string logged)
    {
        using var t = new TestHost();
        var (tts, src) = Setup(t, new ToneVoice(hasVoice, fails));
        var log = new Listener(tts);
        int id = tts.Speak("abc", src);
        tts.Speak("abc", src);
        t.Frames(2);
        Assert.True(t.Host.Console.Contains(logged));
        // With no voice, Speak returns 0 and no completion follows. When synthesis fails, both
        // calls still get their completion, so a game that waits for the end of a line is not left
        // hanging.
        Assert.Equal(hasVoice ? 2 : 0, log.Events.Count(e => e.StartsWith("done", StringComparison.Ordinal)));
        Assert.Equal(hasVoice, id != 0);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void TheStandInVoiceTakesAsLongAsSpeechWould()
    {
        using var t = new TestHost();
        var (tts, src) = Setup(t);
        var log = new Listener(tts);
        Assert.Equal("Silent", Assert.Single(tts.Voices).Name);
        int id = tts.Speak("Do not  look away", src, rate: 0.5f);
        // 17 characters and the pause after them at 7 characters a second.
        float seconds = 18 / 7f;
        // 18 / 7 s is about 2.57 s or 154 frames: still speaking at frame 151, over by frame 157.
        t.Frames((int)(seconds * 60) - 3);
        Assert.True(tts.IsSpeaking(id));
        t.Frames(6);
        Assert.False(tts.IsSpeaking(id));
        // Cutting at the colon leaves just the text position. The double space puts "look" at 8
        // and must not yield an empty word.
        Assert.Equal(new[] { ":0", ":3", ":8", ":13" }, log.Events.Where(e => e.StartsWith("word", StringComparison.Ordinal)).Select(e => e[e.IndexOf(':')..]));
    }

    [Fact]
    public void ALineSaidAgainIsNotSynthesisedAgainAndAllocatesNothingOnceWarm()
    {
        using var t = new TestHost();
        var voice = new ToneVoice();
        var (tts, src) = Setup(t, voice);
        int done = 0, words = 0;
        // Bare counters instead of a Listener, whose strings would themselves count as allocated
        // bytes.
        tts.Completed += _ => done++;
        tts.WordSpoken += _ => words++;
        string[] lines = ["abc", "de"];
        void SayBoth()
        {
            foreach (var line in lines)
            {
                int before = done;
                tts.Speak(line, src);
                for (int i = 0; i < 120 && done == before; i++) t.Frames(1);
            }
        }
        // Several rounds: the first ones also grow lists and get the calls compiled.
        for (int i = 0; i < 10; i++) SayBoth();
        int calls = voice.Calls;
        int wordsBefore = words;
        long bytes = SteadyAllocation.Bytes(SayBoth);
        Assert.Equal(0, bytes);
        Assert.Equal(2, calls);
        Assert.Equal(2, voice.Calls);
        // Without this, a run that spoke nothing would also pass as free of allocations.
        Assert.True(words > wordsBefore);
    }

    [Fact]
    public void LinesOverlappingForTheFirstTimeAllocateNothing()
    {
        using var t = new TestHost();
        var (tts, src) = Setup(t, new ToneVoice());
        var others = new[] { "Left", "Right", "Back" }.Select(n => new SceneObject(n).AddComponent<AudioSource>()).ToArray();
        int done = 0;
        tts.Completed += _ => done++;
        // Synthesis is done here, ahead of the measured runs, which then only play.
        tts.Prepare(["abc"]);
        void SayAlone()
        {
            int before = done;
            tts.Speak("abc", src);
            for (int i = 0; i < 120 && done == before; i++) t.Frames(1);
        }
        // Warm with one line at a time only.
        for (int i = 0; i < 10; i++) SayAlone();
        int started = done, together = 1;
        // Each run has more lines at once than any before it, so every run needs utterances it never had.
        long bytes = SteadyAllocation.Bytes(() =>
        {
            int last = tts.Speak("abc", src);
            // The first run says two lines at once, the second three, and so on. Each line needs
            // its own source, because a new line on a busy source cuts off the old one.
            together++;
            for (int k = 0; k < together - 1; k++) last = tts.Speak("abc", others[k]);
            // The lines of one run are equally long and start before the same frame, so waiting
            // for the last one covers them all.
            for (int i = 0; i < 120 && tts.IsSpeaking(last); i++) t.Frames(1);
        });
        Assert.Equal(0, bytes);
        // The runs add 2 + 3 + ... + together completions, which is (together - 1) * (together +
        // 2) / 2: 2 after one run, 2 + 3 = 5 after two.
        Assert.Equal(started + (together - 1) * (together + 2) / 2, done);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PreparedLinesAreSynthesisedAheadOnceAndSaidFromMemory(bool onWorker)
    {
        using var t = new TestHost();
        var voice = new ToneVoice();
        var (tts, src) = Setup(t, voice);
        tts.SynthesizeOnWorker = onWorker;
        var ahead = tts.Prepare(["abc", "de", "abc"]);
        // The bounded wait turns a stuck worker into a failed test instead of a hang. The repeated
        // "abc" shares one synthesis, hence two calls for three lines.
        Assert.True(ahead.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, voice.Calls);
        tts.Prepare(["de"]).Wait(TimeSpan.FromSeconds(10));
        var log = new Listener(tts);
        int id = tts.Speak("de", src);
        // Known at once, even on the worker: the sound starts in the call.
        Assert.True(src.IsPlaying);
        t.Frames(30);
        Assert.Equal(2, voice.Calls);
        Assert.Equal(new[] { $"word {id}.0:0", $"word {id}.1:1" }, log.Events.Take(2));
        Assert.Single(log.Events, e => e.StartsWith("done", StringComparison.Ordinal));
    }
}
