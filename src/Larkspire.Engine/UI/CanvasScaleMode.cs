namespace Larkspire.Engine.UI;

/// <summary>How a <see cref="Canvas"/> turns its reference resolution into a scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>The window's shorter side matches the reference's shorter side: the same in either orientation.</summary>
    ShorterSide,

    /// <summary>A blend of matching width (0) and height (1), on a logarithmic scale.</summary>
    WidthOrHeight,

    /// <summary>A fixed number of pixels per layout unit.</summary>
    ConstantPixelSize,
}
