using System.Numerics;

namespace Larkspire.Engine.Rendering;

public enum FontStyle
{
    Regular,
    Bold,
    Italic,
    BoldItalic,
}

/// <summary>A typeface at any size; measuring works the same on every host.</summary>
public interface IFont
{
    FontStyle Style { get; }

    /// <summary>Width and height of one line of text at the given pixel size.</summary>
    Vector2 Measure(string text, float size);

    float LineHeight(float size);

    /// <summary>Distance from the top of the line box to the baseline; lines mixing sizes align on it.</summary>
    float Ascent(float size);
}

public interface IFontProvider
{
    IFont Get(FontStyle style);
}
