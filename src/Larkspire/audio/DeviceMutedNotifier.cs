/*
 * Listens to the volume checker on its own object while enabled and reports only crossings of the
 * threshold, not each change. The current state decides which test a new volume gets, so repeated
 * low readings raise a single mute. DismissNotification resets the state from outside, without
 * waiting for the volume to rise.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Audio;

/// <summary>
/// Two states: waiting for the volume to fall to <see cref="lowVolumeThreshold"/> or below (then it tells of a mute),
/// and waiting for it to rise again (then it tells of the dismissal and the unmute).
/// </summary>
public sealed class DeviceMutedNotifier : Component, IDeviceMutedNotifier
{
    /// <summary>
    /// Inclusive: a volume of exactly this value counts as muted.
    /// </summary>
    public float lowVolumeThreshold = 0.05f;

    private NotificationState _currentState = NotificationState.WaitingForMute;

    private IDeviceVolumeChecker? _deviceVolumeChecker;

    public enum NotificationState
    {
        WaitingForMute = 0,
        WaitingForUnmute = 1,
    }

    public event Action? OnDeviceMute;

    public event Action? OnDeviceUnmute;

    public event Action? OnNotificationDismissed;

    public NotificationState CurrentState => _currentState;

    /// <summary>
    /// Goes back to waiting for a mute even if the volume is still low. The next reported change to
    /// 0.03, say, raises a new mute, while a rise to 0.5 raises nothing.
    /// </summary>
    public void DismissNotification()
    {
        _currentState = NotificationState.WaitingForMute;
        OnNotificationDismissed?.Invoke();
    }

    /// <summary>
    /// The checker is looked up once; without it, enabling and disabling do nothing and no event
    /// comes from the volume.
    /// </summary>
    protected override void OnCreated()
    {
        _deviceVolumeChecker = GetComponent<IDeviceVolumeChecker>();
        if (_deviceVolumeChecker is null)
        {
            Log.Error($"{GameObject.Name} has a {nameof(DeviceMutedNotifier)} but no {nameof(IDeviceVolumeChecker)}: the device volume is not watched");
        }
    }

    protected override void OnEnabled()
    {
        if (_deviceVolumeChecker is not null)
        {
            _deviceVolumeChecker.OnAudioVolumeChanged += HandleOnAudioVolumeChangeEvent;
        }
    }

    protected override void OnDisabled()
    {
        if (_deviceVolumeChecker is not null)
        {
            _deviceVolumeChecker.OnAudioVolumeChanged -= HandleOnAudioVolumeChangeEvent;
        }
    }

    private void HandleOnAudioVolumeChangeEvent(float v)
    {
        if (_currentState == NotificationState.WaitingForUnmute)
        {
            CheckForUnmute(v);
        }
        else
        {
            CheckForMute(v);
        }
    }

    /// <summary>
    /// Measures the distance from zero, so -0.03 counts as muted but -1 does not.
    /// </summary>
    private bool IsVolumeMuted(float v) => Math.Abs(v) <= lowVolumeThreshold;

    private void CheckForMute(float v)
    {
        if (IsVolumeMuted(v))
        {
            // The state changes before the event, so a handler that dismisses at once is not
            // overwritten on return.
            _currentState = NotificationState.WaitingForUnmute;
            OnDeviceMute?.Invoke();
        }
    }

    private void CheckForUnmute(float v)
    {
        if (!IsVolumeMuted(v))
        {
            _currentState = NotificationState.WaitingForMute;
            // Dismissal goes out before the unmute, so listeners to both have handled the
            // dismissal first.
            OnNotificationDismissed?.Invoke();
            OnDeviceUnmute?.Invoke();
        }
    }
}
