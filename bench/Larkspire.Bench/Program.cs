using Larkspire.Bench.Catalogue;

// One benchmark per subsystem, chosen by name: dotnet run -c Release --project bench/Larkspire.Bench -- NAME [options]
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["catalogue"] = CatalogueBenchmarks.Run,
    ["listening"] = Larkspire.Bench.Listening.ListeningBenchmark.Run,
    ["reading"] = Larkspire.Bench.Reading.PageTurnBenchmark.Run,
    ["read-along"] = Larkspire.Bench.ReadAlong.ReadAlongBenchmark.Run,
    ["transitions"] = Larkspire.Bench.Frame.TransitionBenchmark.Run,
    ["profiles-crash"] = Larkspire.Bench.Profiles.ProfileCrashBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"Usage: Larkspire.Bench <{string.Join("|", benchmarks.Keys)}> [--quick]");
    return args.Length == 0 ? 0 : 1;
}

return run(args[1..]);
