using Larkspire.Engine.Core;

namespace Larkspire.Audio;

/// <summary>
/// Sits between the listening scene's two switches and the narration player: forwards their changes as its own
/// events and lets the player flip, reset, show or hide the play/pause switch.
/// </summary>
public sealed class AudioSceneControlsPanelInput : Component
{
    [SetByBuilder]
    public ToggleSwitch? autoPlayAnimatedToggle;

    [SetByBuilder]
    public ToggleSwitch? playPauseToggleSwitch;

    public event Action<bool>? OnToggleAutoPlay;

    public event Action<bool>? OnTogglePlayPause;

    public event Action<bool>? OnResetPlayPause;

    public void ToggleAutoPlay() => autoPlayAnimatedToggle?.OnPointerClick(null);

    public void TogglePlayPause() => playPauseToggleSwitch?.OnPointerClick(null);

    public void ResetPlayPause() => playPauseToggleSwitch?.ResetToDefaultValue();

    public void activateDeactivatePlayPauseButton(bool value) => playPauseToggleSwitch?.GameObject.SetActive(value);

    // Subscribed when created rather than at start, so a flip made by the player before this panel's first
    // update (a silent spread served at once) still reaches it.
    protected override void OnCreated()
    {
        if (autoPlayAnimatedToggle is not null)
        {
            autoPlayAnimatedToggle.toggleStateChanged += ForwardAutoPlay;
        }

        if (playPauseToggleSwitch is not null)
        {
            playPauseToggleSwitch.toggleStateChanged += ForwardPlayPause;
            playPauseToggleSwitch.toggleStateResetToDefault += ForwardReset;
        }
    }

    protected override void OnDestroyed()
    {
        if (autoPlayAnimatedToggle is not null)
        {
            autoPlayAnimatedToggle.toggleStateChanged -= ForwardAutoPlay;
        }

        if (playPauseToggleSwitch is not null)
        {
            playPauseToggleSwitch.toggleStateChanged -= ForwardPlayPause;
            playPauseToggleSwitch.toggleStateResetToDefault -= ForwardReset;
        }
    }

    private void ForwardAutoPlay(bool value) => OnToggleAutoPlay?.Invoke(value);

    private void ForwardPlayPause(bool value) => OnTogglePlayPause?.Invoke(value);

    private void ForwardReset(bool value) => OnResetPlayPause?.Invoke(value);
}
