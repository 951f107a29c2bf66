namespace Larkspire.Engine.Input.Gestures;

/// <summary>
/// Two fingers turning about each other: begins once the line between them has turned
/// <see cref="ThresholdRadians"/>, reports the <see cref="RotationDelta"/> since the last update while in
/// progress, ends when a finger lifts.
/// </summary>
public sealed class RotateGestureRecognizer : GestureRecognizer
{
    private TwoFingerTracker _pair;
    private float? _startAngle;
    private float _lastAngle;

    public float ThresholdRadians { get; init; } = 0.1f;

    /// <summary>Radians turned since the last update, clockwise on screen.</summary>
    public float RotationDelta { get; private set; }

    protected override void Update(GestureInput input)
    {
        RotationDelta = 0;
        if (!_pair.Update(input.Touches))
        {
            _startAngle = null;
            if (State == GestureState.InProgress)
            {
                End();
            }

            return;
        }

        var angle = _pair.Angle;
        Position = _pair.Middle;
        _startAngle ??= _lastAngle = angle;
        if (State == GestureState.Possible)
        {
            if (Math.Abs(Turn(_startAngle.Value, angle)) >= ThresholdRadians && TryBegin())
            {
                Report(angle);
            }

            return;
        }

        if (angle != _lastAngle)
        {
            Report(angle);
        }
    }

    protected override void Reset()
    {
        _startAngle = null;
        RotationDelta = 0;
    }

    private void Report(float angle)
    {
        RotationDelta = Turn(_lastAngle, angle);
        _lastAngle = angle;
        Change();
    }

    private static float Turn(float from, float to)
    {
        var d = to - from;
        while (d > MathF.PI)
        {
            d -= 2 * MathF.PI;
        }

        while (d < -MathF.PI)
        {
            d += 2 * MathF.PI;
        }

        return d;
    }
}
