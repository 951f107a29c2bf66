using System.Numerics;

namespace Larkspire.Engine.Input.Gestures;

/// <summary>
/// Fingers held still for <see cref="MinimumPressSeconds"/>: then in progress (and reporting moves) until they
/// lift. Fails when a finger moves more than <see cref="AllowableMovement"/> before that, or when more than
/// <see cref="MaximumNumberOfTouches"/> fingers are down. It keeps no other gesture from starting: a child
/// who holds still and then drags still pans.
/// </summary>
public sealed class LongPressGestureRecognizer : GestureRecognizer
{
    private double _pressedAt = double.PositiveInfinity;

    public double MinimumPressSeconds { get; init; } = 0.5;

    public float AllowableMovement { get; init; } = 10;

    public int MaximumNumberOfTouches { get; init; } = 1;

    internal override bool ExcludesOthers => false;

    protected override bool HasProgress => !double.IsPositiveInfinity(_pressedAt);

    internal override double NextDeadline => State == GestureState.Possible ? _pressedAt + MinimumPressSeconds : double.PositiveInfinity;

    protected override void Update(GestureInput input)
    {
        if (input.Touches.Count > MaximumNumberOfTouches)
        {
            Fail();
            return;
        }

        if (input.Touches.Count == 0)
        {
            _pressedAt = double.PositiveInfinity;
            if (State == GestureState.InProgress)
            {
                End();
            }
            else if (input.Lifted.Count > 0)
            {
                Fail();
            }

            return;
        }

        var middle = Vector2.Zero;
        foreach (var t in input.Touches)
        {
            middle += t.Position;
        }

        middle /= input.Touches.Count;
        if (State == GestureState.InProgress)
        {
            if (middle != Position)
            {
                Position = middle;
                Change();
            }

            return;
        }

        Position = middle;
        _pressedAt = input.Touches.Max(t => t.StartTime);
        if (input.Touches.Any(t => Vector2.Distance(t.Position, t.StartPosition) > AllowableMovement))
        {
            Fail();
            return;
        }

        if (input.Now - _pressedAt >= MinimumPressSeconds - 1e-6 && TryBegin())
        {
            Change();
        }
    }

    protected override void Reset() => _pressedAt = double.PositiveInfinity;
}
