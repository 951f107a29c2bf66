/*
 * Runs the settings scene inside the whole app and checks where each of its buttons leads, mostly
 * under double taps. The constructor puts settings read from a prepared file and a recording page
 * opener into the world's services, then waits for an active grown-up; ShowSettings then replaces
 * the start scene with the settings. Scene changes are counted by a SceneWatch, which is attached
 * only after the settings are open so that their own loading is left out.
 */
using Larkspire.Config;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.Platform;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.Profiles;
using Larkspire.Settings;
using Larkspire.Start;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Settings;

/// <summary>The grown-ups' area on the whole app, driven by taps on the headless host.</summary>
public sealed class SettingsSceneTests : IDisposable
{
    private readonly AppHarness _app;
    private readonly RecordingPages _pages = new();

    public SettingsSceneTests()
    {
        _app = new AppHarness();
        // The harness is already running when this file is written, so the settings are read again
        // and set as a service by hand.
        File.WriteAllText(AppSettings.FilePath(_app.DataDirectory), "{\"accountPageAddress\": \"https://account.example/family\"}");
        _app.World.Services.Set(AppSettings.Read(_app.DataDirectory));
        // With this in place a tap on account or help adds to a list and no browser is started.
        _app.World.Services.Set<WebPageOpener>(_pages);
        _app.Until(() => ProfileManager.Instance is { HasActiveParent: true }, what: "the grown-up to be identified");
    }

    public void Dispose() => _app.Dispose();

    private void ShowSettings()
    {
        GameManager.Instance!.StartChangeScene([SceneNames.Settings], [SceneNames.Start], TransitionType.None, 1f);
        _app.Until(() => _app.World.Scenes.IsLoaded(SceneNames.Settings), what: "the settings");
        _app.Frames(5);
    }

    private SettingsController Controller => _app.World.Scenes.FindObjectOfType<SettingsController>()!;

    [Fact]
    public void The_version_line_is_the_version_and_the_system_description_and_nothing_else()
    {
        Assert.Equal("App Version: 1.2.3 OS: Linux 6.1 #1 SMP", SettingsController.VersionText("1.2.3", "Linux 6.1 #1 SMP"));
        ShowSettings();
        Assert.Equal($"App Version: {AppInfo.Version} OS: {AppInfo.OperatingSystem}", Controller.versionNumber!.Text);
    }

