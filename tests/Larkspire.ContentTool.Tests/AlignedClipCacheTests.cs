/*
 * Checks that narration timed by an earlier aligner version is timed again on the next build,
 * while the audio stays the same. The test builds a small French book with a cache, overwrites the
 * cached times with false ones under a lower version, builds again into another folder with the
 * same cache, and compares the two packs. Timings reads the words and their times back from a
 * finished pack.
 */
using Larkspire.ContentPack;
using Larkspire.ContentTool.Narration;

namespace Larkspire.ContentTool.Tests;

public sealed class AlignedClipCacheTests : IDisposable
{
    private const string Book = """
        bookId: tiny-cat
        languageId: fr
        title: Le chat
        bookType: TYPE_PICTURE
        readingLevel: LEVEL1
        subLevel: A
        summary:
          description: Un chat.
        cover:
          scene: {background: "#BFE3F5"}
        pages:
          - text: "Le chat dort au soleil."
        """;

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [VoiceFact("fr", "espeak-ng")]
    public void Times_an_older_aligner_found_are_found_again_and_the_clip_keeps_its_bytes()
    {
        var source = SourceLibrary.Write(_temp, ("tiny-cat", Book));
        var voices = SpeechVoices.Detect(espeakLibrary: false);
        var cache = _temp.Combine("cache");
        Assert.Equal(0, ToolRun.Of(voices, "build", source, _temp.Combine("first"), "--cache", cache).ExitCode);
        var cachedTimes = Directory.EnumerateFiles(cache, "*.times.json", SearchOption.AllDirectories).ToList();
        // Without cached files the loop below would do nothing and the test would prove nothing.
        Assert.NotEmpty(cachedTimes);
        foreach (var file in cachedTimes)
        {
            var times = System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(file), TimesJson.Default.SpokenTimes)!;
            Assert.Equal(SpeechAligner.Version, times.Aligner);
            // Every word is squeezed into the first hundredth of a second, so a second build that
            // trusted the cached times would differ from the first.
            var stale = times with { Aligner = SpeechAligner.Version - 1, Words = [.. times.Words.Select(w => w with { Start = 0, End = 0.01f })] };
            File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(stale, TimesJson.Default.SpokenTimes));
        }

        Assert.Equal(0, ToolRun.Of(voices, "build", source, _temp.Combine("second"), "--cache", cache).ExitCode);

        var (first, second) = (Timings(_temp.Combine("first")), Timings(_temp.Combine("second")));
        Assert.Equal(first.Select(w => (w.Text, w.Start, w.End)), second.Select(w => (w.Text, w.Start, w.End)));
        // Equal lists alone would also pass if neither build had placed a word later than zero.
        Assert.Contains(second, w => w.Start > 0);
        var pack = PackContents.Read(_temp.Combine("first"));
        var clip = pack.Entry(pack.Books["tiny-catfr"].Content.Pages[1].Audio!).File;
        Assert.Equal(File.ReadAllBytes(Path.Combine(_temp.Combine("first"), clip)), File.ReadAllBytes(Path.Combine(_temp.Combine("second"), clip)));
    }

    /// <summary>
    /// Books are keyed by book id and language run together, so tiny-cat in fr is tiny-catfr.
    /// </summary>
    private static List<ReadAlongWord> Timings(string packFolder)
    {
        var pack = PackContents.Read(packFolder);
        var record = ReadAlongReader.Read(File.ReadAllText(pack.PathOf(pack.Books["tiny-catfr"].ReadAlong!))).Value!;
        return [.. record.Pages.SelectMany(p => p.Words)];
    }
}
