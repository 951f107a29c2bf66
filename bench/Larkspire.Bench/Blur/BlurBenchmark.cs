/*
 * Runs the real app against a throwaway data folder and turns two frame costs into an exit code: 0
 * when both are within target, 1 when either is over, or the host's own code when no window opens.
 * Run opens a book and lets it come to rest through Settle, then hands the same host to
 * MeasureBlur and MeasureZoom. Both collect times from Frame and reduce them with At. The order
 * matters: MeasureBlur changes the blur settings and opens a popup, and must undo both before
 * MeasureZoom sends input to the spread.
 */
using System.Diagnostics;
using System.Numerics;
using Larkspire.Effects;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Input;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.Reading;

namespace Larkspire.Bench.Blur;

/// <summary>
/// Entry point of "blur": in a 1920x1080 window (under Xvfb: software OpenGL), with a popup open over an open
/// spread, times each frame's work with the blur behind the popup and without it, for the default settings
/// (one pass, no downsample), the app's settings and larger downsamples; the blur's cost is the difference of
/// the medians and should be at most 3 ms for the settings the app uses. Each blurred frame runs the passes
/// anew; on software OpenGL the app runs them once per popup and then only shows the picture, measured last
/// ("kept"). Then times frames while the spread
/// is zoomed with Ctrl+wheel and dragged about: their 99th percentile should stay under 16.7 ms.
/// </summary>
internal static class BlurBenchmark
{
    private const string KBook = "fox-in-a-boxen";
    private const double KBlurTargetMs = 3;
    private const double KFrameTargetMs = 16.7;

