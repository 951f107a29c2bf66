using System.Diagnostics;
using Larkspire.Audio;
using Larkspire.Catalogue;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Reading;

namespace Larkspire.Bench.ReadAlong;

/// <summary>
/// Entry point of "read-along": listens to a timed book in the real window at 1920x1080 (run it under Xvfb) and
/// reports how many frames the lit word lags the word the audio clock is in, the frame work with read-along on
/// and off (every other frame, so both see the same pages and turns), and the time from a tap on a word to its sound
/// playing: with the narration paused, then with the listening scene closed, reading. <c>--pack DIR</c> adds a pack to the data folder (for books with timings before the built-in pack has
/// them), <c>--book ID</c> picks the book.
/// </summary>
internal static class ReadAlongBenchmark
{
    private const double KTapTargetMs = 100;
    private const double KCostTarget = 0.05;

    public static int Run(string[] args)
    {
        var book = Option(args, "--book") ?? "big-bug-little-bugen";
        var data = Directory.CreateTempSubdirectory("larkspire-bench-read-along-").FullName;
        try
        {
            if (Option(args, "--pack") is { } pack)
            {
                Copy(pack, Path.Combine(data, ContentPackFolders.DataPacks, Path.GetFileName(Path.TrimEndingDirectorySeparator(pack))));
            }

            var options = HostOptions.Default with
            {
                DataDirectory = data,
                Width = 1920,
                Height = 1080,
                AppValues = new Dictionary<string, string?> { [OpenBookDeepLink.KOpenBookOption] = book, [OpenBookDeepLink.KListenOption] = null },
            };
            using var host = BenchApp.OpenWindow(options);
            if (host is null)
            {
                return HostProgram.KExitNoDisplay;
            }

            var probe = Reading.FrameWorkProbe.AddTo(host);
            host.Start();
            var (scene, player, controls, highlighter, taps) = WaitForListening(host);
            if (!Timed(host, () => highlighter.Times is not null, 120))
            {
                Console.Error.WriteLine($"{book} has no read-along timings; rebuild the pack with the content tool or give --pack");
                return 1;
            }

            controls.ToggleAutoPlay();
            Console.WriteLine($"Listening to {book} at 1920x1080 ({(host.World.Services.GetOrNull<Larkspire.Engine.Audio.IAudioDevice>() is null or { IsSilent: true } ? "silent clocked device" : "real sound output")})");
            var (lags, mismatched) = FollowTheClock(host, scene, player, highlighter);
            Console.WriteLine($"  word changes {lags.Count}; lit word behind the audio clock: max {(lags.Count == 0 ? 0 : lags.Max())} frames (target <= 1); frames lit on another word {mismatched}");

            scene.Controller!.JumpToFirstPage();
            var work = new[] { new List<double>(), new List<double>() };
            var frames = 0;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(90) && !(scene.IsPageLimitReached() && !player.HasPlaySessionStarted))
            {
                var on = frames++ % 2 == 0;
                highlighter.IsOn = on;
                var frameWork = probe.Frame(host);
                if (player.IsNarrating)
                {
                    work[on ? 0 : 1].Add(frameWork);
                }
            }

            highlighter.IsOn = true;
            var (withMedian, withoutMedian) = (Median(work[0]), Median(work[1]));
            var cost = (withMedian - withoutMedian) / withoutMedian;
            Console.WriteLine($"  frame work while narrating, read-along on {withMedian:0.00} ms, off {withoutMedian:0.00} ms (medians of {work[0].Count} and {work[1].Count} frames): {cost:+0.0%;-0.0%} (target <= {KCostTarget:0%}: {(cost <= KCostTarget ? "met" : "NOT met")})");
            Taps(host, scene, controls, player, highlighter, taps);
            TapsWhileReading(host, scene, taps);
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Listens through the book with read-along on; for every change of the word the audio clock is in, how many
    /// frames later the lit word followed, and how many frames showed another word.
    /// </summary>
    private static (List<int> Lags, int Mismatched) FollowTheClock(Host host, BookScene scene, PerPageAudioController player, ReadAlongHighlighter highlighter)
    {
        var lags = new List<int>();
        var mismatched = 0;
        var frames = 0;
        (int Page, int Word) expected = (-1, -1);
        int? changedAt = null;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(90) && !(scene.IsPageLimitReached() && !player.HasPlaySessionStarted))
        {
            host.RunFrame();
            frames++;
            if (!player.IsNarrating || highlighter.Times is not { } times)
            {
                continue;
            }

            var page = player.PlayingPage;
            var word = times.For(page, scene.GetCurrentBookContent()!.pages[page].pageAudio?.AssetKey)?.WordAt(player.player!.Time) ?? -1;
            if ((page, word) != expected)
            {
                expected = (page, word);
                changedAt = frames;
            }

            // Before a page's first word nothing is lit, whichever page the player is on.
            if ((highlighter.HighlightedPage, highlighter.HighlightedWord) == expected || (word < 0 && highlighter.HighlightedWord < 0))
            {
                if (changedAt is { } at)
                {
                    lags.Add(frames - at);
                    changedAt = null;
                }
            }
            else
            {
                mismatched++;
            }
        }

        return (lags, mismatched);
    }

