/*
 * Checks how read-along timings are read from JSON and what happens when they are wrong. Most
 * tests take the Good text, alter one spot with a string replacement and read the result. A fault
 * within one page costs that page alone and is reported as an error, while text that cannot be
 * read as a record at all gives a null value. The last test covers the other end, the book record
 * that names the key its timings are stored under.
 */
using Larkspire.ContentPack;

namespace Larkspire.Tests.ReadAlong;

public sealed class ReadAlongRecordTests
{
    /// <summary>
    /// The replacements in the tests match this text to the letter, spaces and line breaks
    /// included, so a change in layout here can stop them from applying. Page 2 leaves out "space"
    /// and "sentence" on purpose, to show that they are optional.
    /// </summary>
    private const string Good = """
        { "format": 1, "pages": [
          { "page": 1, "audio": "a/1", "timing": "festival", "space": "picture", "width": 100, "height": 100,
            "words": [ { "text": "Sam", "start": 0.1, "end": 0.4, "box": [10, 10, 30, 20], "sentence": 0 },
                       { "text": "sat.", "start": 0.4, "end": 0.8, "box": [45, 10, 30, 20], "sentence": 0 } ] },
          { "page": 2, "audio": "a/2", "timing": "aligned", "width": 100, "height": 100,
            "words": [ { "text": "Hop.", "start": 0, "end": 0.3, "box": [10, 60, 30, 20] } ] }
        ] }
        """;

    [Fact]
    public void Good_timings_read_whole()
    {
        var read = ReadAlongReader.Read(Good);

        Assert.Empty(read.Problems);
        Assert.Equal([1, 2], read.Value!.Pages.Select(p => p.Page));
        // Page 2 names no space, so this is the default.
        Assert.Equal(ReadAlongSpaces.Picture, read.Value.Pages[1].Space);
        Assert.Equal(["Sam", "sat."], read.Value.Pages[0].Words.Select(w => w.Text));
    }

    /// <summary>
    /// Replace changes each match, so every search text has to occur in the first page only. The
    /// missing size shows this: both pages are 100x100, and the text runs on to "Sam" to pick out
    /// the first. For the box outside the page, 95 + 30 = 125 goes past the width of 100.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenPages => new()
    {
        // what is wrong, the replacement made in the good record's first page, a part of the logged error
        { "a word ends before it starts", "\"end\": 0.4, \"box\": [10", "\"end\": 0.05, \"box\": [10", "runs from 0.1 s to 0.05 s" },
        { "a word starts before the one ahead", "\"start\": 0.4, \"end\": 0.8", "\"start\": 0.05, \"end\": 0.8", "before the word ahead of it" },
        { "a box outside the page", "[45, 10, 30, 20]", "[95, 10, 30, 20]", "not four numbers inside the 100x100 page" },
        { "a box of three numbers", "[45, 10, 30, 20]", "[45, 10, 30]", "not four numbers" },
        { "an unknown way of timing", "\"festival\"", "\"guessed\"", "timing \"guessed\"" },
        { "a page without a size", "\"width\": 100, \"height\": 100,\n    \"words\": [ { \"text\": \"Sam\"", "\"width\": 0, \"height\": 100,\n    \"words\": [ { \"text\": \"Sam\"", "0x100 page" },
        { "sentences going backwards", "\"sentence\": 0 } ] },", "\"sentence\": -1 } ] },", "sentence -1" },
    };

    [Theory]
    [MemberData(nameof(BrokenPages))]
    public void A_broken_page_is_left_out_with_an_error_and_the_others_stay(string what, string from, string to, string message)
    {
        var text = Good.Replace(from, to, StringComparison.Ordinal);
        // A search text that no longer matches would leave the record good; this stops the test
        // there with a clear cause.
        Assert.NotEqual(Good, text);

        var read = ReadAlongReader.Read(text);

        Assert.Equal([2], read.Value!.Pages.Select(p => p.Page));
        var error = Assert.Single(read.Errors);
        // The message counts by place in the list, from 0, so page 1 of the book is reported as
        // pages[0].
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal) && error.Message.StartsWith("pages[0]", StringComparison.Ordinal), $"{what}: {error.Message}");
        Assert.Contains("plays without highlighting", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These faults cost the whole record: JSON that breaks off, another format number, a page
    /// lacking required properties such as its audio and words, and a JSON null. The third is
    /// well-formed JSON, yet it is not narrowed down to its page as a wrong value would be.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": 1, \"pages\": [ { \"page\": 1 ", "not valid read-along timings")]
    [InlineData("{ \"format\": 2, \"pages\": [] }", "format 2")]
    [InlineData("{ \"format\": 1, \"pages\": [ { \"page\": 1, \"timing\": \"festival\", \"width\": 1, \"height\": 1 } ] }", "not valid read-along timings")]
    [InlineData("null", "empty")]
    public void Timings_that_cannot_be_read_give_nothing_and_say_why(string text, string message)
    {
        var read = ReadAlongReader.Read(text);

        Assert.Null(read.Value);
        Assert.Contains(message, read.ErrorText, StringComparison.Ordinal);
    }

    /// <summary>
    /// After the replacement both entries claim page 1. The one listed first is kept, recognisable
    /// by its words, and the second is reported.
    /// </summary>
    [Fact]
    public void A_page_timed_twice_keeps_the_first()
    {
        var read = ReadAlongReader.Read(Good.Replace("\"page\": 2", "\"page\": 1", StringComparison.Ordinal));

        Assert.Equal(["Sam", "sat."], Assert.Single(read.Value!.Pages).Words.Select(w => w.Text));
        Assert.Contains("times page 1 again", read.ErrorText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_book_record_without_timings_still_reads_and_one_with_them_names_its_key()
    {
        // READALONG is not JSON: each read first swaps it, either for nothing or for a property
        // with its leading comma.
        const string record = """
            { "bookId": "abc", "languageId": "en", "title": "A", "content": { "bookType": "TYPE_PICTURE",
              "pages": [ { "kind": "Base", "togglePageNumber": "NULL", "audio": "a/0" } ] } READALONG }
            """;

        var old = PackReader.ReadBook(record.Replace("READALONG", "", StringComparison.Ordinal));
        var timed = PackReader.ReadBook(record.Replace("READALONG", ", \"readAlong\": \"abc/en/read-along\"", StringComparison.Ordinal));

        Assert.Null(old.Value!.ReadAlong);
        Assert.Equal("abc/en/read-along", timed.Value!.ReadAlong);
        // The timings are listed among the keys the book refers to, as text, so a check of those
        // references covers them too.
        Assert.Contains(BookRecordValidator.ReferencedKeys(timed.Value), u => u.Key == "abc/en/read-along" && u.Kind == PackKinds.Text);
    }
}