    public static int Run(string[] args)
    {
        var frames = args.Contains("--quick") ? 40 : 200;
        var data = Directory.CreateTempSubdirectory("larkspire-bench-blur-").FullName;
        try
        {
            var options = HostOptions.Default with
            {
                DataDirectory = data,
                Width = 1920,
                Height = 1080,
                AppValues = new Dictionary<string, string?> { [OpenBookDeepLink.KOpenBookOption] = KBook },
            };
            using var host = BenchApp.OpenWindow(options);
            if (host is null)
            {
                return HostProgram.KExitNoDisplay;
            }

            host.Start();
            // A missing scene or a null controller fails the pattern too, so this waits for the
            // book to appear as well as for its pages to stop changing.
            Settle(host, () => host.World.Scenes.FindObjectOfType<BookScene>() is { Controller.IsChangingPages: false } && !host.World.Scenes.HasPendingOperations);
            var passed = MeasureBlur(host, frames);
            // The &= does not short-circuit, so the zoom is measured and printed even when the
            // blur has already missed its target.
            passed &= MeasureZoom(host, frames);
            return passed ? 0 : 1;
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this runs and
            // the folder goes only after the app has closed.
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool MeasureBlur(Host host, int frames)
    {
        var popups = PopUpManager.Instance ?? throw new InvalidOperationException("The app has no popup manager");
        var pipeline = RenderPipeline.For(host.World);
        var feature = pipeline.Features.OfType<KawaseBlur>().Single();
        var pass = feature.Pass!;
        var blur = popups.GameObject.FindChild("Blur")!.GetComponent<RenderPassImage>()!;
        // Kept because the rows below overwrite the pass's settings; they serve as the second
        // row's values and are put back before the kept picture is measured.
        var appSettings = (pass.passes, pass.downsample);
        popups.OpenDefault("Blur benchmark");
        Settle(host, () => true);

        Console.WriteLine($"Blur behind a popup, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} window, {frames} frames each");
        var passed = true;
        foreach (var (passes, downsample, name) in new[] { (1, 1, "default"), (appSettings.passes, appSettings.downsample, "the app's"), (appSettings.passes, 4, "downsample 4") })
        {
            (pass.passes, pass.downsample) = (passes, downsample);
            // The pipeline holds its own downsample beside the pass's, so both are set together in
            // each row and both restored afterwards.
            pipeline.CaptureDownsample = downsample;
            var with = new List<double>();
            var without = new List<double>();
            // Frames with and without the blur alternate, so a slow spell of the machine falls on
            // both lists alike instead of on one side of the difference.
            for (var i = 0; i < frames; i++)
            {
                blur.Enabled = true;
                blur.Color = Larkspire.Engine.Core.Color.White;
                with.Add(Frame(host));
                blur.Enabled = false;
                without.Add(Frame(host));
            }

            // A difference of two medians, not a median of differences; noise can make it slightly
            // negative, which counts as within target.
            var cost = At(with, 0.5) - At(without, 0.5);
            var ok = cost <= KBlurTargetMs;
            // The other rows are printed for comparison only; going over the target there does not
            // fail the run.
            if (name == "the app's")
            {
                passed &= ok;
            }

            Console.WriteLine($"  {name,-13} ({passes} pass(es), downsample {downsample}): frame median {At(with, 0.5),6:0.00} ms with, {At(without, 0.5),6:0.00} ms without: blur {cost,5:0.00} ms (target <= {KBlurTargetMs} ms){(ok ? "" : ", over")}");
        }

        (pass.passes, pass.downsample) = appSettings;
        pipeline.CaptureDownsample = appSettings.downsample;
        var kept = new List<double>();
        var plain = new List<double>();
        // Here the blur stays enabled for the whole series instead of being switched each frame,
        // so its picture can be kept from one frame to the next.
        blur.Enabled = true;
        for (var i = 0; i < frames; i++)
        {
            kept.Add(Frame(host));
        }

        blur.Enabled = false;
        for (var i = 0; i < frames; i++)
        {
            plain.Add(Frame(host));
        }

        var keptCost = At(kept, 0.5) - At(plain, 0.5);
        Console.WriteLine($"  kept          (the app's, passes run once per popup): blur {keptCost,5:0.00} ms per frame (software OpenGL: {SoftwareNote(host)})");
        // On software rendering the kept cost replaces the verdict of the row above, since there
        // the app shows the kept picture; elsewhere the per-frame row stands.
        if (IsSoftware(host))
        {
            passed = keptCost <= KBlurTargetMs;
        }

        popups.CloseAll();
        Settle(host, () => true);
        return passed;
    }

    private static bool MeasureZoom(Host host, int frames)
    {
        var input = host.Input;
        input.InCharge = true;
        var centre = host.World.ScreenSize / 2;
        var times = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            // One cycle lasts 40 frames: zoom in at 0, drag from 10, press Zero at 35. A quick run
            // of 40 frames covers one cycle, a full run of 200 covers five.
            switch (i % 40)
            {
                case 0:
                    input.Wheel(1, centre, control: true);
                    break;
                case 10:
                    input.Drag(centre, centre + new Vector2(-200, 60), 20);
                    break;
                case 35:
                    input.Key(Key.Zero);
                    break;
            }

            // Each frame is counted, including those without new input, so the percentile covers
            // the whole gesture and the pauses between.
            times.Add(Frame(host));
        }

        input.InCharge = false;
        var p99 = At(times, 0.99);
        var ok = p99 <= KFrameTargetMs;
        Console.WriteLine($"Zooming and dragging the spread: frame median {At(times, 0.5):0.00} ms, p99 {p99:0.00} ms (target <= {KFrameTargetMs} ms): {(ok ? "pass" : "FAIL")}");
        return ok;
    }

    /// <summary>
    /// A window of another type makes the cast null, and the answer is then false.
    /// </summary>
    private static bool IsSoftware(Host host) => (host.Window as Larkspire.Engine.Backends.Raylib.RaylibWindow)?.IsSoftwareRendering == true;

    private static string SoftwareNote(Host host) => IsSoftware(host) ? "yes, the app keeps the picture" : "no, the app blurs every frame";

    /// <summary>
    /// Runs frames until ready holds, for at most 30 seconds, then 60 more so that what has just
    /// started can play out. Running out of time throws nothing: the caller goes on with whatever
    /// state was reached. With a condition that is already true, just the 60 frames run.
    /// </summary>
    private static void Settle(Host host, Func<bool> ready)
    {
        var watch = Stopwatch.StartNew();
        while (!ready() && watch.Elapsed.TotalSeconds < 30)
        {
            Frame(host);
        }

        for (var i = 0; i < 60; i++)
        {
            Frame(host);
        }
    }

    /// <summary>
    /// Runs one frame and returns the work time the host recorded for it, in milliseconds, rather
    /// than timing the call from outside.
    /// </summary>
    private static double Frame(Host host)
    {
        host.RunFrame();
        return host.Frames.LastFrameWorkSeconds * 1000;
    }

    /// <summary>
    /// Picks a value by rank without interpolating, from a sorted copy, so the caller's list keeps
    /// its order. With 200 values, 0.5 gives index 100; with 40 values, 0.99 gives 39.6, cut to
    /// index 39, the largest. The Min keeps a fraction of 1 inside the array; an empty list would
    /// throw.
    /// </summary>
    private static double At(List<double> values, double fraction)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
    }
}
