using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>A root object that lays out its children in its own units (a canvas scaled to the window).</summary>
public interface IRootSpace
{
    /// <summary>The root's rectangle on screen, in pixels.</summary>
    RectF ScreenRect { get; }

    /// <summary>Screen pixels per layout unit for everything below the root.</summary>
    float Scale { get; }
}
