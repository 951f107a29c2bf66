/*
 * Checks what the import-ebw command makes of book folders: the editions and pages it writes, the
 * messages it gives for bad input and the files it leaves alone. The tests on samples have
 * EbwLibrary write a small collection into a temporary folder, sometimes with one file spoilt,
 * then run the tool or call EbwImporter.Plan directly. PackContents reads finished packs back, and
 * Plan shows the text of each page. The last test imports two real books and runs validate on the
 * result.
 */
using Larkspire.ContentPack;
using Larkspire.ContentTool.Ebw;
using SkiaSharp;

namespace Larkspire.ContentTool.Tests;

public sealed class EbwImportTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test and each theory row, so every run
    /// starts with a folder of its own, and Dispose ends it.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Each_language_folder_becomes_an_edition_and_each_spread_two_square_pages_with_its_words_shared()
    {
        var collection = EbwLibrary.WriteKite(_temp);
        var run = ToolRun.Of("import-ebw", Path.Combine(collection, "little-kite"), "--out", _temp.Combine("pack"));

        Assert.Equal(0, run.ExitCode);
        var pack = PackContents.Read(_temp.Combine("pack"));
        // A key is the book's id followed by its language code. Sorting makes the comparison
        // independent of the order in which the pack gives its books.
        Assert.Equal(["little-kiteen", "little-kitefr"], pack.Books.Keys.Order(StringComparer.Ordinal));
        var english = pack.Books["little-kiteen"];
        Assert.Equal(("little-kite", "The Little Kite", "A kite flies up and comes home."), (english.BookId, english.Title, english.Summary.Description));
        Assert.Equal("Le petit cerf-volant", pack.Books["little-kitefr"].Title);
        // Numbering is switched on at page 1, the first with words, and off at page 3, the last of
        // the story, so the cover and the credits page stand outside it.
        Assert.Equal(
            [(0, "NULL"), (1, "START_PAGE_NUMBERING"), (2, "NULL"), (3, "END_PAGE_NUMBERING"), (4, "NULL")],
            english.Content.Pages.Select(p => (p.PageNumber, p.TogglePageNumber!)));
        Assert.All(english.Content.Pages, p => Assert.Equal(new SKSizeI(1080, 1080), pack.PictureSize(p.Picture!)));
        Assert.Equal(new SKSizeI(328, 328), pack.PictureSize(english.CardPicture!));

        // Pages 1 and 2 are the two halves of one spread, sampled midway across and below the
        // middle. The bounds are loose because scaling and lossy compression shift colours a
        // little.
        var left = pack.Pixel(english.Content.Pages[1].Picture!, 540, 700);
        var right = pack.Pixel(english.Content.Pages[2].Picture!, 540, 700);
        Assert.True(left.Red > 200 && left.Green < 60, $"the left half of the spread is red, was {left}");
        Assert.True(right.Green > 100 && right.Red < 60, $"the right half of the spread is green, was {right}");

        // The plan gives each page's words: the cover has none, and the spread's two sentences are
        // split, one to each half.
        var plan = EbwImporter.Plan("little-kite", "en", Path.Combine(collection, "little-kite", "en"), Path.Combine(collection, "meta.yml"), TestFonts.Andika);
        Assert.Equal(
            [null, "The kite went up.", "It went very high.", "Down it came."],
            plan.Pages.Take(4).Select(p => p.Text?.Body));
    }

    [Fact]
    public void The_credits_page_names_the_creators_translator_licence_and_link_and_says_the_pages_were_adapted()
    {
        var collection = EbwLibrary.WriteKite(_temp);
        var french = EbwImporter.Plan("little-kite", "fr", Path.Combine(collection, "little-kite", "fr"), Path.Combine(collection, "meta.yml"), TestFonts.Andika);

        // The credits are the last page of an edition, whatever its length.
        var credits = french.Pages[^1].Text!.Body!;
        Assert.Contains("By Ana Writer, Ben Drawer.", credits, StringComparison.Ordinal);
        Assert.Contains("Translated by Chloé Traductrice.", credits, StringComparison.Ordinal);
        Assert.Contains("Creative Commons Attribution 4.0 International License: http://creativecommons.org/licenses/by/4.0/", credits, StringComparison.Ordinal);
        Assert.Contains("adapted version: each double-page spread was split into single pages", credits, StringComparison.Ordinal);
        Assert.Contains("First published by Tiny Press in 2020.", credits, StringComparison.Ordinal);
        // The credits page is there to be read, so it must carry no narration.
        Assert.Null(french.Pages[^1].Narration);
    }

    [Fact]
    public void The_importer_writes_nothing_outside_its_out_folder()
    {
        var collection = EbwLibrary.WriteKite(_temp);
        // The path climbs four levels from the en folder. The second step reaches the collection
        // and the third already leaves it.
        File.WriteAllText(Path.Combine(collection, "little-kite", "en", "index.md"), EbwLibrary.English + "\n![escape](../../../../outside.jpg)\n");
        // Taken after the sample has been spoilt, so that only what the run itself adds can make a
        // difference.
        var before = Snapshot(_temp.Path);

        var run = ToolRun.Of("import-ebw", Path.Combine(collection, "little-kite"), "--out", _temp.Combine("out", "pack"));

        Assert.Equal(1, run.ExitCode);
        // The separator after "out" matters: a bare prefix would also hide a stray outside.jpg,
        // the very file this test looks for.
        Assert.Equal(before, Snapshot(_temp.Path).Where(f => f != "out" && !f.StartsWith("out" + Path.DirectorySeparatorChar, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row gives a name, a change to the English index.md, that file's path within the book,
    /// and the start of the expected message. The 14 is the line in the sample where 02.jpg is
    /// linked, so adding lines above it in EbwLibrary changes these rows.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string, string> BadInput => new()
    {
        {
            "markdown without images",
            index => "# The Little Kite\n\nThe kite went up.\n",
            "en/index.md",
            "index.md: markdown without images"
        },
        {
            "missing illustration",
            index => index.Replace("/02.jpg", "/07.jpg", StringComparison.Ordinal),
            "en/index.md",
            "index.md:14: missing illustration: images/07.jpg"
        },
        {
            "a picture path leading out of the book",
            index => index.Replace("{{ site.image-set }}/02.jpg", "../../../secret.jpg", StringComparison.Ordinal),
            "en/index.md",
            "index.md:14: the picture path \"../../../secret.jpg\" is refused: it must stay inside the book's folder"
        },
        {
            "a rooted picture path",
            index => index.Replace("{{ site.image-set }}/02.jpg", "/etc/hostname", StringComparison.Ordinal),
            "en/index.md",
            "index.md:14: the picture path \"/etc/hostname\" is refused"
        },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void A_bad_edition_stops_with_one_message_and_the_other_editions_are_imported(
        string name, Func<string, string> spoil, string file, string expected)
    {
        var collection = EbwLibrary.WriteKite(_temp);
        var index = Path.Combine(collection, "little-kite", "en", "index.md");
        // The text is read in full and changed before the file is opened for writing.
        File.WriteAllText(index, spoil(File.ReadAllText(index)));

        var run = ToolRun.Of("import-ebw", Path.Combine(collection, "little-kite"), "--out", _temp.Combine("pack"));

        // One bad edition fails the run as a whole, yet gives a single error and does not stop the
        // French edition from being written.
        Assert.True(run.ExitCode == 1 && run.Errors.Count == 1, $"{name}: {run.Output}");
        var error = run.Errors[0];
        // The expected text begins with index.md itself, so that name is cut from the path first:
        // the folder ending in en/ plus "index.md:14: ..." makes the full message.
        Assert.Contains(Path.Combine(collection, "little-kite", file.Replace('/', Path.DirectorySeparatorChar))[..^"index.md".Length] + expected, error, StringComparison.Ordinal);
        Assert.Equal(["little-kitefr"], PackContents.Read(_temp.Combine("pack")).Books.Keys);
    }

    /// <summary>
    /// Each row renames one key in the metadata, so the value is still in the file but can no
    /// longer be found under the name the importer looks for.
    /// </summary>
    [Theory]
    [InlineData("no entry for the book", "little-kite:", "other-book:", "\"titles\" has no entry for \"little-kite\"")]
    [InlineData("no licence", "rights:", "notes:", "carry no licence link")]
    [InlineData("no creators", "creator:", "maker:", "has no creator")]
    public void Metadata_without_the_credits_a_book_needs_stops_it(string name, string find, string replace, string expected)
    {
        // Only the English edition is written, so once it is stopped there is no book left to
        // make.
        var collection = EbwLibrary.Write(_temp, EbwLibrary.Meta.Replace(find, replace, StringComparison.Ordinal), ("little-kite", "en", EbwLibrary.English));

        var run = ToolRun.Of("import-ebw", Path.Combine(collection, "little-kite"), "--out", _temp.Combine("pack"));

        Assert.True(run.ExitCode == 1, $"{name}: {run.Output}");
        // The follow-up error that no book could be made is set aside; exactly one other must
        // remain, the one that gives the cause.
        var error = Assert.Single(run.Errors, e => !e.Contains("no book could be made", StringComparison.Ordinal));
        // The colon after the path ties the error to the metadata file and not to the book's own
        // index.md.
        Assert.Contains(Path.Combine(collection, "meta.yml") + ":", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_book_given_twice_is_written_once_and_reported()
    {
        var collection = EbwLibrary.Write(_temp, EbwLibrary.Meta, ("little-kite", "en", EbwLibrary.English));
        var book = Path.Combine(collection, "little-kite");

        // Giving the same folder twice produces the same key twice. The run reports the clash and
        // fails, but the pack still holds one copy.
        var run = ToolRun.Of("import-ebw", book, book, "--out", _temp.Combine("pack"));

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("little-kiteen: 2 books have this Id", Assert.Single(run.Errors), StringComparison.Ordinal);
        Assert.Equal(["little-kiteen"], PackContents.Read(_temp.Combine("pack")).Books.Keys);
    }

    [SharedBooksFact]
    public void Two_real_books_import_with_their_editions_pages_text_and_credits_and_validate()
    {
        var pack = _temp.Combine("pack");
        var run = ToolRun.Of(
            "import-ebw", Path.Combine(TestPaths.BookDash, "a-house-for-mouse"), Path.Combine(TestPaths.BookDash, "a-tiny-seed"), "--out", pack);

        Assert.Equal(0, run.ExitCode);
        var contents = PackContents.Read(pack);
        // Two editions of the first book and three of the second, in ordinal order.
        Assert.Equal(
            ["a-house-for-mouseen", "a-house-for-mousexh", "a-tiny-seeden", "a-tiny-seedfr", "a-tiny-seedxh"],
            contents.Books.Keys.Order(StringComparer.Ordinal));
        // The import brings pictures and words only, so no edition may claim an audio book.
        Assert.All(contents.Books.Values, b => Assert.False(b.HasAudioBook));
        Assert.Equal(15, contents.Books["a-house-for-mouseen"].Content.Pages.Count);
        Assert.Equal(26, contents.Books["a-tiny-seeden"].Content.Pages.Count);
        Assert.All(contents.Books.Values, b => Assert.Equal(PackNames.BookTypes.Picture, b.Content.BookType));

        // Planning the same book in two languages shows that each edition takes its words and
        // title from its own folder and language, not from the other.
        var english = EbwImporter.Plan("a-house-for-mouse", "en", Path.Combine(TestPaths.BookDash, "a-house-for-mouse", "en"), Path.Combine(TestPaths.BookDash, "meta.yml"), TestFonts.Andika);
        var xhosa = EbwImporter.Plan("a-house-for-mouse", "xh", Path.Combine(TestPaths.BookDash, "a-house-for-mouse", "xh"), Path.Combine(TestPaths.BookDash, "meta.yml"), TestFonts.Andika);
        Assert.Equal("Mouse was looking for a new house.", english.Pages[1].Text!.Body);
        Assert.Equal("UMpukwana wayekhangela indlu.", xhosa.Pages[1].Text!.Body);
        Assert.Equal("Indlu kaMpukwana", xhosa.Title);
        var credits = xhosa.Pages[^1].Text!.Body!;
        Assert.Contains("By Michele Fry, Amy Uzzell, Jennifer Jacobs.", credits, StringComparison.Ordinal);
        Assert.Contains("Translated by Nal'ibali.", credits, StringComparison.Ordinal);
        Assert.Contains("http://creativecommons.org/licenses/by/4.0/", credits, StringComparison.Ordinal);
        Assert.Contains("adapted", credits, StringComparison.Ordinal);

        // An imported pack has to pass the tool's own checks as it stands, with no errors printed
        // as well as a zero exit code.
        var validate = ToolRun.Of("validate", pack);
        Assert.Equal(0, validate.ExitCode);
        Assert.Empty(validate.Errors);
    }

    /// <summary>
    /// Lists files and folders by path relative to the root, sorted so that two lists can be
    /// compared directly. It records names, not contents.
    /// </summary>
    private static List<string> Snapshot(string root) =>
        [.. Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal)];
}
