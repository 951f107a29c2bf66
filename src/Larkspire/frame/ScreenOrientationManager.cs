using System.Collections;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Frame;

/// <summary>
/// Watches the screen's orientation once a frame and raises one event, a frame after a change is seen,
/// with the orientation it stored. No event is raised for the first reading.
/// </summary>
public sealed class ScreenOrientationManager : Singleton<ScreenOrientationManager>, IScreenOrientationManager
{
    private ScreenOrientation _currentRotation;

    public event Action<ScreenOrientation>? OnScreenOrientationChanged;

    public ScreenOrientation Orientation => _currentRotation;

    public void RaiseOnScreenOrientationChangedEvent() => OnScreenOrientationChanged?.Invoke(_currentRotation);

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsRegisteredInstance)
        {
            World.DontDestroyOnLoad(GameObject);
        }
    }

    protected override void OnStarted()
    {
        _currentRotation = ReadPlatform();
        StartRoutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return WaitForAnyFrame.Instance;
            var seen = ReadPlatform();
            if (seen == _currentRotation)
            {
                continue;
            }

            _currentRotation = seen;
            yield return null;
            RaiseOnScreenOrientationChangedEvent();
        }
    }

    private ScreenOrientation ReadPlatform() =>
        World.Services.TryGet<ScreenService>(out var screen) ? screen.Orientation : _currentRotation;
}
