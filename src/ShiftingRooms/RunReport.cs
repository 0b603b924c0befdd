using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace ShiftingRooms;

/// <summary>Frame and allocation statistics of a run.</summary>
public sealed class RunStats
{
    public const int WarmupFrames = 120;
    private readonly EngineHost _host;
    // Frames still to go before steady play: the run's first ones, and again after every scene
    // load (a level started, restarted or the next one), which is not steady play.
    private int _warmupLeft = WarmupFrames;
    private long _allocAtLastFrame = -1;
    private long _steadyBytes;
    private int _steadyFrames;

    public RunStats(EngineHost host)
    {
        _host = host;
        host.SceneLoaded += _ => _warmupLeft = WarmupFrames;
    }

    public int Frames { get; private set; }

    public void AfterFrame()
    {
        Frames++;
        // Read at the end of each frame, so building the report later is not counted.
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_warmupLeft > 0) _warmupLeft--;
        else if (_allocAtLastFrame >= 0)
        {
            _steadyBytes += now - _allocAtLastFrame;
            _steadyFrames++;
        }
        _allocAtLastFrame = now;
    }

    /// <summary>Managed bytes allocated per steady frame: after the warm-up that follows the run's start and every scene load (0 when there was none).</summary>
    public double AllocatedBytesPerFrame => _steadyFrames == 0 ? 0 : _steadyBytes / (double)_steadyFrames;

    public EngineHost Host => _host;
}

/// <summary>The JSON run report written by --report.</summary>
public static class RunReport
{
    public static JsonObject Build(string scene, EngineHost host, RunStats stats)
    {
        var counters = new JsonObject();
        // "puzzlesSolvedByType.X" counters make one object keyed by the puzzle type's class name
        var byType = new JsonObject();
        foreach (var (k, v) in host.Counters.All.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (k.StartsWith(PuzzleType.SolvedByTypePrefix, StringComparison.Ordinal)) byType[k[PuzzleType.SolvedByTypePrefix.Length..]] = v;
            else counters[k] = v;
        }
        if (counters.ContainsKey("puzzlesSolved") || byType.Count > 0) counters["puzzlesSolvedByType"] = byType;
        return new JsonObject
        {
            ["scene"] = scene,
            ["seed"] = host.Seed,
            ["frames"] = stats.Frames,
            ["seconds"] = Math.Round(host.Clock.Time, 3),
            ["exceptions"] = host.Console.Exceptions,
            ["errors"] = host.Console.Errors,
            ["warnings"] = host.Console.Warnings,
            // Whole frames as a player sees them (start to start), then the logic and drawing parts.
            ["frameMs"] = Summary(host.FrameTimes),
            ["logicMs"] = Summary(host.LogicTimes),
            ["renderMs"] = Summary(host.RenderTimes),
            ["allocatedBytesPerFrame"] = Math.Round(stats.AllocatedBytesPerFrame, 1),
            ["counters"] = counters,
        };
    }

    private static JsonObject Summary(FrameTimes t) => new()
    {
        ["p50"] = Math.Round(t.Percentile(50), 3),
        ["p99"] = Math.Round(t.Percentile(99), 3),
        ["max"] = Math.Round(t.Max, 3),
    };

    public static void Write(string path, string scene, EngineHost host, RunStats stats)
    {
        var json = Build(scene, host, stats).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // Its folder was checked before the run; none is made.
        var full = Path.GetFullPath(path);
        AtomicFile.Write(full, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
    }
}
