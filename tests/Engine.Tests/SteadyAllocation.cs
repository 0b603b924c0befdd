namespace Engine.Tests;

/// <summary>Managed bytes a piece of steady-state work allocates on the calling thread.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// The fewest bytes any of <paramref name="windows"/> runs of <paramref name="work"/> allocated.
    /// Work that allocates does so in every run; the runtime, while other tests load the machine,
    /// now and then allocates a few kilobytes once on a test's thread in the middle of such a run
    /// (seen in a frame held up for 100 ms and more, with no collection, exception or log entry in it).
    /// </summary>
    public static long Least(Action work, int windows = 3)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
