namespace Spindrift.Tests;

/// <summary>
/// Measures what a stretch of steady work allocates on the test's thread. The stretch is run a few
/// times and the least is kept: an allocation the code makes as it goes shows in every round, while
/// the runtime's per-thread counter can jump once by a few kilobytes when other threads allocate
/// heavily (seen inside a plain copy between two bool arrays while the rest of the suite runs).
/// </summary>
public static class SteadyAllocation
{
    public const int Rounds = 3;

    /// <summary>The fewest bytes any of <see cref="Rounds"/> runs of <paramref name="round"/> allocated
    /// (it is given the round's number, 0 first). What a running total <paramref name="apart"/>
    /// counts in a round (a library measured on its own) is left out of that round.</summary>
    public static long Least(Action<int> round, Func<long>? apart = null)
    {
        long least = long.MaxValue;
        for (int r = 0; r < Rounds; r++)
        {
            long apartBefore = apart?.Invoke() ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            round(r);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            least = Math.Min(least, allocated - ((apart?.Invoke() ?? 0) - apartBefore));
            if (least == 0) break;
        }
        return least;
    }
}
