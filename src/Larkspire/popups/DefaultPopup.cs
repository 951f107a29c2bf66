/*
 * Builds a message popup on the shared popup frame and runs its text, version line and okay
 * button. CreateTemplate leaves out the parts not asked for, so their fields stay null and the
 * later steps test for that. OnCreated fills the version line and subscribes to the button, and
 * OnDestroyed undoes the subscription. A tap on okay goes to the popup manager, which hides the
 * popup and drops it from its list.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;

namespace Larkspire.Popups;

/// <summary>A message popup: a description, and optionally an okay button and the app's version.</summary>
public sealed class DefaultPopup : PopUp
{
    [SetByBuilder]
    public Label? Description;

    public Button? OkayButton;

    public Label? VersionText;

    public static Template<DefaultPopup> CreateTemplate(bool withOkay = true, bool withVersion = false) => new(parent =>
    {
        var (root, card, animator) = PopupFrame.Build(parent, "DefaultPopup", new Vector2(640, 360));
        var description = PopupFrame.AddLabel(card, "Description", "", Theme.Theme.KBodySize, new Vector2(0, 0.08f), new Vector2(1, 0.68f));
        var okay = withOkay ? PopupFrame.AddButton(card, "OkayButton", "OK", new Vector2(0.5f, 0.82f), new Vector2(200, Theme.Theme.KTapTarget), Theme.Theme.Accent) : null;
        var version = withVersion ? PopupFrame.AddLabel(card, "VersionText", "", Theme.Theme.KSmallSize, new Vector2(0, 0.66f), new Vector2(1, 0.74f)) : null;
        if (version is not null)
        {
            version.Color = Theme.Theme.InkQuiet;
        }

        return root.AddComponent<DefaultPopup>(p =>
        {
            p.PopUpAnimator = animator;
            p.Description = description;
            p.OkayButton = okay;
            p.VersionText = version;
        });
    });

    public void SetDescription(string desc)
    {
        if (Description is not null)
        {
            Description.Text = desc;
        }
    }

    protected override void OnCreated()
    {
        // The base call subscribes to the closing state's marker; without it the popup would fade
        // out but not be destroyed when that animation ends.
        base.OnCreated();
        if (VersionText is not null)
        {
            VersionText.Text = "App Version: " + AppInfo.Version + " OS: " + AppInfo.OperatingSystem;
        }

        if (OkayButton is not null)
        {
            OkayButton.Clicked += CloseSelf;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (OkayButton is not null)
        {
            OkayButton.Clicked -= CloseSelf;
        }
    }

    /// <summary>
    /// Without a popup manager the tap does nothing.
    /// </summary>
    private void CloseSelf() => PopUpManager.Instance?.Close(this);
}
