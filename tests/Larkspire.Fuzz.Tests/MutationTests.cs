/*
 * Feeds a fixed number of mutated corpus files to each fuzz target. Both generators have constant
 * seeds and the files come in ordinal order, so a failing mutation number can be reproduced with
 * the same corpus.
 */
using Larkspire.Fuzz;

namespace Larkspire.Fuzz.Tests;

public sealed class MutationTests
{
    private const int KMutationsPerTarget = 400;

    public static TheoryData<string> Targets() => [.. FuzzTargets.All.Select(t => t.Name)];

    [Theory]
    [MemberData(nameof(Targets))]
    public void Mutated_inputs_are_read_or_refused_as_documented(string name)
    {
        var target = FuzzTargets.Named(name)!;
        // At least one file is needed, since the picks below index into this array.
        var inputs = Corpus.FilesOf(name).Select(File.ReadAllBytes).ToArray();
        var mutator = new Mutator(seed: 20261224);
        var pick = new Random(7);
        for (var i = 0; i < KMutationsPerTarget; i++)
        {
            var input = mutator.Mutate(inputs[pick.Next(inputs.Length)], inputs[pick.Next(inputs.Length)]);
            Corpus.Feed(target, input, $"mutation {i}");
        }
    }
}
