using System.Numerics;

namespace Larkspire.Engine.Input.Gestures;

/// <summary>
/// Fingers dragged: begins once the middle of <see cref="MinimumNumberOfTouches"/> to
/// <see cref="MaximumNumberOfTouches"/> fingers has moved <see cref="Threshold"/> pixels, reports the
/// movement since the last update (<see cref="Delta"/>) while in progress, and ends when the fingers lift or
/// their number leaves the range. A finger added or lifted midway does not make the middle jump.
/// </summary>
public sealed class PanGestureRecognizer : GestureRecognizer
{
    private Vector2 _start;
    private Vector2 _last;
    private int _count;

    public int MinimumNumberOfTouches { get; init; } = 1;

    public int MaximumNumberOfTouches { get; init; } = int.MaxValue;

    public float Threshold { get; init; } = 10;

    /// <summary>Movement since the last update, in screen pixels.</summary>
    public Vector2 Delta { get; private set; }

    protected override void Update(GestureInput input)
    {
        var count = input.Touches.Count;
        Delta = Vector2.Zero;
        if (count < MinimumNumberOfTouches || count > MaximumNumberOfTouches)
        {
            _count = 0;
            if (State == GestureState.InProgress)
            {
                End();
            }

            return;
        }

        var middle = Middle(input.Touches);
        if (count != _count)
        {
            // The middle of a different set of fingers: measure from it, not from the old one.
            _start = State == GestureState.InProgress ? middle : (_count == 0 ? Middle(input.Touches, start: true) : middle);
            _last = middle;
            _count = count;
        }

        Position = middle;
        if (State == GestureState.Possible)
        {
            if (Vector2.Distance(middle, _start) >= Threshold && TryBegin())
            {
                Delta = middle - _last;
                _last = middle;
                Change();
            }

            return;
        }

        if (middle != _last)
        {
            Delta = middle - _last;
            _last = middle;
            Change();
        }
    }

    protected override void Reset()
    {
        _count = 0;
        Delta = Vector2.Zero;
    }

    private static Vector2 Middle(List<GestureTouch> touches, bool start = false)
    {
        var sum = Vector2.Zero;
        foreach (var t in touches)
        {
            sum += start ? t.StartPosition : t.Position;
        }

        return sum / touches.Count;
    }
}
