using System.Diagnostics;
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.Platform;
using Larkspire.Frame;
using Larkspire.Profiles;
using Larkspire.Reading;

namespace Larkspire.Bench.Reading;

/// <summary>
/// Entry point of "reading": turns through a 24-page picture book in the real window (run it under Xvfb on a
/// machine without a screen). It reports, for turns to a spread next to the one shown (whose pictures are
/// held ready) and for jumps two spreads on (read and decoded afresh, with the decoded-picture cache off), the
/// time from the press until the frame showing the new spread has been presented (the frame limiter's wait
/// after it left out), the frames that took, and each frame's work while turning.
/// Targets: a turn to a neighbouring spread shows within 1 frame; a jump within the time this machine needs
/// to read and decode the spread's two pictures plus 1 frame; no frame's work over 16.7 ms. Each slow frame is
/// listed with the turn it belongs to, the garbage collections it saw and what it allocated. The book's pages
/// are the starter library's own illustrations, and a saved child reads it, so their saves are in the figures.
/// </summary>
internal static class PageTurnBenchmark
{
    public const string KBookId = "page-turn-bench";
    public const int KPages = 24;
    public const string KChild = "Ada";
    private const string KGrownUp = "sam";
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
                AppValues = new Dictionary<string, string?> { [OpenBookDeepLink.KOpenBookOption] = KBookId + "en", [OpenBookDeepLink.KChildOption] = KChild },
            };
            using var host = BenchApp.OpenWindow(options);
            if (host is null)
            {
                return HostProgram.KExitNoDisplay;
            }

            SaveFamily(host);
            host.Start();
            var probe = FrameWorkProbe.AddTo(host);
            var scene = WaitForBook(host, probe);
            Console.WriteLine($"Page turns through a {KPages}-page picture book, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} window, {rounds} round(s)");
            var collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var near = new Turns();
            for (var round = 0; round < rounds; round++)
            {
                Turn(host, probe, scene, near, forwards: true, print: round == 0);
                Turn(host, probe, scene, near, forwards: false, print: false);
            }

            var loader = host.World.Services.Get<AssetLoader>();
            loader.PictureCacheBytes = 0;
            var far = new Turns();
            for (var round = 0; round < rounds; round++)
            {
                Jumps(host, probe, scene, far, print: round == 0);
            }

            collections = (GC.CollectionCount(0) - collections.Item1, GC.CollectionCount(1) - collections.Item2, GC.CollectionCount(2) - collections.Item3);
            var decode = DecodeSpreads(pages, rounds);
            var upload = UploadPages(host.Graphics, pages);
            Console.WriteLine();
            FrameWorkProbe.Report("turn to a held spread: press to on screen", near.Milliseconds);
            FrameWorkProbe.Report("turn to a held spread: frames to on screen", near.Frames, "fr");
            FrameWorkProbe.Report("jump two spreads on: press to on screen", far.Milliseconds);
            FrameWorkProbe.Report("jump two spreads on: frames to on screen", far.Frames, "fr");
            FrameWorkProbe.Report("read and decode one spread's two pictures", decode);
            FrameWorkProbe.Report("upload one page picture with its mipmaps (main thread)", upload);
            FrameWorkProbe.Report("frame work while turning and jumping", [.. near.Work, .. far.Work]);
            FrameWorkProbe.Report("whole frames (with presenting and waiting)", probe.Whole);
            FrameWorkProbe.Report("main-thread allocation per frame", [.. probe.Allocated.Select(b => b / 1024)], "KB");
            Console.WriteLine($"  garbage collections while turning and jumping: {collections.Item1} gen 0, {collections.Item2} gen 1, {collections.Item3} gen 2");
            probe.ReportSlowFrames();
            Console.WriteLine();
            // "One frame" is a frame as long as this run's frames really were: on a busy machine presenting
            // through software GL can take far longer than 1/60 s, and that is not the pictures' doing.
            var frame = Math.Max(FrameWorkProbe.KFrameBudgetMs, probe.Whole.Order().ElementAt(probe.Whole.Count / 2));
            var allowed = decode.Order().ElementAt(decode.Count / 2) + frame;
            var met = FrameWorkProbe.Target("a turn to a held spread shows within 1 frame", near.Frames.Max() <= 1, $"at most {near.Frames.Max():0} frame(s)");
            met &= FrameWorkProbe.Target(
                "a jump shows within decode time + 1 frame", far.Milliseconds.Max() <= allowed, $"slowest {far.Milliseconds.Max():0.0} ms against {allowed:0.0} ms (median decode + a median frame of {frame:0.0} ms)");
            var work = near.Work.Concat(far.Work).ToArray();
            met &= FrameWorkProbe.Target(
                "no frame's work over 16.7 ms", work.Max() <= FrameWorkProbe.KFrameBudgetMs, $"{work.Count(w => w > FrameWorkProbe.KFrameBudgetMs)} of {work.Length} over, slowest {work.Max():0.0} ms");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static BookScene WaitForBook(Host host, FrameWorkProbe probe)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.RunFrame();
            if (host.World.Scenes.FindObjectOfType<BookScene>() is { Controller: { IsChangingPages: false } } scene
                && !host.World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)))
            {
                Frames(host, probe, KFramesBetweenTurns, "after the book opened (not counted)");
                return scene;
            }
        }

        throw new TimeoutException("The book did not open within a minute");
    }

    /// <summary>Turns one spread at a time to the end of the book (or back to its cover).</summary>
    private static void Turn(Host host, FrameWorkProbe probe, BookScene scene, Turns turns, bool forwards, bool print)
    {
        var turn = 0;
        while (forwards ? !scene.IsPageLimitReached() : scene.GetLowestVisiblePageIndex() > 0)
        {
            var to = forwards ? "next" : "previous";
            Measure(host, probe, scene, turns, $"turn to the {to} spread from {scene.PageText?.Text}", () => (forwards ? scene.NextButton! : scene.PreviousButton!).Click());
            turn++;
            if (print)
            {
                Console.WriteLine($"  turn {turn,2} to {scene.PageText?.Text,-10} {turns.Milliseconds[^1],8:0.0} ms  {turns.Frames[^1]} frame(s)");
            }
        }
    }

    /// <summary>Jumps two spreads on each time from the first, so neither the spread nor its pictures are held.</summary>
    private static void Jumps(Host host, FrameWorkProbe probe, BookScene scene, Turns turns, bool print)
    {
        scene.Controller!.JumpToFirstPage();
        Frames(host, probe, KFramesBetweenTurns, "back at the cover before the jumps (not counted)");
        var pages = scene.Controller.CurrentBookData.content.pages;
        for (var index = 1; index < pages.Count; index += 4)
        {
            if (index == 1)
            {
                Measure(host, probe, scene, new Turns(), "turn from the cover", () => scene.NextButton!.Click());
                continue;
            }

            Measure(host, probe, scene, turns, $"jump from {scene.PageText?.Text} to page {index}", () => scene.JumpToPage(pages[index]));
            if (print)
            {
                Console.WriteLine($"  jump to {scene.PageText?.Text,-10} {turns.Milliseconds[^1],8:0.0} ms  {turns.Frames[^1]} frame(s)");
            }
        }
    }

    private static void Measure(Host host, FrameWorkProbe probe, BookScene scene, Turns turns, string what, Action press)
    {
        var shown = false;
        void Shown(int _) => shown = true;
        scene.bookPageChanged += Shown;
        var start = Stopwatch.GetTimestamp();
        press();

        // In the app a press is handled inside a frame, so what it does counts towards that frame's work.
        var pressWork = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var frames = 0;
        var frameStart = start;
        while (!shown || !OnScreen(scene))
        {
            probe.Step = $"{what}, frame {frames + 1} after the press";

            // As the app's own loop does: while nothing but work in the background is pending, the window
            // rests until that work posts its completion.
            if (frames > 0 && host.World.Background.InFlight > 0)
            {
                host.Frames.RestWhileStill();
            }

            frameStart = Stopwatch.GetTimestamp();
            turns.Work.Add(probe.Frame(host, frames == 0 ? pressWork : 0));
            frames++;
        }

        // The spread is on screen once the frame that shows it has been presented; the limiter's wait after
        // that frame is not part of the time.
        scene.bookPageChanged -= Shown;
        turns.Milliseconds.Add(Stopwatch.GetElapsedTime(start, frameStart).TotalMilliseconds + (host.Frames.LastFrameWorkSeconds * 1000));

        turns.Frames.Add(frames);
        for (var i = 0; i < KFramesBetweenTurns; i++)
        {
            probe.Step = $"{what}, frame {i + 1} after it showed";
            turns.Work.Add(probe.Frame(host));
        }

        probe.Step = "";
    }

    /// <summary>
    /// Every view of the spread is showing with its picture. A lone last page finishes once early, on the
    /// favourite panel, before its picture is there; that does not count as on screen.
    /// </summary>
    private static bool OnScreen(BookScene scene) =>
        scene.Pages.All(p => p is null || (p.ActiveSelf && p.GetComponent<PicturePage>() is not { backgroundImageTarget.Sprite: null }));

    private static void Frames(Host host, FrameWorkProbe probe, int count, string step)
    {
        for (var i = 0; i < count; i++)
        {
            probe.Step = $"{step}, frame {i + 1}";
            probe.Frame(host);
        }

        probe.Step = "";
    }

    /// <summary>The loader's work for a spread, on one thread: read both files, decode them and make their mipmaps.</summary>
    private static List<double> DecodeSpreads(IReadOnlyList<string> pages, int rounds)
    {
        var times = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            for (var first = 1; first + 1 < pages.Count; first += 2)
            {
                var start = Stopwatch.GetTimestamp();
                foreach (var path in new[] { pages[first], pages[first + 1] })
                {
                    DecodedPicture.Decode(File.ReadAllBytes(path));
                }

                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        return times;
    }

    /// <summary>The main thread's share of a picture: creating its texture from the decoded levels.</summary>
    private static List<double> UploadPages(IGraphicsDevice graphics, IReadOnlyList<string> pages)
    {
        var times = new List<double>();
        foreach (var path in pages)
        {
            var picture = DecodedPicture.Decode(File.ReadAllBytes(path));
            var start = Stopwatch.GetTimestamp();
            var texture = graphics.CreateTexture(picture.Width, picture.Height, picture.Levels, Path.GetFileName(path), picture.MipmapCount);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            graphics.DestroyTexture(texture);
        }

        return times;
    }

    private sealed class Turns
    {
        public List<double> Milliseconds { get; } = [];

        public List<double> Frames { get; } = [];

        public List<double> Work { get; } = [];
    }

    /// <summary>
    /// A grown-up remembered from an earlier run and their child, who reads the book: a child's favourites and
    /// progress are saved as they read, and that writing is part of what a turn costs.
    /// </summary>
    public static void SaveFamily(Host host)
    {
        var storage = host.World.Services.Get<ProfileStorage>();
        var clock = TimeProvider.System;
        ProfileDataHandler.SaveParentProfile(storage, new ParentProfile(KGrownUp));
        ProfileDataHandler.SaveChildProfile(storage, new ChildProfile("ada", KChild, KGrownUp, ReadingLevel.LEVEL1, "3D7DD8FF", null, clock.GetLocalNow(), clock));
        host.World.Services.Get<PreferenceStore>().SetString(ProfileManager.KActiveUserNameKey, KGrownUp);
    }

    /// <summary>Writes a pack with one 24-page picture book; returns the page pictures' paths in page order.</summary>
    public static IReadOnlyList<string> WritePack(string folder, IReadOnlyList<string> pictures)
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

    public static List<string> FindStarterPictures()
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
