using System.Collections;
using Larkspire.Engine.Core;

namespace Larkspire.Audio;

/// <summary>Polls the volume service in every frame that runs and reports each change of at least <see cref="minimumVolumeIncrement"/>.</summary>
public sealed class DeviceVolumeChecker : Component, IDeviceVolumeChecker
{
    public float minimumVolumeIncrement = 0.01f;

    private INativeVolumeService? _activeVolumeService;

    private float _currentVolume = -1f;

    public event Action<float>? OnAudioVolumeChanged;

    public float CurrentVolume => _currentVolume;

    /// <summary>The service being polled; tests set the volume through it.</summary>
    public INativeVolumeService? ActiveVolumeService => _activeVolumeService;

    public void UpdateAudioState()
    {
        if (_activeVolumeService is null)
        {
            return;
        }

        var v = _activeVolumeService.GetSystemVolume();
        if (Math.Abs(_currentVolume - v) >= minimumVolumeIncrement)
        {
            _currentVolume = v;
            OnAudioVolumeChanged?.Invoke(v);
        }
    }

    protected override void OnCreated() => _activeVolumeService = NativeVolumeServiceFactory.GetNativeVolumeService(GameObject);

    protected override void OnStarted() => StartRoutine(Poll());

    protected override void OnDestroyed() => StopAllRoutines();

    private IEnumerator Poll()
    {
        while (true)
        {
            UpdateAudioState();

            // Every frame that runs, without asking for frames: a window at rest is woken when the volume changes.
            yield return WaitForAnyFrame.Instance;
        }
    }
}
