namespace Larkspire.Engine.Input.Gestures;

/// <summary>One frame as the recognizers see it.</summary>
public sealed class GestureInput
{
    /// <summary>The fingers down now that the recognizers may see (not the captured ones).</summary>
    public List<GestureTouch> Touches { get; } = [];

    /// <summary>Fingers that went down this frame (also in <see cref="Touches"/>).</summary>
    public List<GestureTouch> Began { get; } = [];

    /// <summary>Fingers lifted this frame, at their last position.</summary>
    public List<GestureTouch> Lifted { get; } = [];

    public double Now { get; internal set; }

    /// <summary>A pinch step from the wheel with Ctrl or from the zoom keys (1 when there is none).</summary>
    public float StepScale { get; internal set; } = 1;

    /// <summary>Where a stepped pinch is centred: the pointer, or the screen's middle for keys.</summary>
    public System.Numerics.Vector2 StepCenter { get; internal set; }

    /// <summary>The key that puts the zoom back was pressed.</summary>
    public bool ResetZoom { get; internal set; }

    internal void Clear()
    {
        Began.Clear();
        Lifted.Clear();
        StepScale = 1;
        ResetZoom = false;
    }
}
