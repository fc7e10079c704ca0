namespace Gloop.Testing;

/// <summary>Measures what a piece of steady work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes allocated by the quietest of <paramref name="windows"/> runs of <paramref name="work"/>.
    /// The runtime now and then allocates once on the test's thread (while it recompiles hot code);
    /// an allocation the work makes itself shows in every run, so the quietest run still catches it.
    /// </summary>
    public static long QuietestOf(int windows, Action work)
    {
        var quietest = long.MaxValue;
        for (var i = 0; i < windows; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return quietest;
    }
}
