using System.Diagnostics;
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Profiles;

namespace Larkspire.Bench.Library;

/// <summary>
/// Entry point of "library": opens the library in the real window at 1920x1080 (run it under Xvfb on a machine
/// without a screen), first with the starter library and then with 10,000 more books shaped like its own, and
/// reports the time from a tab tap to its first row of covers, the frame times while scrolling from top to
/// bottom, resident memory against the starter library's, and the live picture handles after leaving.
/// </summary>
internal static class LibraryBenchmark
{
    private const int KBooks = 10_000;
    private const double KTabTargetMs = 100;
    private const double KFrameTargetMs = 1000.0 / 60;
    private const double KMemoryTargetMb = 150;
    private const float KScrollPerFrame = 90;

    public static int Run(string[] args)
    {
        var books = args.Contains("--quick") ? KBooks / 10 : KBooks;
        var data = Directory.CreateTempSubdirectory("larkspire-bench-library-").FullName;
        try
        {
            using var host = BenchApp.OpenWindow(HostOptions.Default with { DataDirectory = data, Width = 1920, Height = 1080 });
            if (host is null)
            {
                return HostProgram.KExitNoDisplay;
            }

            host.Preferences.SetString(ProfileManager.KActiveUserNameKey, "bench");
            host.Start();
            Until(host, () => RepositoryManager.BookRepository?.IsReady() == true && GameManager.Instance is not null, "the catalogue");
            var loader = host.World.Services.Get<AssetLoader>();
            var handlesBefore = loader.LiveHandleCount;

            var library = Open(host, SceneNames.Start);
            var starterIdle = IdleFrameMs(host);
            var starterMb = ResidentMb(host);
            Leave(host);

            AddBooks(books);
            var openWatch = Stopwatch.StartNew();
            library = Open(host, SceneNames.Start);
            Console.WriteLine($"Library of {RepositoryManager.BookRepository!.GetAllBooks().Count} books, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} window");
            Console.WriteLine($"  opening the library until its panel moved in: {openWatch.Elapsed.TotalMilliseconds:0} ms");

            Console.WriteLine($"  a still frame: {starterIdle:0.0} ms with the starter library, {IdleFrameMs(host):0.0} ms with this one");
            var taps = new List<double>();
            foreach (var tab in library.Tabs.Where(t => !t.IsActiveTab()).ToList())
            {
                taps.Add(TapTab(host, library, tab));
                Console.WriteLine($"  tab {tab.TabData!.DisplayText}: first row of covers {taps[^1],6:0.0} ms after the tap");
            }

            var (frames, work) = ScrollToBottom(host, library);
            var libraryMb = ResidentMb(host);
            Leave(host);
            var handlesAfter = loader.LiveHandleCount;

            frames.Sort();
            work.Sort();
            Console.WriteLine($"  tab taps: worst {taps.Max():0.0} ms (target {KTabTargetMs:0} ms)");
            Console.WriteLine($"  scrolling top to bottom: {frames.Count} frames, median {frames[frames.Count / 2]:0.0} ms, 95th {frames[(int)(frames.Count * 0.95)]:0.0} ms, worst {frames[^1]:0.0} ms, over {KFrameTargetMs:0.0} ms: {frames.Count(f => f > KFrameTargetMs)} (target none)");
            Console.WriteLine($"  of which frame work (without the wait that paces 60 frames a second): median {work[work.Count / 2]:0.0} ms, 95th {work[(int)(work.Count * 0.95)]:0.0} ms, worst {work[^1]:0.0} ms");
            Console.WriteLine($"  resident memory: {starterMb:0} MB with the starter library, {libraryMb:0} MB with {books} more books (+{libraryMb - starterMb:0} MB, target +{KMemoryTargetMb:0} MB)");
            Console.WriteLine($"  live handles: {handlesBefore} before the library, {handlesAfter} after leaving it");
            var met = taps.Max() <= KTabTargetMs && frames[^1] <= KFrameTargetMs && libraryMb - starterMb <= KMemoryTargetMb && handlesAfter == handlesBefore;
            Console.WriteLine(met ? "  every target met" : "  some targets missed");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Copies of the starter books under new identifiers, spread over every level and sub-level.</summary>
    private static void AddBooks(int count)
    {
        var repository = (ScriptableBookRepository)RepositoryManager.BookRepository!;
        var models = repository.GetAllBooks().ToList();
        var levels = Enum.GetValues<ReadingLevel>();
        var subLevels = new[] { SubLevel.A, SubLevel.B, SubLevel.C };
        for (var i = 0; i < count; i++)
        {
            var model = models[i % models.Count];
            var level = levels[i % levels.Length];
            var subLevel = subLevels[(i / levels.Length) % subLevels.Length];
            repository.bookLibraryData.Add(new BookData
            {
                BookID = $"{model.BookID}-copy-{i:D5}",
                LanguageID = model.LanguageID,
                title = $"{model.title} {i}",
                Thumbnail = model.Thumbnail,
                FilterTagCollection = new FilterTagCollection(
                [
                    new FilterTag(BookTagType.READINGLEVEL, $"READINGLEVEL_{level}", 10 + i),
                    new FilterTag(BookTagType.SUBLEVEL, $"SUBLEVEL_{subLevel}", 10 + i),
                ]),
                thumbnail = model.thumbnail,
                summary = model.summary,
                content = model.content,
                HasAudioBook = model.HasAudioBook,
                New = i % 17 == 0,
            });
        }
    }

    private static LibraryController Open(Host host, string from)
    {
        GameManager.Instance!.StartChangeScene([SceneNames.Library], [from], TransitionType.None, 1f);
        LibraryController? library = null;
        Until(host, () => (library = host.World.Scenes.FindObjectOfType<LibraryController>()) is { ActiveBookPanel.HasMovedIn: true }, "the library");
        WaitForFirstRow(host, library!);
        return library!;
    }

    private static void Leave(Host host)
    {
        GameManager.Instance!.StartChangeScene([SceneNames.Start], [SceneNames.Library], TransitionType.None, 1f);
        Until(host, () => host.World.Scenes.FindObjectOfType<LibraryController>() is null && host.World.Scenes.IsLoaded(SceneNames.Start), "the start scene");
        for (var i = 0; i < 5; i++)
        {
            host.RunFrame();
        }
    }

    private static double TapTab(Host host, LibraryController library, FernhollowTabButton tab)
    {
        var watch = Stopwatch.StartNew();
        tab.GetComponent<Engine.UI.Button>()!.Click();
        WaitForFirstRow(host, library);
        return watch.Elapsed.TotalMilliseconds;
    }

    private static void WaitForFirstRow(Host host, LibraryController library) =>
        Until(host, () => library.ActiveBookPanel is { } panel && panel.Sections.FirstOrDefault(s => s.DisplayBooks.Count > 0) is { BookGrid.Columns: > 0 } section
            && section.DisplayBooks.Take(section.BookGrid.Columns).All(c => c.coverImage?.Sprite is not null), "the first row of covers");

    private static (List<double> Frames, List<double> Work) ScrollToBottom(Host host, LibraryController library)
    {
        var scroll = library.BookContainer!;
        var frames = new List<double>();
        var work = new List<double>();
        while (scroll.ScrollOffset.Y < scroll.MaxScrollOffset.Y - 1 && frames.Count < 100_000)
        {
            scroll.ScrollOffset = scroll.ScrollOffset + new System.Numerics.Vector2(0, KScrollPerFrame);
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            work.Add(host.Frames.LastFrameWorkSeconds * 1000);
        }

        return (frames, work);
    }

    /// <summary>The median time of a frame in which nothing moves.</summary>
    private static double IdleFrameMs(Host host)
    {
        var frames = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        frames.Sort();
        return frames[frames.Count / 2];
    }

    private static double ResidentMb(Host host)
    {
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64 / (1024.0 * 1024.0);
    }

    private static void Until(Host host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(120))
            {
                throw new TimeoutException($"Gave up waiting for {what}");
            }

            host.RunFrame();
        }
    }
}
