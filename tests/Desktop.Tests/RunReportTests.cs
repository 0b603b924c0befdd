using System.Text.Json.Nodes;
using ShiftingRooms;

namespace Desktop.Tests;

/// <summary>The run report's frame figures: the whole frame, and the logic and drawing inside it.</summary>
public sealed class RunReportTests
{
    // Draws nothing; one chosen frame's drawing (the swap, say) takes a long while.
    private sealed class SlowDrawing(int slowFrame, int sleepMs) : IRenderer
    {
        private int _n;
        public void Render(EngineHost host)
        {
            if (_n++ == slowFrame) Thread.Sleep(sleepMs);
        }
    }

    private sealed class SlowLogic : Behaviour
    {
        public (int Frame, int Ms) Slow;
        private int _n;
        protected override void OnFrame()
        {
            if (_n++ == Slow.Frame) Thread.Sleep(Slow.Ms);
        }
    }

    private static JsonObject Report(bool slowDrawing, int sleepMs)
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        // Frame 5 of 10 sleeps: the top tenth of the frames, so p99 lands on it too.
        if (slowDrawing) host.Renderer = new SlowDrawing(5, sleepMs);
        else new SceneObject("slow").AddComponent<SlowLogic>().Slow = (5, sleepMs);
        var stats = new RunStats(host);
        for (int i = 0; i < 11; i++)
        {
            host.Frame(1f / 60f);
            stats.AfterFrame();
        }
        return RunReport.Build("Test", host, stats);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_that_sleeps_shows_in_the_whole_frame_and_in_the_part_that_slept(bool inDrawing)
    {
        // Longer than the old histogram's 200 ms reach.
        const int sleep = 600;
        var r = Report(inDrawing, sleep);
        var (slow, quick) = inDrawing ? ("renderMs", "logicMs") : ("logicMs", "renderMs");
        foreach (var key in new[] { "frameMs", slow })
        {
            var t = r[key]!.AsObject();
            Assert.True((double)t["max"]! >= sleep, $"{key} max {t["max"]}");
            Assert.True((double)t["p99"]! >= sleep - 1, $"{key} p99 {t["p99"]}");
            Assert.True((double)t["p50"]! < sleep / 2, $"{key} p50 {t["p50"]}");
        }
        Assert.True((double)r[quick]!["max"]! < sleep / 2, $"{quick} max {r[quick]!["max"]}");
        // Without a renderer (headless) no drawing is counted at all.
        if (!inDrawing) Assert.Equal(0, (double)r["renderMs"]!["max"]!);
        // The other fields are all still there.
        foreach (var key in new[] { "scene", "seed", "frames", "seconds", "exceptions", "errors", "warnings", "allocatedBytesPerFrame", "counters" })
            Assert.True(r.ContainsKey(key), key);
    }

    [Theory]
    [InlineData(0.004, 0.005)]
    [InlineData(12.345, 0.005)]
    [InlineData(99.999, 0.005)]
    [InlineData(150.2, 0.5)]
    [InlineData(1999.0, 0.5)]
    [InlineData(9999.9, 0.5)]
    [InlineData(25_000, 0)]
    public void Frame_times_are_told_apart_to_10_us_below_100_ms_and_to_1_ms_up_to_10_s(double ms, double within)
    {
        var t = new FrameTimes();
        // Most frames quick, the slowest tenth at the time under test.
        for (int i = 0; i < 90; i++) t.Add(0);
        for (int i = 0; i < 10; i++) t.Add(ms);
        Assert.InRange(t.Percentile(99), ms - within, ms + within);
        Assert.Equal(ms, t.Max);
    }

    // Makes a kilobyte of garbage every frame.
    private sealed class Leaky : Behaviour
    {
        public static object? Last;
        protected override void OnFrame() => Last = new byte[1000];
    }

    private static object? s_levelData;

    [Fact]
    public void A_scene_load_and_the_frames_after_it_are_not_steady_play_but_later_frames_are()
    {
        var scenes = new SceneList()
            .Add("Quiet", () => new SceneObject("nothing"))
            // A level start allocates plenty: its rooms, its pools.
            .Add("Level", () => { s_levelData = new byte[4_000_000]; new SceneObject("leak").AddComponent<Leaky>(); });
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Scenes = scenes });
        var stats = new RunStats(host);
        host.LoadSceneNow("Quiet");
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Frame(1f / 60f);
                stats.AfterFrame();
            }
        }
        Frames(RunStats.WarmupFrames + 30);
        Assert.Equal(0, stats.AllocatedBytesPerFrame, 0.5);
        host.LoadSceneNow("Level");
        // Still warming up after the load: nothing counted yet.
        Frames(RunStats.WarmupFrames);
        Assert.Equal(0, stats.AllocatedBytesPerFrame, 0.5);
        // Steady again: the level's own kilobyte a frame shows, its load does not.
        Frames(200);
        Assert.InRange(stats.AllocatedBytesPerFrame, 1000.0 * 200 / 230, 1100.0 * 200 / 230);
        Assert.Equal(RunStats.WarmupFrames * 2 + 230, stats.Frames);
        Assert.NotNull(s_levelData);
    }
}
