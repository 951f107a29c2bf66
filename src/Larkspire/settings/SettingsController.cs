using Larkspire.Config;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.Profiles;

namespace Larkspire.Settings;

/// <summary>
/// The grown-ups' area: every button leads straight to another scene, the feedback popup or the browser, and the
/// label at the foot tells the app's version and the operating system.
/// </summary>
public sealed class SettingsController : Component
{
    public const string KVersionFormat = "App Version: {0} OS: {1}";

    public Button? backButton;
    public Button? manageProfilesButton;
    public Button? manageAccountButton;
    public Button? manageBooksButton;
    public Button? signOutButton;
    public Button? feedbackButton;
    public Button? helpButton;

    public Template<UserFeedbackHandler>? userFeedbackTemplate;

    /// <summary>Opens the popup where a grown-up types where a pack of books is.</summary>
    public Button? addBooksButton;

    public Template<AddBooksPopup>? addBooksTemplate;

    private AddBooksPopup? _addBooks;

    public Label? versionNumber;

    /// <summary>Null until the controller starts, when the settings file's value is taken.</summary>
    public string? manageAccountPageAddress;

    /// <summary>Null until the controller starts; empty there for the page that ships with the app.</summary>
    public string? helpPageAddress;

    private readonly SceneChangeGuard _leaving = new();
    private UserFeedbackHandler? _feedback;

    /// <summary>The version label's text for a version and a system description.</summary>
    public static string VersionText(string version, string operatingSystem) => string.Format(System.Globalization.CultureInfo.InvariantCulture, KVersionFormat, version, operatingSystem);

    public void HandleBackButton() => ChangeTo(SceneNames.SelectProfile, TransitionType.CircleSwipe);

    public void HandleProfileButton() => ChangeTo(SceneNames.ManageProfile, TransitionType.CircleSwipe);

    public void HandleManageBooksButton() => ChangeTo(SceneNames.SelectManageBooksProfile, TransitionType.CircleSwipe);

    public void HandleFeedbackButton()
    {
        if (_leaving.IsShut || _feedback is { IsAlive: true } || userFeedbackTemplate is null || PopUpManager.Instance is not { } popups)
        {
            return;
        }

        _feedback = popups.Open(userFeedbackTemplate);
    }

    public void HandleAddBooksButton()
    {
        if (_leaving.IsShut || _addBooks is { IsAlive: true } || addBooksTemplate is null || PopUpManager.Instance is not { } popups)
        {
            return;
        }

        _addBooks = popups.Open(addBooksTemplate);
    }

    /// <summary>How long a page just opened ignores a repeat: a browser takes a moment to show it.</summary>
    public const float KPageRepeatSeconds = 2f;

    private readonly Dictionary<string, double> _pageOpenedAt = [];

    public void HandleManageAccountButton()
    {
        if (!string.IsNullOrEmpty(manageAccountPageAddress) && TakePageOpening(nameof(manageAccountButton)))
        {
            Pages.OpenAddress(manageAccountPageAddress);
        }
    }

    public void HandleHelpButtonPressed()
    {
        if (!TakePageOpening(nameof(helpButton)))
        {
            return;
        }

        if (string.IsNullOrEmpty(helpPageAddress))
        {
            Pages.OpenLocalPage(HelpPage.LocalPath);
        }
        else
        {
            Pages.OpenAddress(helpPageAddress);
        }
    }

    /// <summary>Forgets the grown-up and the child, so the start scene asks for the grown-up again as on a first start.</summary>
    public void HandleSignOutButton() =>
        _leaving.TryChange([SceneNames.Start], [SceneNames.Settings], TransitionType.CurtainClose, 1.0f, () =>
        {
            if (ProfileManager.Instance is { } profiles)
            {
                profiles.ClearActiveChild();
                profiles.ClearActiveParent();
            }

            ProfileManager.ResetPreferences();
        });

    protected override void OnEnabled()
    {
        backButton?.Clicked += HandleBackButton;
        manageProfilesButton?.Clicked += HandleProfileButton;
        manageAccountButton?.Clicked += HandleManageAccountButton;
        manageBooksButton?.Clicked += HandleManageBooksButton;
        signOutButton?.Clicked += HandleSignOutButton;
        feedbackButton?.Clicked += HandleFeedbackButton;
        helpButton?.Clicked += HandleHelpButtonPressed;
        addBooksButton?.Clicked += HandleAddBooksButton;
    }

    protected override void OnStarted()
    {
        var settings = World.Services.GetOrNull<AppSettings>() ?? AppSettings.Default;
        manageAccountPageAddress ??= settings.AccountPageAddress;
        helpPageAddress ??= settings.HelpPageAddress;
        versionNumber?.Text = VersionText(AppInfo.Version, AppInfo.OperatingSystem);
    }

    protected override void OnDisabled()
    {
        backButton?.Clicked -= HandleBackButton;
        manageProfilesButton?.Clicked -= HandleProfileButton;
        manageAccountButton?.Clicked -= HandleManageAccountButton;
        manageBooksButton?.Clicked -= HandleManageBooksButton;
        signOutButton?.Clicked -= HandleSignOutButton;
        feedbackButton?.Clicked -= HandleFeedbackButton;
        helpButton?.Clicked -= HandleHelpButtonPressed;
        addBooksButton?.Clicked -= HandleAddBooksButton;
    }

    // A double tap opens the page once; a tap after the browser had time to show it opens it again.
    private bool TakePageOpening(string button)
    {
        var now = World.Time.TimeSinceStart;
        if (_pageOpenedAt.TryGetValue(button, out var opened) && now - opened < KPageRepeatSeconds)
        {
            return false;
        }

        _pageOpenedAt[button] = now;
        return true;
    }

    private WebPageOpener Pages => World.Services.GetOrNull<WebPageOpener>() ?? DefaultPages;

    private static readonly WebPageOpener DefaultPages = new();

    private void ChangeTo(string scene, TransitionType transition) =>
        _leaving.TryChange([scene], [SceneNames.Settings], transition, 1.0f);
}
