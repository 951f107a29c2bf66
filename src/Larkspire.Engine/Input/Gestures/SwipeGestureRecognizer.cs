using System.Numerics;

namespace Larkspire.Engine.Input.Gestures;

/// <summary>
/// One finger flicked: lifted within <see cref="MaximumSeconds"/> of its press, at least
/// <see cref="MinimumDistance"/> from where it went down, along one of the <see cref="Direction"/>s. The
/// movement's longer axis gives the direction; it must be at least <see cref="DirectionThreshold"/> times the
/// other axis (1: whichever is longer).
/// </summary>
public sealed class SwipeGestureRecognizer : GestureRecognizer
{
    public SwipeDirection Direction { get; init; } = SwipeDirection.Any;

    public float DirectionThreshold { get; init; } = 1;

    public float MinimumDistance { get; init; } = 50;

    public double MaximumSeconds { get; init; } = 0.5;

    /// <summary>The direction of the last swipe recognized.</summary>
    public SwipeDirection Swiped { get; private set; }

    protected override void Update(GestureInput input)
    {
        if (input.Touches.Count + input.Lifted.Count > 1)
        {
            Fail();
            return;
        }

        foreach (var touch in input.Touches)
        {
            if (input.Now - touch.StartTime > MaximumSeconds)
            {
                Fail();
                return;
            }
        }

        foreach (var lifted in input.Lifted)
        {
            var move = lifted.Position - lifted.StartPosition;
            var direction = DirectionOf(move);
            if (input.Now - lifted.StartTime > MaximumSeconds || move.Length() < MinimumDistance || (direction & Direction) == 0)
            {
                Fail();
                return;
            }

            Swiped = direction;
            Position = lifted.Position;
            Recognize();
        }
    }

    protected override void Reset() => Swiped = SwipeDirection.None;

    private SwipeDirection DirectionOf(Vector2 move)
    {
        var (ax, ay) = (Math.Abs(move.X), Math.Abs(move.Y));
        var threshold = Math.Max(1, DirectionThreshold);
        if (ax >= ay * threshold && ax > 0)
        {
            return move.X < 0 ? SwipeDirection.Left : SwipeDirection.Right;
        }

        if (ay >= ax * threshold && ay > 0)
        {
            return move.Y < 0 ? SwipeDirection.Up : SwipeDirection.Down;
        }

        return SwipeDirection.None;
    }
}
