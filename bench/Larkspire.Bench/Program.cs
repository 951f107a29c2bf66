using Larkspire.Bench;
using Larkspire.Bench.Catalogue;

// One benchmark per subsystem, chosen by name: dotnet run -c Release --project bench/Larkspire.Bench -- NAME [options]
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["catalogue"] = CatalogueBenchmarks.Run,
    ["download"] = Larkspire.Bench.Expansion.DownloadBenchmark.Run,
    ["library"] = Larkspire.Bench.Library.LibraryBenchmark.Run,
    ["listening"] = Larkspire.Bench.Listening.ListeningBenchmark.Run,
    ["reading"] = Larkspire.Bench.Reading.PageTurnBenchmark.Run,
    ["read-along"] = Larkspire.Bench.ReadAlong.ReadAlongBenchmark.Run,
    ["read-along-accuracy"] = Larkspire.Bench.ReadAlongAccuracy.ReadAlongAccuracyBenchmark.Run,
    ["transitions"] = Larkspire.Bench.Frame.TransitionBenchmark.Run,
    ["profiles-crash"] = Larkspire.Bench.Profiles.ProfileCrashBenchmark.Run,
    ["book-rounds"] = Larkspire.Bench.BookRounds.BookRoundsBenchmark.Run,
    ["idle"] = Larkspire.Bench.Idle.IdleBenchmark.Run,
    ["frames"] = Larkspire.Bench.Frames.FrameWorkBenchmark.Run,
    ["start"] = Larkspire.Bench.Start.StartBenchmark.Run,
    ["open-book"] = Larkspire.Bench.Reading.OpenBookBenchmark.Run,
    ["monkey"] = Larkspire.Bench.Monkey.MonkeyBenchmark.Run,
    ["blur"] = Larkspire.Bench.Blur.BlurBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"Usage: Larkspire.Bench <{string.Join("|", benchmarks.Keys)}> [--quick]");
    return args.Length == 0 ? 0 : 1;
}

// Those that judge the frames where code first runs (a popup's, a jump's) measure the app as it is installed.
string[] asInstalled = ["reading", "open-book"];
if (asInstalled.Contains(args[0], StringComparer.OrdinalIgnoreCase) && !args.Contains(AsInstalled.KAsBuiltOption) && !AsInstalled.IsCompiledAhead())
{
    return AsInstalled.Rerun(args);
}

return run(args[1..]);
