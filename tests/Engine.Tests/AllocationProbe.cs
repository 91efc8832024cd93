namespace Homestead.Engine.Tests;

/// <summary>Counts what a steady loop allocates on the test's own thread.</summary>
internal static class AllocationProbe
{
    /// <summary>
    /// The fewest bytes one of up to <paramref name="rounds"/> equal rounds allocated. A steady per-frame allocation
    /// shows in every round; a one-off does not (a shared pool trimmed by a collection another test caused, a late
    /// tier-up of the JIT), so the parallel suite cannot fail a loop that allocates nothing on its own.
    /// </summary>
    public static long Fewest(Action round, int rounds = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < rounds && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
