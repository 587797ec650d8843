/*
 * Runs an action on the calling thread, prints one aligned line in invariant format and returns
 * the figures. Measure averages many iterations after a warm-up, while Once times a single run
 * with first-use costs left in. A budget is only text appended to the line and is not compared
 * with the result.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tovrin.Bench;

/// <summary>Times a case: warms up, then reports microseconds and bytes allocated per iteration.</summary>
public static class Harness
{
    /// <summary>
    /// The iteration count must be above zero, as both averages divide by it.
    /// </summary>
    public static (double micros, double bytes) Measure(string name, Action iteration, int iterations = 200, int warmup = 50, string? budget = null)
    {
        for (int i = 0; i < warmup; i++) iteration();
        // Clears the garbage of the warm-up, so that collecting it is less likely to fall into the
        // timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Counts this thread only; what an iteration allocates on other threads does not show.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) iteration();
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        double micros = sw.Elapsed.TotalMilliseconds * 1000 / iterations;
        double bytes = (double)alloc / iterations;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-60} {micros,12:F1} us/iter {bytes,12:F0} B/iter{(budget is null ? "" : "   budget " + budget)}"));
        return (micros, bytes);
    }

    /// <summary>One timed run of a costly action (scene builds, loads).</summary>
    public static double Once(string name, Action action, string? budget = null)
    {
        var sw = Stopwatch.StartNew();
        action();
        sw.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-60} {sw.Elapsed.TotalMilliseconds,12:F2} ms{(budget is null ? "" : "   budget " + budget)}"));
        return sw.Elapsed.TotalMilliseconds;
    }
}
