/*
 * Measures scene changes in the real window, switching back and forth between two scenes behind
 * each overlay. Run makes one unreported change per overlay as a warm-up, then a series of
 * measured ones. Change starts a transition, runs frames until the overlay scene has come and
 * gone, and returns the timings. Meanwhile a TransitionProbe added to the world counts uncovered
 * frames; its counters restart with each Change, so Run adds them up after every call. The name of
 * the current scene is passed by reference from one change to the next.
 */
using System.Diagnostics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.UI;
using Larkspire.Frame;

namespace Larkspire.Bench.Frame;

/// <summary>
/// Entry point of "transitions": changes scene between the app's Start scene and its shelf behind each overlay in
/// the real window (run it under Xvfb on a machine without a screen) and reports, per overlay, the work of each
/// frame during the changes (without the wait that paces the frame rate), how long a change takes from its start until the overlay is gone, and the frames in which the
/// cover was not full while neither scene, or both, showed.
/// </summary>
internal static class TransitionBenchmark
{
    private const int KFramesBetweenChanges = 20;
    /// <summary>
    /// Ends a change whose overlay never appears or never goes away; it is then reported as not
    /// finished.
    /// </summary>
    private const int KMaxFramesPerChange = 1200;
    private const double KSlowFrameMs = 20;

    private static readonly TransitionType[] Overlays = [TransitionType.CrossFade, TransitionType.CircleSwipe, TransitionType.CurtainClose];

    public static int Run(string[] args)
    {
        // Both counts are even, so each overlay is measured equally often in both directions: with
        // 8 changes, four towards each scene.
        var changes = args.Contains("--quick") ? 2 : 8;
        var data = Directory.CreateTempSubdirectory("larkspire-bench-transitions-").FullName;
        try
        {
            using var host = BenchApp.OpenWindow(HostOptions.Default with { DataDirectory = data });
            if (host is null)
            {
                return HostProgram.KExitNoDisplay;
            }

            host.Start();
            Frames(host, KFramesBetweenChanges);
            var probe = new TransitionProbe();
            // The probe counts nothing until Watch names an overlay, so it can be added ahead of
            // the warm-up.
            host.World.AddSystem(probe);
            var manager = GameManager.Instance ?? throw new InvalidOperationException("The app has no GameManager");
            var current = SceneNames.Start;
            foreach (var overlay in Overlays)
            {
                // The result is dropped, so first-use costs of an overlay stay out of the measured
                // changes.
                Change(host, manager, probe, overlay, ref current);
            }

            Console.WriteLine($"Scene changes between {SceneNames.Start} and {SceneNames.Library} behind each overlay, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} window, {changes} change(s) each after one warm-up, {2 * Theme.Theme.KOverlayHalfSeconds:0.00} s of animation per change");
            var failed = false;
            foreach (var overlay in Overlays)
            {
                var frames = new List<double>();
                var durations = new List<double>();
                var gaps = 0;
                var overlaps = 0;
                Console.WriteLine();
                Console.WriteLine($"{overlay}");
                for (var i = 0; i < changes; i++)
                {
                    var change = Change(host, manager, probe, overlay, ref current);
                    frames.AddRange(change.Frames);
                    durations.Add(change.Milliseconds);
                    // Read before the next Change, whose call to Watch sets the probe's counters
                    // back to zero.
                    gaps += probe.UncoveredGaps;
                    overlaps += probe.UncoveredOverlaps;
                    // One unfinished change makes the exit code 1; slow frames, gaps and overlaps
                    // are only printed.
                    failed |= !change.Finished;
                    Console.WriteLine(
                        $"  change {i + 1,2}{(change.Finished ? "" : " (did not finish)"),-18} {change.Milliseconds,7:0.0} ms   {change.Frames.Count,3} frames, {probe.CoveredFrames,3} fully covered   max frame {change.Frames.DefaultIfEmpty().Max(),6:0.0} ms");
                }

                Report("frame work during the changes", frames);
                Report("change from start until the overlay is gone", durations);
                Console.WriteLine($"  frames over {KSlowFrameMs:0} ms: {frames.Count(f => f > KSlowFrameMs)} of {frames.Count}");
                Console.WriteLine($"  frames with the cover not full and neither scene showing: {gaps}; both scenes showing: {overlaps}");
            }

            return failed ? 1 : 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Switches to whichever of the two scenes is not current and updates current to match, even
    /// when the change did not finish. Frame times come from the host's own work figure, while
    /// Milliseconds is elapsed time and so includes pacing.
    /// </summary>
    private static (List<double> Frames, double Milliseconds, bool Finished) Change(Host host, GameManager manager, TransitionProbe probe, TransitionType overlay, ref string current)
    {
        var next = current == SceneNames.Start ? SceneNames.Library : SceneNames.Start;
        var frames = new List<double>();
        // Set before the change starts, so its first frame is already counted.
        probe.Watch(current, next, overlay.ToString());
        var start = Stopwatch.GetTimestamp();
        manager.StartChangeScene([next], [current], overlay, 1f);
        // The overlay may not be loaded in the first frames, so its absence means the end only
        // after it has been seen once.
        var begun = false;
        while (frames.Count < KMaxFramesPerChange)
        {
            host.RunFrame();
            frames.Add(host.Frames.LastFrameWorkSeconds * 1000);
            var overlayLoaded = host.World.Scenes.IsLoaded(overlay.ToString());
            begun |= overlayLoaded;
            if (begun && !overlayLoaded)
            {
                break;
            }
        }

        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        probe.Stop();
        // Reaching the frame limit gives false here, as the overlay is then either still loaded or
        // was never seen. The new scene must also be loaded and the old one gone.
        var finished = begun && !host.World.Scenes.IsLoaded(overlay.ToString()) && host.World.Scenes.IsLoaded(next) && !host.World.Scenes.IsLoaded(current);
        current = next;
        // Quiet frames between changes, run after the clock and probe have stopped, so they count
        // towards neither change.
        Frames(host, KFramesBetweenChanges);
        return (frames, elapsed, finished);
    }

    private static void Frames(Host host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame();
        }
    }

    private static void Report(string what, List<double> values)
    {
        var sorted = values.Order().ToArray();
        // Picks an actual sample without interpolating. For 8 durations the median is index 4, and
        // p95 and p99 are both index 7, the maximum.
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine(
            $"  {what,-46} median {At(0.5),7:0.0} ms   p95 {At(0.95),7:0.0} ms   p99 {At(0.99),7:0.0} ms   max {sorted[^1],7:0.0} ms   (n = {sorted.Length})");
    }
}
