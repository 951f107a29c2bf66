/*
 * Drives books through the reading scene and checks which pages stand in which slots, what the
 * page label and the turn buttons say, and when the rotate hint and the continue popup appear. A
 * test builds a ReadingTestBed from a made-up book, opens it, turns pages or the device, and
 * compares a line of text describing the spread. Turns finish over several frames, so Settle has
 * to run between a turn and the check. The tests about loading hold picture work back and release
 * it by hand, to look at the scene while a spread is still on its way.
 */
using Larkspire.ContentPack;
using Larkspire.Engine.Core;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Reading;
using Larkspire.Start;
using Larkspire.UI;

namespace Larkspire.Tests.Reading;

public sealed class BookControllerTests
{
    /// <summary>
    /// The page count decides how the book ends. After the cover, pages pair as 1-2, 3-4 and so on,
    /// so ten pages leave page 9 alone on the left with the favourites page beside it, while nine
    /// pages end on the full pair 7-8 and get no favourites page.
    /// </summary>
    public static TheoryData<int, string[]> LandscapeSpreads => new()
    {
        {
            10,
            [
                "0 | empty | right:0 | prev off, next on",
                "1 | left:1 | right:2 | prev on, next on",
                "3 | left:3 | right:4 | prev on, next on",
                "5 | left:5 | right:6 | prev on, next on",
                "7 | left:7 | right:8 | prev on, next on",
                "9 | left:9 | favourites:right | prev on, next off",
            ]
        },
        {
            9,
            [
                "0 | empty | right:0 | prev off, next on",
                "1 | left:1 | right:2 | prev on, next on",
                "3 | left:3 | right:4 | prev on, next on",
                "5 | left:5 | right:6 | prev on, next on",
                "7 | left:7 | right:8 | prev on, next off",
            ]
        },
    };

