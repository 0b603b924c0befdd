using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Named event counts that game components add to; the run report prints them.</summary>
public sealed class Counters
{
    private readonly Dictionary<string, long> _counts = new(StringComparer.Ordinal);

    public void Add(string name, long n = 1) => CollectionsMarshal.GetValueRefOrAddDefault(_counts, name, out _) += n;

    public long Get(string name) => _counts.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Makes a counter appear in the report even when it stays 0.</summary>
    public void Declare(string name) => CollectionsMarshal.GetValueRefOrAddDefault(_counts, name, out _);

    public IReadOnlyDictionary<string, long> All => _counts;

    /// <summary>Adds to a counter of the current engine (no-op without one).</summary>
    public static void Count(string name, long n = 1) => EngineHost.CurrentOrNull?.Counters.Add(name, n);
}

/// <summary>Histogram of frame times (10 µs buckets) for percentiles without allocation.</summary>
public sealed class FrameTimes
{
    private const double Bucket = 0.01;
    private readonly int[] _hist = new int[20000];
    public int Count { get; private set; }
    public double Max { get; private set; }
    public double Total { get; private set; }

    public void Add(double ms)
    {
        int i = (int)(ms / Bucket);
        if (i >= _hist.Length) i = _hist.Length - 1;
        _hist[i]++;
        Count++;
        Total += ms;
        if (ms > Max) Max = ms;
    }

    public void Reset()
    {
        Array.Clear(_hist);
        Count = 0; Max = 0; Total = 0;
    }

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long target = (long)Math.Ceiling(p / 100.0 * Count);
        long seen = 0;
        for (int i = 0; i < _hist.Length; i++)
        {
            seen += _hist[i];
            if (seen >= target) return (i + 0.5) * Bucket;
        }
        return Max;
    }
}
