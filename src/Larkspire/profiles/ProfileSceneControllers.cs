using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Popups;

namespace Larkspire.Profiles;

/// <summary>"SelectProfile": a child picks themselves and goes to the library; the grown-ups' button opens the gate.</summary>
public sealed class SelectProfileSceneController : BaseProfileSceneController
{
    [SetByBuilder]
    public Button? SettingsButton;

    protected override void OnStarted()
    {
        SettingsButton?.Clicked += OpenPassword;

        // The grown-ups' corner shows only once the app has one to open.
        SettingsButton?.GameObject.SetActive(World.Scenes.IsRegistered(SceneNames.Settings));
        if (SelectChild is not null)
        {
            SelectChild.CreateNewAccount -= OpenNewChildAccountCard;
            SelectChild.CreateNewAccount += OpenNewChildAccountCard;
            SelectChild.AccountSelected -= ChildAccountSelected;
            SelectChild.AccountSelected += ChildAccountSelected;
        }

        if ((ProfileManager.Instance is { HasActiveParent: true } profiles ? profiles.ChildCount : 0) <= 0)
        {
            OpenNewChildAccountCard();
        }
        else
        {
            ShowChildAccountSelection();
        }
    }

    protected override void OnDestroyed() => SettingsButton?.Clicked -= OpenPassword;

    public void OpenPassword() => PopUpManager.Instance?.OpenParentLock(OpenSettings, null);

    public void OpenSettings() => ChangeTo(SceneNames.Settings, SceneNames.SelectProfile);

    public override void OnProfileSelected() => ChangeTo(SceneNames.Library, SceneNames.SelectProfile);
}

/// <summary>"ManageProfile": a grown-up picks a child to edit or delete.</summary>
public sealed class ManageProfileSceneController : BaseProfileSceneController
{
    [SetByBuilder]
    public Button? BackButton;

    [SetByBuilder]
    public Template<EditProfile>? EditProfileTemplate;

    private EditProfile? _card;

    protected override void OnStarted()
    {
        // The grown-ups' scenes act for no child: a child made active by the wizard here must not be edited later
        // as if chosen.
        ProfileManager.Instance?.ClearActiveChild();
        BackButton?.Clicked += Back;
        if (SelectChild is not null)
        {
            SelectChild.CreateNewAccount -= OpenNewChildAccountCard;
            SelectChild.CreateNewAccount += OpenNewChildAccountCard;
            SelectChild.AccountSelected -= OnSelectEditChild;
            SelectChild.AccountSelected += OnSelectEditChild;
        }

        ShowChildAccountSelection();
    }

    protected override void OnDestroyed() => BackButton?.Clicked -= Back;

    public void Back() => ChangeTo(GrownUpsScene(World), SceneNames.ManageProfile);

    public void OnSelectEditChild(ChildProfile profile)
    {
        if (EditProfileTemplate is null || PopUpManager.Instance is not { } popups || _card is { IsAlive: true })
        {
            return;
        }

        _card = popups.Open(EditProfileTemplate);
        _card.Init(profile);
        _card.OnClose -= ShowChildAccountSelection;
        _card.OnClose += ShowChildAccountSelection;
        _card.OpenChildAccountToEdit -= OpenEditChildAccountCard;
        _card.OpenChildAccountToEdit += OpenEditChildAccountCard;
    }

    public override void OnProfileSelected() => ChangeTo(SceneNames.Library, SceneNames.ManageProfile);

    /// <summary>Where the grown-ups' scenes go back to: the settings, or the profile selection while there are none.</summary>
    internal static string GrownUpsScene(World world) => world.Scenes.IsRegistered(SceneNames.Settings) ? SceneNames.Settings : SceneNames.SelectProfile;
}

/// <summary>"SelectManageBooksProfile": a grown-up picks the child whose hidden books to manage, or all children.</summary>
public sealed class SelectManageBookProfile : BaseProfileSceneController
{
    [SetByBuilder]
    public Button? BackButton;

    /// <summary>Opens book hiding for every child at once (no child active).</summary>
    [SetByBuilder]
    public Button? AllChildrenButton;

    protected override void OnStarted()
    {
        ProfileManager.Instance?.ClearActiveChild();
        BackButton?.Clicked += Back;
        AllChildrenButton?.Clicked += AllChildren;
        if (SelectChild is not null)
        {
            SelectChild.AccountSelected -= ChildAccountSelected;
            SelectChild.AccountSelected += ChildAccountSelected;
        }

        ShowChildAccountSelection();
    }

    protected override void OnDestroyed()
    {
        BackButton?.Clicked -= Back;
        AllChildrenButton?.Clicked -= AllChildren;
    }

    public void Back() => ChangeTo(ManageProfileSceneController.GrownUpsScene(World), SceneNames.SelectManageBooksProfile);

    public void AllChildren()
    {
        ProfileManager.Instance?.ClearActiveChild();
        OnProfileSelected();
    }

    public override void OnProfileSelected()
    {
        if (World.Scenes.IsRegistered(SceneNames.ManageBooks))
        {
            ChangeTo(SceneNames.ManageBooks, SceneNames.SelectManageBooksProfile);
        }
    }
}
