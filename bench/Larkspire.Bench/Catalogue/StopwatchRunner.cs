using System.Diagnostics;

namespace Larkspire.Bench.Catalogue;

/// <summary>Times an action many times after a warm-up and prints the spread, one line per case.</summary>
internal static class StopwatchRunner
{
    public static void Report(string name, int iterations, Action action)
    {
        // Long enough for the runtime to finish compiling the hot paths with full optimisation.
        var warmUp = Stopwatch.StartNew();
        for (var i = 0; i < 5 || warmUp.ElapsedMilliseconds < 1000; i++)
        {
            action();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[iterations];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < iterations; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)iterations;
        Array.Sort(times);
        Console.WriteLine(
            $"  {name,-52} median {times[iterations / 2],8:0.000} ms   p95 {times[(int)(iterations * 0.95)],8:0.000} ms   " +
            $"min {times[0],8:0.000} ms   {allocated / 1024,8:0.0} KiB/run");
    }
}
