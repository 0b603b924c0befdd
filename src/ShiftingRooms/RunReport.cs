using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace ShiftingRooms;

/// <summary>Frame and allocation statistics of a run.</summary>
public sealed class RunStats(EngineHost host)
{
    public const int WarmupFrames = 120;
    private long _allocAtWarmup = -1;
    private int _framesAtWarmup;

    public int Frames { get; private set; }

    public void AfterFrame()
    {
        Frames++;
        // Read at the end of each frame, so building the report later is not counted.
        _allocAtEnd = GC.GetAllocatedBytesForCurrentThread();
        if (Frames == WarmupFrames)
        {
            _allocAtWarmup = _allocAtEnd;
            _framesAtWarmup = Frames;
        }
    }

    private long _allocAtEnd;

    /// <summary>Managed bytes allocated per frame after warm-up (0 when the run was too short).</summary>
    public double AllocatedBytesPerFrame
    {
        get
        {
            if (_allocAtWarmup < 0 || Frames <= _framesAtWarmup) return 0;
            return (_allocAtEnd - _allocAtWarmup) / (double)(Frames - _framesAtWarmup);
        }
    }

    public EngineHost Host => host;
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
