using System.Diagnostics;
using System.Numerics;
using Larkspire.Engine.Backends.Raylib;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Reading;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Bench.Frames;

/// <summary>
/// Entry point of "frames": in a 1920x1080 window (run it under Xvfb for software OpenGL), times the work of
/// each frame (update, layout, drawing and presenting, not the wait that paces the frame rate) on the shelf
/// and on an open spread of a starter book, each frame forced to draw although nothing moves. In the same run
/// and window, a bare Raylib loop draws the same pictures at the same places; the app's frame work should be
/// at most 1.3 times the bare loop's, and its 99th percentile at most 16.7 ms. The bare loop is Raylib's own
/// (its clear takes depth with colour); for comparison, a third loop that clears colour only, as the app
/// does, is timed too and printed without a target.
/// </summary>
internal static class FrameWorkBenchmark
{
    private const string KBook = "fox-in-a-boxen";
    private const double KRatioTarget = 1.3;
    private const double KP99TargetMs = 16.7;

    public static int Run(string[] args)
    {
        var frames = args.Contains("--quick") ? 60 : 300;
        var data = Directory.CreateTempSubdirectory("larkspire-bench-frames-").FullName;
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
            Console.WriteLine($"Frame work, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} window, {frames} frames each, against a bare Raylib loop drawing the same pictures");
            Settle(host, () => host.World.Scenes.FindObjectOfType<BookScene>() is { Controller.IsChangingPages: false }
                && !host.World.Scenes.HasPendingOperations);
            var passed = Compare(host, "open spread", frames);

            var manager = GameManager.Instance ?? throw new InvalidOperationException("The app has no GameManager");
            var loaded = host.World.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n != SceneNames.Library).ToArray();
            manager.StartChangeScene([SceneNames.Library], loaded, TransitionType.None, 1f);
            Settle(host, () => host.World.Scenes.IsLoaded(SceneNames.Library) && host.World.Scenes.FindObjectOfType<BookScene>() is null
                && !host.World.Scenes.HasPendingOperations);
            passed &= Compare(host, "shelf", frames);
            return passed ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Runs frames until the condition holds and pictures have had a second to arrive.</summary>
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

    private static double Frame(Host host)
    {
        host.RunFrame();
        return host.Frames.LastFrameWorkSeconds * 1000;
    }

    /// <summary>Alternates app frames and bare frames, so both see the same load on a shared machine.</summary>
    private static bool Compare(Host host, string what, int count)
    {
        var pictures = Pictures(host);
        var background = host.Background;
        var app = new List<double>();
        var bare = new List<double>();
        var colourOnly = new List<double>();
        long allocated = 0;
        for (var i = 0; i < count; i++)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            app.Add(Frame(host));
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            bare.Add(BareFrame(background, pictures, colourOnly: false));
            colourOnly.Add(BareFrame(background, pictures, colourOnly: true));
        }

        var allocatedPerFrame = allocated / (double)count;
        var (appMedian, appP99) = (At(app, 0.5), At(app, 0.99));
        var bareMedian = At(bare, 0.5);
        var ratio = appMedian / bareMedian;
        var passed = ratio <= KRatioTarget && appP99 <= KP99TargetMs;
        Console.WriteLine();
        Console.WriteLine($"{what} ({pictures.Count} picture(s))");
        Console.WriteLine($"  app frame work   median {appMedian,6:0.00} ms   p99 {appP99,6:0.00} ms   max {app.Max(),6:0.00} ms   {allocatedPerFrame / 1024:0.0} KiB allocated per frame");
        Console.WriteLine($"  bare Raylib loop median {bareMedian,6:0.00} ms   p99 {At(bare, 0.99),6:0.00} ms");
        Console.WriteLine($"  ratio {ratio:0.00} (target <= {KRatioTarget}), p99 target <= {KP99TargetMs} ms: {(passed ? "pass" : "FAIL")}");
        var colourOnlyMedian = At(colourOnly, 0.5);
        Console.WriteLine($"  for comparison, a bare loop clearing colour only: median {colourOnlyMedian,6:0.00} ms, ratio {appMedian / colourOnlyMedian:0.00}");
        return passed;
    }

    private static double BareFrame(
        Larkspire.Engine.Core.Color background, List<(Texture2D Texture, Rectangle Source, Rectangle Destination)> pictures, bool colourOnly)
    {
        var start = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        var colour = new Color(background.R, background.G, background.B, background.A);
        if (colourOnly)
        {
            RaylibColourClear.Clear(colour);
        }
        else
        {
            RL.ClearBackground(colour);
        }

        foreach (var (texture, source, destination) in pictures)
        {
            RL.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, Color.White);
        }

        RL.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>The textures of the visible images with a picture, at the rectangles the UI gave them.</summary>
    private static List<(Texture2D Texture, Rectangle Source, Rectangle Destination)> Pictures(Host host)
    {
        var images = host.World.Scenes.FindObjectsOfType<Larkspire.Engine.UI.Image>().Where(i => i.IsActiveAndEnabled && i.Sprite is not null)
            .GroupBy(i => i.GameObject.Path).ToDictionary(g => g.Key, g => g.First());
        var found = new List<(Texture2D, Rectangle, Rectangle)>();
        foreach (var element in host.VisibleElements())
        {
            if (element.Kind == "Image" && images.TryGetValue(element.Path, out var image)
                && image.Sprite is { Texture: RaylibTexture texture } sprite)
            {
                var s = sprite.Source;
                var d = image.ContentRect(element.ScreenRect);
                found.Add((texture.Handle, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(d.X, d.Y, d.Width, d.Height)));
            }
        }

        return found;
    }

    private static double At(List<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
