/*
 * Feeds the build one broken book at a time, next to a good one, and checks that the fault is
 * reported once, at the right place, without stopping the good book. Each case supplies a name,
 * the YAML of the broken book and the end of the expected message, and the single theory below
 * runs them all.
 */
namespace Larkspire.ContentTool.Tests;

public sealed class SourceBadInputTests : IDisposable
{
    private const string Header = """
        bookId: broken
        languageId: en
        title: Broken
        bookType: TYPE_PICTURE
        readingLevel: LEVEL1
        subLevel: A
        summary:
          description: Something is wrong with it.
        cover:
          scene: {background: backgrounds/sky}
        pages:

        """;

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "missing field",
            Header.Replace("title: Broken\n", "", StringComparison.Ordinal) + "  - text: Hi.\n",
            "book.yaml:1: missing required field \"title\""
        },
        {
            "unknown tag value",
            Header.Replace("LEVEL1", "LEVEL7", StringComparison.Ordinal) + "  - text: Hi.\n",
            "book.yaml:5: \"readingLevel\" is \"LEVEL7\", which is not one of LEVEL1, LEVEL2, LEVEL3, LEVEL4, LEVEL5, LEVEL6"
        },
        {
            "unknown key",
            Header + "  - text: Hi.\n    txetPlacement: top\n",
            "book.yaml:13: unknown key \"pages[0].txetPlacement\""
        },
        {
            "missing illustration",
            Header + "  - text: Hi.\n    scene:\n      items:\n        - {part: props/kite, x: 10, y: 10}\n",
            "book.yaml:15: missing illustration: the part \"props/kite\""
        },
        {
            "a part name leading out of the art folders",
            Header + "  - text: Hi.\n    scene:\n      items:\n        - {part: ../../secret, x: 10, y: 10}\n",
            "book.yaml:15: \"../../secret\" is not a part name"
        },
        {
            "an illustration that reads another file",
            Header + "  - text: Hi.\n    svg: peeking.svg\n",
            "peeking.svg: the SVG uses <image>, which illustrations may not use"
        },
        {
            "chapter past the end",
            Header + "  - kind: contents\n    chapters:\n      - {title: One, page: 2}\n      - {title: Two, page: 9}\n  - text: Hi.\n",
            "book.yaml:15: the chapter \"Two\" points to page 9, past the end of the book (its last page is 2)"
        },
        {
            "words that cannot fit",
            Header + "  - text: " + string.Join(' ', Enumerable.Repeat("tumbling", 260)) + "\n",
            "book.yaml:12: the words of page 1 do not fit on the page"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_book_stops_with_one_message_naming_its_file_and_line_and_the_rest_is_built(string name, string yaml, string expected)
    {
        var source = SourceLibrary.Write(_temp, ("tiny-ball", SourceLibrary.PictureBook), ("broken", yaml));

        var run = ToolRun.Of("build", source, _temp.Combine("pack"));

        // The exit code is 1 even though the other book was built, and a single fault must not set
        // off follow-up errors.
        Assert.True(run.ExitCode == 1 && run.Errors.Count == 1, $"{name}: {run.Output}");
        var error = run.Errors[0];
        // Path.Combine gives the separators of the platform, as the message is expected to have
        // them.
        Assert.Contains(Path.Combine("books", "broken", expected), error, StringComparison.Ordinal);
        Assert.Contains("1 book failed", run.Output, StringComparison.Ordinal);
        // The broken book leaves no record behind, while the good one is in the pack.
        Assert.Equal(["tiny-ballen"], PackContents.Read(_temp.Combine("pack")).Books.Keys);
    }
}
