/*
 * Checks how PackReader turns the JSON of a book into a BookRecord, and what it reports when it
 * can't. The tests start from one valid hand-written fixture; most parse it into a JSON tree,
 * change a detail through the Page, Chapter and Tag helpers, and read the resulting text. Errors
 * leave the result without a value, while a warning lets the record load. Two further tests cover
 * writing a record back and listing the asset keys it uses.
 */
using System.Text.Json.Nodes;
using Larkspire.ContentPack;

namespace Larkspire.Tests.Catalogue;

public sealed class PackBookRecordTests
{
    /// <summary>
    /// Kept as text, so a test that changes the record parses a tree of its own and can't affect
    /// the next case.
    /// </summary>
    private static readonly string Valid = File.ReadAllText(RepositoryRoot.Fixture("book-with-chapters.json"));

    /// <summary>
    /// A case is a label, a change to the valid record and a piece of the expected error. The
    /// positions depend on the fixture: it has 6 pages, numbered 0 to 5, so a chapter on page 6 is
    /// the first one outside; page 1 holds the chapters, and tag 1 is READINGLEVEL_LEVEL3. Changing
    /// the fixture's pages or tags can therefore break cases here. The null cases make sure that an
    /// empty array element is reported by its position instead of ending in an exception.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenRecords => new()
    {
        { "no book id", r => r.Remove("bookId"), "bookId" },
        { "null title", r => r["title"] = null, "title" },
        { "blank language", r => r["languageId"] = "  ", "languageId is empty" },
        { "no content", r => r.Remove("content"), "content" },
        { "no pages", r => r["content"]!["pages"] = new JsonArray(), "content.pages is empty" },
        { "unknown book type", r => r["content"]!["bookType"] = "TYPE_COMIC", "content.bookType \"TYPE_COMIC\"" },
        { "unknown thumbnail", r => r["thumbnail"] = "Round", "thumbnail \"Round\"" },
        { "unknown page kind", r => Page(r, 3)["kind"] = "Poster", "content.pages[3].kind \"Poster\"" },
        { "page without kind", r => Page(r, 3).Remove("kind"), "kind" },
        { "unknown marker", r => Page(r, 3)["togglePageNumber"] = "MIDDLE", "content.pages[3].togglePageNumber \"MIDDLE\"" },
        { "picture page without picture", r => Page(r, 0).Remove("picture"), "content.pages[0] is a picture page without a picture" },
        { "chapter after the last page", r => Chapter(r, 1)["page"] = 6, "begins on page 6, outside the book's 6 pages" },
        { "chapter before the first page", r => Chapter(r, 0)["page"] = -1, "begins on page -1" },
        { "chapter without page", r => Chapter(r, 0).Remove("page"), "page" },
        { "negative chapter index", r => Chapter(r, 0)["index"] = -2, "chapters[0].index is -2" },
        { "tag of the wrong type", r => Tag(r, 1)["type"] = "SUBLEVEL", "tags[1].tag \"READINGLEVEL_LEVEL3\" is not a SUBLEVEL tag" },
        { "unknown level", r => Tag(r, 1)["tag"] = "READINGLEVEL_LEVEL7", "\"READINGLEVEL_LEVEL7\"" },
        { "short tag text", r => Tag(r, 2)["tag"] = "B", "tags[2].tag \"B\"" },
        { "unknown info type", r => r["summary"]!["info"]![0]!["type"] = "Rhymes", "summary.info[0].type \"Rhymes\"" },
        { "newer format", r => r["format"] = 3, "format 3" },
        { "number where text belongs", r => r["title"] = 12, "title" },
        { "null page", r => r["content"]!["pages"]!.AsArray()[2] = null, "content.pages[2] is empty" },
        { "null tag", r => r["tags"]!.AsArray()[0] = null, "tags[0] is empty" },
        { "null info item", r => r["summary"]!["info"]!.AsArray()[0] = null, "summary.info[0] is empty" },
        { "null chapter", r => Page(r, 1)["chapters"]!.AsArray()[0] = null, "content.pages[1].chapters[0] is empty" },
        { "null summary", r => r["summary"] = null, "not a valid book record" },
        { "picture key with a control character", r => Page(r, 0)["picture"] = "\tcover", "content.pages[0].picture \"\tcover\" is not a usable asset key" },
    };

