/*
 * Drives the profile wizard inside the running app and checks what ends up in the profile manager.
 * The constructor first clears away the wizard the app opens by itself; Open then builds a fresh
 * one from the template, and Tap and the host's typing act on it as a user would. Frames are run
 * after each input or opening, because the wizard's state is only read once the app has had time
 * to react. Tests share the manager's children and the _closed counter within one instance, and
 * both start afresh with each test's new harness.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.Profiles;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Profiles;

/// <summary>The profile wizard on the whole app, driven by taps and typing through the headless host.</summary>
public sealed class ProfileWizardTests : IDisposable
{
    private readonly AppHarness _app = new();
    /// <summary>
    /// Counts close callbacks from wizards made by Open. The one closed in the constructor never
    /// had this callback, so a test starts from 0.
    /// </summary>
    private int _closed;

    public ProfileWizardTests()
    {
        // The family has no child yet, so the profile selection opens a wizard of its own at once: close it.
        _app.Until(() => _app.World.Scenes.FindObjectOfType<NewProfile>() is not null, what: "the profile selection's own wizard");
        _app.World.Scenes.FindObjectOfType<NewProfile>()!.OnClose();
        // Waiting until no wizard is left means a later lookup can find only one the test itself
        // opened.
        _app.Until(() => _app.World.Scenes.FindObjectOfType<NewProfile>() is null, what: "that wizard to close");
    }

    public void Dispose() => _app.Dispose();

    private ProfileManager Profiles => ProfileManager.Instance!;

    /// <summary>
    /// Opens a wizard on the given model, or on an empty one for a new profile. The close callback
    /// is set before the wizard opens so that no close can be missed, and the 30 frames let it
    /// settle before a test reads buttons or taps them. The catalogue is fetched inside the lambda,
    /// when the template asks for it, and may be null if no asset loader is registered.
    /// </summary>
    private NewProfile Open(ProfileModel? model = null)
    {
        var template = NewProfileBuilder.CreateTemplate(() => ProfileCustomisationData.FromCatalogue(_app.World.Services.GetOrNull<AssetLoader>()?.Catalogue));
        var wizard = PopUpManager.Instance!.Open(template);
        wizard.Init();
        wizard.OnCloseAction = () => _closed++;
        wizard.Open(model ?? new ProfileModel());
        _app.Frames(30);
        return wizard;
    }

    /// <summary>
    /// Clicks the middle of the component's rectangle on screen instead of calling its handler, so
    /// a button that is hidden, covered or disabled does not get past the test. The two frames let
    /// the click take effect.
    /// </summary>
    private void Tap(Component target)
    {
        var centre = target.Transform.ScreenRect.Center;
        _app.Host.Click(centre.X, centre.Y);
        _app.Frames(2);
    }

    /// <summary>
    /// Stores a child through the manager, as the wizard would, and fails at once if the save is
    /// refused. A stored child also changes where the next wizard starts: on slide 1 instead of 0.
    /// </summary>
    private ChildProfile SaveChild(string name, ReadingLevel level = ReadingLevel.LEVEL3, string colour = "3D8FD8FF", string? icon = null)
    {
        var child = new ChildProfile(Guid.NewGuid().ToString("D"), name, Profiles.UserName!, level, colour, icon, Profiles.Clock.GetLocalNow(), Profiles.Clock);
        Assert.True(Profiles.SaveChild(child));
        return child;
    }

    /// <summary>
    /// Throws unless the wizard has exactly one slide of this type.
    /// </summary>
    private static T Slide<T>(NewProfile wizard) where T : class => wizard.Slides.OfType<T>().Single();

    /// <summary>
    /// A missing button counts as not shown, and so does one whose parent is inactive.
    /// </summary>
    private static bool Shown(Button? button) => button is { GameObject.ActiveInHierarchy: true };

    [Fact]
    public void The_first_profile_starts_on_the_welcome_with_every_dot_and_a_later_one_on_the_name_with_the_first_dot_hidden()
    {
        var first = Open();
        Assert.Equal(0, first.ActiveScreenInt);
        Assert.True(first.FrontCircle!.ActiveSelf);
        Assert.True(Shown(first.ExitButton) && !Shown(first.BackButton));
        Assert.All(first.BreadCrumb!.Children, d => Assert.True(d.ActiveSelf));
        Tap(first.ExitButton!);
        // Lets the first wizard finish closing before a second one is opened.
        _app.Frames(40);

        SaveChild("Ada");
        var later = Open();
        Assert.Equal(1, later.ActiveScreenInt);
        Assert.False(later.FrontCircle!.ActiveSelf);
        Assert.True(Shown(later.ExitButton) && !Shown(later.BackButton));
        Assert.False(later.BreadCrumb!.Children[0].ActiveSelf);

        // Back and Forward never leave the slides shown.
        later.Back();
        Assert.Equal(1, later.ActiveScreenInt);
        // The name is slide 1, followed by level, colour and picture, so ten steps push well past
        // the end. No name has been typed here: Forward called directly still moves on, and the
        // wait for a valid choice lies in the button's Interactable.
        for (var i = 0; i < 10; i++)
        {
            later.Forward();
        }

        Assert.Equal(later.Slides.Count - 1, later.ActiveScreenInt);
        Assert.True(Shown(later.ConfirmButton) && !Shown(later.ForwardButton));
    }

    /// <summary>
    /// The stored child makes the wizard start on the name slide, so typing goes to the name
    /// without a tap first. Blank input leaves an empty name and a disabled button. The long name
    /// is cut to 20 characters: "Bartholomew-" is 12 and "Maximili" the other 8.
    /// </summary>
    [Theory]
    [InlineData("", false, "")]
    [InlineData("    ", false, "")]
    [InlineData("  Ann ", true, "Ann")]
    [InlineData("Bartholomew-Maximilian the Third", true, "Bartholomew-Maximili")]
    public void Forward_waits_for_a_name_that_is_not_blank_and_a_name_is_trimmed_and_kept_to_what_fits_a_card(string typed, bool forward, string kept)
    {
        SaveChild("Ada");
        var wizard = Open();
        _app.Host.Type(typed);
        _app.Frames(2);
        Assert.Equal(forward, wizard.ForwardButton!.Interactable);
        Assert.Equal(kept, wizard.Model.Name);
    }

    [Fact]
    public void A_new_profile_made_through_every_slide_is_saved_once_and_becomes_the_active_child()
    {
        var wizard = Open();
        Tap(wizard.ForwardButton!);
        _app.Host.Type("Maya");
        _app.Frames(2);
        Tap(wizard.ForwardButton!);

        var levels = Slide<ProfileReadingLevelScreen>(wizard);
        // A new profile starts with a level already chosen, so this slide can be passed without a
        // tap. The colour has no such default and stays empty until one is tapped, which is why
        // Forward is disabled on the colour slide.
        var preselected = levels.Choices.Single(c => c.Key.IsSelected);
        Assert.Equal(ReadingLevel.LEVEL2, preselected.Value);
        Assert.Equal("", wizard.Model.ColourPicked);
        Tap(levels.Choices.Single(c => c.Value == ReadingLevel.LEVEL4).Key);
        Assert.Equal("", wizard.Model.ColourPicked);
        Tap(wizard.ForwardButton!);

        Assert.False(wizard.ForwardButton!.Interactable, "a colour is to be chosen");
        var colours = Slide<ProfileColourScreen>(wizard);
        // Taken by position in Choices; the saved colour is later compared with this tile's own
        // value, not with a fixed code.
        var green = colours.Choices.ElementAt(3);
        Tap(green.Key);
        Tap(wizard.ForwardButton!);

        var pictures = Slide<ProfileIconSelectionScreen>(wizard);
        Assert.Equal(14, pictures.Choices.Count);
        Assert.False(wizard.ConfirmButton!.Interactable);
        var fox = pictures.Choices.Single(c => c.Value.AssetKey == "profile/older/fox");
        Tap(fox.Key);
        Tap(wizard.ConfirmButton!);
        // A second confirm while the wizard is closing, as from a quick double tap. The single
        // child and the single close callback below show that it neither saves nor reports again.
        wizard.OnConfirm();
        _app.Frames(40);

        var saved = Assert.Single(Profiles.Children);
        Assert.Equal("Maya", saved.Name);
        Assert.Equal(ReadingLevel.LEVEL4, saved.ReadingLevel);
        Assert.Equal(ProfileCustomisationData.ToHex(green.Value), saved.FavouriteColour);
        Assert.Equal("profile/older/fox", saved.iconRef);
        Assert.Equal(AppHarness.KGrownUp, saved.ParentId);
        // The wizard makes the ID itself, in the hyphenated "D" form that SaveChild also uses.
        Assert.True(Guid.TryParseExact(saved.ID, "D", out _));
        Assert.Equal(saved.ID, Profiles.ActiveChild?.ID);
        Assert.Equal(1, _closed);
    }

    /// <summary>
    /// Walks the slides to see each stored choice selected, then changes the level alone. The same
    /// ID, creation date and favourites afterwards show that the edit updates the existing child
    /// instead of replacing it with a new one.
    /// </summary>
    [Fact]
    public void Editing_preselects_the_childs_choices_and_changes_only_them()
    {
        var ada = SaveChild("Ada", ReadingLevel.LEVEL5, ProfileCustomisationData.ToHex(ProfileCustomisationData.Colours[6]), "profile/younger/cat");
        // Favourites are not something the wizard shows, so they reveal whether saving an edit
        // drops data it does not handle.
        ada.FavouriteIds.Add("some-booken");
        Profiles.SaveChild(ada);
        var wizard = Open(new ProfileModel(ada));
        Assert.Equal("Ada", wizard.Model.Name);
        wizard.Forward();
        Assert.Equal(ReadingLevel.LEVEL5, Slide<ProfileReadingLevelScreen>(wizard).Choices.Single(c => c.Key.IsSelected).Value);
        wizard.Forward();
        Assert.Equal(ProfileCustomisationData.Colours[6], Slide<ProfileColourScreen>(wizard).Choices.Single(c => c.Key.IsSelected).Value);
        wizard.Forward();
        Assert.Equal("profile/younger/cat", Slide<ProfileIconSelectionScreen>(wizard).Choices.Single(c => c.Key.IsSelected).Value.AssetKey);
        Assert.True(wizard.ConfirmButton!.Interactable);

        wizard.ReadingLevelPicked(ReadingLevel.LEVEL1);
        wizard.OnConfirm();
        _app.Frames(40);
        var saved = Assert.Single(Profiles.Children);
        Assert.Equal(ada.ID, saved.ID);
        Assert.Equal(ReadingLevel.LEVEL1, saved.ReadingLevel);
        Assert.Equal(["some-booken"], saved.FavouriteIds);
        Assert.Equal(ada.DateCreated, saved.DateCreated);
    }

    /// <summary>
    /// ToHex gives eight digits, as in "3D8FD8FF"; cutting to six leaves the same colour without
    /// its last two. That does not match the tile it came from, so nothing is preselected and
    /// Forward stays disabled until a colour is picked.
    /// </summary>
    [Fact]
    public void A_six_digit_colour_from_a_library_tab_matches_no_colour_tile()
    {
        var ada = SaveChild("Ada", colour: ProfileCustomisationData.ToHex(ProfileCustomisationData.Colours[0])[..6]);
        var wizard = Open(new ProfileModel(ada));
        wizard.Forward();
        wizard.Forward();
        Assert.DoesNotContain(Slide<ProfileColourScreen>(wizard).Choices, c => c.Key.IsSelected);
        Assert.False(wizard.ForwardButton!.Interactable);
    }

    [Fact]
    public void Exit_closes_without_saving_and_tells_the_caller()
    {
        var wizard = Open();
        Tap(wizard.ForwardButton!);
        _app.Host.Type("Nobody");
        _app.Frames(2);
        // Goes from the name slide back to the welcome, where the Exit button is shown in place of
        // Back.
        wizard.Back();
        Tap(wizard.ExitButton!);
        _app.Frames(40);
        Assert.Empty(Profiles.Children);
        Assert.Equal(1, _closed);
        Assert.Null(_app.World.Scenes.FindObjectOfType<NewProfile>());
    }
}
