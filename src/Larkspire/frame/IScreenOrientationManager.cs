/*
 * Lets listeners follow orientation changes through an event that carries the orientation, without
 * polling.
 */
using Larkspire.Engine.Platform;

namespace Larkspire.Frame;

public interface IScreenOrientationManager
{
    event Action<ScreenOrientation>? OnScreenOrientationChanged;
}
