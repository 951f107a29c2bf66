using System.Diagnostics;
using System.Numerics;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Hosting.Fonts;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Bench.Start;

/// <summary>
/// Entry point of "start": the time from starting a process to its first frame on screen, for the app with its
/// Start scene and for a bare Raylib program that opens a window of the same size, loads the app's font and
/// draws one line with it. Each is a fresh process of this benchmark, started alternately; the app's median
/// should be at most 1.3 times the bare program's. What is judged is the app as a family installs it, published
/// with its code compiled ahead (ReadyToRun): the benchmark publishes itself that way into a temporary folder
/// first and starts both children from there. The app as `dotnet run` builds it, compiled as it runs, is shown
/// beside it, and so is a published start with an empty cache folder, as the very first one on a computer is;
/// neither is judged. The app starts as its entry point does, noting the methods it compiles for the next start.
/// Each child is measured after three warm-up starts, whose caches (that note, and the shaders the graphics
/// driver compiled) are what later starts on the computer find: software OpenGL only has all of a start's
/// shaders in its cache after two or three starts, so the second and third are slower than the rest; they are
/// shown, not judged. Run it under Xvfb on a machine without a screen.
/// </summary>
internal static class StartBenchmark
{
    private const string KShown = "first frame shown";
    private const double KRatioTarget = 1.3;
    private const int KWarmUps = 3;

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--child")
        {
            return args[1] == "app" ? App() : Bare();
        }

        var runs = args.Contains("--quick") ? 2 : 6;
        var published = PublishedCopy(out var folder);
        if (published is null)
        {
            return 1;
        }

        try
        {
            // Each build keeps its own cache folder, as it would on a computer of its own: the note of compiled
            // methods that one build writes is of no use to the other.
            var jit = Environment.ProcessPath!;
            var cache = Directory.CreateTempSubdirectory("larkspire-bench-cache-").FullName;
            var jitCache = Directory.CreateTempSubdirectory("larkspire-bench-cache-").FullName;
            var (app, appJit, bare, early) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
            try
            {
                for (var i = 0; i < KWarmUps; i++)
                {
                    var started = Measure(published, "app", cache);
                    if (i > 0)
                    {
                        early.Add(started);
                    }

                    Measure(jit, "app", jitCache);
                    Measure(published, "bare", cache);
                }

                for (var i = 0; i < runs; i++)
                {
                    app.Add(Measure(published, "app", cache));
                    appJit.Add(Measure(jit, "app", jitCache));
                    bare.Add(Measure(published, "bare", cache));
                }
            }
            finally
            {
                Directory.Delete(cache, recursive: true);
                Directory.Delete(jitCache, recursive: true);
            }

            var first = new List<double>();
            for (var i = 0; i < Math.Min(runs, 3); i++)
            {
                var empty = Directory.CreateTempSubdirectory("larkspire-bench-cache-").FullName;
                try
                {
                    first.Add(Measure(published, "app", empty));
                }
                finally
                {
                    Directory.Delete(empty, recursive: true);
                }
            }

            var bareMedian = Median(bare);
            var ratio = Median(app) / bareMedian;
            var passed = ratio <= KRatioTarget;
            Console.WriteLine($"Process start to first frame on screen, {runs} run(s) each after {KWarmUps} warm-up starts");
            Console.WriteLine($"  app, Start scene, published     median {Median(app),7:0} ms   ({Listed(app)})");
            Console.WriteLine($"  bare Raylib, same font          median {bareMedian,7:0} ms   ({Listed(bare)})");
            Console.WriteLine($"  ratio {ratio:0.00} (target <= {KRatioTarget}): {(passed ? "pass" : "FAIL")}");
            Console.WriteLine($"  app as dotnet run builds it     median {Median(appJit),7:0} ms   ({Listed(appJit)}), ratio {Median(appJit) / bareMedian:0.00}, not judged");
            Console.WriteLine($"  app, first start (empty cache)  median {Median(first),7:0} ms   ({Listed(first)}), ratio {Median(first) / bareMedian:0.00}, not judged");
            Console.WriteLine($"  app, second and third start     ({Listed(early)}) ms, ratio up to {early.Max() / bareMedian:0.00}, not judged");
            return passed ? 0 : 1;
        }
        finally
        {
            if (folder is not null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// The path of this benchmark published as the app is installed, in a temporary <paramref name="folder"/>
    /// that the caller deletes; or this process's own path when it already is such a copy (folder null); or null,
    /// saying why, when publishing failed.
    /// </summary>
    private static string? PublishedCopy(out string? folder)
    {
        folder = null;
        if (AsInstalled.IsCompiledAhead())
        {
            return Environment.ProcessPath!;
        }

        folder = Directory.CreateTempSubdirectory("larkspire-bench-published-").FullName;
        if (AsInstalled.Publish(folder) is { } exe)
        {
            return exe;
        }

        Directory.Delete(folder, recursive: true);
        folder = null;
        return null;
    }

    private static string Listed(List<double> values) => string.Join(", ", values.Select(a => a.ToString("0")));

    /// <summary>
    /// Starts a child of <paramref name="exe"/> and returns the milliseconds until it says its first frame is on
    /// screen; the child keeps its caches in <paramref name="cacheFolder"/> (on Linux and Windows).
    /// </summary>
    private static double Measure(string exe, string which, string cacheFolder)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["XDG_CACHE_HOME"] = cacheFolder;
        start.Environment["LOCALAPPDATA"] = cacheFolder;

        foreach (var a in (string[])["start", "--child", which])
        {
            start.ArgumentList.Add(a);
        }

        var watch = Stopwatch.StartNew();
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Cannot start the benchmark again");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        double? shown = null;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line == KShown)
            {
                shown ??= watch.Elapsed.TotalMilliseconds;
            }
        }

        child.WaitForExit();
        return shown ?? throw new InvalidOperationException($"The {which} child showed no frame (exit code {child.ExitCode})");
    }

    private static int App()
    {
        StartupProfile.Begin(AppSetup.Host.DataFolder, headless: false);
        var data = Directory.CreateTempSubdirectory("larkspire-bench-start-").FullName;
        try
        {
            using var host = RaylibHost.Open(AppSetup.Host, HostOptions.Default with { DataDirectory = data });
            if (host is null)
            {
                return HostProgram.KExitNoDisplay;
            }

            host.World.Logger.WriteToConsole = false;
            AppSetup.Configure(host);
            host.Start();
            host.RunFrame();
            Console.WriteLine(KShown);
            Console.Out.Flush();
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Bare()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(HostOptions.KDefaultWidth, HostOptions.KDefaultHeight, "bare");
        var codepoints = Enumerable.Range(32, 0x17F - 32 + 1).ToArray();
        var font = RL.LoadFontEx(Path.Combine(FontLibrary.FindDirectory(AppSetup.Fonts), AppSetup.Fonts.Regular), 48, codepoints, codepoints.Length);
        RL.BeginDrawing();
        RL.ClearBackground(Color.RayWhite);
        RL.DrawTextEx(font, "Let's read!", new Vector2(100, 100), 48, 0, Color.DarkGray);
        RL.EndDrawing();
        Console.WriteLine(KShown);
        Console.Out.Flush();
        RL.UnloadFont(font);
        RL.CloseWindow();
        return 0;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
