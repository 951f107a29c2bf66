/*
 * Opens short books, turns to or near the end and looks at the FavouritePanel objects under the
 * right slot, the saved child and the stored review counter. Settle is used where only the
 * finished state matters. Where the frame of a write matters, RunUntil stops as soon as the spread
 * or panel shows, and single frames are counted from there.
 */
using Larkspire.Engine.Core;
using Larkspire.Reading;

namespace Larkspire.Tests.Reading;

/// <summary>
/// The turn to the last spread only shows what was made ready on the spread before it: the end-of-book panel
/// is built ahead, and its save and the review counter's write come in later frames than the spread.
/// </summary>
public sealed class LastSpreadTests
{
    /// <summary>
    /// A panel is expected only in landscape, when the next spread is the last and has a free right
    /// slot. Six pages end with 5 alone, so the panel exists on 3-4 after two turns but not on 1-2
    /// after one. Two pages end with 1 alone, so it already exists on the cover. Seven pages end
    /// with the full spread 5-6, and portrait has no second slot, so neither builds one.
    /// </summary>
    [Theory]
    [InlineData("landscape-left", 6, 2, 1)]
    [InlineData("landscape-left", 6, 1, 0)]
    [InlineData("landscape-left", 2, 0, 1)]
    [InlineData("landscape-left", 7, 2, 0)]
    [InlineData("portrait", 6, 4, 0)]
    public void The_end_of_book_panel_is_built_hidden_on_the_spread_before_the_last(string orientation, int pages, int turns, int panelsBuilt)
    {
        using var bed = new ReadingTestBed(orientation, ReadingBooks.Pictures("ahead", pages));
        bed.Open("ahead");
        for (var i = 0; i < turns; i++)
        {
            bed.Scene.NextPage();
            bed.Settle();
        }

        var panels = Panels(bed);
        Assert.Equal(panelsBuilt, panels.Count);
        Assert.All(panels, p => Assert.False(p.ActiveSelf));
        Assert.Null(bed.Scene.OverlayPanel);
    }

    [Fact]
    public void The_turn_to_the_last_spread_shows_the_panel_built_ahead_and_builds_no_other()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("shown", 6));
        bed.Open("shown");
        bed.Scene.NextPage();
        bed.Settle();
        bed.Scene.NextPage();
        bed.Settle();
        // Keeping this object lets the test tell a panel that is reused from a second one that
        // merely looks the same.
        var ahead = Assert.Single(Panels(bed));

        bed.Scene.NextPage();
        bed.Settle();

        Assert.Same(ahead, bed.Scene.OverlayPanel);
        Assert.True(ahead.ActiveSelf);
        Assert.Equal([ahead], Panels(bed));
        Assert.Equal("left:5 | favourites:right", bed.DescribeSpread());
    }

    [Fact]
    public void Back_and_forth_at_the_end_the_panel_shows_the_favourite_as_it_was_left()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("again", 4));
        bed.UseChild();
        bed.Open("again");
        bed.Scene.NextPage();
        bed.Settle();
        bed.Scene.NextPage();
        bed.Settle();
        // The favourite is set on the first visit, so after the turn back and forth the shown
        // panel must read the stored choice and not start from its default.
        bed.Click(Toggle(bed).GameObject);

        bed.Scene.PreviousPage();
        bed.Settle();
        bed.Scene.NextPage();
        bed.Settle();

        Assert.Equal(FavouriteToggleButton.FavouritedText, Toggle(bed).Text!.Text);
        Assert.Equal(["againen"], bed.SavedChild().FavouriteIds);
        Assert.Single(Panels(bed), p => p.ActiveSelf);
    }

    [Fact]
    public void Showing_the_panel_saves_the_child_in_a_later_frame_or_as_the_panel_goes()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("later", 2));
        var child = bed.UseChild();
        bed.Open("later");
        // The list is changed in memory only, so the entry appears in the saved child when
        // something else triggers a save, here the showing of the panel.
        child.FavouriteIds.Add("unsaved");

        bed.Scene.NextPage();
        bed.RunUntil(() => bed.Scene.OverlayPanel is { ActiveSelf: true }, "the end-of-book panel to show");
        var savedWithTheSpread = bed.SavedChild().FavouriteIds.ToArray();
        bed.Frames(1);
        Assert.Empty(savedWithTheSpread);
        Assert.Equal(["unsaved"], bed.SavedChild().FavouriteIds);

        child.FavouriteIds.Add("gone");
        bed.Scene.PreviousPage();
        bed.Settle();
        bed.Scene.NextPage();
        bed.RunUntil(() => bed.Scene.OverlayPanel is { ActiveSelf: true }, "the end-of-book panel to show again");
        // The turn back comes right after the panel shows, with no frame in between for a delayed
        // save. The entry must be stored by the time PreviousPage returns.
        bed.Scene.PreviousPage();
        Assert.Equal(["unsaved", "gone"], bed.SavedChild().FavouriteIds);
    }

    [Fact]
    public void The_review_counter_is_written_after_the_last_spread_has_shown()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("count", 3));
        bed.Open("count");

        bed.Scene.NextPage();
        var counted = new List<int>();
        bed.RunUntil(() => bed.Controller.IsChangingPages == false, "the last spread to show");
        // Each round reads the counter first and then runs one frame. The expected 0, 0, 1 means
        // the write is missing when the spread shows and one frame later, and present after two.
        for (var i = 0; i < 3; i++)
        {
            counted.Add(bed.Host.Preferences.GetInt(BookScene.KLastPageCounter, 0));
            bed.Frames(1);
        }

        Assert.Equal([0, 0, 1], counted);
    }

    private static FavouriteToggleButton Toggle(ReadingTestBed bed) =>
        bed.Scene.OverlayPanel!.GetComponentInChildren<FavouriteToggleButton>()!;

    /// <summary>
    /// Hidden panels count too, which is how one built ahead is found. IsAlive leaves out panels
    /// that have been destroyed.
    /// </summary>
    private static List<GameObject> Panels(ReadingTestBed bed) =>
        [.. bed.Scene.RightSpawnPosition!.Children.Where(c => c.Name == "FavouritePanel" && c.IsAlive)];
}
