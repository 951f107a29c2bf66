using System.Diagnostics;
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Rendering;
using Larkspire.Frame;
using Larkspire.Reading;
using StbImageSharp;

namespace Larkspire.Bench.Reading;

/// <summary>
/// Entry point of "reading": turns through a 24-page picture book in the real window (run it under Xvfb on a
/// machine without a screen) and reports, per turn, the time from the next-button press to the new spread on
/// screen, and the frame times while turning; next to them, the time this machine needs just to read, decode
/// and upload the two pictures of each spread. The book's pages are the starter library's own illustrations.
/// </summary>
internal static class PageTurnBenchmark
{
    private const string KBookId = "page-turn-bench";
    private const int KPages = 24;
    private const int KFramesBetweenTurns = 30;

    public static int Run(string[] args)
    {
        var rounds = args.Contains("--quick") ? 1 : 3;
        var pictures = FindStarterPictures();
        if (pictures.Count < KPages)
        {
            Console.Error.WriteLine($"The starter library's pictures were not found (need {KPages}); build it first");
            return 1;
        }

        var data = Directory.CreateTempSubdirectory("larkspire-bench-reading-").FullName;
        try
        {
            var pages = WritePack(Path.Combine(data, ContentPackFolders.DataPacks, "bench"), pictures);
            var options = HostOptions.Default with
            {
                DataDirectory = data,
                AppValues = new Dictionary<string, string?> { [OpenBookDeepLink.KOpenBookOption] = KBookId + "en" },
            };
            using var host = RaylibHost.Open(AppSetup.Host, options);
            if (host is null)
            {
                Console.Error.WriteLine("No window could be opened; run the benchmark on a desktop or under xvfb-run");
                return HostProgram.KExitNoDisplay;
            }

            host.World.Logger.WriteToConsole = false;
            AppSetup.Configure(host);
            host.Start();
            var scene = WaitForBook(host);
            Console.WriteLine($"Page turns through a {KPages}-page picture book, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} window, {rounds} round(s)");
            var latencies = new List<double>();
            var frames = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                TurnThrough(host, scene, latencies, frames, print: round == 0);
                scene.Controller!.JumpToFirstPage();
                Frames(host, KFramesBetweenTurns, null);
            }

            Console.WriteLine();
            Report("press to new spread on screen", latencies);
            Report("frame times while turning", frames);
            Console.WriteLine();
            Report("read, decode and upload one spread's two pictures", DecodeAndUpload(host.Graphics, pages, rounds));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static BookScene WaitForBook(Host host)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.RunFrame();
            if (host.World.Scenes.FindObjectOfType<BookScene>() is { Controller: { IsChangingPages: false } } scene
                && !host.World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)))
            {
                Frames(host, KFramesBetweenTurns, null);
                return scene;
            }
        }

        throw new TimeoutException("The book did not open within a minute");
    }

    private static void TurnThrough(Host host, BookScene scene, List<double> latencies, List<double> frames, bool print)
    {
        var turn = 0;
        while (!scene.IsPageLimitReached())
        {
            var shown = false;
            void Shown(int _) => shown = true;
            scene.bookPageChanged += Shown;
            var press = Stopwatch.GetTimestamp();
            scene.NextButton!.Click();
            while (!shown || !OnScreen(scene))
            {
                Frame(host, frames);
            }

            scene.bookPageChanged -= Shown;
            var latency = Stopwatch.GetElapsedTime(press).TotalMilliseconds;
            latencies.Add(latency);
            turn++;
            if (print)
            {
                Console.WriteLine($"  turn {turn,2} to {scene.PageText?.Text,-10} {latency,8:0.0} ms");
            }

            Frames(host, KFramesBetweenTurns, frames);
        }
    }

    /// <summary>
    /// Every view of the spread is showing with its picture. A lone last page finishes once early, on the
    /// favourite panel, before its picture is there; that does not count as on screen.
    /// </summary>
    private static bool OnScreen(BookScene scene) =>
        scene.Pages.All(p => p is null || (p.ActiveSelf && p.GetComponent<PicturePage>() is not { backgroundImageTarget.Sprite: null }));

    private static void Frames(Host host, int count, List<double>? frames)
    {
        for (var i = 0; i < count; i++)
        {
            if (frames is null)
            {
                host.RunFrame();
            }
            else
            {
                Frame(host, frames);
            }
        }
    }

    private static void Frame(Host host, List<double> frames)
    {
        var start = Stopwatch.GetTimestamp();
        host.RunFrame();
        frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>The same work a spread's pictures need, done directly on the main thread: no scene, no loader.</summary>
    private static List<double> DecodeAndUpload(IGraphicsDevice graphics, IReadOnlyList<string> pages, int rounds)
    {
        var times = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            for (var first = 1; first + 1 < pages.Count; first += 2)
            {
                var start = Stopwatch.GetTimestamp();
                var textures = new List<ITexture>();
                foreach (var path in new[] { pages[first], pages[first + 1] })
                {
                    var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
                    textures.Add(graphics.CreateTexture(image.Width, image.Height, image.Data, Path.GetFileName(path)));
                }

                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                textures.ForEach(graphics.DestroyTexture);
            }
        }

        return times;
    }

    private static void Report(string what, List<double> values)
    {
        var sorted = values.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine(
            $"  {what,-52} median {At(0.5),7:0.0} ms   p95 {At(0.95),7:0.0} ms   p99 {At(0.99),7:0.0} ms   max {sorted[^1],7:0.0} ms   (n = {sorted.Length})");
    }

    /// <summary>Writes a pack with one 24-page picture book; returns the page pictures' paths in page order.</summary>
    private static IReadOnlyList<string> WritePack(string folder, IReadOnlyList<string> pictures)
    {
        var writer = new PackWriter(folder);
        var pages = new List<PageRecord>();
        var paths = new List<string>();
        for (var i = 0; i < KPages; i++)
        {
            var key = $"{KBookId}/pages/{i:000}";
            var entry = writer.CopyFile(key, PackKinds.Sprite, $"pictures/{i:000}{Path.GetExtension(pictures[i])}", pictures[i]);
            paths.Add(Path.Combine(folder, entry.File));
            pages.Add(PageRecord.PicturePage(i, i == 1 ? PackNames.Toggles.Start : i == KPages - 1 ? PackNames.Toggles.End : PackNames.Toggles.None, key));
        }

        writer.AddBook(new BookRecord
        {
            BookId = KBookId,
            LanguageId = "en",
            Title = "Twenty-four pages",
            Content = new ContentRecord { BookType = PackNames.BookTypes.Picture, Pages = pages },
        });
        writer.Save();
        return paths;
    }

    private static List<string> FindStarterPictures()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var starter = Path.Combine(dir.FullName, ContentPackFolders.BuiltIn, "pictures");
            if (Directory.Exists(starter))
            {
                return [.. Directory.EnumerateFiles(starter, "*.*", SearchOption.AllDirectories)
                    .Where(p => Path.GetFileNameWithoutExtension(p).All(char.IsAsciiDigit))
                    .Where(p => p.Contains($"{Path.DirectorySeparatorChar}en{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                    .Order(StringComparer.Ordinal)
                    .Where((_, i) => i % 3 == 1)
                    .Take(KPages)];
            }
        }

        return [];
    }
}
