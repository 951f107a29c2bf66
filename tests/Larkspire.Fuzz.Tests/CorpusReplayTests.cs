/*
 * Replays the stored corpus through the fuzz targets, one test case per file. Inputs walks the
 * known targets and hands out names, from which the replay test finds the target and reads the
 * bytes.
 */
using Larkspire.Fuzz;

namespace Larkspire.Fuzz.Tests;

public sealed class CorpusReplayTests
{
    public static TheoryData<string, string> Inputs()
    {
        var data = new TheoryData<string, string>();
        foreach (var target in FuzzTargets.All)
        {
            foreach (var file in Corpus.FilesOf(target.Name))
            {
                data.Add(target.Name, Path.GetFileName(file));
            }
        }

        return data;
    }

    [Fact]
    public void Every_target_has_inputs_and_every_corpus_folder_names_a_target()
    {
        // A target without files would yield no replay cases, and a folder matching no target
        // would never be visited.
        Assert.All(FuzzTargets.All, t => Assert.NotEmpty(Corpus.FilesOf(t.Name)));
        Assert.All(Directory.GetDirectories(Corpus.Folder), d => Assert.NotNull(FuzzTargets.Named(Path.GetFileName(d))));
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Every_kept_input_is_read_or_refused_as_documented(string target, string file) =>
        Corpus.Feed(FuzzTargets.Named(target)!, File.ReadAllBytes(Path.Combine(Corpus.Folder, target, file)), file);
}