    /// <summary>
    /// Walks the whole book and compares the full list of spreads, so a missing, extra or repeated
    /// spread fails as surely as a wrong one.
    /// </summary>
    [Theory]
    [MemberData(nameof(LandscapeSpreads))]
    public void A_picture_book_in_landscape_opens_on_the_cover_at_the_right_and_then_pairs_odd_left_even_right(int pages, string[] expected)
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("pairs", pages));
        bed.Open("pairs");

        var seen = new List<string> { Describe(bed) };
        // NextPage returns false when there is nothing further, which ends the walk. The loop
        // therefore also proves that the last spread refuses to turn.
        while (bed.Scene.NextPage())
        {
            bed.Settle();
            seen.Add(Describe(bed));
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Four pages give four spreads, one page each. The last page is alone here too, but unlike in
    /// landscape no favourites page joins it.
    /// </summary>
    [Fact]
    public void In_portrait_every_page_is_alone_in_the_middle_and_next_steps_by_one()
    {
        using var bed = new ReadingTestBed("portrait", ReadingBooks.Pictures("tall", 4));
        bed.Open("tall");

        var seen = new List<string> { Describe(bed) };
        while (bed.Scene.NextPage())
        {
            bed.Settle();
            seen.Add(Describe(bed));
        }

        Assert.Equal(
            [
                "0 | middle:0 | prev off, next on",
                "1 | middle:1 | prev on, next on",
                "2 | middle:2 | prev on, next on",
                "3 | middle:3 | prev on, next off",
            ],
            seen);
    }

    /// <summary>
    /// The current page survives the turn, not the slot it was in. Portrait shows page 3 by itself
    /// and steps to 4; back in landscape the index stays 4, while the spread is the pair 3-4 that
    /// contains it.
    /// </summary>
    [Fact]
    public void Turning_the_device_keeps_the_page_and_rebuilds_the_spread_with_the_new_slot_count()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("turn", 10));
        bed.Open("turn");
        bed.Scene.NextPage();
        bed.Settle();
        bed.Scene.NextPage();
        bed.Settle();
        Assert.Equal("3 | left:3 | right:4 | prev on, next on", Describe(bed));

        bed.Host.SimulateOrientation("portrait");
        bed.Settle();
        Assert.Equal("3 | middle:3 | prev on, next on", Describe(bed));

        bed.Scene.NextPage();
        bed.Settle();
        bed.Host.SimulateOrientation("landscape-right");
        bed.Settle();
        Assert.Equal("4 | left:3 | right:4 | prev on, next on", Describe(bed));
    }

    /// <summary>
    /// In these rows picture books take both landscape directions without a hint, novels take
    /// landscape-left but not landscape-right, and hybrid books take portrait. A change to the
    /// allowed orientations has to be matched here.
    /// </summary>
    [Theory]
    [InlineData(PackNames.BookTypes.Picture, "landscape-left", false)]
    [InlineData(PackNames.BookTypes.Picture, "landscape-right", false)]
    [InlineData(PackNames.BookTypes.Picture, "portrait", true)]
    [InlineData(PackNames.BookTypes.Novel, "landscape-left", false)]
    [InlineData(PackNames.BookTypes.Novel, "landscape-right", true)]
    [InlineData(PackNames.BookTypes.Novel, "portrait", true)]
    [InlineData(PackNames.BookTypes.Hybrid, "portrait", false)]
    [InlineData(PackNames.BookTypes.Hybrid, "landscape-left", true)]
    public void The_rotate_hint_shows_only_in_orientations_the_book_type_does_not_read_in(string bookType, string orientation, bool hint)
    {
        using var bed = new ReadingTestBed(orientation, ReadingBooks.OfKinds("typed", bookType, "Base", "Base", "Base"));
        bed.Open("typed");
        // Gives the hint time to appear; without the wait, a row expecting no hint could pass too
        // early.
        bed.Host.RunFor(0.5);

        Assert.Equal(hint, bed.Host.HasText(BookScene.KRotateDevice));
    }

    /// <summary>
    /// Looks on both sides of the limit: still there after 3.5 seconds, gone after 5.
    /// </summary>
    [Fact]
    public void The_rotate_hint_goes_after_four_seconds()
    {
        using var bed = new ReadingTestBed("landscape-right", ReadingBooks.OfKinds("novel", PackNames.BookTypes.Novel, "Base", "Base"));
        bed.Open("novel");
        bed.Host.RunFor(3.5);
        Assert.True(bed.Host.HasText(BookScene.KRotateDevice));

        bed.Host.RunFor(1.5);
        Assert.False(bed.Host.HasText(BookScene.KRotateDevice));
    }

    /// <summary>
    /// Twenty pages have indexes 0 to 19, so 19 counts as finished and 0 as not begun; both open at
    /// the cover without asking. With 3 saved, the popup appears over the spread 3-4, which is
    /// already in place behind it.
    /// </summary>
    [Theory]
    [InlineData(0, "empty | right:0", false)]
    [InlineData(19, "empty | right:0", false)]
    [InlineData(3, "left:3 | right:4", true)]
    public void A_book_left_on_its_last_page_reopens_at_the_cover_and_one_left_midway_asks_first(int saved, string spread, bool asks)
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("resume", 20));
        bed.UseChild(bookId: "resume", resumeAt: saved);
        bed.Open("resume");

        Assert.Equal(spread, bed.DescribeSpread());
        Assert.Equal(asks, bed.World.Scenes.FindObjectOfType<ContinueReading>() is not null);
    }

    /// <summary>
    /// Starting again has to move the book from the saved spread back to the cover, while keeping
    /// on leaves it where it is. Both answers must remove the popup.
    /// </summary>
    [Theory]
    [InlineData(BookSceneBuilder.KStartAgain, "empty | right:0")]
    [InlineData(BookSceneBuilder.KKeepReading, "left:3 | right:4")]
    public void The_continue_popup_starts_again_at_the_cover_or_keeps_the_saved_page(string button, string spread)
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("resume", 20));
        bed.UseChild(bookId: "resume", resumeAt: 3);
        bed.Open("resume");
        // The popup gets half a second to come up before its button is clicked by its text.
        bed.Host.RunFor(0.5);

        bed.Host.ClickText(button);
        bed.Host.RunFor(0.5);

        Assert.Equal(spread, bed.DescribeSpread());
        Assert.Null(bed.World.Scenes.FindObjectOfType<ContinueReading>());
    }

    /// <summary>
    /// In this book the printed number is the index less two: the spread at index 3 reads 1-2 and
    /// the one at 19 reads 17-18. The total is the 18 numbered pages, not all 24, and the pages
    /// before and after them read as words.
    /// </summary>
    [Theory]
    [InlineData(0, "Intro")]
    [InlineData(1, "Intro")]
    [InlineData(3, "1-2 / 18")]
    [InlineData(19, "17-18 / 18")]
    [InlineData(21, "The End")]
    [InlineData(23, "The End")]
    public void The_page_label_reads_intro_then_printed_numbers_then_the_end(int spreadIndex, string text)
    {
        using var bed = new ReadingTestBed(ReadingBooks.Numbered24());
        bed.Open("numbered");
        // The indexes in the rows are the lowest page of a landscape spread, so 0 or an odd
        // number. An even one would be stepped past, and the label checked would be that of the
        // following spread.
        while (bed.Controller.LowestVisiblePageIndex() < spreadIndex)
        {
            bed.Scene.NextPage();
            bed.Settle();
        }

        Assert.Equal(text, bed.Scene.PageText!.Text);
    }

    /// <summary>
    /// Index 5 less the two unnumbered places gives 3, shown without a range as the page stands
    /// alone.
    /// </summary>
    [Fact]
    public void A_lone_page_in_portrait_reads_its_own_number()
    {
        using var bed = new ReadingTestBed("portrait", ReadingBooks.Numbered24());
        bed.UseChild(bookId: "numbered", resumeAt: 5);
        bed.Open("numbered");
        // A book saved midway asks first, so the popup has to be answered before the label is
        // read.
        bed.Host.ClickText(BookSceneBuilder.KKeepReading);
        bed.Settle();

        Assert.Equal("3 / 18", bed.Scene.PageText!.Text);
    }

    /// <summary>"plain": 10 picture pages numbered by index, no markers; "toc": a contents page at index 1 of 4
    /// pages numbered by index, no markers; "numbered": the 24-page book with start and end markers.</summary>
    [Theory]
    [InlineData("portrait", "plain", 0, "1 / 10")]
    [InlineData("portrait", "plain", 1, "1 / 10")]
    [InlineData("portrait", "plain", 9, "9 / 10")]
    [InlineData("landscape-left", "plain", 0, "1 / 10")]
    [InlineData("landscape-left", "plain", 9, "9 / 10")]
    [InlineData("portrait", "toc", 1, "1 / 4")]
    [InlineData("landscape-left", "toc", 1, "1-2 / 4")]
    [InlineData("landscape-left", "toc", 3, "3 / 4")]
    [InlineData("portrait", "numbered", 0, "Intro")]
    [InlineData("portrait", "numbered", 23, "The End")]
    public void A_spread_of_one_page_reads_one_number_and_never_a_backward_range(string orientation, string book, int index, string text)
    {
        // The book's name selects its make-up, and any name but the first two gives the numbered
        // book. Without markers the label uses the index itself, with the cover raised to 1, so in
        // "plain" indexes 0 and 1 both read "1 / 10" and 9 reads "9 / 10".
        var record = book switch
        {
            "plain" => ReadingBooks.Pictures(book, 10),
            "toc" => ReadingBooks.OfKinds(book, PackNames.BookTypes.Picture, "Picture", "Contents", "Picture", "Picture"),
            _ => ReadingBooks.Numbered24(book),
        };
        using var bed = new ReadingTestBed(orientation, record);
        bed.Open(book);
        // Goes by the highest visible page, so the walk stops at the first spread that contains
        // the index on either side. In landscape, "toc" with index 1 takes one turn and stops at
        // pages 1 and 2.
        while (bed.Controller.HighestVisiblePageIndex() < index)
        {
            bed.Scene.NextPage();
            bed.Settle();
        }

        Assert.Equal(text, bed.Scene.PageText!.Text);
    }

    /// <summary>
    /// Refused turns must leave the very same pages in place, not build an equal spread anew.
    /// </summary>
    [Fact]
    public void Previous_on_the_cover_and_next_on_the_last_spread_change_nothing()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("ends", 3));
        bed.Open("ends");
        // Copied into an array, because Scene.Pages is read again after the turn and the two have
        // to be compared.
        var cover = bed.Scene.Pages.ToArray();

        Assert.False(bed.Controller.PreviousPage());
        bed.Settle();
        Assert.Equal(cover, bed.Scene.Pages);

        Assert.True(bed.Controller.NextPage());
        bed.Settle();
        var last = bed.Scene.Pages.ToArray();
        Assert.False(bed.Controller.NextPage());
        bed.Settle();
        Assert.Equal(last, bed.Scene.Pages);
        // Three pages in landscape make two spreads, the cover and the pair 1-2. Having come
        // forward, the index is the lower page of the pair.
        Assert.Equal(1, bed.Controller.CurrentPageIndex);
    }

    /// <summary>
    /// The index depends on the direction: turning forward to the spread 1-2 sets it to 1, turning
    /// back to it from 3-4 sets it to 2. The pages shown are the same.
    /// </summary>
    [Fact]
    public void Going_back_lands_on_the_highest_page_of_the_earlier_spread()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("back", 10));
        bed.Open("back");
        bed.Scene.NextPage();
        bed.Settle();
        bed.Scene.NextPage();
        bed.Settle();

        Assert.True(bed.Scene.PreviousPage());
        bed.Settle();

        Assert.Equal("2 | left:1 | right:2 | prev on, next on", Describe(bed));
    }

    [Fact]
    public void Opening_a_book_logs_where_it_starts_and_how_long_it_is()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("logged", 7));
        bed.Open("logged");

        Assert.True(bed.LogContains(LogLevel.Debug, "Current page index for this book is: 0\nThe total number of pages for this book is: 7"));
    }

    /// <summary>
    /// Two turns are asked for while the first is still loading. Neither may be lost, and the label
    /// must belong to the spread that finally shows.
    /// </summary>
    [Fact]
    public void Turns_made_while_a_spread_loads_are_shown_once_it_is_done_with_a_matching_label()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("quick", 12));
        var held = OpenHoldingAllButTheCover(bed, "quick");

        bed.Scene.NextPage();
        bed.Scene.NextPage();
        bed.Frames(2);
        // Pages 1 and 2 are already built but stay hidden beside the cover until their pictures
        // arrive, and the second turn has not yet begun to build anything.
        Assert.Equal("empty | right:0 | left:1 (hidden) | right:2 (hidden)", bed.DescribeSpread());

        // One release is not enough: a finished spread lets the next turn start, and its loads are
        // held in their turn. The loop releases and settles several times until both turns are
        // through.
        for (var i = 0; i < 4; i++)
        {
            held.ReleaseAll();
            bed.Settle();
        }

        Assert.Equal("3 | left:3 | right:4 | prev on, next on", Describe(bed));
        Assert.Equal("3-4 / 12", bed.Scene.PageText!.Text);
    }

    /// <summary>
    /// The device is turned to portrait after the page turn is asked for. Once the loads are
    /// released, the book must show page 1 alone in the middle, with both the page turn and the new
    /// orientation honoured.
    /// </summary>
    [Fact]
    public void A_device_turn_while_a_spread_loads_is_shown_once_it_is_done()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("turning", 12));
        bed.Open("turning");
        var held = bed.HoldPictureLoads();

        bed.Scene.NextPage();
        bed.Frames(2);
        bed.Host.SimulateOrientation("portrait");
        bed.Frames(4);
        for (var i = 0; i < 3; i++)
        {
            held.ReleaseAll();
            bed.Settle();
        }

        Assert.Equal("1 | middle:1 | prev on, next on", Describe(bed));
    }

    /// <summary>
    /// The held work is never released. After two seconds the cover is still the visible spread,
    /// and the label and the Previous button still belong to it, not to the spread being waited
    /// for.
    /// </summary>
    [Fact]
    public void A_picture_that_never_loads_keeps_the_previous_spread_on_screen()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("stuck", 6));
        OpenHoldingAllButTheCover(bed, "stuck");

        bed.Scene.NextPage();
        bed.Host.RunFor(2);

        Assert.Equal("empty | right:0 | left:1 (hidden) | right:2 (hidden)", bed.DescribeSpread());
        Assert.Equal("1 / 6", bed.Scene.PageText!.Text);
        Assert.False(bed.Scene.PreviousButton!.Interactable);
    }

    /// <summary>
    /// A file that cannot be read as a picture is treated as finished with an error, unlike one
    /// that never arrives, so the spread is shown and the buttons work.
    /// </summary>
    [Fact]
    public void A_picture_that_fails_to_load_leaves_a_white_page_and_the_book_goes_on()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("broken", 4));
        // Written before the book is opened, since opening already fetches pictures ahead of the
        // cover.
        File.WriteAllText(Path.Combine(bed.PackFolder, ReadingBooks.PictureKey("broken", 1) + ".png"), "not a picture");
        bed.Open("broken");

        bed.Scene.NextPage();
        bed.Settle();

        Assert.Equal("1 | left:1 | right:2 | prev on, next on", Describe(bed));
        Assert.True(bed.LogContains(LogLevel.Error, ReadingBooks.PictureKey("broken", 1)));
    }

    /// <summary>
    /// The "Picture" page has no view in a hybrid book, so in portrait its spread is empty, yet it
    /// keeps its place and its label. It is visited twice, going forward and coming back, and the
    /// error must appear once.
    /// </summary>
    [Fact]
    public void A_page_without_a_view_is_logged_once_and_the_spread_shows_the_rest()
    {
        using var bed = new ReadingTestBed("portrait", ReadingBooks.OfKinds("mixed", PackNames.BookTypes.Hybrid, "Base", "Picture", "Base"));
        bed.Open("mixed");

        bed.Scene.NextPage();
        bed.Settle();
        Assert.Equal("empty", bed.DescribeSpread());
        bed.Scene.NextPage();
        bed.Settle();
        bed.Scene.PreviousPage();
        bed.Settle();

        Assert.Equal(1, bed.LogCount(LogLevel.Error, "The book mixeden has no page view for its page 1"));
        Assert.Equal("1 / 3", bed.Scene.PageText!.Text);
    }

    /// <summary>
    /// Gives the current index, the pages in their slots and the state of both buttons in one line,
    /// so that a failed comparison shows all of it at once. Call it after Settle, or it may
    /// describe a spread that is still changing.
    /// </summary>
    private static string Describe(ReadingTestBed bed) =>
        $"{bed.Controller.CurrentPageIndex} | {bed.DescribeSpread()} | prev {(bed.Scene.PreviousButton!.Interactable ? "on" : "off")}, next {(bed.Scene.NextButton!.Interactable ? "on" : "off")}";

    /// <summary>
    /// Opens the book with every picture load held but the cover's, so the spreads the scene prefetches around
    /// the cover are still on their way when the test turns to them.
    /// </summary>
    private static HeldBackgroundWork OpenHoldingAllButTheCover(ReadingTestBed bed, string bookId)
    {
        // The order matters. Loads are held before opening, so the cover's own picture is caught
        // as well, and opening must not settle by itself. The first Settle queues the cover's load
        // and ReleaseAll lets it through; the second Settle shows the cover and queues the loads
        // around it, which stay held until the caller releases them.
        var held = bed.HoldPictureLoads();
        bed.Open(bookId, settle: false);
        bed.Settle();
        held.ReleaseAll();
        bed.Settle();
        return held;
    }
}
