using System.Numerics;
using Larkspire.Engine.Input;

namespace Larkspire.Engine.Hosting.Automation;

/// <summary>
/// Input made up by scripts and tests, one frame at a time. While it is in charge, the frame loop takes its
/// frames instead of the device's; between queued frames the pointer rests where it was last put.
/// Presses and releases always land in different frames, as they would from a person.
/// </summary>
public sealed class InputInjector
{
    private readonly Queue<InputFrame> _frames = new();

    /// <summary>Injected input replaces the device's (always on the headless host, while a script runs on the window).</summary>
    public bool InCharge { get; set; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public int PendingFrames => _frames.Count;

    /// <summary>The frame to use: the next queued one, or the pointer at rest.</summary>
    public InputFrame Next()
    {
        if (_frames.TryDequeue(out var frame))
        {
            return frame;
        }

        return new InputFrame(PointerPosition, PointerDown);
    }

    public void Enqueue(InputFrame frame)
    {
        PointerPosition = frame.PointerPosition;
        PointerDown = frame.PointerDown;
        _frames.Enqueue(frame);
    }

    public void MovePointer(Vector2 to) => Enqueue(new InputFrame(to, PointerDown));

    public void Press(Vector2 at)
    {
        if (PointerPosition != at || PointerDown)
        {
            Enqueue(new InputFrame(at, false));
        }

        Enqueue(new InputFrame(at, true));
    }

    public void Release(Vector2 at) => Enqueue(new InputFrame(at, false));

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void DoubleClick(Vector2 at)
    {
        Click(at);
        Enqueue(new InputFrame(at, true));
        Release(at);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line over <paramref name="frames"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++)
        {
            Enqueue(new InputFrame(Vector2.Lerp(from, to, i / (float)frames), true));
        }

        Release(to);
    }

    /// <summary>
    /// Two fingers either side of <paramref name="center"/>, 100 pixels apart, spread or closed in a straight
    /// line to <paramref name="factor"/> times that distance over <paramref name="frames"/> frames, then lifted.
    /// </summary>
    public void Pinch(Vector2 center, float factor, int frames)
    {
        const float KHalfSpan = 50;
        if (PointerDown)
        {
            Release(PointerPosition);
        }

        frames = Math.Max(1, frames);
        for (var i = 0; i <= frames; i++)
        {
            var half = KHalfSpan * (1 + ((factor - 1) * i / frames));
            Enqueue(new InputFrame(center, false, Touches: [new TouchPoint(1, center - new Vector2(half, 0)), new TouchPoint(2, center + new Vector2(half, 0))]));
        }

        Enqueue(new InputFrame(center, false));
    }

    /// <summary>Presses at a point, holds still for <paramref name="frames"/> frames, releases.</summary>
    public void LongPress(Vector2 at, int frames)
    {
        Press(at);
        for (var i = 0; i < frames; i++)
        {
            Enqueue(new InputFrame(at, true));
        }

        Release(at);
    }

    public void Wheel(float delta, Vector2? at, bool control)
    {
        var position = at ?? PointerPosition;
        if (position != PointerPosition)
        {
            MovePointer(position);
        }

        Enqueue(new InputFrame(position, PointerDown, WheelDelta: delta, Control: control));
        Enqueue(new InputFrame(position, PointerDown));
    }

    public void Key(Key key, bool control = false, bool shift = false)
    {
        Enqueue(new InputFrame(PointerPosition, PointerDown, Control: control, Shift: shift, KeysPressed: [key], KeysHeld: [key]));
        Enqueue(new InputFrame(PointerPosition, PointerDown));
    }

    public void Type(string text)
    {
        Enqueue(new InputFrame(PointerPosition, PointerDown, TypedText: text));
        Enqueue(new InputFrame(PointerPosition, PointerDown));
    }
}
