namespace Quillmere.Tests;

/// <summary>Measuring what a piece of code allocates on the test's own thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes any of a few rounds allocated. A loaded machine may finish a method's optimised compilation
    /// in the middle of one round, and that round then counts what the runtime did; code that really allocates does
    /// so in every round. Each round is told its number, so it can go somewhere none before it went.
    /// </summary>
    public static long Fewest(Action<int> round, int rounds = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < rounds && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round(i);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
