/*
 * Runs the app from start to finish in a harness and checks what a user sees on the profile
 * scenes. Each test saves its children through ProfileManager, opens a scene with Show, taps cards
 * or button texts, lets frames pass, and then inspects the grid, the wizard or the active child.
 * Children are saved before the scene opens, so the grid finds them when it is built. Frame counts
 * after a tap leave time for cards and wizards to open or close.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Frame;
using Larkspire.Profiles;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Profiles;

/// <summary>The three scenes of profile cards on the whole app, through taps on the headless host.</summary>
public sealed class ProfileScenesTests : IDisposable
{
    private readonly AppHarness _app = new();

    /// <summary>
    /// Waits for an active parent because the helpers below depend on it: SaveChild takes its
    /// UserName as the parent id.
    /// </summary>
    public ProfileScenesTests() => _app.Until(() => ProfileManager.Instance is { HasActiveParent: true }, what: "the grown-up to be identified");

    public void Dispose() => _app.Dispose();

    private ProfileManager Profiles => ProfileManager.Instance!;

    private SelectProfile Grid => _app.World.Scenes.FindObjectOfType<SelectProfile>()!;

    /// <summary>
    /// The age in days sets DateCreated, which decides the order of the cards. The object returned
    /// is the one that was saved, so a test can change it and save it again.
    /// </summary>
    private ChildProfile SaveChild(string name, int daysOld, string colour = "3D8FD8FF", ReadingLevel level = ReadingLevel.LEVEL3)
    {
        var created = Profiles.Clock.GetLocalNow().AddDays(-daysOld);
        var child = new ChildProfile(Guid.NewGuid().ToString("D"), name, Profiles.UserName!, level, colour, "profile/younger/cat", created, Profiles.Clock);
        Assert.True(Profiles.SaveChild(child));
        return child;
    }

    private void Show(string scene)
    {
        GameManager.Instance!.StartChangeScene([scene], [SceneNames.Start], TransitionType.None, 1f);
        // The change of scene runs over several frames. Waiting for the scene and then ten frames
        // more keeps tests from looking at a grid that is still being built.
        _app.Until(() => _app.World.Scenes.IsLoaded(scene), what: scene);
        _app.Frames(10);
    }

    private void Tap(Component target)
    {
        // Clicks a point on the screen instead of calling a handler, so the target must already
        // have its place in the layout.
        var centre = target.Transform.ScreenRect.Center;
        _app.Host.Click(centre.X, centre.Y);
    }

    /// <summary>
    /// Slots are cards, the "+" card if shown, and empty places up to five. Four children and "+"
    /// make 5, five children leave no room for "+", and six simply make 6. Where "+" is locked,
    /// four cards and one empty place make 5.
    /// </summary>
    public static TheoryData<string, int, bool, int, bool, int> GridCases => new()
    {
        // scene, children, "+" locked there, cards expected, "+" expected, slots in all
        { SceneNames.SelectProfile, 1, false, 1, true, 5 },
        { SceneNames.SelectProfile, 4, false, 4, true, 5 },
        { SceneNames.SelectProfile, 5, false, 5, false, 5 },
        { SceneNames.SelectProfile, 6, false, 6, false, 6 },
        { SceneNames.SelectManageBooksProfile, 4, true, 4, false, 5 },
        { SceneNames.ManageProfile, 2, false, 2, true, 5 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void The_grid_holds_a_card_per_child_oldest_first_then_the_new_profile_card_then_empty_slots_up_to_five(string scene, int children, bool locked, int cards, bool plus, int slots)
    {
        for (var i = 0; i < children; i++)
        {
            // Child0 is created now and each later one three days earlier, so the highest number
            // is the oldest. That is why the expected names are reversed: with four children,
            // Child3 comes first.
            SaveChild($"Child{i}", daysOld: i * 3);
        }

        Show(scene);
        Assert.Equal(locked, Grid.newProfileButtonLocked);
        Assert.Equal(cards, Grid.Cards.Count);
        Assert.Equal(plus, Grid.NewProfileButton is not null);
        Assert.Equal(slots, Grid.SlotCount);
        Assert.Equal(Enumerable.Range(0, children).Reverse().Select(i => $"Child{i}"), Grid.Cards.Select(c => c.Profile!.Name));
    }

    [Fact]
    public void With_no_children_the_wizard_opens_at_once_and_closing_it_shows_the_new_profile_card_and_four_empty_slots()
    {
        Show(SceneNames.SelectProfile);
        var wizard = _app.World.Scenes.FindObjectOfType<NewProfile>();
        Assert.NotNull(wizard);
        // Called directly on the wizard; the frames after it let the closing finish before the
        // grid is checked.
        wizard!.OnClose();
        _app.Frames(40);
        Assert.Empty(Grid.Cards);
        Assert.NotNull(Grid.NewProfileButton);
        Assert.Equal(5, Grid.SlotCount);
    }

    [Theory]
    [InlineData("3D8FD8FF", "#3D8FD8")]
    [InlineData("", "#000000")]
    [InlineData("not a colour", "#000000")]
    public void A_card_shows_the_level_and_favourites_in_the_childs_colour_or_in_black_without_one(string colour, string highlight)
    {
        var ada = SaveChild("Ada", 1, colour, ReadingLevel.LEVEL1);
        ada.FavouriteIds.AddRange(["aen", "ben", "cen"]);
        Profiles.SaveChild(ada);
        Show(SceneNames.SelectProfile);
        var card = Assert.Single(Grid.Cards);
        // The highlight is the child's colour without its last two digits, so 3D8FD8FF becomes
        // #3D8FD8. An empty or unreadable colour gives black.
        Assert.Equal($"Level: <color={highlight}>1</color>", card.AgeRange!.Text);
        Assert.Equal($"Favourites: <color={highlight}>3</color>", card.BooksRead!.Text);
        // The length check rules out the empty colour whatever the parser makes of a lone "#".
        // Without a usable colour the background falls back to the theme's sunken surface,
        // although the text highlight falls back to black.
        var tinted = Color.TryParseHtml("#" + colour, out var parsed) && colour.Length > 0;
        Assert.Equal(tinted ? parsed : Theme.Theme.SurfaceSunken, card.Background!.Color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Choosing_a_card_stamps_the_visit_makes_the_child_active_and_starts_one_change_to_the_library(int gap)
    {
        // Ada is older than Ben, so hers is the first card and his the last.
        var ada = SaveChild("Ada", 10);
        SaveChild("Ben", 5);
        Show(SceneNames.SelectProfile);
        var before = ada.LastLogin;
        // Attached after the profile scene is open, so that the counts cover only what the taps
        // cause.
        var watch = SceneWatch.Attach(_app.World);
        Tap(Grid.Cards[0]);
        _app.Frames(gap);
        // A second tap, on Ben's card, comes 0, 1 or 5 frames after the first if the scene is
        // still there. It must neither start another change of scene nor replace Ada as the active
        // child.
        if (_app.World.Scenes.IsLoaded(SceneNames.SelectProfile))
        {
            Tap(Grid.Cards[^1]);
        }

        // Also waits for the transition's own scene to go, so the counts are read once the change
        // is complete.
        _app.Until(() => _app.World.Scenes.IsLoaded(SceneNames.Library) && !_app.World.Scenes.IsLoaded(nameof(TransitionType.CircleSwipe)), what: "the library");
        Assert.Equal(1, watch.Loads.GetValueOrDefault(SceneNames.Library));
        Assert.Equal(1, watch.MostOfOneNameAtOnce);
        Assert.Equal(ada.ID, Profiles.ActiveChild?.ID);
        var saved = Profiles.Children.Single(c => c.ID == ada.ID);
        Assert.True(saved.LastLogin >= before);
    }

    [Fact]
    public void Delete_then_cancel_deletes_nothing_and_delete_then_confirm_removes_the_child_and_clears_it_if_active()
    {
        var ada = SaveChild("Ada", 10);
        Profiles.SetActiveChild(ada);
        Show(SceneNames.ManageProfile);
        // Opening this scene clears the active child. Ada is therefore made active again below, or
        // the last check would pass without the deletion doing anything.
        Assert.Null(Profiles.ActiveChild);

        Profiles.SetActiveChild(ada);
        Tap(Grid.Cards[0]);
        _app.Frames(30);
        _app.Host.ClickText(EditProfile.KDelete);
        _app.Host.ClickText(EditProfile.KCancel);
        _app.Frames(40);
        // Cancelling keeps the child, and the same steps are then repeated with confirm.
        Assert.Single(Profiles.Children);

        Tap(Grid.Cards[0]);
        _app.Frames(30);
        _app.Host.ClickText(EditProfile.KDelete);
        _app.Host.ClickText(EditProfile.KConfirm);
        _app.Frames(40);
        Assert.Empty(Profiles.Children);
        Assert.Empty(Grid.Cards);
        Assert.Null(Profiles.ActiveChild);
    }

    [Fact]
    public void Edit_closes_the_card_and_opens_the_wizard_on_the_child()
    {
        // LEVEL4 differs from the helper's default and from the LEVEL2 of a new model, so the
        // wizard can show it only by taking it from the child.
        SaveChild("Ada", 10, level: ReadingLevel.LEVEL4);
        Show(SceneNames.ManageProfile);
        Tap(Grid.Cards[0]);
        _app.Frames(30);
        _app.Host.ClickText(EditProfile.KEdit);
        _app.Frames(30);
        Assert.Null(_app.World.Scenes.FindObjectOfType<EditProfile>());
        var wizard = _app.World.Scenes.FindObjectOfType<NewProfile>()!;
        Assert.Equal("Ada", wizard.Model.Name);
        Assert.Equal(ReadingLevel.LEVEL4, wizard.Model.ReadingLevel);
    }

    [Fact]
    public void The_all_children_choice_opens_book_hiding_with_no_child_active_only_once_it_exists()
    {
        var ada = SaveChild("Ada", 10);
        Profiles.SetActiveChild(ada);
        Show(SceneNames.SelectManageBooksProfile);
        Assert.Null(Profiles.ActiveChild);
        _app.Host.ClickText(ProfileScenesBuilder.KAllChildren);
        _app.Frames(90);
        // Holds in both cases: if the scene is registered the tap must load it, and if not the tap
        // must leave it unloaded. The check below adds that neither case may log an error, and
        // lists the log's messages on failure.
        Assert.Equal(_app.World.Scenes.IsRegistered(SceneNames.ManageBooks), _app.World.Scenes.IsLoaded(SceneNames.ManageBooks));
        Assert.False(_app.World.Logger.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", _app.World.Logger.Entries.Select(e => e.Message)));
    }
}
