/*
 * Run builds a throwaway pack, starts the host with that book as its opening page, then pumps
 * frames itself through RunUntil, which stops on one of two predicates, BookShown or LibraryShown.
 * Each frame goes through one shared FrameWorkProbe, whose Step labels must be set before the
 * frames they describe. The changes form a chain: each leaves the library from the book and comes
 * back into it, so the book has to be open when an iteration begins. Unfinished changes and missed
 * targets gather in one flag that becomes the exit code.
 */
using System.Diagnostics;
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Reading;

namespace Larkspire.Bench.Reading;

/// <summary>
/// Entry point of "open-book": goes from the library into the reading scene and back, behind the curtain, in
/// the real window (run it under Xvfb on a machine without a screen), first with the decoded-picture cache as
/// the app has it and then with it off, so every picture is read and decoded again. It reports each frame's
/// work during the changes into the book (target: none over 16.7 ms) and the time until the book's first
/// spread is on screen with the curtain gone.
/// </summary>
internal static class OpenBookBenchmark
{
    /// <summary>
    /// Limit for a single change; at 60 frames a second 1200 frames are about 20 s.
    /// </summary>
    private const int KMaxFrames = 1200;
    private const int KFramesBetween = 20;

    public static int Run(string[] args)
    {
        var changes = args.Contains("--quick") ? 2 : 6;
        var pictures = PageTurnBenchmark.FindStarterPictures();
        // WritePack takes one picture for each of its pages by index, so a shorter list would fail
        // there.
        if (pictures.Count < PageTurnBenchmark.KPages)
        {
            Console.Error.WriteLine($"The starter library's pictures were not found (need {PageTurnBenchmark.KPages}); build it first");
            return 1;
        }

        var data = Directory.CreateTempSubdirectory("larkspire-bench-open-book-").FullName;
        try
        {
            PageTurnBenchmark.WritePack(Path.Combine(data, ContentPackFolders.DataPacks, "bench"), pictures);
            // The option's value is the book id directly followed by the language id that
            // WritePack gives the record, here "page-turn-benchen".
            var options = HostOptions.Default with
            {
                DataDirectory = data,
                AppValues = new Dictionary<string, string?> { [OpenBookDeepLink.KOpenBookOption] = PageTurnBenchmark.KBookId + "en" },
            };
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the data folder it was given.
            using var host = BenchApp.OpenWindow(options);
            if (host is null)
            {
                return HostProgram.KExitNoDisplay;
            }

            host.Start();
            var probe = FrameWorkProbe.AddTo(host);
            probe.Step = "opening the book at start (not counted)";
            if (!RunUntil(host, probe, null, () => BookShown(host)))
            {
                Console.Error.WriteLine("The book did not open");
                return 1;
            }

            // Kept from the first opening, because each later change into the book sets this same
            // object as the current one before it starts.
            var book = BookManager.Instance?._currentbook ?? throw new InvalidOperationException("The reading scene has no book");
            var loader = host.World.Services.Get<AssetLoader>();
            Console.WriteLine($"Library to a {PageTurnBenchmark.KPages}-page picture book and back, {host.Window.DrawableSize.X}x{host.Window.DrawableSize.Y} window, {changes} change(s) each way per case");
            var met = true;
            foreach (var (name, cacheBytes) in new[] { ("decoded-picture cache on", AssetLoader.KDefaultPictureCacheBytes), ("decoded-picture cache off", 0L) })
            {
                loader.PictureCacheBytes = cacheBytes;
                var into = new List<double>();
                var back = new List<double>();
                var opened = new List<double>();
                for (var i = 0; i < changes; i++)
                {
                    probe.Step = $"{name}: change {i + 1} back to the library";
                    host.World.Scenes.FindObjectOfType<BookScene>()!.HandleBackButtonClicked();
                    // The &= runs the frames even when an earlier change has already failed; a
                    // short-circuiting && would skip them.
                    met &= RunUntil(host, probe, back, () => LibraryShown(host));
                    probe.Step = $"{name}: change {i + 1} into the book";
                    BookManager.Instance!._currentbook = book;
                    var start = Stopwatch.GetTimestamp();
                    GameManager.Instance!.StartChangeScene([SceneNames.KBook], [SceneNames.Library], TransitionType.CurtainClose, 1.0f);
                    met &= RunUntil(host, probe, into, () => BookShown(host));
                    opened.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }

                Console.WriteLine();
                Console.WriteLine(name);
                FrameWorkProbe.Report("frame work while changing into the book", into);
                FrameWorkProbe.Report("frame work while changing back to the library", back);
                FrameWorkProbe.Report("change start to first spread shown, curtain gone", opened);
                // Max needs at least one value: RunUntil adds a frame before it first tests its
                // condition, so the list is never empty here.
                met &= FrameWorkProbe.Target(
                    "no frame's work over 16.7 ms while changing into the book",
                    into.Max() <= FrameWorkProbe.KFrameBudgetMs,
                    $"{into.Count(w => w > FrameWorkProbe.KFrameBudgetMs)} of {into.Count} over, slowest {into.Max():0.0} ms");
            }

            // The probe gathers over the whole run, so these last two reports also cover the first
            // opening, both cache cases and the frames between changes.
            FrameWorkProbe.Report("whole frames (with presenting and waiting)", probe.Whole);
            probe.ReportSlowFrames();
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool Curtain(Host host) => host.World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose));

    /// <summary>
    /// An empty page slot passes, as does an active page without a PicturePage. A picture page
    /// whose sprite is still null holds the result back, so a cover with one empty slot counts as
    /// shown once its single picture is there.
    /// </summary>
    private static bool BookShown(Host host) =>
        !Curtain(host)
        && host.World.Scenes.FindObjectOfType<BookScene>() is { Controller.IsChangingPages: false } scene
        && scene.Pages.All(p => p is null || (p.ActiveSelf && p.GetComponent<PicturePage>() is not { backgroundImageTarget.Sprite: null }));

    /// <summary>
    /// The library being loaded is not enough: the book scene must be gone as well.
    /// </summary>
    private static bool LibraryShown(Host host) =>
        !Curtain(host) && host.World.Scenes.IsLoaded(SceneNames.Library) && host.World.Scenes.FindObjectOfType<BookScene>() is null;

    /// <summary>Runs frames until the condition holds, then a few more; false when it never did.</summary>
    private static bool RunUntil(Host host, FrameWorkProbe probe, List<double>? work, Func<bool> done)
    {
        for (var i = 0; i < KMaxFrames; i++)
        {
            var took = probe.Frame(host);
            work?.Add(took);
            if (done())
            {
                // These settling frames are left out of the caller's work list, so that list ends
                // with the frame that met the condition.
                for (var j = 0; j < KFramesBetween; j++)
                {
                    probe.Frame(host);
                }

                return true;
            }
        }

        Console.Error.WriteLine("  a change did not finish");
        return false;
    }
}
