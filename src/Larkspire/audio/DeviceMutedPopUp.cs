/*
 * Builds and runs a small notice with an icon, a message and one button. The template creates the
 * object tree with empty labels and hands the created parts to the component's fields. OnStarted
 * then fills in both texts and subscribes to the button, whose click asks the PopUpManager to
 * close this pop-up. OnDestroyed ends that subscription.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Audio;

/// <summary>Asks for the volume to be turned up, with one button that closes it.</summary>
public sealed class DeviceMutedPopUp : PopUp
{
    public const string KDeviceMutedText = "Please ensure you turn up your device volume to hear this content!";

    public const string KDeviceMutedConfirmButtonText = "Okay";

    [SetByBuilder]
    public Label? descriptionField;

    [SetByBuilder]
    public Label? confirmButtonText;

    [SetByBuilder]
    public Button? confirmButton;

    public static Template<DeviceMutedPopUp> CreateTemplate() => new(parent =>
    {
        var (root, card, animator) = PopupFrame.Build(parent, "DeviceMutedPopUp", new Vector2(640, 380));
        var iconObject = new GameObject("SoundIcon", card);
        // The pivot is the icon's top middle: on the 380-high card it starts near 0.06 × 380 ≈ 23
        // and ends near 95, above the description's start at 0.3 × 380 = 114.
        iconObject.Transform.Place(new Vector2(0.5f, 0.06f), new Vector2(72, 72), pivot: new Vector2(0.5f, 0f));
        iconObject.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.SoundOff;
            i.Color = Theme.Theme.AccentWarm;
        });
        var description = PopupFrame.AddLabel(card, "Description", "", Theme.Theme.KBodySize, new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.7f));
        var button = PopupFrame.AddButton(card, "ConfirmButton", "", new Vector2(0.5f, 0.84f), new Vector2(220, Theme.Theme.KTapTarget), Theme.Theme.Accent);
        // The caption is a child of the button, so it is looked up there for OnStarted to fill.
        var buttonLabel = button.GameObject.GetComponentInChildren<Label>();
        return root.AddComponent<DeviceMutedPopUp>(p =>
        {
            p.PopUpAnimator = animator;
            p.descriptionField = description;
            p.confirmButton = button;
            p.confirmButtonText = buttonLabel;
        });
    });

    protected override void OnStarted()
    {
        if (confirmButton is not null)
        {
            confirmButton.Clicked += ClosePopup;
        }

        if (descriptionField is not null)
        {
            descriptionField.Text = KDeviceMutedText;
        }

        if (confirmButtonText is not null)
        {
            confirmButtonText.Text = KDeviceMutedConfirmButtonText;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (confirmButton is not null)
        {
            // Removing a handler that was never added does nothing, so destruction before
            // OnStarted is harmless here.
            confirmButton.Clicked -= ClosePopup;
        }
    }

    /// <summary>
    /// Without a PopUpManager instance a press does nothing.
    /// </summary>
    private void ClosePopup() => PopUpManager.Instance?.Close(this);
}