    [Fact]
    public void The_hand_written_fixture_reads_without_problems()
    {
        var result = PackReader.ReadBook(Valid);

        Assert.Empty(result.Problems);
        var record = Assert.IsType<BookRecord>(result.Value);
        Assert.Equal("kiteen", record.Id);
        Assert.Equal(6, record.Content.Pages.Count);
        // A custom order may be negative, and a chapter may leave out its index, although an index
        // of -2 is refused in the cases above.
        Assert.Equal(-1, record.Tags[0].CustomOrder);
        Assert.Null(record.Content.Pages[1].Chapters![1].Index);
    }

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_broken_record_has_no_value_and_says_why(string what, Action<JsonObject> breakIt, string reason)
    {
        // JsonNode.Parse refuses comments and trailing commas unless told otherwise; the options
        // allow both in the hand-written fixture. ToJsonString then gives plain JSON without them.
        var node = JsonNode.Parse(Valid, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        breakIt(node);

        var result = PackReader.ReadBook(node.ToJsonString());

        Assert.True(result.Value is null, what);
        Assert.Contains(reason, result.ErrorText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers missing text, text that breaks off, valid JSON of the wrong shape (null and an
    /// array), and a record whose page list is closed by the wrong bracket. The reader must answer
    /// with an error text, not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"bookId\": \"a\", \"languageId\": \"en\", \"title\": \"t\", \"content\": {\"bookType\": \"TYPE_NOVEL\", \"pages\": [}}")]
    public void Text_that_is_no_record_has_no_value(string json)
    {
        var result = PackReader.ReadBook(json);

        Assert.Null(result.Value);
        Assert.NotEmpty(result.ErrorText);
    }

    [Fact]
    public void Pages_that_leave_out_their_marker_load_as_start_markers_with_a_warning()
    {
        var node = JsonNode.Parse(Valid, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        // Two pages lose their marker, yet one warning is expected that names both positions, so a
        // long book does not fill the log page by page.
        Page(node, 0).Remove("togglePageNumber");
        Page(node, 4).Remove("togglePageNumber");

        var result = PackReader.ReadBook(node.ToJsonString());

        Assert.NotNull(result.Value);
        var warning = Assert.Single(result.Warnings);
        Assert.Contains("content.pages 0, 4 leave out togglePageNumber", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void What_the_writer_writes_reads_back_the_same()
    {
        var record = PackReader.ReadBook(Valid).Value!;

        var again = PackReader.ReadBook(PackWriter.Serialize(record));

        Assert.Empty(again.Problems);
        // Comparing the serialised texts shows a written field that reading loses or alters.
        Assert.Equal(PackWriter.Serialize(record), PackWriter.Serialize(again.Value!));
        // A marker spelled "NULL" must be written out; leaving it off would bring the warning
        // tested above when the file is read.
        Assert.Contains("\"togglePageNumber\": \"NULL\"", PackWriter.Serialize(record), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_asset_key_of_a_record_is_listed_with_its_kind()
    {
        var node = JsonNode.Parse(Valid, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        node["format"] = 2;
        node["cardPicture"] = "kite/card";
        var result = PackReader.ReadBook(node.ToJsonString());
        Assert.Empty(result.Problems);

        var uses = BookRecordValidator.ReferencedKeys(result.Value!);

        // Each text is key, kind and place in the record. The order is cover, card, preview, then
        // the pages by position; page 1 has neither picture nor audio and adds nothing.
        Assert.Equal(
            [
                "kite/cover sprite cover", "kite/card sprite cardPicture", "kite/preview sprite summary.preview", "kite/pages/0 sprite content.pages[0].picture",
                "kite/audio/2 audio content.pages[2].audio", "kite/audio/3 audio content.pages[3].audio",
                "kite/audio/4 audio content.pages[4].audio", "kite/pages/5 sprite content.pages[5].picture",
            ],
            uses.Select(u => $"{u.Key} {u.Kind} {u.Where}"));
    }

    /// <summary>
    /// Returns the node inside the tree, so setting or removing a property changes the record
    /// itself. The page must exist and be an object, or AsObject throws.
    /// </summary>
    private static JsonObject Page(JsonObject record, int index) => record["content"]!["pages"]![index]!.AsObject();

    /// <summary>
    /// Looks on page 1, where the fixture keeps its chapters.
    /// </summary>
    private static JsonObject Chapter(JsonObject record, int index) => Page(record, 1)["chapters"]![index]!.AsObject();

    private static JsonObject Tag(JsonObject record, int index) => record["tags"]![index]!.AsObject();
}
