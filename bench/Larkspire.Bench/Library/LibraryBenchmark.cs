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
/// reports the time from a tab tap to its first row of covers, the work of each frame (without the pacing wait)
/// while scrolling from top to bottom once the tab's panels have settled, resident memory against the starter
/// library's, and the live picture handles after leaving. In the window the app rests once before the first tab
/// tap and once before the scroll, as it does while a child looks, and does then what it keeps for resting (a
/// collection asked for by the catalogue). With
/// <c>--headless</c> the same runs on the host without a window (pictures decoded inline, nothing drawn to a
/// screen), which shows the processor's side of a tap and of a scrolling frame on their own.
/// </summary>
internal static class LibraryBenchmark
{
    private const int KBooks = 10_000;
    private const double KTabTargetMs = 100;
    private const double KFrameTargetMs = 1000.0 / 60;
    private const double KMemoryTargetMb = 150;
    private const float KScrollPerFrame = 90;
    private const double KSlowWorkMs = 5;
    private const int KSlowestListed = 5;
    private const int KSettleFrames = 75;

    /// <summary>How many frames the benchmark gives the app to become still before it rests.</summary>
    private const int KMaxSettleFrames = 600;

    public static int Run(string[] args)
    {
        var books = args.Contains("--quick") ? KBooks / 10 : KBooks;
        var data = Directory.CreateTempSubdirectory("larkspire-bench-library-").FullName;
        try
        {
            var options = HostOptions.Default with { DataDirectory = data, Width = 1920, Height = 1080 };
            using var host = args.Contains("--headless") ? OpenHeadless(options) : BenchApp.OpenWindow(options);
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
            // The app has the collector move a library's records to the oldest generation when it next rests
            // after they load; these were added behind its back, so the benchmark does the same here.
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            var openWatch = Stopwatch.StartNew();
            library = Open(host, SceneNames.Start);
            var kind = host is HeadlessHost ? "headless" : "window";
            Console.WriteLine($"Library of {RepositoryManager.BookRepository!.GetAllBooks().Count} books, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} {kind}");
            Console.WriteLine($"  opening the library until its panel moved in: {openWatch.Elapsed.TotalMilliseconds:0} ms");

            Console.WriteLine($"  a still frame: {starterIdle:0.0} ms with the starter library, {IdleFrameMs(host):0.0} ms with this one");

            // The child looks at the library before tapping a tab, and the window rests.
            if (host.Window.CanRest)
            {
                RestOnceStill(host);
            }
            var taps = new List<double>();
            foreach (var tab in library.Tabs.Where(t => !t.IsActiveTab()).ToList())
            {
                var tap = TapTab(host, library, tab);
                taps.Add(tap.TotalMs);
                Console.WriteLine($"  tab {tab.TabData!.DisplayText}: first row of covers {tap.TotalMs,6:0.0} ms after the tap ({tap.ClickMs:0.0} ms in the tap itself, then {tap.Frames} frames of {tap.FrameWorkMs:0.0} ms work, worst {tap.WorstFrameMs:0.0} ms); {library.ActiveBookPanel!.Cards.Count()} cards");
            }

            // The last tab's panels finish moving in and out (about a second) before the scroll begins, and the
            // window then rests as the app's does while the child looks, until the child starts to scroll.
            for (var i = 0; i < KSettleFrames; i++)
            {
                host.RunFrame();
            }

            if (host.Window.CanRest)
            {
                var settled = RestOnceStill(host);
                Console.WriteLine(settled is { } settleFrames
                    ? $"  the window rested before the scroll, {settleFrames} frames after the panels settled"
                    : $"  the window did not rest within {KMaxSettleFrames} frames before the scroll: something kept moving");
            }

            var (frames, work, collected) = ScrollToBottom(host, library);
            var libraryMb = ResidentMb(host);
            Leave(host);
            var handlesAfter = loader.LiveHandleCount;

            var slowest = work.Select((w, i) => (Work: w, Frame: i)).OrderByDescending(f => f.Work).Take(KSlowestListed).ToList();
            frames.Sort();
            work.Sort();
            var overWork = work.Count(w => w > KFrameTargetMs);
            Console.WriteLine($"  tab taps: worst {taps.Max():0.0} ms (target {KTabTargetMs:0} ms)");
            Console.WriteLine($"  scrolling top to bottom, work of each frame without the pacing wait: {work.Count} frames, median {work[work.Count / 2]:0.0} ms, 95th {work[(int)(work.Count * 0.95)]:0.0} ms, worst {work[^1]:0.0} ms; over {KFrameTargetMs:0.0} ms: {overWork} (target none); over {KSlowWorkMs:0} ms: {work.Count(w => w > KSlowWorkMs)}, of which {collected} saw a garbage collection");
            Console.WriteLine($"    slowest: {string.Join(", ", slowest.Select(f => $"{f.Work:0.0} ms (frame {f.Frame})"))}");
            Console.WriteLine($"  whole scrolling frames, with presenting and the pacing wait: median {frames[frames.Count / 2]:0.0} ms, 95th {frames[(int)(frames.Count * 0.95)]:0.0} ms, worst {frames[^1]:0.0} ms");
            Console.WriteLine($"  resident memory: {starterMb:0} MB with the starter library, {libraryMb:0} MB with {books} more books (+{libraryMb - starterMb:0} MB, target +{KMemoryTargetMb:0} MB)");
            Console.WriteLine($"  live handles: {handlesBefore} before the library, {handlesAfter} after leaving it");
            var met = taps.Max() <= KTabTargetMs && overWork == 0 && libraryMb - starterMb <= KMemoryTargetMb && handlesAfter == handlesBefore;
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
                cardPicture = model.cardPicture,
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

    private static Host? OpenHeadless(HostOptions options)
    {
        var host = new HeadlessHost(AppSetup.Host, options);
        host.World.Logger.WriteToConsole = false;
        AppSetup.Configure(host);
        return host;
    }

    /// <summary>The time from a tap to the first row of covers, split into the tap's own work and the frames after it.</summary>
    private static TapTimes TapTab(Host host, LibraryController library, FernhollowTabButton tab)
    {
        var watch = Stopwatch.StartNew();
        tab.GetComponent<Engine.UI.Button>()!.Click();
        var click = watch.Elapsed.TotalMilliseconds;
        var frames = 0;
        var work = 0.0;
        var worst = 0.0;
        Until(host, () => FirstRowShows(library), "the first row of covers", () =>
        {
            frames++;
            var ms = host.Frames.LastFrameWorkSeconds * 1000;
            work += ms;
            worst = Math.Max(worst, ms);
        });
        return new TapTimes(watch.Elapsed.TotalMilliseconds, click, frames, work, worst);
    }

    private static void WaitForFirstRow(Host host, LibraryController library) =>
        Until(host, () => FirstRowShows(library), "the first row of covers");

    private static bool FirstRowShows(LibraryController library) =>
        library.ActiveBookPanel is { } panel && panel.Sections.FirstOrDefault(s => s.DisplayBooks.Count > 0) is { BookGrid.Columns: > 0 } section
            && section.DisplayBooks.Take(section.BookGrid.Columns).All(c => c.coverImage?.Sprite is not null);

    /// <summary>
    /// Each frame's time with the wait that paces the frame rate, and without it; and how many of the frames whose
    /// work went over <see cref="KSlowWorkMs"/> saw a garbage collection.
    /// </summary>
    private static (List<double> Frames, List<double> Work, int Collected) ScrollToBottom(Host host, LibraryController library)
    {
        var scroll = library.BookContainer!;
        var frames = new List<double>();
        var work = new List<double>();
        var collected = 0;
        while (scroll.ScrollOffset.Y < scroll.MaxScrollOffset.Y - 1 && frames.Count < 100_000)
        {
            scroll.ScrollOffset = scroll.ScrollOffset + new System.Numerics.Vector2(0, KScrollPerFrame);
            var collections = GC.CollectionCount(0);
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            work.Add(host.Frames.LastFrameWorkSeconds * 1000);
            if (work[^1] > KSlowWorkMs && GC.CollectionCount(0) > collections)
            {
                collected++;
            }
        }

        return (frames, work, collected);
    }

    /// <summary>
    /// Runs frames until the app is still and lets the window rest once, as it does while the child looks
    /// (a collection asked for then runs); returns the frames that took, or null when it never became still.
    /// </summary>
    private static int? RestOnceStill(Host host)
    {
        var rests = host.Frames.RestCount;

        // A post wakes a resting window, so the rest ends without input.
        using var wake = new Timer(_ => host.World.MainThread.Post(static () => { }), null, 250, 250);
        for (var frames = 0; frames < KMaxSettleFrames; frames++)
        {
            host.RunFrame();
            host.Frames.RestWhileStill();
            if (host.Frames.RestCount > rests)
            {
                return frames + 1;
            }
        }

        return null;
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

    private static void Until(Host host, Func<bool> condition, string what, Action? afterFrame = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(120))
            {
                throw new TimeoutException($"Gave up waiting for {what}");
            }

            host.RunFrame();
            afterFrame?.Invoke();
        }
    }

    private readonly record struct TapTimes(double TotalMs, double ClickMs, int Frames, double FrameWorkMs, double WorstFrameMs);
}
