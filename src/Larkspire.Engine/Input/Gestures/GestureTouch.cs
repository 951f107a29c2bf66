using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Input.Gestures;

/// <summary>
/// A finger as the recognizers see it: where it went down and when, where it is now, and whether it went down
/// on a control (a button's own taps are never a tap gesture).
/// </summary>
public sealed class GestureTouch(int id, Vector2 position, double startTime, GameObject? startedOn, bool onControl)
{
    public int Id { get; } = id;

    public Vector2 StartPosition { get; } = position;

    public double StartTime { get; } = startTime;

    public Vector2 Position { get; internal set; } = position;

    /// <summary>The object the finger first touched, if any.</summary>
    public GameObject? StartedOn { get; } = startedOn;

    public bool OnControl { get; } = onControl;
}
