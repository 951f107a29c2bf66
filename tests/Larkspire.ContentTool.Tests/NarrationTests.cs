/*
 * Builds two small books twice with the voices installed on the machine, into separate folders but
 * with one shared cache. It then checks which pages got clips, how many clips the cache holds, and
 * that both builds give the same sound.
 */
using Larkspire.ContentTool.Narration;

namespace Larkspire.ContentTool.Tests;

public sealed class NarrationTests : IDisposable
{
    /// <summary>
    /// One page has words and the other an empty text, which must be left without a clip.
    /// </summary>
    private const string Spoken = """
        bookId: tiny-ball
        languageId: en
        title: The Red Ball
        bookType: TYPE_PICTURE
        readingLevel: LEVEL1
        subLevel: A
        summary:
          description: A ball.
        cover:
          scene: {background: "#BFE3F5"}
        pages:
          - text: The ball is red.
          - text: ""
        """;

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [SpeechFact]
    public void Pages_with_words_get_clips_that_are_cached_and_unchanged_by_a_rebuild_and_unspoken_languages_get_none()
    {
        // The second book is the first with another id and a language no voice speaks. Its
        // record's Id joins the two, "tiny-zz" + "zz", hence "tiny-zzzz" below.
        var source = SourceLibrary.Write(_temp, ("tiny-ball", Spoken), ("tiny-zz", Spoken.Replace("tiny-ball", "tiny-zz", StringComparison.Ordinal).Replace("languageId: en", "languageId: zz", StringComparison.Ordinal)));
        var voices = SpeechVoices.Detect();
        var cache = _temp.Combine("cache");

        var first = ToolRun.Of(voices, "build", source, _temp.Combine("first"), "--cache", cache);
        var second = ToolRun.Of(voices, "build", source, _temp.Combine("second"), "--cache", cache);

        Assert.Equal(0, first.ExitCode);
        Assert.Contains("tiny-zz/zz: no installed voice speaks \"zz\"; built without narration", first.Output, StringComparison.Ordinal);
        Assert.Contains($"Narrated in: en ({voices.For("en")!.Id}); no voice for: zz", first.Output, StringComparison.Ordinal);
        var pack = PackContents.Read(_temp.Combine("first"));
        var book = pack.Books["tiny-ballen"];
        Assert.True(book.HasAudioBook);
        // The record has one page in front of the two from the source, and that page is spoken as
        // well.
        Assert.Equal([true, true, false], book.Content.Pages.Select(p => p.Audio is not null));
        Assert.False(pack.Books["tiny-zzzz"].HasAudioBook);
        // Counted after both builds: two spoken pages make two clips, so the rebuild added none
        // and the "zz" book left none.
        Assert.Equal(2, Directory.EnumerateFiles(cache, "*.ogg", SearchOption.AllDirectories).Count());
        var clip = pack.Entry(book.Content.Pages[1].Audio!).File;
        Assert.Equal(File.ReadAllBytes(Path.Combine(_temp.Combine("first"), clip)), File.ReadAllBytes(Path.Combine(_temp.Combine("second"), clip)));
        Assert.Equal(0, ToolRun.Of("validate", _temp.Combine("first")).ExitCode);
        Assert.Equal(0, second.ExitCode);
    }
}
