using System.Numerics;
using Raylib_cs;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>A font at one atlas size: made ready for a text, then drawing it one glyph at a time.</summary>
public interface IRaylibGlyphFace
{
    /// <summary>Makes ready every glyph <paramref name="text"/> shows, before any of it is drawn.</summary>
    void Prepare(string text);

    /// <summary>
    /// Draws <paramref name="codepoint"/> with its line's top-left corner at <paramref name="position"/>, at
    /// <paramref name="raylibSize"/> (Raylib's ascender-to-descender size).
    /// </summary>
    void Draw(int codepoint, Vector2 position, float raylibSize, Color tint);
}
