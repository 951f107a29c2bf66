/*
 * Checks which catalogues PackReader accepts and how it reports the ones it doesn't. Faults fall
 * into two groups: a bad entry is left out with a reason while the others are kept, whereas
 * unreadable text, a wrong shape, an unsupported format or an exceeded limit costs the whole
 * catalogue. ReadCatalogue is tested on a folder, ParseCatalogue directly on text or bytes, where
 * the limits can be set.
 */
using Larkspire.ContentPack;

namespace Larkspire.Tests.Catalogue;

public sealed class PackCatalogueTests
{
    [Fact]
    public void Unusable_entries_are_left_out_each_with_its_reason_and_the_rest_is_kept()
    {
        using var pack = new TemporaryFolder();
        pack.Write(PackFormat.CatalogueFileName, """
            {
              "format": 1,
              "entries": [
                { "key": "book/a", "file": "books/a.json", "kind": "book", "labels": ["books", "", "books"] },
                { "key": "escape", "file": "../../etc/passwd", "kind": "sprite" },
                { "key": "rooted", "file": "/etc/passwd", "kind": "sprite" },
                { "key": "movie", "file": "film.mp4", "kind": "video" },
                { "key": " ", "file": "blank.png", "kind": "sprite" },
                { "key": "book/a", "file": "books/a-again.json", "kind": "book" },
                null,
                { "key": "nofile", "kind": "sprite" },
                { "key": "cover", "file": "pictures/cover.png", "kind": "sprite" }
              ]
            }
            """);

        var result = PackReader.ReadCatalogue(pack.Path);

        var catalogue = Assert.IsType<PackCatalogue>(result.Value);
        Assert.Equal(["book/a", "cover"], catalogue.Entries.Select(e => e.Key));
        Assert.Equal(["books/a.json", "pictures/cover.png"], catalogue.Entries.Select(e => e.File));
        // The empty label and the repeated one are dropped, so ["books", "", "books"] becomes
        // ["books"]. An entry without labels gets an empty list.
        Assert.Equal(["books"], catalogue.Entries[0].Labels);
        Assert.Empty(catalogue.Entries[1].Labels);
        // Errors come in the order of the entries. Positions count refused entries too, which
        // makes the null entry entries[6]. Of two entries with the same key the first one wins.
        Assert.Collection(
            result.Errors.Select(e => e.Message),
            m => Assert.Contains("\"escape\"", m, StringComparison.Ordinal),
            m => Assert.Contains("\"rooted\"", m, StringComparison.Ordinal),
            m => Assert.Contains("kind \"video\"", m, StringComparison.Ordinal),
            m => Assert.Contains("empty or unprintable key", m, StringComparison.Ordinal),
            m => Assert.Contains("\"book/a\" appears more than once", m, StringComparison.Ordinal),
            m => Assert.Contains("entries[6] is empty", m, StringComparison.Ordinal),
            m => Assert.Contains("\"nofile\": the file name is empty", m, StringComparison.Ordinal));
    }

    /// <summary>
    /// A null text means that no catalogue file is written at all. Numbers in the entry list spoil
    /// the whole catalogue, unlike a null entry, which is just left out.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("{ \"entries\": { \"key\": \"a\" } }", "not a valid catalogue")]
    [InlineData("{ \"entries\": [", "not a valid catalogue")]
    [InlineData("null", "is empty")]
    [InlineData("{ \"entries\": [ 1, 2 ] }", "not a valid catalogue")]
    [InlineData("{ \"format\": 2, \"entries\": [] }", "format 2")]
    public void A_catalogue_that_cannot_be_used_fails_as_a_whole(string? text, string reason)
    {
        using var pack = new TemporaryFolder();
        if (text is not null)
        {
            pack.Write(PackFormat.CatalogueFileName, text);
        }

        var result = PackReader.ReadCatalogue(pack.Path);

        Assert.Null(result.Value);
        Assert.Contains(reason, result.ErrorText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(3, 3, null)]
    [InlineData(3, 4, "more than 3 entries")]
    [InlineData(0, 1, "more than 0 entries")]
    public void A_catalogue_may_hold_so_many_entries_and_is_refused_at_the_first_past_them(int limit, int count, string? refusal)
    {
        // With two dollar signs single braces are plain text and {{i}} is the value, giving keys
        // k0, k1 and so on.
        var entries = Enumerable.Range(0, count).Select(i => $$"""{ "key": "k{{i}}", "file": "f{{i}}", "kind": "text" }""");
        var bytes = System.Text.Encoding.UTF8.GetBytes($"{{ \"entries\": [ {string.Join(", ", entries)} ] }}");

        var result = PackReader.ParseCatalogue(bytes, maxBytes: bytes.Length, maxEntries: limit);

        // Going past the limit refuses the catalogue instead of cutting it short: 4 entries
        // against a limit of 3 leave no value, while 3 against 3 are all kept.
        Assert.Equal(refusal is null, result.Value is not null);
        Assert.Contains(refusal ?? "", result.ErrorText, StringComparison.Ordinal);
        Assert.Equal(refusal is null ? count : 0, result.Value?.Entries.Count ?? 0);
        // The calls above allow exactly the length of the text and get past the size check; one
        // byte less is refused.
        Assert.Contains("at most", PackReader.ParseCatalogue(bytes, maxBytes: bytes.Length - 1, maxEntries: limit).ErrorText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_catalogue_of_many_bad_entries_lists_the_first_hundred_and_counts_the_rest()
    {
        // The 150 names climb out of the pack and are refused; the good entry after them must
        // still be read.
        var bad = Enumerable.Range(0, 150).Select(i => $$"""{ "key": "k{{i}}", "file": "../f{{i}}", "kind": "text" }""");

        var result = PackReader.ParseCatalogue($$"""{ "entries": [ {{string.Join(", ", bad)}}, { "key": "good", "file": "good.txt", "kind": "text" } ] }""");

        Assert.Equal("good", Assert.Single(result.Value!.Entries).Key);
        // The list holds 100 problems, k0 to k99, and one closing line for the other 150 - 100 =
        // 50.
        Assert.Equal(PackReader.MaxListedProblems + 1, result.Problems.Count);
        Assert.Contains("\"k99\"", result.Problems[99].Message, StringComparison.Ordinal);
        Assert.StartsWith("50 more entries", result.Problems[^1].Message, StringComparison.Ordinal);
    }
}
