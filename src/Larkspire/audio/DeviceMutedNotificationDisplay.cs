/*
 * Subscribes to the notifier while enabled and turns its events into calls on the narration
 * controller and the popup manager. A mute records whether narration was already paused, pauses it
 * if not, and queues a popup whose button dismisses through the notifier. That dismissal comes
 * back as an event and resumes the narration; an unmute also closes the popup.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Popups;

namespace Larkspire.Audio;

/// <summary>
/// Joins the mute notices to the narration player and the popup: a mute pauses the narration (unless the child had
/// paused it) and queues the popup; an unmute or "Okay" lets the narration go on.
/// </summary>
public sealed class DeviceMutedNotificationDisplay : Component
{
    [SetByBuilder]
    public DeviceMutedNotifier? notifier;

    [SetByBuilder]
    public Template<DeviceMutedPopUp>? deviceMutedPopUp;

    [SetByBuilder]
    public PerPageAudioController? audioController;

    /// <summary>
    /// True until a mute says otherwise, so a dismissal that arrives before any mute does not start
    /// playback.
    /// </summary>
    public bool isPausedOnNotification = true;

    private PopUp? _displayedNotification;

    private Button? _dismissButton;

    public PopUp? DisplayedNotification => _displayedNotification;

    protected override void OnEnabled()
    {
        if (notifier is null)
        {
            return;
        }

        notifier.OnDeviceMute += HandleOnDeviceMuted;
        notifier.OnDeviceUnmute += HandleOnDeviceUnmute;
        notifier.OnNotificationDismissed += DeviceMutedPopUpClosed;
    }

    protected override void OnDisabled()
    {
        if (notifier is null)
        {
            return;
        }

        notifier.OnDeviceMute -= HandleOnDeviceMuted;
        notifier.OnDeviceUnmute -= HandleOnDeviceUnmute;
        notifier.OnNotificationDismissed -= DeviceMutedPopUpClosed;
    }

    protected override void OnDestroyed() => ForgetPopup();

    private void HandleOnDeviceMuted()
    {
        if (audioController is null)
        {
            return;
        }

        // Must be read before the pause below, which would hide the earlier state. If the
        // narration was playing, this is false and Resume restarts it; if it was already paused,
        // this is true and Resume leaves it alone.
        isPausedOnNotification = audioController._isPaused;
        if (!isPausedOnNotification)
        {
            audioController.PlayPauseAudio(false);
        }

        audioController.deviceMutedNotificationActive = true;
        if (deviceMutedPopUp is null || PopUpManager.Instance is not { } popups)
        {
            return;
        }

        // Detaches from the previous popup's button before the fields are overwritten, as the old
        // button could not be reached afterwards.
        ForgetPopup();
        _displayedNotification = popups.Queue(deviceMutedPopUp);
        _dismissButton = _displayedNotification.GameObject.GetComponentInChildren<Button>(includeInactive: true);
        if (_dismissButton is not null && notifier is not null)
        {
            // The click goes to the notifier rather than straight to Resume, so the notifier's
            // state is reset as well.
            _dismissButton.Clicked += notifier.DismissNotification;
        }
    }

    private void HandleOnDeviceUnmute()
    {
        // The notifier raises its dismissal event before the unmute, so Resume has already run
        // once by now and runs again with the same remembered value.
        Resume();
        if (_displayedNotification is { IsAlive: true } shown)
        {
            PopUpManager.Instance?.Close(shown);
        }

        ForgetPopup();
    }

    private void DeviceMutedPopUpClosed() => Resume();

    private void Resume()
    {
        if (audioController is null)
        {
            return;
        }

        if (!isPausedOnNotification)
        {
            audioController.PlayPauseAudio(true);
        }

        audioController.deviceMutedNotificationActive = false;
    }

    /// <summary>
    /// Only drops the references and the click handler; closing the popup is left to the caller,
    /// which must do so first.
    /// </summary>
    private void ForgetPopup()
    {
        if (_dismissButton is not null && notifier is not null)
        {
            _dismissButton.Clicked -= notifier.DismissNotification;
        }

        _dismissButton = null;
        _displayedNotification = null;
    }
}
