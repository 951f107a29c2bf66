/*
 * Drives the book-hiding scene of the whole app through clicks and checks the cards shown, the
 * saved profiles and the library query against each other. xUnit builds the class anew for each
 * test case, so each starts with its own app and two children whose hidden lists are empty. A test
 * usually calls Enter first, which picks a child (or null for all children) and waits for the
 * covers. After that Tap, ShowTab and Card act on the section on screen, while SavedHidden and
 * LibraryOf tell what the taps left behind. The scene's objects are looked up at each use, because
 * Enter replaces the scene and its controller.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Frame;
using Larkspire.ManageBooks;
using Larkspire.Profiles;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.ManageBooks;

/// <summary>Hiding books for one child or for all, on the whole app with the starter library, through taps.</summary>
public sealed class ManageBooksTests : IDisposable
{
    private readonly AppHarness _app;
    /// <summary>
    /// Both children are set by the beforeStart callback in the constructor, so no test sees them
    /// null.
    /// </summary>
    private ChildProfile _ada = null!;
    private ChildProfile _ben = null!;

    public ManageBooksTests()
    {
        _app = new AppHarness(beforeStart: h =>
        {
            _ada = Family.SaveChild(h, "Ada", ReadingLevel.LEVEL3, "profile/younger/cat");
            _ben = Family.SaveChild(h, "Ben", ReadingLevel.LEVEL1, "profile/younger/cat");
        });
        // The old scene must be gone as well as the new one present, since both can be loaded
        // during a change. The repository may still be null this early, hence the null-tolerant
        // check.
        _app.Until(() => _app.World.Scenes.IsLoaded(SceneNames.SelectProfile) && !_app.World.Scenes.IsLoaded(SceneNames.Start) && RepositoryManager.BookRepository?.IsReady() == true, what: "the profile selection and the books");
        _app.Frames(90);
    }

    public void Dispose() => _app.Dispose();

    private ProfileManager Profiles => ProfileManager.Instance!;

    private ProfileStorage Storage => _app.World.Services.Get<ProfileStorage>();

    /// <summary>
    /// Null while the scene is not loaded, in spite of the null-forgiving mark; the waits therefore
    /// test it with a pattern before they read from it.
    /// </summary>
    private ManageBooksController Controller => _app.World.Scenes.FindObjectOfType<ManageBooksController>()!;

    private ManageBooksSection Section => Controller.Section!;

    /// <summary>Opens the scene for a child, or for all children.</summary>
    private void Enter(ChildProfile? child)
    {
        // The active child has to be set before the scene change, because the scene takes its
        // name, picture and lists from it. The child is found again by ID so that the manager gets
        // the instance from its own list.
        if (child is null)
        {
            Profiles.ClearActiveChild();
        }
        else
        {
            Profiles.SetActiveChild(Profiles.Children.Single(c => c.ID == child.ID));
        }

        // When the scene is already open, its old controller still has covers. Without this
        // reference the wait below would end at once on the old controller, before the new one
        // exists.
        var old = _app.World.Scenes.FindObjectOfType<ManageBooksController>();
        GameManager.Instance!.StartChangeScene([SceneNames.ManageBooks], [SceneNames.SelectProfile, SceneNames.ManageBooks], TransitionType.None, 1f);
        _app.Until(() => Controller is { } c && c != old && c.Section is { DisplayBooks.Count: > 0 }, what: "the covers");
        _app.Frames(5);
    }

    private void Tap(Component target)
    {
        // The click goes to a screen position, not to the component, so the target must lie within
        // the window with nothing over its centre.
        var centre = target.Transform.ScreenRect.Center;
        _app.Host.Click(centre.X, centre.Y);
    }

    private void ShowTab(string label)
    {
        _app.Host.ClickText(label);
        _app.Frames(5);
    }

    /// <summary>
    /// Single throws when the book has no card or more than one, so each lookup also checks that
    /// the book is shown exactly once.
    /// </summary>
    private ToggleBook Card(string id) => Section.DisplayBooks.Single(c => c.Book!.Id == id);

    private List<string> SectionIds => [.. Section.DisplayBooks.Select(c => c.Book!.Id)];

    /// <summary>What the library query offers a child, read back from the files.</summary>
    private List<string> LibraryOf(ChildProfile child)
    {
        // A book disappears from the result when its id is in the parent's list or in the child's
        // own, because the query gets both lists joined.
        var parent = ProfileDataHandler.FindParentProfile(Storage, Profiles.UserName)!;
        var saved = Profiles.Children.Single(c => c.ID == child.ID);
        var search = new BookDataSearch(favourited: false, progress: false, showDisabledContent: false, selectedPanel: null);
        return [.. new BookDataManager(RepositoryManager.BookRepository!).LoadDisplayBooks(search, [], [.. parent.DisabledBooks, .. saved.DisabledBooks]).Select(b => b.Id)];
    }

    /// <summary>
    /// Books hidden for all children are kept in the parent's list and are not copied to the
    /// children, so null reads the parent and a child reads only its own entries.
    /// </summary>
    private List<string> SavedHidden(ChildProfile? child) => child is null
        ? ProfileDataHandler.FindParentProfile(Storage, Profiles.UserName)!.DisabledBooks
        : Profiles.Children.Single(c => c.ID == child.ID).DisabledBooks;

    [Fact]
    public void For_one_child_a_tap_hides_a_book_from_that_child_only_and_a_second_tap_shows_it_again()
    {
        Enter(_ada);
        Assert.Equal("Ada", Controller.ProfileName!.Text);
        Assert.True(Controller.ProfileIcon!.GameObject.ActiveSelf);
        Assert.Equal("Here you can tap on selected books to hide them from Ada", Section.MessageText!.Text);
        var book = Section.DisplayBooks[0].Book!.Id;

        Tap(Card(book));
        Assert.True(Card(book).toggle);
        // The id is in Ada's list and the parent's list stays empty, which is why Ben's query
        // below still returns the book.
        Assert.Equal([book], SavedHidden(_ada));
        Assert.Empty(SavedHidden(null));
        Assert.DoesNotContain(book, LibraryOf(_ada));
        Assert.Contains(book, LibraryOf(_ben));

        Tap(Card(book));
        Assert.False(Card(book).toggle);
        Assert.Empty(SavedHidden(_ada));
        Assert.Contains(book, LibraryOf(_ada));
    }

    [Fact]
    public void For_all_children_the_label_reads_All_the_picture_is_hidden_and_a_tap_hides_the_book_from_every_child()
    {
        Enter(null);
        Assert.Equal(ManageBooksController.KAll, Controller.ProfileName!.Text);
        Assert.False(Controller.ProfileIcon!.GameObject.ActiveSelf);
        Assert.Equal("Here you can tap on selected books to hide them for all profiles", Section.MessageText!.Text);
        var book = Section.DisplayBooks[1].Book!.Id;

        // The id goes to the parent's list alone. Ada's own list stays empty, yet she and Ben both
        // lose the book through the joined lists.
        Tap(Card(book));
        Assert.Equal([book], SavedHidden(null));
        Assert.Empty(SavedHidden(_ada));
        Assert.DoesNotContain(book, LibraryOf(_ada));
        Assert.DoesNotContain(book, LibraryOf(_ben));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hide_All_hides_the_whole_level_then_the_button_offers_Show_All_which_shows_them_all_again(bool forOneChild)
    {
        ChildProfile? child = forOneChild ? _ada : null;
        Enter(child);
        ShowTab("Level 3");
        // The ids are noted before anything is hidden, as the reference for both the hiding and
        // the showing.
        var level = SectionIds;
        Assert.Equal(3, level.Count);
        Assert.Equal("Level 3", Section.HideShowAllLevelText!.Text);
        Assert.Equal(ManageBooksSection.KHideAll, Section.HideShowAllBaseText!.Text);

        // One of the three books is hidden beforehand. The button must still offer to hide, as two
        // are left, and hiding all must then add just those two: a second entry for the first id
        // would make the saved list four long and fail the comparison.
        Tap(Card(level[0]));
        Assert.Equal(ManageBooksSection.KHideAll, Section.HideShowAllBaseText!.Text);
        _app.Host.ClickText(ManageBooksSection.KHideAll);
        Assert.Equal(level.Order(), SavedHidden(child).Order());
        Assert.All(Section.DisplayBooks, c => Assert.True(c.toggle));
        Assert.Equal(ManageBooksSection.KShowAll, Section.HideShowAllBaseText!.Text);
        Assert.Empty(LibraryOf(_ada).Intersect(level));

        _app.Host.ClickText(ManageBooksSection.KShowAll);
        Assert.Empty(SavedHidden(child));
        Assert.All(Section.DisplayBooks, c => Assert.False(c.toggle));
        Assert.Equal(ManageBooksSection.KHideAll, Section.HideShowAllBaseText!.Text);
        Assert.Equal(3, LibraryOf(_ada).Intersect(level).Count());
    }

    [Fact]
    public void The_tab_of_every_book_has_no_hide_all_button_and_choosing_tabs_writes_no_profile()
    {
        Enter(null);
        var parentFile = Path.Combine(_app.DataDirectory, ProfileDataHandler.ParentFolder, Profiles.UserName + ".json");
        // Raw bytes are compared, so a change to any field of the saved parent profile while tabs
        // are chosen shows up.
        var before = File.ReadAllBytes(parentFile);
        ShowTab(ManageBooksTab.KAllText);
        // This is the number of books in the starter library, so it has to change along with that
        // library.
        Assert.Equal(18, Section.DisplayBooks.Count);
        Assert.All(Section.DisplayBooks, c => Assert.True(c.CoverAsked, $"{c.Book} has no cover asked for although near the view"));
        Assert.False(Section.HideShowAll!.GameObject.ActiveSelf);
        ShowTab("Level 2");
        Assert.True(Section.HideShowAll!.GameObject.ActiveSelf);
        Assert.Equal(before, File.ReadAllBytes(parentFile));
    }

    [Fact]
    public void A_book_hidden_for_all_and_for_the_child_is_not_offered_for_the_child_is_shown_locked_and_is_offered_hidden_for_all()
    {
        Enter(null);
        ShowTab("Level 3");
        var book = SectionIds[0];
        Tap(Card(book));
        // The id is added to the child's list directly because taps cannot lead here: once a book
        // is hidden for all, the child's scene shows it only as a locked card, and tapping that
        // changes nothing.
        var child = Profiles.Children.Single(c => c.ID == _ada.ID);
        child.DisabledBooks.Add(book);
        Profiles.SaveChild(child);

        Enter(_ada);
        ShowTab("Level 3");
        Assert.DoesNotContain(book, SectionIds);
        var locked = Assert.Single(Controller.BlockedSection!.DisplayBooks);
        Assert.Equal(book, locked.Book!.Id);
        Assert.True(locked.IsLocked);
        Assert.Equal(locked.LockedColour, locked.Cover!.Color);
        // A tap on the locked card must leave both lists as they were, with the id once in each.
        Tap(locked);
        Assert.Equal([book], SavedHidden(null));
        Assert.Equal([book], SavedHidden(_ada));

        Enter(null);
        ShowTab("Level 3");
        Assert.True(Card(book).toggle);
        Assert.Equal(Card(book).DisabledColour, Card(book).Cover!.Color);
        Assert.False(Controller.BlockedSection!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_clears_the_child_and_returns_once_to_choosing_whose_books_and_the_covers_are_given_back()
    {
        Enter(_ada);
        // Attached after Enter, so the loads counted below are only those that going back causes.
        var watch = SceneWatch.Attach(_app.World);
        // The button and the Escape key both ask to go back, one right after the other. The load
        // count of 1 below shows that the second request started no further scene change.
        Tap(Controller.backButton!);
        _app.Host.PressKey(Key.Escape);
        _app.Until(() => _app.World.Scenes.IsLoaded(SceneNames.SelectManageBooksProfile) && !_app.World.Scenes.IsLoaded(SceneNames.ManageBooks) && watch.OverlaysNow == 0, what: "the profile choice");
        Assert.Null(Profiles.ActiveChild);
        Assert.Equal(1, watch.Loads.GetValueOrDefault(SceneNames.SelectManageBooksProfile));
        // A few more frames pass before the live handles are read, so that covers released just
        // after the scene closes are not counted as kept.
        _app.Frames(5);
        var loader = _app.World.Services.Get<AssetLoader>();
        Assert.DoesNotContain(loader.DescribeLiveHandles(), h => h.Contains("cover", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void All_children_on_the_profile_choice_opens_the_scene_for_every_child()
    {
        GameManager.Instance!.StartChangeScene([SceneNames.SelectManageBooksProfile], [SceneNames.SelectProfile], TransitionType.None, 1f);
        _app.Until(() => _app.World.Scenes.IsLoaded(SceneNames.SelectManageBooksProfile), what: "the profile choice");
        _app.Frames(10);
        _app.Host.ClickText(ProfileScenesBuilder.KAllChildren);
        _app.Until(() => _app.World.Scenes.IsLoaded(SceneNames.ManageBooks) && Controller.Section is not null, what: "the scene");
        Assert.Null(Profiles.ActiveChild);
        Assert.Equal(ManageBooksController.KAll, Controller.ProfileName!.Text);
    }

    /// <summary>
    /// The view is 600 high, so cards count as near between -400 and 1400. A top of 1350 is inside
    /// and 1450 is not; a card at -500 ends at -300 and is inside, while one at -700 ends at -500
    /// and is not. A card without height is refused even at 300, in the middle of the view.
    /// </summary>
    public static TheoryData<string, float, float, bool> CardPlaces => new()
    {
        // where the card is, its top and height, asked for (the view spans 200 to 800)
        { "in the view", 300, 200, true },
        { "a view's height below", 1350, 200, true },
        { "further below", 1450, 200, false },
        { "a view's height above", -500, 200, true },
        { "further above", -700, 200, false },
        { "not laid out", 300, 0, false },
    };

    /// <summary>
    /// A height of 0 also sets the width to 0, which gives the empty rectangle of a card not yet
    /// laid out. The place is passed as the failure message, so a failing row names itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(CardPlaces))]
    public void A_cover_is_asked_for_once_its_card_comes_within_a_views_height_of_the_view(string place, float top, float height, bool asked) =>
        Assert.True(asked == ToggleBook.IsNearView(new RectF(40, top, height == 0 ? 0 : 176, height), new RectF(0, 200, 1280, 600)), place);
}
