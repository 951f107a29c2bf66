/*
 * Imports small collections written by EbwLibrary with the import-ebw command and checks what
 * level, and what narration, each edition ends up with. Each test writes a collection into its own
 * temporary folder, runs the tool through ToolRun, then reads the finished pack back through
 * PackContents. The two Level overloads bring the importer's numbers and a book's tags into the
 * same tuple, so that expected and actual levels can be compared directly.
 */
using Larkspire.ContentPack;
using Larkspire.ContentTool.Ebw;
using Larkspire.ContentTool.Narration;

namespace Larkspire.ContentTool.Tests;

public sealed class EbwLevelTests : IDisposable
{
    private const string Short = """
        # The Little Kite

        ![A kite.]({{ site.image-set }}/01.jpg)

        Up it went.

        ![Down.]({{ site.image-set }}/02.jpg)

        Down it came.
        """;

    /// <summary>
    /// Has the same title and pictures as Short, so only the length of the story text can make the
    /// two editions measure differently.
    /// </summary>
    private const string Long = """
        # The Little Kite

        ![A kite.]({{ site.image-set }}/01.jpg)

        When the afternoon wind finally arrived over the hill, the little kite climbed higher and higher above the village, tugging at its string while the children below shouted and pointed at the clouds.

        ![Down.]({{ site.image-set }}/02.jpg)

        Later, as the evening grew quiet and the wind slowly disappeared, the tired kite drifted gently down again and landed softly in the tall grass beside the river.
        """;

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// An English edition with a few short words and a second edition with long sentences: the second wins when
    /// the measure knows its language (it has more words), the English one when the measure would only guess.
    /// </summary>
    [Theory]
    [InlineData("fr", "fr")]
    [InlineData("zz", "en")]
    public void Editions_whose_measures_differ_share_the_surest_one_and_keep_their_languages(string other, string surest)
    {
        var collection = EbwLibrary.Write(_temp, EbwLibrary.Meta, ("little-kite", "en", Short), ("little-kite", other, Long));
        // Each edition is measured on its own by the importer, so the expected level is worked out
        // here and need not be updated when the measure changes.
        var measured = new[] { "en", other }.ToDictionary(
            l => l,
            l => EbwImporter.Read("little-kite", l, Path.Combine(collection, "little-kite", l), Path.Combine(collection, "meta.yml"), TestFonts.Andika).Score);
        // If both editions measured alike, the checks below would pass even when no level was
        // shared.
        Assert.NotEqual(measured["en"].ReadingLevel, measured[other].ReadingLevel);

        var run = ToolRun.Of("import-ebw", Path.Combine(collection, "little-kite"), "--out", _temp.Combine("pack"));

        Assert.Equal(0, run.ExitCode);
        var books = PackContents.Read(_temp.Combine("pack")).Books;
        var expected = Level(measured[surest].ReadingLevel, measured[surest].SubLevel, measured[surest].CustomOrder);
        // Sorting by language puts "en" before both "fr" and "zz", which is the order of the
        // expected pairs.
        Assert.Equal([("en", expected), (other, expected)], books.Values.OrderBy(b => b.LanguageId, StringComparer.Ordinal).Select(b => (b.LanguageId, Level(b))));
        // The tool reports the edition whose own level gave way: "en" when French is surest, "zz"
        // when English is.
        var notSurest = surest == "en" ? other : "en";
        Assert.Contains($"little-kite/{notSurest}: {expected.Level} {expected.Sub}, order {expected.Order} (", run.Output, StringComparison.Ordinal);
        Assert.Contains($"the level of its \"{surest}\" edition", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_the_source_gives_is_used_for_every_edition_and_a_bad_one_stops_the_book()
    {
        // The two keys must land at the same depth as the language line, so the text replaced
        // includes its four leading spaces. A change to that line in EbwLibrary.Meta would leave
        // the level out.
        var given = EbwLibrary.Meta.Replace("    language: \"en\"", "    language: \"en\"\n    level: \"LEVEL5\"\n    sublevel: \"c\"", StringComparison.Ordinal);
        var collection = EbwLibrary.Write(_temp, given, ("little-kite", "en", Short), ("little-kite", "fr", Long));

        Assert.Equal(0, ToolRun.Of("import-ebw", Path.Combine(collection, "little-kite"), "--out", _temp.Combine("pack")).ExitCode);
        // 4 and 2 are indexes counted from zero: LEVEL5 is the fifth reading level and "c" the
        // third sub-level.
        Assert.All(PackContents.Read(_temp.Combine("pack")).Books.Values, b => Assert.Equal(Level(4, 2, 733), Level(b)));

        File.WriteAllText(Path.Combine(collection, "meta.yml"), given.Replace("LEVEL5", "7", StringComparison.Ordinal));
        var bad = ToolRun.Of("import-ebw", Path.Combine(collection, "little-kite"), "--out", _temp.Combine("bad"));

        Assert.Equal(1, bad.ExitCode);
        var problems = bad.Errors.Where(e => e.Contains("meta.yml:", StringComparison.Ordinal)).ToList();
        // The collection has two editions of the book, and the bad level is expected to be
        // reported twice.
        Assert.Equal(2, problems.Count);
        Assert.All(problems, e => Assert.EndsWith("the level of \"little-kite\" must be one of LEVEL1 to LEVEL6 (or 1 to 6), not \"7\"", e, StringComparison.Ordinal));
    }

    [SpeechFact]
    public void An_edition_in_a_language_no_voice_speaks_is_built_without_narration_and_marked_so()
    {
        var collection = EbwLibrary.Write(_temp, EbwLibrary.Meta, ("little-kite", "en", Short), ("little-kite", "zz", Short));
        // The voices are looked up here and handed to the tool, so the voice named in its output
        // can be compared with the one found for "en".
        var voices = SpeechVoices.Detect();

        var run = ToolRun.Of(voices, "import-ebw", Path.Combine(collection, "little-kite"), "--out", _temp.Combine("pack"));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("little-kite/zz: no installed voice speaks \"zz\"; built without narration", run.Output, StringComparison.Ordinal);
        Assert.Contains($"Narrated in: en ({voices.For("en")!.Id}); no voice for: zz", run.Output, StringComparison.Ordinal);
        var pack = PackContents.Read(_temp.Combine("pack"));
        // A book's Id is its folder name followed directly by its language, as in "little-kite" +
        // "en".
        var (english, unspoken) = (pack.Books["little-kiteen"], pack.Books["little-kitezz"]);
        Assert.True(english.HasAudioBook);
        Assert.NotNull(english.ReadAlong);
        Assert.False(unspoken.HasAudioBook);
        Assert.Null(unspoken.ReadAlong);
        Assert.All(unspoken.Content.Pages, p => Assert.Null(p.Audio));
        // Pages without an audio key do not rule out clips left in the catalogue, so the entries
        // are searched as well.
        Assert.DoesNotContain(pack.Catalogue.Entries, e => e.Kind == PackKinds.Audio && e.Key.StartsWith("little-kite/zz/", StringComparison.Ordinal));
        Assert.Equal(0, ToolRun.Of("validate", _temp.Combine("pack")).ExitCode);
    }

    /// <summary>
    /// Takes indexes into the level lists and gives their tags, the form in which a book record
    /// holds them.
    /// </summary>
    private static (string Level, string Sub, int Order) Level(int level, int subLevel, int order) =>
        (PackNames.ReadingLevelTag(PackNames.ReadingLevels.All[level]), PackNames.SubLevelTag(PackNames.SubLevels.All[subLevel]), order);

    /// <summary>
    /// Single throws unless the book has exactly one tag of each type. The order is read from the
    /// reading level's tag, not from the sub-level's.
    /// </summary>
    private static (string Level, string Sub, int Order) Level(BookRecord book) =>
        (book.Tags.Single(t => t.Type == PackNames.TagTypes.ReadingLevel).Tag,
         book.Tags.Single(t => t.Type == PackNames.TagTypes.SubLevel).Tag,
         book.Tags.Single(t => t.Type == PackNames.TagTypes.ReadingLevel).CustomOrder);
}
