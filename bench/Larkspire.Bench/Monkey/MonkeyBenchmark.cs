using System.Diagnostics;
using System.Globalization;
using Larkspire.Tests.Monkey;

namespace Larkspire.Bench.Monkey;

/// <summary>
/// Entry point of "monkey": a long seeded random walk over the headless app (100,000 steps over five seeds
/// unless told otherwise), each walk in the setup its seed picks (guest, saved child, saved child with a damaged pack). A walk stops at its first fault; the seed's remaining steps then go on in a fresh
/// app with the next replay seed, so one fault does not hide the others. Prints, per seed, the steps, the
/// returns to the shelf and every fault with the replay seed, the step and the steps before it. A setup whose walk
/// hung is replaced by another for the rest of the run.
/// Options: --seeds 1,2,3  --steps N (per seed)  --quick (2,000 steps over two seeds).
/// </summary>
internal static class MonkeyBenchmark
{
    private const int KReplaySeedStride = 1000;

    /// <summary>A step that has not ended after this long of real time is taken for a hang.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        int[] seeds = Option(args, "--seeds") is { } list
            ? [.. list.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))]
            : quick ? [1, 2] : [1, 2, 3, 4, 5];
        var perSeed = Option(args, "--steps") is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : (quick ? 2_000 : 100_000) / seeds.Length;

        var total = Stopwatch.StartNew();
        var steps = 0;
        var returns = 0;
        var faults = new List<MonkeyReport>();

        // Each hang leaves its thread behind, busy; a setup that hung once is not walked again in this run.
        var hungSetups = new HashSet<string>();
        Console.WriteLine($"Monkey walk: {perSeed} steps for each of the seeds {string.Join(", ", seeds)}");
        foreach (var seed in seeds)
        {
            var clock = Stopwatch.StartNew();
            var seedSteps = 0;
            var seedReturns = 0;
            var seedFaults = 0;
            for (var replay = seed; seedSteps < perSeed; replay += KReplaySeedStride)
            {
                var setup = MonkeySetup.ForSeed(replay);
                if (hungSetups.Contains(setup.Name))
                {
                    if (MonkeySetup.All.FirstOrDefault(s => !hungSetups.Contains(s.Name)) is not { } other)
                    {
                        break;
                    }

                    setup = other;
                }

                var report = RunWatched(replay, perSeed - seedSteps, setup);
                if (report.Fault?.Kind == MonkeyFaultKind.Hang)
                {
                    hungSetups.Add(setup.Name);
                }

                seedSteps += report.StepsTaken;
                seedReturns += report.ReturnsToShelf;
                if (report.Passed)
                {
                    break;
                }

                seedFaults++;
                faults.Add(report);
                Console.WriteLine(report.Describe());
                if (report.StepsTaken == 0)
                {
                    break;
                }
            }

            steps += seedSteps;
            returns += seedReturns;
            Console.WriteLine($"seed {seed}: {seedSteps} steps, {seedReturns} returns to the shelf, {seedFaults} fault(s), {clock.Elapsed.TotalSeconds:0.0} s");
        }

        Console.WriteLine();
        Console.WriteLine($"{steps} steps over {seeds.Length} seed(s), {returns} returns to the shelf, {faults.Count} fault(s), {total.Elapsed.TotalSeconds:0.0} s");
        foreach (var kind in faults.GroupBy(f => f.Fault!.Kind).OrderBy(g => g.Key))
        {
            Console.WriteLine($"  {kind.Key}: {kind.Count()} (replay seeds {string.Join(", ", kind.Select(f => $"{f.Seed}@{f.StepsTaken}"))})");
        }

        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs the walk on a thread of its own and gives up on it when one step takes longer than <see cref="HangLimit"/>;
    /// the stuck thread is left behind (it is a background thread) and the walk reported as hung.
    /// </summary>
    private static MonkeyReport RunWatched(int seed, int steps, MonkeySetup setup)
    {
        var progress = new MonkeyProgress();
        MonkeyReport? report = null;
        var thread = new Thread(() => report = MonkeyWalk.Run(seed, steps, setup, progress)) { IsBackground = true, Name = $"monkey {seed}" };
        thread.Start();
        var lastStep = -1;
        var since = Stopwatch.StartNew();
        while (!thread.Join(TimeSpan.FromSeconds(1)))
        {
            if (progress.Step != lastStep)
            {
                lastStep = progress.Step;
                since.Restart();
            }
            else if (since.Elapsed > HangLimit)
            {
                var fault = new MonkeyFault(MonkeyFaultKind.Hang, $"step {lastStep} has not ended after {HangLimit.TotalSeconds:0} s of real time");
                return new MonkeyReport(seed, setup.Name, lastStep, 0, 0, [], [], fault, progress.LastSteps);
            }
        }

        return report!;
    }

    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
