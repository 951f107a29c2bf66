/*
 * Gives each direction one bit, so a recognizer's mask can accept several.
 */
namespace Larkspire.Engine.Input.Gestures;

[Flags]
public enum SwipeDirection
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 8,
    Horizontal = Left | Right,
    Vertical = Up | Down,
    Any = Horizontal | Vertical,
}
