namespace Larkspire.Engine.Input.Gestures;

/// <summary>
/// A pinch: two fingers moving apart or together. Begins once their distance has changed by
/// <see cref="Threshold"/> pixels and reports, while in progress, the <see cref="ScaleMultiplier"/> since the
/// last update; ends when a finger lifts. The wheel with Ctrl held and the zoom keys make one-step pinches
/// (in progress once, then ended) about the pointer or the screen's middle; the key that puts the zoom back
/// raises <see cref="ResetRequested"/>.
/// </summary>
public sealed class ScaleGestureRecognizer : GestureRecognizer
{
    private TwoFingerTracker _pair;
    private float _startDistance;
    private float _lastDistance;

    public float Threshold { get; init; } = 8;

    /// <summary>How much the fingers' distance grew since the last update (above 1: apart).</summary>
    public float ScaleMultiplier { get; private set; } = 1;

    public event Action<ScaleGestureRecognizer>? ResetRequested;

    protected override void Update(GestureInput input)
    {
        ScaleMultiplier = 1;
        if (input.ResetZoom)
        {
            ResetRequested?.Invoke(this);
        }

        if (!_pair.Update(input.Touches))
        {
            _startDistance = 0;
            if (State == GestureState.InProgress)
            {
                End();
            }
            else if (input.StepScale != 1 && input.Touches.Count == 0)
            {
                TakeStep(input);
            }

            return;
        }

        var distance = _pair.Distance;
        Position = _pair.Middle;
        if (_startDistance <= 0)
        {
            _startDistance = _lastDistance = distance;
        }

        if (State == GestureState.Possible)
        {
            if (Math.Abs(distance - _startDistance) >= Threshold && TryBegin())
            {
                Report(distance);
            }

            return;
        }

        if (distance != _lastDistance)
        {
            Report(distance);
        }
    }

    protected override void Reset()
    {
        _startDistance = 0;
        ScaleMultiplier = 1;
    }

    private void Report(float distance)
    {
        ScaleMultiplier = _lastDistance > 0 ? distance / _lastDistance : 1;
        _lastDistance = distance;
        Change();
    }

    private void TakeStep(GestureInput input)
    {
        Position = input.StepCenter;
        if (!TryBegin())
        {
            return;
        }

        ScaleMultiplier = input.StepScale;
        Change();
        ScaleMultiplier = 1;
        End();
    }
}
