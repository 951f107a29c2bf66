/*
 * Feeds the same catalogue bytes to the app's reader and to the tool's validate command, and
 * compares what each makes of them. Each row of Cases holds the bytes and the expected refusal,
 * keys and entry problems. The theory writes the bytes into a temporary pack, reads it both ways
 * and matches the messages one by one, in order. A new case therefore needs only a new row.
 */
using System.Text;
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;

namespace Larkspire.ContentTool.Tests;

/// <summary>
/// The app and the tool's <c>validate</c> read a catalogue with one reader, so a pack the tool passes is one the
/// app loads, and a catalogue the app refuses is one the tool reports, with the same words.
/// </summary>
public sealed class CatalogueAgreementTests
{
    /// <summary>
    /// A sound entry that rows splice into their catalogues. Next to a faulty entry it shows that
    /// only the faulty one is dropped.
    /// </summary>
    private const string Entry = """{ "key": "story", "file": "story.txt", "kind": "text" }""";

    /// <summary>The catalogue's bytes; the reason it is refused whole (or null); the keys it gives; the entry problems it reports.</summary>
    public static TheoryData<string, byte[], string?, string[], string[]> Cases => new()
    {
        { "plain", Utf8($$"""{ "entries": [ {{Entry}} ] }"""), null, ["story"], [] },
        { "with a byte-order mark", [0xEF, 0xBB, 0xBF, .. Utf8($$"""{ "entries": [ {{Entry}} ] }""")], null, ["story"], [] },
        { "an invalid byte in a string", [.. Utf8("""{ "entries": [ { "key": "st"""), 0xFF, .. Utf8("""ory", "file": "a", "kind": "text" } ] }""")], "the byte 0xFF at offset 27", [], [] },
        { "a sequence cut short at the end", [.. Utf8("{ }"), 0xC3], "the byte 0xC3 at offset 3", [], [] },
        { "a byte-order mark before an invalid byte", [0xEF, 0xBB, 0xBF, 0x7B, 0x80, 0x7D], "the byte 0x80 at offset 4", [], [] },
        { "UTF-16", [0xFF, 0xFE, 0x7B, 0x00, 0x7D, 0x00], "the byte 0xFF at offset 0", [], [] },
        { "not JSON", Utf8("{ \"entries\": ["), "is not a valid catalogue", [], [] },
        { "null", Utf8("null"), "is empty", [], [] },
        { "a newer format", Utf8("""{ "format": 2, "entries": [] }"""), "has format 2", [], [] },
        { "no entries", Utf8("""{ "entries": null }"""), null, [], [] },
        {
            "hand-edited",
            Utf8("""
                // comments, trailing commas, member names in any case, members this version does not know
                { "Format": 1, "made-by": "hand", "ENTRIES": [
                  { "\u006Bey": "story", "File": "story.txt", "kind": "text", "labels": [ "books", "", "books" ], "note": { "x": [1] }, },
                ], }
                """),
            null,
            ["story"],
            []
        },
        { "a member of the wrong type", Utf8("""{ "entries": [ { "key": 7, "file": "story.txt", "kind": "text" } ] }"""), "entries[0].key is not text", [], [] },
        { "entries that are no list", Utf8("""{ "entries": { "key": "story" } }"""), "\"entries\" is not a list", [], [] },
        { "text after the catalogue", Utf8("""{ "entries": [] } { }"""), "is not a valid catalogue", [], [] },
        {
            "an entry without a file",
            Utf8($$"""{ "entries": [ { "key": "lost", "kind": "text" }, {{Entry}} ] }"""),
            null,
            ["story"],
            ["the entry \"lost\": the file name is empty"]
        },
        {
            "an entry too deep",
            Utf8($$"""{ "entries": [ { "key": "deep", "file": "{{string.Join('/', Enumerable.Repeat("d", 33))}}", "kind": "text" }, {{Entry}} ] }"""),
            null,
            ["story"],
            ["has more than 32 parts"]
        },
    };

    /// <summary>
    /// Expected problems are fragments of the messages, not whole ones. Byte offsets count from the
    /// start of the file, byte-order mark included: in EF BB BF 7B 80 the byte 0x80 is at offset 4.
    /// The entry that is too deep has 33 parts, one over the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_app_and_the_tool_give_the_same_verdict(string what, byte[] catalogue, string? refused, string[] keys, string[] entryProblems)
    {
        using var temp = new TempFolder();
        var pack = temp.Combine("pack");
        Directory.CreateDirectory(pack);
        File.WriteAllBytes(Path.Combine(pack, PackFormat.CatalogueFileName), catalogue);
        // The file that the sound entries name has to exist, so that its absence adds no problem
        // of its own.
        File.WriteAllText(Path.Combine(pack, "story.txt"), "Once upon a time.");

        var app = AssetCatalogue.Read(ContentPackFormat.Instance, [pack]);
        // Validate checks more than the catalogue, so only errors that open with the catalogue's
        // name are kept. The one about book records is dropped because these packs hold no books.
        var tool = ToolRun.Of("validate", pack).Errors
            .Where(e => e.StartsWith($"error: {PackFormat.CatalogueFileName}: ", StringComparison.Ordinal) && !e.Contains("no book records", StringComparison.Ordinal))
            .ToList();

        // A pack with no entries still counts as used; only a refusal of the whole catalogue
        // leaves the list of packs empty. The case's name goes into the message because the bytes
        // alone would not tell which row failed.
        Assert.True((refused is null) == (app.Packs.Count == 1), $"{what}: the app {(app.Packs.Count == 1 ? "used" : "refused")} the pack");
        Assert.Equal(keys, app.Locations.Select(l => l.Key));
        // A refused catalogue gives exactly one problem, the refusal itself, and none for its
        // entries.
        var expected = refused is null ? entryProblems : [refused];
        // Comparing the counts first makes an extra problem fail the test and keeps the indexing
        // below in range.
        Assert.Equal(expected.Length, app.Problems.Count);
        Assert.Equal(expected.Length, tool.Count);
        foreach (var (problem, i) in expected.Select((p, i) => (p, i)))
        {
            Assert.Contains(problem, app.Problems[i].Message, StringComparison.Ordinal);
            Assert.Contains(problem, tool[i], StringComparison.Ordinal);
        }

        // The tool's line already names the catalogue, since the filter above asks for it; the
        // app's message has to be checked separately.
        if (refused is not null)
        {
            Assert.Contains(PackFormat.CatalogueFileName, app.Problems[0].Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// GetBytes adds no byte-order mark, so the rows that need one put its three bytes in front
    /// themselves.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
