/*
 * Checks for Space on each update and flips the play/pause switch through the panel, as a click
 * would, unless an input field has the keyboard.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;
using Larkspire.Popups;

namespace Larkspire.Audio;

/// <summary>The keyboard while listening: Space plays and pauses, as the big button does.</summary>
public sealed class AudioSceneKeys : Component
{
    [SetByBuilder]
    public AudioSceneControlsPanelInput? Controls;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (!input.WasPressed(Key.Space) || World.GetSystem<UISystem>() is { HasKeyboardFocus: true })
        {
            return;
        }

        // Space is also ignored while a popup is listed or the play button is hidden.
        if (PopUpManager.Instance is { PopUps.Count: > 0 } || Controls?.playPauseToggleSwitch is not { GameObject.ActiveInHierarchy: true })
        {
            return;
        }

        Controls.TogglePlayPause();
    }
}
