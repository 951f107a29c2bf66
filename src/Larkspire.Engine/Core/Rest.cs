namespace Larkspire.Engine.Core;

/// <summary>
/// What a world needs after a frame: the next frame at once (<see cref="Moving"/>), or nothing until input
/// comes or <see cref="WakeInSeconds"/> have passed (null: nothing is due at all).
/// </summary>
public readonly record struct Rest(bool Moving, double? WakeInSeconds)
{
    public static Rest Move => new(true, null);
}
