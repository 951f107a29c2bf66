using System.Diagnostics;
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Platform;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Profiles;
using Larkspire.Reading;
using Larkspire.Start;

namespace Larkspire.Bench.BookRounds;

/// <summary>
/// Entry point of "book-rounds": in the real window (run it under Xvfb on a machine without a screen), opens
/// starter books from the shelf again and again, in portrait and in landscape, turning pages and the device in
/// between, and after each return to the shelf compares the asset loader's live handles, its cached assets,
/// the device's textures and the managed heap with their level before the first book. Target: handles,
/// assets and textures back at their level after every round, the heap flat. Exits with 1 when a count drifts.
/// </summary>
internal static class BookRoundsBenchmark
{
    private static readonly string[] Books = ["fox-in-a-boxen", "the-lighthouse-miceen", "sam-saten", "the-hedgehog-hotelen"];
    private static readonly ScreenOrientation[] Openings = [ScreenOrientation.LandscapeLeft, ScreenOrientation.Portrait, ScreenOrientation.LandscapeRight];

    public static int Run(string[] args)
    {
        var rounds = args.Contains("--quick") ? 6 : 24;
        var data = Directory.CreateTempSubdirectory("larkspire-bench-rounds-").FullName;
        try
        {
            using var host = BenchApp.OpenWindow(HostOptions.Default with { DataDirectory = data });
            if (host is null)
            {
                return HostProgram.KExitNoDisplay;
            }

            // As if a grown-up had signed in on an earlier run, so the start scene goes straight on.
            host.Preferences.SetString(ProfileManager.KActiveUserNameKey, "grown-up");
            host.Start();
            Until(host, () => host.World.Scenes.IsLoaded(SceneNames.SelectProfile) && !Covered(host), "the profile selection");

            // The catalogue is read off the main thread: its loader is there once the first screen is.
            var loader = host.World.Services.Get<AssetLoader>();
            GameManager.Instance!.StartChangeScene([SceneNames.Library], [SceneNames.SelectProfile], TransitionType.CircleSwipe, 1f);
            WaitForShelf(host);

            var level = Measure(host, loader);
            Console.WriteLine($"Rounds from the shelf into a starter book and back, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} window, {rounds} rounds");
            Console.WriteLine($"  on the shelf before the first book: {level}");
            var drifted = 0;
            var opening = new List<double>();
            var leaving = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                var id = Books[round % Books.Length];
                var orientation = Openings[round % Openings.Length];
                opening.Add(OpenBook(host, id, orientation));
                Read(host);
                leaving.Add(LeaveBook(host));
                var now = Measure(host, loader);
                var drift = now.Handles != level.Handles || now.Assets != level.Assets || now.Textures != level.Textures;
                drifted += drift ? 1 : 0;
                Console.WriteLine($"  round {round + 1,2}  {id,-24} opened in {orientation,-15} back on the shelf: {now}{(drift ? "   DRIFT" : "")}");
            }

            Console.WriteLine();
            Report("tap on a card to the first spread on screen", opening);
            Report("back press to the shelf with its covers", leaving);
            Console.WriteLine(drifted == 0
                ? "  every round came back to the shelf's level"
                : $"  {drifted} of {rounds} rounds came back above or below the shelf's level");
            return drifted == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Turns the device on the shelf, opens the book as a card tap does; returns the time to its first spread.</summary>
    private static double OpenBook(Host host, string id, ScreenOrientation orientation)
    {
        host.Screen.Simulate(orientation);
        Frames(host, 20);
        var book = RepositoryManager.BookRepository!.GetBook(id) ?? throw new InvalidOperationException($"The starter library has no book {id}");
        var start = Stopwatch.GetTimestamp();
        BookManager.Instance!._currentbook = book;
        GameManager.Instance!.StartChangeScene([SceneNames.KBook], [SceneNames.Library], TransitionType.CurtainClose, 1.0f);
        Until(host, () => host.World.Scenes.FindObjectOfType<BookScene>() is { Controller.IsChangingPages: false } scene
            && OnScreen(scene) && !Covered(host), "the book");
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>A few turns forward, a turn of the device, a turn back, and the device back in landscape.</summary>
    private static void Read(Host host)
    {
        var scene = host.World.Scenes.FindObjectOfType<BookScene>()!;
        void Settle() => Until(host, () => !scene.Controller!.IsChangingPages && OnScreen(scene), "the spread");
        for (var i = 0; i < 3; i++)
        {
            scene.NextButton!.Click();
            Frames(host, 2);
            Settle();
        }

        host.Screen.Simulate(host.Screen.Orientation.IsPortrait() ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        Frames(host, 10);
        Settle();
        scene.PreviousButton!.Click();
        Frames(host, 2);
        Settle();
        host.Screen.Simulate(ScreenOrientation.LandscapeLeft);
        Frames(host, 10);
        Settle();
    }

    private static double LeaveBook(Host host)
    {
        var start = Stopwatch.GetTimestamp();
        host.World.Scenes.FindObjectOfType<BookScene>()!.HandleBackButtonClicked();
        WaitForShelf(host);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void WaitForShelf(Host host) =>
        Until(host, () => host.World.Scenes.FindObjectOfType<BookScene>() is null
            && host.World.Scenes.FindObjectOfType<LibraryController>() is { ActiveBookPanel.HasMovedIn: true }
            && !Covered(host), "the shelf");

    private static bool Covered(Host host) =>
        host.World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)) || host.World.Scenes.IsLoaded(nameof(TransitionType.CircleSwipe));

    private static bool OnScreen(BookScene scene) =>
        scene.Pages.All(p => p is null || (p.ActiveSelf && p.GetComponent<PicturePage>() is not { backgroundImageTarget.Sprite: null }));

    private static Level Measure(Host host, AssetLoader loader)
    {
        Frames(host, 10);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new Level(loader.LiveHandleCount, loader.LoadedAssetCount, host.Graphics.LiveTextureCount, GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0));
    }

    private static void Until(Host host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException($"Gave up waiting for {what}");
            }

            host.RunFrame();
        }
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
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"  {what,-46} median {At(0.5),7:0} ms   p95 {At(0.95),7:0} ms   max {sorted[^1],7:0} ms   (n = {sorted.Length})");
    }

    private readonly record struct Level(int Handles, int Assets, int Textures, double HeapMegabytes)
    {
        public override string ToString() => $"{Handles,3} handles, {Assets,3} assets, {Textures,3} textures, heap {HeapMegabytes,6:0.0} MB";
    }
}
