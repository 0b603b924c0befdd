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

/// <summary>
/// Histogram of frame times for percentiles without allocation: 10 µs buckets up to 100 ms, then
/// 1 ms buckets up to 10 s (a hitch of a second or two still reads as itself); longer frames share
/// the last bucket, and <see cref="Max"/> is exact.
/// </summary>
public sealed class FrameTimes
{
    private const double Fine = 0.01, FineEnd = 100, Coarse = 1, CoarseEnd = 10_000;
    private const int FineBuckets = (int)(FineEnd / Fine);
    private readonly int[] _hist = new int[FineBuckets + (int)((CoarseEnd - FineEnd) / Coarse)];
    public int Count { get; private set; }
    public double Max { get; private set; }
    public double Total { get; private set; }

    /// <summary>The longest time told apart from longer ones, in milliseconds.</summary>
    public const double Range = CoarseEnd;

    public void Add(double ms)
    {
        if (!(ms >= 0)) ms = 0;
        int i = ms < FineEnd ? (int)(ms / Fine) : FineBuckets + (int)((ms - FineEnd) / Coarse);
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

    /// <summary>The middle of the bucket holding the p-th percentile (never above <see cref="Max"/>).</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long target = Math.Max(1, (long)Math.Ceiling(p / 100.0 * Count));
        long seen = 0;
        for (int i = 0; i < _hist.Length; i++)
        {
            seen += _hist[i];
            if (seen < target) continue;
            if (i == _hist.Length - 1) return Max;
            double mid = i < FineBuckets ? (i + 0.5) * Fine : FineEnd + (i - FineBuckets + 0.5) * Coarse;
            return Math.Min(mid, Max);
        }
        return Max;
    }
}
