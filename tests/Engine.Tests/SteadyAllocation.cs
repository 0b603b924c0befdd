namespace Engine.Tests;

/// <summary>Managed bytes a piece of steady-state work allocates on the calling thread.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// Bytes <paramref name="work"/> allocated on this thread, from a run that no collection interrupted.
    /// A collection started by another thread (other tests run beside this one) stops this thread too, and
    /// the rest of its allocation buffer, up to about 8 KB, then reads as allocated by it: such a run is
    /// measured again, up to <paramref name="attempts"/> times; if none ran clear, the fewest bytes seen.
    /// Work that allocates does so in every run, so it still shows.
    /// </summary>
    public static long Bytes(Action work, int attempts = 8)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts; i++)
        {
            var paused = GC.GetTotalPauseDuration();
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool clear = GC.GetTotalPauseDuration() == paused && GC.CollectionCount(0) == collections;
            if (clear) return bytes;
            least = Math.Min(least, bytes);
        }
        return least;
    }
}
