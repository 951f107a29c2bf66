using System.Diagnostics;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Profiles;

namespace Larkspire.Bench.Idle;

/// <summary>
/// Entry point of "idle": opens the app in the real window (run it under Xvfb on a machine without a screen),
/// lets the start scene (a first start, asking for the grown-up), the profile selection and the library settle,
/// and measures the processor time the whole process uses while each sits untouched for ten seconds. The
/// target is at most 2 % of one core.
/// </summary>
internal static class IdleBenchmark
{
    private const double KTargetPercent = 2;
    /// <summary>Long enough for pictures and animations to finish and a waiting text field's caret to stop blinking.</summary>
    private const double KSettleSeconds = 7;

    public static int Run(string[] args)
    {
        var seconds = args.Contains("--quick") ? 3.0 : 10.0;
        var data = Directory.CreateTempSubdirectory("larkspire-bench-idle-").FullName;
        try
        {
            using var host = BenchApp.OpenWindow(HostOptions.Default with { DataDirectory = data });
            if (host is null)
            {
                return HostProgram.KExitNoDisplay;
            }

            host.Start();
            Console.WriteLine($"Processor time of the whole process while a scene sits untouched for {seconds:0} s, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} window");
            var passed = Measure(host, "start scene", seconds);

            // The grown-up signs in and the family has a child, as after the first start.
            host.Preferences.SetString(ProfileManager.KActiveUserNameKey, "bench");
            var profiles = ProfileManager.Instance ?? throw new InvalidOperationException("The app has no ProfileManager");
            profiles.OnParentIdentified();
            profiles.SaveChild(new ChildProfile("kit", "Kit", "bench", Larkspire.Catalogue.ReadingLevel.LEVEL2, "3D7DD8FF", "profile/younger/cat", profiles.Clock.GetLocalNow(), profiles.Clock));
            var manager = GameManager.Instance ?? throw new InvalidOperationException("The app has no GameManager");
            manager.StartChangeScene([SceneNames.SelectProfile], [SceneNames.Start], TransitionType.None, 1f);
            passed &= Measure(host, "profiles", seconds);
            manager.StartChangeScene([SceneNames.Library], [SceneNames.SelectProfile], TransitionType.None, 1f);
            passed &= Measure(host, "library", seconds);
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
