namespace Corvath.Engine.Tests;

/// <summary>Bytes a piece of code allocates on the test's thread (allocation counts, never timings).</summary>
internal static class Allocations
{
    /// <summary>Bytes allocated by <paramref name="calls"/> runs of the action, after a warm-up.</summary>
    public static long PerBatch(Action action, int calls)
    {
        for (int i = 0; i < 500; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The fewest bytes one batch allocated over several. The runtime now and then allocates once on the thread (code
    /// tiering up, reflection switching to a faster invoker); an allocation per call shows in every batch.
    /// </summary>
    public static long FewestBytes(Action action, int calls = 1000)
    {
        long fewest = long.MaxValue;
        for (int round = 0; round < 6; round++) fewest = Math.Min(fewest, PerBatch(action, calls));
        return fewest;
    }
}
