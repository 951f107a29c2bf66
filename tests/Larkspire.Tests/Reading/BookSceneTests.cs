/*
 * Runs the reading scene from opening a book to going back to the library, and checks what a
 * reader sees and what is left behind. Most tests open a generated book in a ReadingTestBed, turn
 * pages through the scene, keys or clicks, and call Settle after each turn so that the next step
 * starts from a finished spread. DescribeSpread then names the page index in each slot. In
 * landscape the cover stands alone and later spreads start at an odd index, which the expected
 * values below depend on.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Review;
using Larkspire.Reading;

namespace Larkspire.Tests.Reading;

public sealed class BookSceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_returns_to_the_library_behind_the_curtain_unloading_the_reading_scenes(bool listening)
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("away", 6));
        bed.Open("away");
        // The listening case loads the audio scene beside the book. Going back must leave just the
        // library in both cases, without a warning about a scene that cannot be unloaded.
        if (listening)
        {
            GameManager.Instance!.StartChangeScene([SceneNames.KAudioScene], [], TransitionType.None, 1f);
            bed.Settle();
        }

        bed.Host.RunFor(0.5);
        bed.Click(bed.Find("ControlsPanel/TopBar/BackButton"));
        bed.Frames(2);
        // The curtain has to be up two frames after the click. The three seconds that follow give
        // the scene change time to finish behind it.
        Assert.True(bed.World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)));
        bed.Host.RunFor(3);

        var content = bed.World.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n != ReadingTestBed.KStartScene).ToArray();
        Assert.Equal([SceneNames.Library], content);
        Assert.False(bed.LogContains(LogLevel.Warning, "Cannot unload"));
        Assert.Null(BookManager.Instance!._currentbook);
    }

    [Fact]
    public void Leaving_the_book_saves_the_child_and_gives_back_every_picture_it_loaded()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("leak", 10));
        bed.UseChild();
        // This level is taken before the book opens, so pictures loaded for any spread, in either
        // orientation, must be released for the final count to match.
        var before = bed.Loader.LiveHandleCount;

        bed.Open("leak");
        for (var i = 0; i < 3; i++)
        {
            bed.Scene.NextPage();
            bed.Settle();
        }

        bed.Host.SimulateOrientation("portrait");
        bed.Settle();
        bed.Scene.PreviousPage();
        bed.Settle();
        Assert.True(bed.Loader.LiveHandleCount > before);

        bed.Scene.HandleBackButtonClicked();
        bed.Host.RunFor(3);

        Assert.Equal(before, bed.Loader.LiveHandleCount);
        // The three turns lead from the cover to 1-2, 3-4 and 5-6. In portrait the reader is then
        // on page 5, and one step back gives 4. The saved key is the book's name followed by "en".
        Assert.Equal(4, bed.SavedChild().BookLastPageReadIndex["leaken"]);
    }

    [Fact]
    public void Each_next_press_with_the_last_page_visible_counts_and_the_third_asks_for_a_review()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("short", 3));
        bed.Open("short");
        var counts = new List<int>();

        // With three pages the first press already reaches the last spread, 1-2. The counter goes
        // to 1 and 2, the third press asks for the review and sets it back to 0, and the fourth
        // starts again at 1.
        for (var i = 0; i < 4; i++)
        {
            bed.Scene.NextPage();
            bed.Settle();
            counts.Add(bed.Host.Preferences.GetInt(BookScene.KLastPageCounter, -1));
        }

        Assert.Equal([1, 2, 0, 1], counts);
        Assert.Single(PopUps(bed).OfType<ReviewRatingPopup>());
    }

    [Fact]
    public void A_next_press_that_does_not_reach_the_last_page_leaves_the_counter_alone()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("long", 10));
        bed.Open("long");

        bed.Scene.NextPage();
        bed.Settle();

        // Asking for the key and not its value shows that nothing was written at all, not even a
        // zero.
        Assert.False(bed.Host.Preferences.HasKey(BookScene.KLastPageCounter));
    }

    [Fact]
    public void The_contents_page_draws_a_row_per_chapter_and_a_row_opens_its_spread()
    {
        using var bed = new ReadingTestBed(ReadingBooks.WithContents());
        bed.Open("chapters");
        bed.Scene.NextPage();
        bed.Settle();

        // Pages[0] is the left slot of the spread, which holds the contents page after the first
        // turn.
        var rows = bed.Scene.Pages[0]!.GetComponentsInChildren<ChapterRow>();
        Assert.Equal(
            [
                "<b>Chapter 1</b> | " + Dotted("The Egg") + " | 20",
                "<b>Chapter 2</b> | " + Dotted("A Very Long Walk Through the Whispering Woods") + " | 50",
                "<b>Chapter 3</b> | " + Dotted("Home") + " | 80",
            ],
            rows.Select(r => $"{r.chapterNumberTM!.Text} | {r.chapterTitleTM!.Text} | {r.pageNumberTM!.Text}"));
        Assert.All(rows, r => Assert.Equal(ChapterRow.KTitleLength, r.chapterTitleTM!.Text.Length));

        bed.Host.RunFor(0.2);
        bed.Click(rows[1].GameObject);
        bed.Settle();

        // The number printed in the row and the page index are different things: the row shows and
        // logs 50, while the spread it opens starts at index 5.
        Assert.Equal("left:5 | right:6", bed.DescribeSpread());
        Assert.True(bed.LogContains(LogLevel.Warning, "Jumping to page 50"));
    }

    [Fact]
    public void A_title_longer_than_the_dotted_width_stays_whole()
    {
        using var bed = new ReadingTestBed(ReadingBooks.WithContents());
        bed.Open("chapters");
        var row = PageViewTemplates.ChapterRowTemplate.Instantiate(bed.Find("Backdrop"));
        var title = new string('w', 80);

        // The row is set up straight from its template, because the book's own chapter titles all
        // fit the width. An 80-letter title must come back without dots and without being cut.
        row.Init(title, 0, bed.Book("chapters").content.pages[2], true);

        Assert.Equal(title, row.chapterTitleTM!.Text);
    }

    [Fact]
    public void The_contents_button_goes_back_to_the_contents_spread()
    {
        using var bed = new ReadingTestBed(ReadingBooks.WithContents());
        bed.Open("chapters");
        for (var i = 0; i < 3; i++)
        {
            bed.Scene.NextPage();
            bed.Settle();
        }

        bed.Host.RunFor(0.1);
        // The controls are switched on and given half a second to appear before the click on a
        // button in their top bar.
        bed.Find("ControlsPanel").GetComponent<ReadingSceneControlsPanelInput>()!.SetControlsVisible(true);
        bed.Host.RunFor(0.5);
        bed.Click(bed.Find("ControlsPanel/TopBar/ContentsButton"));
        bed.Settle();

        Assert.Equal("left:1 | right:2", bed.DescribeSpread());
    }

    [Fact]
    public void The_favourite_panel_fills_the_right_slot_of_the_last_spread_and_goes_at_the_next_turn()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("even", 4));
        bed.Open("even");
        bed.Scene.NextPage();
        bed.Settle();
        bed.Scene.NextPage();
        bed.Settle();
        // Four pages fill the cover, the spread 1-2 and the left slot with page 3, which leaves
        // the right slot free for the panel.
        Assert.Equal("left:3 | favourites:right", bed.DescribeSpread());
        Assert.True(bed.Host.HasText("You've finished this book!"));

        bed.Scene.PreviousPage();

        // No frames run after the turn back, so the scene must let go of the panel before
        // PreviousPage returns.
        Assert.Null(bed.Scene.OverlayPanel);
    }

    [Theory]
    [InlineData("landscape-left", 2)]
    [InlineData("portrait", 1)]
    public void The_cover_holds_two_entries_in_landscape_and_one_in_portrait(string orientation, int count)
    {
        using var bed = new ReadingTestBed(orientation, ReadingBooks.Pictures("cover", 5));
        bed.Open("cover");

        Assert.Equal(count, bed.Scene.PagesDisplayedCount);
    }

    [Fact]
    public void A_tip_without_a_time_stays_until_closed_and_a_new_tip_waits_for_the_old_one_to_slide_out()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("tips", 3));
        bed.Open("tips");
        var bar = bed.World.Scenes.FindObjectOfType<HelpBar>()!;

        bar.ShowNewTip("Tap the pictures", HelpBar.KForever);
        bed.Host.RunFor(10);
        Assert.True(bed.Host.HasText("Tap the pictures"));

        bar.ShowNewTip("Turn the page", HelpBar.KForever);
        bed.Host.RunFor(0.1);
        // A tenth of a second after the request the old text is still in place, since the old tip
        // slides out first. By 0.7 seconds the new one must have taken over.
        Assert.Equal("Tap the pictures", bar.helpText!.Text);
        bed.Host.RunFor(0.6);
        Assert.True(bed.Host.HasText("Turn the page"));

        bar.CloseTip();
        bed.Host.RunFor(0.6);
        Assert.False(bed.Host.HasText("Turn the page"));
        Assert.Equal("", bar.helpText!.Text);
    }

    [Fact]
    public void Without_a_current_book_the_scene_logs_why_and_shows_only_the_way_back()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("none", 3));
        // The scene is started directly and not through bed.Open, so BookManager has no current
        // book when it loads.
        GameManager.Instance!.StartChangeScene([SceneNames.KBook], [], TransitionType.None, 1f);
        bed.Host.RunFor(6);

        Assert.True(bed.LogContains(LogLevel.Error, "No valid bookdata available in the BookManager Singleton"));
        // The last part of each path is the object's name. Comparing the exact list also shows
        // that no button for turning pages is left to press.
        var controls = bed.Visible().Where(e => e.Interactable).Select(e => e.Path.Split('/')[^1]).ToArray();
        Assert.Equal(["BackButton", "ShowControlsButton"], controls);
        Assert.Null(bed.Scene.Controller);
    }

    [Fact]
    public void The_arrow_keys_turn_the_pages()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("keys", 6));
        bed.Open("keys");

        // The keys lead from the cover to 1-2, on to 3-4 and back to 1-2.
        bed.Host.PressKey(Engine.Input.Key.Right);
        bed.Settle();
        bed.Host.PressKey(Engine.Input.Key.Right);
        bed.Settle();
        bed.Host.PressKey(Engine.Input.Key.Left);
        bed.Settle();

        Assert.Equal("left:1 | right:2", bed.DescribeSpread());
    }

    /// <summary>
    /// Fills the title with dots up to KTitleLength. A title longer than that would make the dot
    /// count negative and the string constructor throw, so this helper is for shorter titles.
    /// </summary>
    private static string Dotted(string title) => title + new string('.', ChapterRow.KTitleLength - title.Length);

    private static IReadOnlyList<Popups.PopUp> PopUps(ReadingTestBed bed) => Popups.PopUpManager.Instance!.PopUps;
}
