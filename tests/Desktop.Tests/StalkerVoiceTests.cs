/*
 * Steps a complete in-memory game scene frame by frame while a stalker speaks through the
 * installed speech library. The handlers are attached before Speak is called, so no event goes
 * uncounted. Each frame updates running maxima of output level, clip peak and jaw angle, because
 * sound and movement come at different moments; the assertions then judge the whole speech.
 */
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The stalker on the system voice: a line is heard, its words are marked and it ends once.</summary>
// One at a time: the library is shared, and a stalker prepares its lines on it in the background.
[Collection("speech library")]
public sealed class StalkerVoiceTests
{
    [SpeechFact]
    public void A_spoken_line_gives_sound_word_marks_one_end_and_a_moving_jaw()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 2 });
            GameApp.Configure(host);
            SystemSpeech.Install(host, SystemSpeech.LibraryName);
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var body = new SceneObject("Player") { Tag = "Player" };
            body.AddComponent<FirstPersonController>();
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.SetParent(body.Transform, false);
            cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
            body.AddComponent<Player>().cam = cam.AddComponent<Camera>();
            var stalker = EnemyRigs.Stalker(new Vector3(0, 0, 3), Rot.Yaw(180));
            // Fresh line sets replace the stalker's own, so the counted starts, ends and words
            // belong to the Speak call below.
            stalker._randomLines = new SpeakLines();
            stalker._playerStareLines = new SpeakLines();
            host.Frame(1f / 60);

            var tts = host.Service<TextToSpeech>();
            var words = new List<SpokenWord>();
            tts.WordSpoken += words.Add;
            int starts = 0, ends = 0;
            stalker.OnSpeakStart += _ => starts++;
            stalker.OnSpeakEnd += _ => ends++;
            var jaw = stalker.Transform.FindDescendant("Jaw")!;
            var rest = jaw.LocalRotation;
            float widest = 0, loudest = 0, peak = 0;
            // The tab separates two parts: each raises its own start, but only the whole text
            // raises an end, hence 2 starts and 1 end.
            stalker.Speak("I can see you.\tStill.", false);
            // At most 1200 frames, 20 seconds of game time; the sleep gives background speech work
            // real time to finish.
            for (int i = 0; i < 1200 && ends == 0; i++)
            {
                Thread.Sleep(1);
                host.Frame(1f / 60);
                var source = stalker._speakSource!;
                loudest = MathF.Max(loudest, source.OutputLevel);
                widest = MathF.Max(widest, Rot.Angle(rest, jaw.LocalRotation));
                // There may be no clip yet, so the peak is taken only from frames that have one.
                if (source.Clip is { } clip) peak = MathF.Max(peak, clip.Samples.Max(MathF.Abs));
            }
            Assert.Equal(2, starts);
            Assert.Equal(1, ends);
            Assert.True(peak > 0.1f, $"peak {peak}");
            Assert.True(loudest > 0.01f, $"loudest block {loudest}");
            // Four words before the tab and one after it.
            Assert.Equal(5, words.Count);
            Assert.True(widest > 5f, $"the jaw opened {widest} degrees at most");
            Assert.False(stalker.Talking);
            Assert.True(host.Console.Errors == 0, string.Join(" / ", host.Console.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
    }
}
