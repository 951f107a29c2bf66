using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>What the pointer is doing, as the handlers of one notice see it. Positions are screen pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>1 for a single click, 2 for the second click of a double click, and so on.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Wheel movement; positive scrolls towards the top.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Control was held (with the wheel it means a pinch, not a scroll).</summary>
    public bool Control { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The object the pointer is over (the topmost raycast target), if any.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that received the pointer-down notice.</summary>
    public GameObject? Pressed { get; internal set; }
}
