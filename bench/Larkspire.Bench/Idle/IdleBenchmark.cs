using System.Diagnostics;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;

namespace Larkspire.Bench.Idle;

/// <summary>
/// Entry point of "idle": opens the app in the real window (run it under Xvfb on a machine without a screen),
/// lets the start scene, then the shelf, settle, and measures the processor time the whole process uses
/// while each sits untouched for ten seconds. The target is at most 2 % of one core.
/// </summary>
internal static class IdleBenchmark
{
    private const double KTargetPercent = 2;
    private const double KSettleSeconds = 3;

    public static int Run(string[] args)
    {
        var seconds = args.Contains("--quick") ? 3.0 : 10.0;
        var data = Directory.CreateTempSubdirectory("larkspire-bench-idle-").FullName;
        try
        {
            using var host = RaylibHost.Open(AppSetup.Host, HostOptions.Default with { DataDirectory = data });
            if (host is null)
            {
                Console.Error.WriteLine("No window could be opened; run the benchmark on a desktop or under xvfb-run");
                return HostProgram.KExitNoDisplay;
            }

            host.World.Logger.WriteToConsole = false;
            AppSetup.Configure(host);
            host.Start();
            Console.WriteLine($"Processor time of the whole process while a scene sits untouched for {seconds:0} s, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} window");
            var passed = Measure(host, "start scene", seconds);

            var manager = GameManager.Instance ?? throw new InvalidOperationException("The app has no GameManager");
            manager.StartChangeScene([SceneNames.Library], [SceneNames.Start], TransitionType.None, 1f);
            passed &= Measure(host, "shelf", seconds);
            return passed ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool Measure(Host host, string what, double seconds)
    {
        RunFor(host, KSettleSeconds, null);
        var drawnBefore = host.World.Time.FrameCount;
        var restsBefore = host.Frames.RestCount;
        var (cpu, wall) = RunFor(host, seconds, Process.GetCurrentProcess());
        var percent = 100 * cpu / wall;
        var passed = percent <= KTargetPercent;
        Console.WriteLine(
            $"  {what,-12} {percent,6:0.00} % of one core ({cpu * 1000:0} ms in {wall:0.0} s), {host.World.Time.FrameCount - drawnBefore - 1} frame(s) drawn, {host.Frames.RestCount - restsBefore} rest(s)   target <= {KTargetPercent} %: {(passed ? "pass" : "FAIL")}");
        return passed;
    }

    /// <summary>
    /// Runs frames for a while. A resting loop is woken once at the end so the run can stop; the processor time
    /// is read just before that wake, so the frame it causes is not counted.
    /// </summary>
    private static (double CpuSeconds, double WallSeconds) RunFor(Host host, double seconds, Process? process)
    {
        process?.Refresh();
        var cpuBefore = process?.TotalProcessorTime ?? TimeSpan.Zero;
        var watch = Stopwatch.StartNew();
        (double, double) measured = default;
        using var end = new Timer(_ =>
        {
            if (process is not null)
            {
                process.Refresh();
                measured = ((process.TotalProcessorTime - cpuBefore).TotalSeconds, watch.Elapsed.TotalSeconds);
            }

            host.Window.Wake();
        }, null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
        while (watch.Elapsed.TotalSeconds < seconds && !host.QuitRequested)
        {
            host.WaitWhileStill();
            host.RunFrame();
        }

        return measured;
    }
}
