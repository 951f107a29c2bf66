/*
 * Builds a one-book library with a voice, then reads the read-along timings back from the finished
 * pack. The narrated tests differ in language and in the voices they offer, and so in the timing
 * method they expect: reported by Festival, reported by the eSpeak library, or aligned afterwards.
 * They get their data from BuildAndRead, which builds, validates and parses in that order, and
 * hand it to AssertWordsSensible, which compares each word with the clip and the page picture. A
 * temporary folder per test holds the sources, the pack and the cache.
 */
using Larkspire.ContentPack;
using Larkspire.ContentTool.Narration;

namespace Larkspire.ContentTool.Tests;

public sealed class ReadAlongTimingTests : IDisposable
{
    /// <summary>
    /// LANG is replaced before the book is written. The cover becomes page 0, so the listed pages
    /// become 1, 2 and 3. Page 3 has no text, which is why the tests expect timings for 0, 1 and 2
    /// only.
    /// </summary>
    private const string Book = """
        bookId: tiny-dog
        languageId: LANG
        title: The Dog
        bookType: TYPE_PICTURE
        readingLevel: LEVEL1
        subLevel: A
        summary:
          description: A dog.
        cover:
          scene: {background: "#BFE3F5"}
        pages:
          - text: "The dog ran. It is fast!"
          - text: "Hop, hop, hop."
            narration: "Hop, hop, little hop."
          - text: ""
        """;

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [VoiceFact("en", "festival")]
    public void Festival_times_every_spoken_word_where_it_is_set()
    {
        var (book, timings, pack) = BuildAndRead("en", SpeechVoices.Detect());

        // Single fails both when the key is missing and when it is listed twice, so this also
        // proves that there is exactly one text entry for the timings.
        Assert.Equal(book.ReadAlong, pack.Catalogue.Entries.Single(e => e.Kind == PackKinds.Text && e.Key == book.ReadAlong).Key);
        Assert.Equal([0, 1, 2], timings.Pages.Select(p => p.Page));
        Assert.All(timings.Pages, p => Assert.Equal(ReadAlongTimings.Festival, p.Timing));
        AssertWordsSensible(book, timings, pack);
        var story = timings.Pages[1];
        Assert.Equal(["The", "dog", "ran.", "It", "is", "fast!"], story.Words.Select(w => w.Text));
        // Sentence numbers count from zero within the page: "ran." closes sentence 0 and "It"
        // opens sentence 1.
        Assert.Equal([0, 0, 0, 1, 1, 1], story.Words.Select(w => w.Sentence));

        // The narration says a word the page does not show: the shown words keep their own times.
        Assert.Equal(["Hop,", "hop,", "hop."], timings.Pages[2].Words.Select(w => w.Text));
        Assert.True(timings.Pages[2].Words[2].Start - timings.Pages[2].Words[1].End > 0.15f, "\"little\" is spoken between the last two hops");
    }

    [VoiceFact("fr", "espeak-ng-library")]
    public void Espeak_times_every_word_as_it_speaks()
    {
        var (book, timings, pack) = BuildAndRead("fr", SpeechVoices.Detect());

        Assert.Equal([0, 1, 2], timings.Pages.Select(p => p.Page));
        Assert.All(timings.Pages, p => Assert.Equal(ReadAlongTimings.Espeak, p.Timing));
        AssertWordsSensible(book, timings, pack);
        Assert.Equal(["The", "dog", "ran.", "It", "is", "fast!"], timings.Pages[1].Words.Select(w => w.Text));
    }

    [VoiceFact("fr", "espeak-ng")]
    public void A_voice_without_word_times_gets_them_by_alignment()
    {
        // The language is the same as in the test above; only the library is withheld, so the
        // timings have to come from alignment.
        var (book, timings, pack) = BuildAndRead("fr", SpeechVoices.Detect(espeakLibrary: false));

        Assert.Equal([0, 1, 2], timings.Pages.Select(p => p.Page));
        Assert.All(timings.Pages, p => Assert.Equal(ReadAlongTimings.Aligned, p.Timing));
        AssertWordsSensible(book, timings, pack);
    }

