using Larkspire.Engine.Hosting;

namespace Larkspire.Tests.Monkey;

/// <summary>
/// Runs the whole app on the headless host (fixed clock, fresh data folder) and feeds it moves one at a time,
/// watching every frame, until the moves run out or the watch sees a fault.
/// </summary>
public static class MonkeyWalk
{
    public const int KRememberedSteps = 20;

    /// <summary>A seeded random walk of the given number of steps.</summary>
    public static MonkeyReport Run(int seed, int steps, MonkeySetup? setup = null, MonkeyProgress? progress = null)
    {
        var moves = new RandomMoves(seed);
        return Run(seed, (host, step) => step <= steps ? moves.Next(host) : null, setup, progress);
    }

    /// <summary>Takes the moves <paramref name="next"/> gives for steps 1, 2, … until it gives null.</summary>
    public static MonkeyReport Run(int seed, Func<HeadlessHost, int, MonkeyMove?> next, MonkeySetup? setup = null, MonkeyProgress? progress = null)
    {
        setup ??= MonkeySetup.Guest;
        var data = Directory.CreateTempSubdirectory("larkspire-monkey-").FullName;
        try
        {
            setup.PrepareData?.Invoke(data);
            using var host = new HeadlessHost(AppSetup.Host, HostOptions.Default with { DataDirectory = data });
            host.World.Logger.WriteToConsole = Environment.GetEnvironmentVariable("LARKSPIRE_TEST_LOG") == "1";
            using var watch = new MonkeyWatch(host, setup.ExpectedError);
            AppSetup.Configure(host);

            // A grown-up signed in on an earlier run, so the start scene goes straight on.
            host.Preferences.SetString(Larkspire.Profiles.ProfileManager.KActiveUserNameKey, MonkeySetup.KParent);
            setup.BeforeStart?.Invoke(host);
            var recent = new List<string>();
            var step = 0;
            try
            {
                host.Start();
                Frame(host, watch);
                setup.AfterFirstFrame?.Invoke(host);
                while (watch.Fault is null && next(host, step + 1) is { } move)
                {
                    step++;
                    Remember(recent, $"#{step} t={host.World.Time.TimeSinceStart:0.00}s {move.Description}");
                    progress?.Update(step, recent);
                    Take(host, watch, move);
                    recent[^1] += $"  -> {MonkeyWatch.Describe(host.World.Scenes.LoadedScenes)}";
                }
            }
            catch (Exception e)
            {
                watch.Report(MonkeyFaultKind.Exception, $"an exception escaped the frame: {e}");
            }

            return new MonkeyReport(seed, setup.Name, step, host.World.Time.FrameCount, watch.ReturnsToShelf, [.. watch.ScenesSeen], [.. watch.PopupsSeen], watch.Fault, [.. recent]);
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

    private static void Take(HeadlessHost host, MonkeyWatch watch, MonkeyMove move)
    {
        move.Perform(host);

        // A move that queues no input (a resize, a turn) still gets a frame, so what it does shows in its own step.
        var after = host.Input.PendingFrames == 0 ? Math.Max(1, move.FramesAfter) : move.FramesAfter;
        while (watch.Fault is null && (host.Input.PendingFrames > 0 || after-- > 0))
        {
            Frame(host, watch);
        }

        if (watch.Fault is null && watch.ShelfCheckDue)
        {
            watch.CheckShelf(() => Frame(host, watch));
        }
    }

    private static void Frame(HeadlessHost host, MonkeyWatch watch)
    {
        host.RunFrame();
        watch.AfterFrame();
    }

    private static void Remember(List<string> recent, string line)
    {
        if (recent.Count == KRememberedSteps)
        {
            recent.RemoveAt(0);
        }

        recent.Add(line);
    }
}
