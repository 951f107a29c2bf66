using System.Numerics;

namespace Larkspire.Engine.Input.Gestures;

/// <summary>
/// One finger pressed and lifted quickly in place, <see cref="NumberOfTapsRequired"/> times in a row. It fails
/// when the finger moves or stays too long, when a second finger comes, when the next tap is late or far off,
/// when a tap too many begins, or when a finger goes down on a control.
/// </summary>
public sealed class TapGestureRecognizer : GestureRecognizer
{
    private int _taps;
    private double _lastLift = double.NegativeInfinity;
    private Vector2 _firstPosition;

    public int NumberOfTapsRequired { get; init; } = 1;

    /// <summary>Longest press of one tap.</summary>
    public double MaximumTapSeconds { get; init; } = 0.5;

    /// <summary>Longest pause between one tap's lift and the next tap's press.</summary>
    public double MaximumDelaySeconds { get; init; } = 0.35;

    /// <summary>How far a finger may move during a tap.</summary>
    public float AllowableMovement { get; init; } = 12;

    /// <summary>How far apart the taps of one gesture may land.</summary>
    public float MaximumTapDistance { get; init; } = 40;

    /// <summary>Taps counted so far in the current sequence.</summary>
    public int TapCount => _taps;

    protected override bool HasProgress => _taps > 0;

    internal override double NextDeadline =>
        _taps > 0 && State == GestureState.Possible ? _lastLift + MaximumDelaySeconds : double.PositiveInfinity;

    protected override void Update(GestureInput input)
    {
        if (input.Touches.Count + input.Lifted.Count > 1)
        {
            Fail();
            return;
        }

        foreach (var began in input.Began)
        {
            if (began.OnControl || _taps >= NumberOfTapsRequired || IsLate(input.Now)
                || (_taps > 0 && Vector2.Distance(began.Position, _firstPosition) > MaximumTapDistance))
            {
                Fail();
                return;
            }

            if (_taps == 0)
            {
                _firstPosition = began.Position;
            }
        }

        foreach (var touch in input.Touches)
        {
            if (Moved(touch) || input.Now - touch.StartTime > MaximumTapSeconds)
            {
                Fail();
                return;
            }
        }

        foreach (var lifted in input.Lifted)
        {
            if (Moved(lifted) || input.Now - lifted.StartTime > MaximumTapSeconds)
            {
                Fail();
                return;
            }

            _taps++;
            _lastLift = input.Now;
            Position = lifted.Position;
            if (_taps == NumberOfTapsRequired)
            {
                Recognize();
                return;
            }
        }

        if (input.Touches.Count == 0 && _taps > 0 && _taps < NumberOfTapsRequired && IsLate(input.Now))
        {
            Fail();
        }
    }

    protected override void Reset()
    {
        _taps = 0;
        _lastLift = double.NegativeInfinity;
    }

    private bool IsLate(double now) => _taps > 0 && now - _lastLift > MaximumDelaySeconds;

    private bool Moved(GestureTouch touch) => Vector2.Distance(touch.Position, touch.StartPosition) > AllowableMovement;
}
