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
/// should be at most 1.3 times the bare program's. The app starts as its entry point does, noting the methods
/// it compiles for the next start (the warm-up run makes that note); a start with an empty cache folder, as
/// the very first one on a computer is, is shown beside it but not judged. Run it under Xvfb on a machine
/// without a screen.
/// </summary>
internal static class StartBenchmark
{
    private const string KShown = "first frame shown";
    private const double KRatioTarget = 1.3;

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--child")
        {
            return args[1] == "app" ? App() : Bare();
        }

        var runs = args.Contains("--quick") ? 2 : 6;
        var app = new List<double>();
        var bare = new List<double>();
        Measure("app");
        Measure("bare");
        for (var i = 0; i < runs; i++)
        {
            app.Add(Measure("app"));
            bare.Add(Measure("bare"));
        }

        var first = new List<double>();
        for (var i = 0; i < Math.Min(runs, 3); i++)
        {
            var cache = Directory.CreateTempSubdirectory("larkspire-bench-cache-").FullName;
            try
            {
                first.Add(Measure("app", cache));
            }
            finally
            {
                Directory.Delete(cache, recursive: true);
            }
        }

        var (appMedian, bareMedian) = (Median(app), Median(bare));
        var ratio = appMedian / bareMedian;
        var passed = ratio <= KRatioTarget;
        Console.WriteLine($"Process start to first frame on screen, {runs} run(s) each after one warm-up");
        Console.WriteLine($"  app, Start scene         median {appMedian,7:0} ms   ({string.Join(", ", app.Select(a => a.ToString("0")))})");
        Console.WriteLine($"  bare Raylib, same font   median {bareMedian,7:0} ms   ({string.Join(", ", bare.Select(a => a.ToString("0")))})");
        Console.WriteLine($"  ratio {ratio:0.00} (target <= {KRatioTarget}): {(passed ? "pass" : "FAIL")}");
        Console.WriteLine($"  app, first start (empty cache folder)  median {Median(first),7:0} ms   ({string.Join(", ", first.Select(a => a.ToString("0")))}), ratio {Median(first) / bareMedian:0.00}, not judged");
        return passed ? 0 : 1;
    }

    /// <summary>
    /// Starts a child and returns the milliseconds until it says its first frame is on screen; with
    /// <paramref name="cacheFolder"/>, the child keeps its caches there (on Linux and Windows).
    /// </summary>
    private static double Measure(string which, string? cacheFolder = null)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (cacheFolder is not null)
        {
            start.Environment["XDG_CACHE_HOME"] = cacheFolder;
            start.Environment["LOCALAPPDATA"] = cacheFolder;
        }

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
