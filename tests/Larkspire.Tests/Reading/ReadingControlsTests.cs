/*
 * Checks when the reading controls appear and disappear, which buttons they offer, and how the
 * favourite switch on the overlay panel behaves. Each test builds its own bed, opens a book and
 * advances the host by seconds or frames, so waiting is simulated by the host and not slept.
 * Visibility is read from the animator's bool on the top bar, and favourites are compared with the
 * profile saved on disk. Book lengths matter, because the first spread, a middle one and the last
 * one treat the controls differently.
 */
using Larkspire.Engine.Animation;
using Larkspire.Reading;

namespace Larkspire.Tests.Reading;

public sealed class ReadingControlsTests
{
    [Fact]
    public void On_the_first_page_the_controls_show_and_hide_themselves_after_four_seconds()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("first", 6));
        bed.Open("first", settle: false);

        // 3.8 and then 0.4 seconds put the two checks on either side of the four-second limit, at
        // about 3.8 and 4.2. The book is opened without settling because the extra frames would
        // eat into that margin.
        bed.Host.RunFor(3.8);
        Assert.True(ControlsShown(bed));
        bed.Host.RunFor(0.4);
        Assert.False(ControlsShown(bed));
    }

    [Fact]
    public void On_the_last_spread_the_controls_come_up_and_stay_until_the_child_hides_them()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("last", 3));
        bed.Open("last");
        // Five seconds outlast the first page's own hide, so the controls seen later must have
        // been raised by the page turn.
        bed.Host.RunFor(5);
        Assert.False(ControlsShown(bed));

        // With three pages, index 0 stands alone and this one turn reaches 1 and 2, the last
        // spread.
        bed.Scene.NextPage();
        bed.Host.RunFor(10);
        Assert.True(ControlsShown(bed));

        bed.Click(bed.Find("ControlsPanel/ShowControlsButton"));
        bed.Frames(2);
        Assert.False(ControlsShown(bed));
    }

    [Fact]
    public void A_page_turn_in_the_middle_of_the_book_puts_the_controls_away()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("middle", 8));
        bed.Open("middle");
        Assert.True(ControlsShown(bed));

        bed.Scene.NextPage();
        bed.Settle();

        Assert.False(ControlsShown(bed));
    }

    [Fact]
    public void A_second_tap_within_four_seconds_hides_the_controls_at_once_and_cancels_the_pending_hide()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("taps", 8));
        bed.Open("taps");
        bed.Host.RunFor(5);
        var panel = bed.Find("ControlsPanel").GetComponent<ReadingSceneControlsPanelInput>()!;
        var raised = new List<bool>();
        panel.changeControlsDisplaySetting += raised.Add;
        var toggle = bed.Find("ControlsPanel/ShowControlsButton");

        bed.Click(toggle);
        bed.Host.RunFor(1);
        Assert.True(ControlsShown(bed));
        bed.Click(toggle);
        bed.Frames(2);
        Assert.False(ControlsShown(bed));
        // Waits past the moment when the first tap's hide would have fired; a timer still pending
        // would add a second false to the list.
        bed.Host.RunFor(5);

        Assert.Equal([true, false], raised);
    }

    [Fact]
    public void Without_a_controls_panel_the_animator_reports_it_and_stays_out_of_the_way()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("bare", 3));
        // The scene holds the animator alone, so its search for the panel input finds nothing.
        bed.World.Scenes.Register("Bare", _ => new Engine.Core.GameObject("Bare").AddComponent<ReadingSceneAnimator>());

        bed.World.Scenes.LoadSceneAsync("Bare");
        bed.Frames(3);

        Assert.True(bed.LogContains(Engine.Core.LogLevel.Error, "No ReadingSceneControlsPanelInput available in the scene!"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_contents_button_shows_only_for_a_book_with_a_contents_page(bool hasContents)
    {
        using var bed = new ReadingTestBed(ReadingBooks.WithContents("withcontents"), ReadingBooks.Pictures("plain", 6));
        bed.Open(hasContents ? "withcontents" : "plain");

        Assert.Equal(hasContents, bed.Find("ControlsPanel/TopBar/ContentsButton").ActiveSelf);
    }

    [Fact]
    public void The_favourite_switch_shows_the_state_offers_the_opposite_and_saves_the_child_each_time()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("loved", 2));
        var child = bed.UseChild();
        // Favourites are keyed by book id plus language, here "loved" + "en". Saving before the
        // book opens lets the first state read from disk already list it.
        child.FavouriteIds.Add("loveden");
        bed.Profiles.SaveChild(null);
        bed.Open("loved");
        bed.Scene.NextPage();
        bed.Settle();

        var toggle = bed.Scene.OverlayPanel!.GetComponentInChildren<FavouriteToggleButton>()!;
        var seen = new List<string> { State(bed, toggle) };
        bed.Click(toggle.GameObject);
        seen.Add(State(bed, toggle));
        bed.Click(toggle.GameObject);
        seen.Add(State(bed, toggle));

        Assert.Equal(
            [
                $"Heart | {FavouriteToggleButton.FavouritedText} | saved: loveden",
                $"HeartOutline | {FavouriteToggleButton.UnfavouritedText} | saved: ",
                $"Heart | {FavouriteToggleButton.FavouritedText} | saved: loveden",
            ],
            seen);
    }

    /// <summary>
    /// Joins icon, label and saved ids into one string, so a switch that changes its look without
    /// saving, or the reverse, fails the comparison.
    /// </summary>
    private static string State(ReadingTestBed bed, FavouriteToggleButton toggle) =>
        $"{toggle.HeartIcon!.Shape} | {toggle.Text!.Text} | saved: {string.Join(",", bed.SavedChild().FavouriteIds)}";

    private static bool ControlsShown(ReadingTestBed bed) =>
        bed.Find("ControlsPanel/TopBar").GetComponent<Animator>()!.GetBool(ReadingSceneAnimator.KShowControls);
}
