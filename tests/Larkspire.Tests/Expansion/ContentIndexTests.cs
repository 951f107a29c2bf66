/*
 * Checks how ContentIndex.Parse turns the JSON list of packs into addresses, sizes and checksums,
 * and which lists it refuses. One test compares a whole parsed index; the other runs through bad
 * ones, each built from good members with one thing wrong.
 */
using System.Text;
using Larkspire.Expansion;

namespace Larkspire.Tests.Expansion;

public sealed class ContentIndexTests
{
    private static readonly Uri Address = new("https://books.example.org/packs/index.json");
    /// <summary>
    /// Made of letters rather than digits, so that upper and lower case differ: the capitals given
    /// in the first test must come back as small letters.
    /// </summary>
    private static readonly string Sha = new('a', 64);

    [Fact]
    public void An_index_gives_each_pack_its_archive_address_facts_and_whether_it_is_needed()
    {
        // The first pack names no file, so its address is its name with .zip beside the index:
        // packs/index.json leads to packs/class-books.zip. The second leaves out "required", which
        // then reads as false. The comment and the trailing comma have to be accepted too.
        var index = Parse($$"""
            // written by hand
            { "format": 1, "packs": [
              { "name": "class-books", "size": 10, "sha256": "{{Sha.ToUpperInvariant()}}", "unpackedSize": 20, "required": true },
              { "name": "extra", "file": "https://mirror.example.org/extra.zip", "size": 5, "sha256": "{{Sha}}", "unpackedSize": 0 },
            ] }
            """);

        Assert.Equal(
            [
                new ContentIndexPack("class-books", new Uri("https://books.example.org/packs/class-books.zip"), 10, Sha, 20, true),
                new ContentIndexPack("extra", new Uri("https://mirror.example.org/extra.zip"), 5, Sha, 0, false),
            ],
            index.Packs);
    }

    /// <summary>
    /// Entry writes its members after the good ones, and the later of two equal names counts:
    /// "size": 1 followed by "size": 0 is read as 0. In the last row "a" and "A" are the same pack,
    /// as letter case is ignored.
    /// </summary>
    public static TheoryData<string, string, string> BadIndexes() => new()
    {
        { "not JSON", "<html>", "not valid JSON" },
        { "no list", """{ "format": 1 }""", "no \"packs\" list" },
        { "a later format", """{ "format": 2, "packs": [] }""", "format 2" },
        { "a name that climbs out", Entry("\"name\": \"../up\""), "cannot be a folder name" },
        { "a hidden name", Entry("\"name\": \".fetching\""), "cannot be a folder name" },
        { "a name with a slash", Entry("\"name\": \"a/b\""), "cannot be a folder name" },
        { "a file that is not on the web", Entry("\"name\": \"a\", \"file\": \"file:///etc/passwd\""), "not an http or https address" },
        { "no size", Entry("\"name\": \"a\", \"size\": 0"), "a size above 0" },
        { "a short checksum", Entry("\"name\": \"a\", \"sha256\": \"abc\""), "64 hexadecimal digits" },
        { "the same pack twice", $$"""{ "format": 1, "packs": [ {{Pack("a")}}, {{Pack("A")}} ] }""", "twice" },
    };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void An_index_the_app_cannot_trust_is_refused_with_the_reason(string what, string json, string reason)
    {
        // Broken JSON has to arrive as a FormatException too; Assert.Throws accepts that exact
        // type and no subclass.
        var e = Assert.Throws<FormatException>(() => Parse(json));

        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    private static ContentIndex Parse(string json) => ContentIndex.Parse(Encoding.UTF8.GetBytes(json), Address);

    private static string Pack(string name) => $$"""{ "name": "{{name}}", "size": 1, "sha256": "{{Sha}}", "unpackedSize": 1 }""";

    /// <summary>An index with one pack whose members are the good ones overridden by <paramref name="members"/>.</summary>
    private static string Entry(string members) =>
        $$"""{ "format": 1, "packs": [ { "size": 1, "sha256": "{{Sha}}", "unpackedSize": 1, {{members}} } ] }""";
}
