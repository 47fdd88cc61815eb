namespace Dunmorrow.Engine.Tests;

/// <summary>
/// Measures managed allocation on this thread. A real per-frame allocation shows in every pass; the
/// runtime's own one-off work (tiered recompilation on a busy machine) can land in one pass, so a
/// steady-state check asks for the quietest of a few passes.
/// </summary>
public static class Allocations
{
    public static long Fewest(int passes, Action body)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < passes; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    /// <summary>As above, with a set-up before each pass that is not counted (the things a pass
    /// uses up, such as objects to destroy).</summary>
    public static long Fewest(int passes, Action setUp, Action body)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < passes; i++)
        {
            setUp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
