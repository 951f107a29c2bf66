namespace Larkspire.Engine.Input.Gestures;

/// <summary>
/// Where a recognizer is in its gesture. A discrete gesture (a tap, a swipe) goes from
/// <see cref="Possible"/> straight to <see cref="Ended"/> or <see cref="Failed"/>; a continuous one (a pan, a
/// pinch) reports <see cref="InProgress"/> on every change before it ends.
/// </summary>
public enum GestureState
{
    Possible,
    InProgress,
    Ended,
    Failed,
}