    [Fact]
    public void A_book_built_without_narration_has_no_timings()
    {
        // No voices are passed to this build, and the record must then hold null rather than a key
        // to an empty timings file.
        var source = SourceLibrary.Write(_temp, ("tiny-dog", Book.Replace("LANG", "en", StringComparison.Ordinal)));
        Assert.Equal(0, ToolRun.Of("build", source, _temp.Combine("pack")).ExitCode);

        var book = PackContents.Read(_temp.Combine("pack")).Books["tiny-dogen"];
        Assert.Null(book.ReadAlong);
    }

    private (BookRecord Book, ReadAlongRecord Timings, PackContents Pack) BuildAndRead(string language, SpeechVoices voices)
    {
        var source = SourceLibrary.Write(_temp, ("tiny-dog", Book.Replace("LANG", language, StringComparison.Ordinal)));
        // The cache lies inside the temporary folder, so no run can pick up speech left by
        // another.
        var run = ToolRun.Of(voices, "build", source, _temp.Combine("pack"), "--cache", _temp.Combine("cache"));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(0, ToolRun.Of("validate", _temp.Combine("pack")).ExitCode);
        var pack = PackContents.Read(_temp.Combine("pack"));
        var book = pack.Books["tiny-dog" + language];
        // The record holds a catalogue key, not a path, so PathOf has to resolve it. Problems are
        // checked before Value is used, so a parse failure shows its messages.
        var read = ReadAlongReader.Read(File.ReadAllText(pack.PathOf(book.ReadAlong!)));
        Assert.Empty(read.Problems);
        return (book, read.Value!, pack);
    }

    private static void AssertWordsSensible(BookRecord book, ReadAlongRecord timings, PackContents pack)
    {
        foreach (var page in timings.Pages)
        {
            var record = book.Content.Pages[page.Page];
            Assert.Equal(record.Audio, page.Audio);
            // The timings must carry the pixel size of the page picture, because the word boxes
            // are measured against it.
            Assert.Equal(pack.PictureSize(record.Picture!), new SkiaSharp.SKSizeI((int)page.Width, (int)page.Height));
            var length = ClipSeconds(pack.PathOf(record.Audio!));
            Assert.NotEmpty(page.Words);
            for (var i = 0; i < page.Words.Count; i++)
            {
                var word = page.Words[i];
                // A word lasts at least 10 ms and may run at most 50 ms past the end of the clip.
                Assert.InRange(word.End, word.Start + 0.01f, length + 0.05f);
                if (i > 0)
                {
                    Assert.True(word.Start >= page.Words[i - 1].End - 0.001f, $"page {page.Page}: \"{word.Text}\" starts before the word ahead of it ends");
                    var ahead = page.Words[i - 1].Box;
                    // A box starts with left, top and width. Tops less than 1 apart count as one
                    // line, where a word after a box at 100 that is 40 wide must start beyond 140.
                    // On a new line the left edge may fall back.
                    var sameLine = MathF.Abs(ahead[1] - word.Box[1]) < 1;
                    Assert.True(!sameLine || word.Box[0] > ahead[0] + ahead[2], $"page {page.Page}: \"{word.Text}\" is set over the word ahead of it");
                }
            }
        }
    }

    /// <summary>An OGG Vorbis clip's length from its last page's granule position and its header's sample rate.</summary>
    private static float ClipSeconds(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The first Ogg page header takes 28 bytes when it has one segment: 27 fixed and one for
        // the segment table. In the Vorbis header after it, the rate follows 12 bytes of type,
        // name, version and channel count.
        var rate = BitConverter.ToInt32(bytes, 28 + 12);
        var last = bytes.AsSpan().LastIndexOf("OggS"u8);
        // The granule position sits 6 bytes into a page header and, on the last page, counts the
        // samples of the whole clip: 44100 at a rate of 22050 gives 2 seconds.
        return BitConverter.ToInt64(bytes, last + 6) / (float)rate;
    }
}
