namespace AvenueRunner.Tests.Shared;

/// <summary>
/// What a piece of work allocates on the calling thread. The thread's count jumps by the unused rest of its
/// allocation block when a collection (started by any test running beside it) retires the block, so the work, which
/// must allocate alike each time it runs, is measured up to three times and the least is kept: a real allocation
/// shows in every try.
/// </summary>
public static class Allocation
{
    public static long Of(Action work, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
