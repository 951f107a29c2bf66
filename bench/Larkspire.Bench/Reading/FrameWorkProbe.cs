using System.Diagnostics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Rendering;

namespace Larkspire.Bench.Reading;

/// <summary>
/// Times a frame's work apart from the frame limiter: from the start of the host's frame until the world has
/// drawn its last system (this probe, added last). What follows, presenting and waiting for the next 1/60 s,
/// is left out, so a frame that needs 3 ms reads 3 ms, not 16.7.
/// </summary>
internal sealed class FrameWorkProbe : IWorldSystem
{
    public const double KFrameBudgetMs = 1000.0 / 60;

    private long _drawnAt;

    public static FrameWorkProbe AddTo(Host host)
    {
        var probe = new FrameWorkProbe();
        host.World.AddSystem(probe);
        return probe;
    }

    /// <summary>Whole frames, presenting and the limiter's wait included, in the order they ran.</summary>
    public List<double> Whole { get; } = [];

    /// <summary>Frames whose work went over 16.7 ms, and how many of them saw a full garbage collection.</summary>
    public (int Slow, int WithFullCollection) SlowFrames { get; private set; }

    /// <summary>What the benchmark is doing, named in the log of slow frames.</summary>
    public string Step { get; set; } = "";

    /// <summary>Each frame over 16.7 ms: its work, its step, the collections it saw and what the main thread allocated in it.</summary>
    public List<string> SlowFrameLog { get; } = [];

    /// <summary>Bytes the main thread allocated in each frame, in the order the frames ran.</summary>
    public List<double> Allocated { get; } = [];

    /// <summary>Runs one frame and returns its work in milliseconds; <paramref name="extraWork"/> (a press handled before it) counts towards it.</summary>
    public double Frame(Host host, double extraWork = 0)
    {
        _drawnAt = 0;
        var collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var paused = GC.GetTotalPauseDuration();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.RunFrame();
        var finished = Stopwatch.GetTimestamp();
        Whole.Add(Stopwatch.GetElapsedTime(start, finished).TotalMilliseconds);
        var work = Stopwatch.GetElapsedTime(start, _drawnAt == 0 ? finished : _drawnAt).TotalMilliseconds + extraWork;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Allocated.Add(bytes);
        if (work > KFrameBudgetMs)
        {
            var full = GC.CollectionCount(2) > collections.Item3;
            SlowFrames = (SlowFrames.Slow + 1, SlowFrames.WithFullCollection + (full ? 1 : 0));
            SlowFrameLog.Add(
                $"{work,7:0.0} ms  {Step}{(extraWork > 0 ? $" (its press {extraWork:0.0} ms)" : "")}; collections {GC.CollectionCount(0) - collections.Item1}/{GC.CollectionCount(1) - collections.Item2}/{GC.CollectionCount(2) - collections.Item3} "
                + $"(gen 0/1/2) pausing {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0.0} ms; {bytes / 1024.0:0} KB allocated");
        }

        return work;
    }

    public void Render(World world, IRenderer renderer) => _drawnAt = Stopwatch.GetTimestamp();

    public static void Report(string what, IReadOnlyCollection<double> values, string unit = "ms")
    {
        if (values.Count == 0)
        {
            Console.WriteLine($"  {what,-52} (none)");
            return;
        }

        var sorted = values.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine(
            $"  {what,-52} median {At(0.5),7:0.0} {unit}   p95 {At(0.95),7:0.0} {unit}   p99 {At(0.99),7:0.0} {unit}   max {sorted[^1],7:0.0} {unit}   (n = {sorted.Length})");
    }

    /// <summary>Prints the slow frames, each with what ran in it.</summary>
    public void ReportSlowFrames()
    {
        Console.WriteLine($"  frames whose work went over 16.7 ms: {SlowFrames.Slow}, of which {SlowFrames.WithFullCollection} saw a full garbage collection");
        foreach (var line in SlowFrameLog)
        {
            Console.WriteLine($"    {line}");
        }
    }

    /// <summary>Prints a target and whether it was met; returns true when it was.</summary>
    public static bool Target(string what, bool met, string detail)
    {
        Console.WriteLine($"  target {(met ? "met   " : "MISSED")} {what}: {detail}");
        return met;
    }
}