    /// <summary>
    /// The last value is the number of frames between the two taps: with 0 the second comes before
    /// any frame has run, with 3 it comes while the scene change may be under way.
    /// </summary>
    [Theory]
    [InlineData(SettingsSceneBuilder.KManageProfiles, "ManageProfile", 0)]
    [InlineData(SettingsSceneBuilder.KManageBooks, "SelectManageBooksProfile", 0)]
    [InlineData(SettingsSceneBuilder.KManageBooks, "SelectManageBooksProfile", 3)]
    [InlineData(SettingsSceneBuilder.KSignOut, "Start", 1)]
    public void Each_scene_button_unloads_the_settings_and_loads_exactly_one_scene_even_when_tapped_twice(string button, string scene, int gap)
    {
        ShowSettings();
        var watch = SceneWatch.Attach(_app.World);
        // The position is taken once, before the first tap, because the button's text may be gone
        // by the second; that tap hits the same spot whatever is there.
        var at = _app.Host.FindText(button)!.ScreenRect.Center;
        _app.Host.Click(at.X, at.Y);
        _app.Frames(gap);
        _app.Host.Click(at.X, at.Y);

        // Waiting for the overlays to go as well makes sure the transition is over before the
        // loads are counted.
        _app.Until(() => !_app.World.Scenes.IsLoaded(SceneNames.Settings) && _app.World.Scenes.IsLoaded(scene) && watch.OverlaysNow == 0, what: scene);
        _app.Frames(5);
        // Transition scenes are filtered out, so the dictionary must hold the target alone with a
        // count of 1; a second load or another scene would fail it.
        Assert.Equal(new Dictionary<string, int> { [scene] = 1 }, watch.Loads.Where(l => !SceneWatch.IsOverlay(l.Key)).ToDictionary());
        Assert.Equal(1, watch.MostOfOneNameAtOnce);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_button_or_Esc_pressed_twice_goes_once_to_the_profile_selection(bool escape)
    {
        ShowSettings();
        var watch = SceneWatch.Attach(_app.World);
        // Both presses happen with no frame run by the test in between, so the second comes before
        // the first has taken the scene away.
        for (var i = 0; i < 2; i++)
        {
            if (escape)
            {
                _app.Host.PressKey(Key.Escape);
            }
            else
            {
                Controller.backButton!.Click();
            }
        }

        _app.Until(() => _app.World.Scenes.IsLoaded(SceneNames.SelectProfile) && !_app.World.Scenes.IsLoaded(SceneNames.Settings), what: "the profile selection");
        Assert.Equal(1, watch.Loads.GetValueOrDefault(SceneNames.SelectProfile));
    }

    [Fact]
    public void Sign_out_forgets_the_grown_up_and_the_child_and_the_start_scene_asks_for_the_grown_up_again()
    {
        var profiles = ProfileManager.Instance!;
        // A child is saved and made active first, since otherwise the check that sign-out clears
        // it would pass without proving anything.
        var child = new ChildProfile("c1", "Ada", profiles.UserName!, Larkspire.Catalogue.ReadingLevel.LEVEL1, "3D8FD8FF", "profile/younger/cat", profiles.Clock.GetLocalNow(), profiles.Clock);
        profiles.SaveChild(child);
        profiles.SetActiveChild(child);
        ShowSettings();

        _app.Host.ClickText(SettingsSceneBuilder.KSignOut);
        _app.Until(() => _app.World.Scenes.IsLoaded(SceneNames.Start) && !_app.World.Scenes.IsLoaded(SceneNames.Settings), what: "the start scene");
        _app.Frames(30);

        Assert.False(profiles.HasActiveParent);
        Assert.Null(profiles.ActiveChild);
        Assert.False(_app.Host.Preferences.HasKey(ProfileManager.KActiveUserNameKey));
        // Reads the preference file itself, so the key must be gone from the disk and not just
        // from memory.
        var stored = File.ReadAllText(Path.Combine(_app.DataDirectory, PreferenceStore.KFileName));
        Assert.DoesNotContain(ProfileManager.KActiveUserNameKey, stored, StringComparison.Ordinal);
        Assert.False(_app.World.Scenes.FindObjectOfType<ParentSignIn>()!.IsSignedIn);
        Assert.True(_app.Host.HasText(ParentSignIn.KPrompt));
    }

    [Fact]
    public void Add_books_takes_a_typed_place_once_and_the_outcome_is_told()
    {
        ShowSettings();
        var button = _app.World.Scenes.FindObjectOfType<SettingsController>()!.addBooksButton!.Transform.ScreenRect.Center;
        // Two clicks with no frames run between them still have to leave a single pop-up.
        _app.Host.Click(button.X, button.Y);
        _app.Host.Click(button.X, button.Y);
        _app.Frames(30);
        Assert.Single(_app.World.Scenes.FindObjectsOfType<AddBooksPopup>());
        // Adding with nothing typed shows a hint and leaves the pop-up open, so the path can be
        // typed into it next.
        _app.Host.ClickText(AddBooksPopup.KAdd);
        Assert.True(_app.Host.HasText(AddBooksPopup.KNothingTyped));
        _app.Frames(2);

        // The folder does not exist, so the expected outcome is that no books were added, and the
        // pop-up then goes away without another tap.
        _app.Host.Type(Path.Combine(_app.DataDirectory, "no-such-pack"));
        _app.Host.PressKey(Larkspire.Engine.Input.Key.Enter);
        _app.Until(() => _app.Host.HasText("No books were added"), maxFrames: 900, what: "the outcome");
        _app.Frames(30);
        Assert.Null(_app.World.Scenes.FindObjectOfType<AddBooksPopup>());
    }

    [Fact]
    public void The_read_along_switch_turns_the_lit_words_off_and_on_and_is_remembered()
    {
        ShowSettings();
        var preferences = _app.World.Services.Get<Larkspire.Engine.Platform.PreferenceStore>();
        // Nothing has been chosen yet, so this also pins the starting state as on. The label names
        // the current state, which is why each click looks for the text that the previous one
        // produced.
        Assert.True(_app.Host.HasText(ReadAlongChoice.KOn));
        _app.Host.ClickText(ReadAlongChoice.KOn);
        Assert.True(_app.Host.HasText(ReadAlongChoice.KOff));
        Assert.False(Larkspire.Audio.ReadAlongSetting.IsOn(preferences));
        _app.Host.ClickText(ReadAlongChoice.KOff);
        Assert.True(Larkspire.Audio.ReadAlongSetting.IsOn(preferences));
    }

    [Fact]
    public void The_account_page_comes_from_the_settings_file_and_help_opens_the_page_shipped_with_the_app()
    {
        ShowSettings();
        _app.Host.ClickText(SettingsSceneBuilder.KAccount);
        _app.Host.ClickText(SettingsSceneBuilder.KHelp);
        // Help is tapped twice in a row, but the list below holds its page once.
        _app.Host.ClickText(SettingsSceneBuilder.KHelp);
        Assert.Equal(["https://account.example/family", "local:" + HelpPage.LocalPath], _pages.Opened);
        // The recorder opens nothing, so the presence of the shipped page is checked separately.
        Assert.True(File.Exists(HelpPage.LocalPath), HelpPage.LocalPath);
        Assert.True(_app.World.Scenes.IsLoaded(SceneNames.Settings));
    }

    [Fact]
    public void The_feedback_button_opens_one_feedback_form_however_often_it_is_tapped()
    {
        ShowSettings();
        // The handler is called directly, so the second call is not stopped by a pop-up covering
        // the button.
        Controller.HandleFeedbackButton();
        Controller.HandleFeedbackButton();
        _app.Frames(2);
        _app.Frames(30);
        Assert.Single(_app.World.Scenes.FindObjectsOfType<UserFeedbackHandler>());
        Assert.Single(PopUpManager.Instance!.PopUps);
        Assert.True(_app.Host.HasText(UserFeedbackPopupBuilder.KTitle));

        _app.Host.PressKey(Key.Escape);
        // Escape belongs to the open form here; these frames give a wrongly started scene change
        // time to show before the scene is checked.
        _app.Frames(60);
        Assert.True(_app.World.Scenes.IsLoaded(SceneNames.Settings));
    }
}
