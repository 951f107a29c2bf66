/*
 * Measures how much main-thread time frames take while the app downloads a content pack. Run
 * builds a pack of random bytes, serves it with an index from a local HttpListener, and points a
 * headless app at that index through its settings file. It then drives frames with RunUntil, first
 * to the download prompt and, after the click, to the completion panel. Only the frames of the
 * second wait are recorded, and they decide the exit code.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net.Sockets;
using System.Net;
using System.Security.Cryptography;
using Larkspire.Config;
using Larkspire.ContentPack;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Expansion;
using Larkspire.Settings;

namespace Larkspire.Bench.Expansion;

/// <summary>
/// Entry point of "download": the first scene fetches a 50 MB pack from a web server on 127.0.0.1 while frames
/// run, and the time each frame's work takes on the main thread is reported against the 16.7 ms of a frame.
/// Background work goes to the thread pool, as in the window.
/// </summary>
internal static class DownloadBenchmark
{
    private const double KFrameMs = 1000.0 / 60;
    private const string KPackName = "big-pack";

    public static int Run(string[] args)
    {
        var megabytes = args.Contains("--quick") ? 10 : 50;
        var root = Directory.CreateTempSubdirectory("larkspire-bench-download-").FullName;
        try
        {
            // The index below needs the finished archive's length and hash as well as the unpacked
            // size, so the pack is built first.
            var (archive, unpacked) = BuildPack(Path.Combine(root, "source"), megabytes);
            using var server = new HttpListener();
            var port = FreePort();
            server.Prefixes.Add($"http://127.0.0.1:{port}/");
            server.Start();
            var sha = Convert.ToHexStringLower(SHA256.HashData(archive));
            var index = $$"""{ "format": 1, "packs": [ { "name": "{{KPackName}}", "size": {{archive.Length}}, "sha256": "{{sha}}", "unpackedSize": {{unpacked}}, "required": true } ] }""";
            // Not awaited: Serve answers requests alongside the frame loop and returns once the
            // listener is closed. The keys have no leading slash, which is how Serve looks them
            // up.
            _ = Task.Run(() => Serve(server, new Dictionary<string, byte[]> { ["index.json"] = System.Text.Encoding.UTF8.GetBytes(index), [KPackName + ".zip"] = archive }));

            var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
            // Written before the host is created on the same data directory, so the local index
            // address is already there when the app starts.
            File.WriteAllText(Path.Combine(data, AppSettings.KFileName), $$"""{ "contentIndex": "http://127.0.0.1:{{port}}/index.json" }""");
            using var host = new HeadlessHost(AppSetup.Host, HostOptions.Default with { DataDirectory = data });
            host.World.Logger.WriteToConsole = false;
            host.World.Background = new ThreadPoolWork(host.World.MainThread);
            AppSetup.Configure(host);
            host.Start();
            // Passing null leaves start-up frames out of the figures.
            RunUntil(host, () => host.Steps.FindText("Download Now") is not null, "the download-needed panel", null);
            host.ClickText("Download Now");

            var frames = new List<double>();
            var watch = Stopwatch.StartNew();
            RunUntil(host, () => host.World.Scenes.FindObjectOfType<DownloadCompletePanel>() is { GameObject.ActiveSelf: true }, "the download-complete panel", frames);
            var seconds = watch.Elapsed.TotalSeconds;

            frames.Sort();
            Console.WriteLine($"Fetched a {archive.Length / 1e6:0.0} MB pack in {seconds:0.00} s over {frames.Count} frames");
            Console.WriteLine($"  frame work: median {At(frames, 0.5):0.000} ms, 99th percentile {At(frames, 0.99):0.000} ms, longest {frames[^1]:0.000} ms (target {KFrameMs:0.0} ms)");
            var over = frames.Count(f => f > KFrameMs);
            Console.WriteLine($"  frames over target: {over}");
            // A single frame over the target is enough for exit code 1.
            return over == 0 ? 0 : 1;
        }
        finally
        {
            // The host and then the server are disposed on leaving the try block, so both are
            // closed before their folder is deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Runs paced frames until done returns true, which is checked before each frame, so a
    /// condition that already holds runs none. Throws after 120 seconds, so a stalled download
    /// can't hang the benchmark.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done, string what, List<double>? frames)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(120))
            {
                throw new TimeoutException($"Gave up waiting for {what}");
            }

            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            // Taken before the pacing loop, so the sample holds the frame's work and not the wait.
            frames?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

            // Paced as a window would be, so the transfer's threads get the machine between frames as they would there.
            while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < KFrameMs)
            {
                Thread.Yield();
            }
        }
    }

    private static (byte[] Archive, long Unpacked) BuildPack(string folder, int megabytes)
    {
        var writer = new PackWriter(folder);
        var body = new byte[megabytes * 1_000_000];
        // The fixed seed gives the same bytes in each run.
        new Random(17).NextBytes(body);
        writer.AddFile("big/data", PackKinds.Text, "data/big.bin", body);
        writer.Save();
        // The archive lies beside the folder, not in it, so it is neither packed into itself nor
        // counted in the unpacked size.
        var zip = folder + ".zip";
        ZipFile.CreateFromDirectory(folder, zip, CompressionLevel.NoCompression, includeBaseDirectory: false);
        // Summed after Save over the whole folder, so it includes whatever the writer adds to the
        // data file.
        var unpacked = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        return (File.ReadAllBytes(zip), unpacked);
    }

    /// <summary>
    /// Handles one request at a time: the next is accepted only after the current body has been
    /// written.
    /// </summary>
    private static async Task Serve(HttpListener server, Dictionary<string, byte[]> files)
    {
        while (server.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await server.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Closing the listener makes the pending wait throw, which is the normal way out
                // of this loop.
                return;
            }

            var response = context.Response;
            if (files.TryGetValue(context.Request.Url!.AbsolutePath.TrimStart('/'), out var body))
            {
                // Must be set before the first write, which sends the headers.
                response.ContentLength64 = body.Length;
                await response.OutputStream.WriteAsync(body);
            }
            else
            {
                response.StatusCode = 404;
            }

            response.Close();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The probe has to be stopped before the
        // HttpListener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Needs a sorted list with at least one value. With 250 frames, 0.99 gives index 247 and 0.5
    /// gives 125; the Min keeps a fraction of 1 on the last element.
    /// </summary>
    private static double At(List<double> sorted, double fraction) => sorted[Math.Min(sorted.Count - 1, (int)(fraction * sorted.Count))];
}
