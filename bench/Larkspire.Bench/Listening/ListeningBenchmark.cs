/*
 * Polls a host once per frame and turns the state changes it sees into two lists of latencies. Run
 * starts the window, lets WaitForListening run frames until the scene can be driven, toggles auto
 * play and then loops. The bookPageChanged handler stamps a spread as shown, while the loop itself
 * detects narration starting, narration stopping and the page index moving. Report prints each
 * list against its target.
 */
using System.Diagnostics;
using Larkspire.Audio;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Reading;

namespace Larkspire.Bench.Listening;

/// <summary>
/// Entry point of "listening": listens to a starter book in the real window with the pages turning by themselves
/// (run it under Xvfb, with a sound server for real playback; without one the clocked silent device stands in) and
/// reports, per spread, the time from the spread being shown to its narration playing, and from the end of its
/// narration to the page turning.
/// </summary>
internal static class ListeningBenchmark
{
    private const string KBookId = "big-bug-little-bugen";
    private const double KStartTargetMs = 100;
    private const double KFrameMs = 1000.0 / 60;

    public static int Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("larkspire-bench-listening-").FullName;
        try
        {
            var options = HostOptions.Default with
            {
                DataDirectory = data,
                AppValues = new Dictionary<string, string?> { [OpenBookDeepLink.KOpenBookOption] = KBookId, [OpenBookDeepLink.KListenOption] = null },
            };
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = BenchApp.OpenWindow(options);
            if (host is null)
            {
                return HostProgram.KExitNoDisplay;
            }

            host.Start();
            var (scene, player, controls) = WaitForListening(host);
            controls.ToggleAutoPlay();

            var starts = new List<double>();
            var turns = new List<double>();
            // Zero means no page change has been seen yet, so the spread already open when the
            // loop begins adds no start time.
            long shownAt = 0;
            long? endedAt = null;
            var page = scene.Controller!.CurrentPageIndex;
            var wasPlaying = false;
            var waiting = true;
            scene.bookPageChanged += _ =>
            {
                shownAt = Stopwatch.GetTimestamp();
                waiting = true;
            };
            var watch = Stopwatch.StartNew();
            Console.WriteLine($"Listening to {KBookId} with the pages turning by themselves ({(host.World.Services.GetOrNull<Larkspire.Engine.Audio.IAudioDevice>() is null or { IsSilent: true } ? "silent clocked device" : "real sound output")})");
            // Testing waiting keeps the loop alive between the last turn and its narration, when
            // no play session may have started yet.
            while (watch.Elapsed < TimeSpan.FromSeconds(120) && !(scene.IsPageLimitReached() && !player.HasPlaySessionStarted && !waiting))
            {
                host.RunFrame();
                // A clip with "ping" in its name counts as silence, so narration is taken to end
                // when such a clip follows it.
                var playing = player.player!.IsPlaying && player.player.Clip?.Name.Contains("ping", StringComparison.Ordinal) != true;
                if (playing && waiting && shownAt != 0)
                {
                    starts.Add(Stopwatch.GetElapsedTime(shownAt).TotalMilliseconds);
                    Console.WriteLine($"  spread {scene.PageText?.Text,-8} narration playing {starts[^1],7:0.0} ms after it was shown");
                    waiting = false;
                }

                // Comes before the page check, so an end and a turn seen in the same frame still
                // pair up. If narration stops more than once before the turn, the latest stop
                // counts.
                if (wasPlaying && !playing)
                {
                    endedAt = Stopwatch.GetTimestamp();
                }

                if (scene.Controller.CurrentPageIndex != page)
                {
                    page = scene.Controller.CurrentPageIndex;
                    if (endedAt is { } ended)
                    {
                        turns.Add(Stopwatch.GetElapsedTime(ended).TotalMilliseconds);
                    }

                    endedAt = null;
                }

                wasPlaying = playing;
            }

            Console.WriteLine();
            Report("spread shown -> narration playing", starts, KStartTargetMs);
            // 16.7 ms * 1.5 gives 25 ms: a turn one 60 Hz frame after the end passes, one two
            // frames later (33.3 ms) does not.
            Report("narration end -> page turned", turns, KFrameMs * 1.5);
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Ready only when one frame finds all three objects, a book controller and the curtain scene
    /// gone. The timeout exception still passes through Run's finally block.
    /// </summary>
    private static (BookScene Scene, PerPageAudioController Player, AudioSceneControlsPanelInput Controls) WaitForListening(Host host)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.RunFrame();
            if (host.World.Scenes.FindObjectOfType<BookScene>() is { Controller: not null } scene
                && host.World.Scenes.FindObjectOfType<PerPageAudioController>() is { } player
                && host.World.Scenes.FindObjectOfType<AudioSceneControlsPanelInput>() is { } controls
                && !host.World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)))
            {
                return (scene, player, controls);
            }
        }

        throw new TimeoutException("The listening scene did not open within a minute");
    }

    private static void Report(string what, List<double> values, double target)
    {
        if (values.Count == 0)
        {
            Console.WriteLine($"{what}: no measurements");
            return;
        }

        var max = values.Max();
        // Takes the upper median: of four values, index 2 is the third smallest. The verdict uses
        // the maximum, so a single slow spread gives "NOT met".
        Console.WriteLine($"{what}: median {values.Order().ElementAt(values.Count / 2):0.0} ms, max {max:0.0} ms over {values.Count}; target <= {target:0.0} ms: {(max <= target ? "met" : "NOT met")}");
    }
}