    /// <summary>Back on the cover, paused, each of its words is tapped in turn through the input path.</summary>
    private static void Taps(Host host, BookScene scene, AudioSceneControlsPanelInput controls, PerPageAudioController player, ReadAlongHighlighter highlighter, WordTapPlayer taps)
    {
        scene.Controller!.JumpToFirstPage();
        Timed(host, () => player.IsNarrating && scene.Controller is { IsChangingPages: false }, 300);
        var page = player.PlayingPage;
        controls.TogglePlayPause();
        Timed(host, () => !player.IsNarrating, 30);
        var latencies = new List<double>();
        if (ReadAlongSpread.Pages(scene, highlighter.Times!).FirstOrDefault(p => p.Page == page) is not { Track: not null } shown)
        {
            Console.WriteLine("  tap to sound: no timed page in view");
            return;
        }

        for (var word = 0; word < shown.Track.Count; word++)
        {
            if (TapToSound(host, taps, shown.ToScreen(shown.Track.Box(word)).Center) is { } ms)
            {
                latencies.Add(ms);
            }
        }

        Report("tap to sound while listening", latencies, shown.Track.Count);
    }

    /// <summary>
    /// With the listening scene closed, the next spread is read and each word of its timed pages tapped in turn:
    /// the first tap on a page gives the voice a new clip, the later ones find it there.
    /// </summary>
    private static void TapsWhileReading(Host host, BookScene scene, WordTapPlayer taps)
    {
        host.World.Scenes.UnloadSceneAsync(SceneNames.KAudioScene);
        Timed(host, () => !host.World.Scenes.IsLoaded(SceneNames.KAudioScene) && taps.Narration is null, 120);
        scene.NextPage();
        Timed(host, () => scene.Controller is { IsChangingPages: false }, 300);
        Timed(host, () => false, 30);
        var pages = ReadAlongSpread.Pages(scene, taps.Times!).ToList();
        var (firsts, later) = (new List<double>(), new List<double>());
        var words = 0;
        foreach (var shown in pages)
        {
            for (var word = 0; word < shown.Track.Count; word++, words++)
            {
                if (TapToSound(host, taps, shown.ToScreen(shown.Track.Box(word)).Center) is { } ms)
                {
                    (word == 0 ? firsts : later).Add(ms);
                }
            }
        }

        if (words == 0)
        {
            Console.WriteLine("  tap to sound while reading: no timed page in view");
            return;
        }

        Report($"tap to sound while reading, first tap on each of {pages.Count} pages", firsts, pages.Count);
        Report("tap to sound while reading, the other taps", later, words - pages.Count);
    }

    /// <summary>Taps a point through the input path; the milliseconds from the release to the word sounding, or null when it never did.</summary>
    private static double? TapToSound(Host host, WordTapPlayer taps, System.Numerics.Vector2 at)
    {
        host.Input.InCharge = true;
        try
        {
            host.Input.Press(at);
            Timed(host, () => host.Input.PendingFrames == 0, 10);
            host.Input.Release(at);
            var released = Stopwatch.GetTimestamp();
            double? ms = Timed(host, () => taps.voice!.IsPlaying, 30) ? Stopwatch.GetElapsedTime(released).TotalMilliseconds : null;
            Timed(host, () => !taps.voice!.IsPlaying, 120);
            return ms;
        }
        finally
        {
            host.Input.InCharge = false;
        }
    }

    private static void Report(string what, List<double> latencies, int tapped)
    {
        var max = latencies.Count == 0 ? double.NaN : latencies.Max();
        Console.WriteLine($"  {what}: median {Median(latencies):0.0} ms, max {max:0.0} ms over {latencies.Count} of {tapped} words (target <= {KTapTargetMs:0} ms: {(max <= KTapTargetMs ? "met" : "NOT met")})");
    }

    private static (BookScene, PerPageAudioController, AudioSceneControlsPanelInput, ReadAlongHighlighter, WordTapPlayer) WaitForListening(Host host)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.RunFrame();
            if (host.World.Scenes.FindObjectOfType<BookScene>() is { Controller: not null } scene
                && host.World.Scenes.FindObjectOfType<PerPageAudioController>() is { } player
                && host.World.Scenes.FindObjectOfType<AudioSceneControlsPanelInput>() is { } controls
                && host.World.Scenes.FindObjectOfType<ReadAlongHighlighter>() is { } highlighter
                && host.World.Scenes.FindObjectOfType<WordTapPlayer>() is { } taps
                && !host.World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)))
            {
                return (scene, player, controls, highlighter, taps);
            }
        }

        throw new TimeoutException("The listening scene did not open within a minute");
    }

    private static bool Timed(Host host, Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            host.RunFrame();
        }

        return condition();
    }

    private static double Median(List<double> values) => values.Count == 0 ? double.NaN : values.Order().ElementAt(values.Count / 2);

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
