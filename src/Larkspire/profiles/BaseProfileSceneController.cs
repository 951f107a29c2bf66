using Larkspire.Engine.Core;
using Larkspire.Frame;
using Larkspire.Popups;

namespace Larkspire.Profiles;

/// <summary>What the three profile scenes share: the grid, and the wizard opened on a new or an existing child.</summary>
public abstract class BaseProfileSceneController : Component
{
    [SetByBuilder]
    public SelectProfile? SelectChild;

    [SetByBuilder]
    public Template<NewProfile>? ChildAccountPopupCard;

    /// <summary>Guards every scene change a profile scene starts, so a double tap starts one.</summary>
    protected readonly SceneChangeGuard Leaving = new();

    private NewProfile? _openWizard;

    public abstract void OnProfileSelected();

    public void ShowChildAccountSelection() => SelectChild?.LoadProfiles(true);

    public void OpenNewChildAccountCard() => OpenWizard(new ProfileModel());

    public void OpenEditChildAccountCard(ChildProfile profile) => OpenWizard(new ProfileModel(profile));

    /// <summary>Makes the chosen child the active one, their last visit now, and goes on.</summary>
    public void ChildAccountSelected(ChildProfile profile)
    {
        if (Leaving.IsShut || ProfileManager.Instance is not { } profiles)
        {
            return;
        }

        profile.LastLogin = profiles.Clock.GetLocalNow();
        profiles.SaveChild(profile);
        profiles.SetActiveChild(profile);
        OnProfileSelected();
    }

    protected void ChangeTo(string scene, string from) =>
        Leaving.TryChange([scene], [from], TransitionType.CircleSwipe, 1.0f);

    private void OpenWizard(ProfileModel model)
    {
        // A second tap on "+" while the wizard shows opens no second wizard.
        if (ChildAccountPopupCard is null || PopUpManager.Instance is not { } popups || _openWizard is { IsAlive: true } || Leaving.IsShut)
        {
            return;
        }

        var wizard = popups.Open(ChildAccountPopupCard);
        _openWizard = wizard;
        wizard.Init();
        wizard.OnCloseAction -= ShowChildAccountSelection;
        wizard.OnCloseAction += ShowChildAccountSelection;
        wizard.Open(model);
    }
}
