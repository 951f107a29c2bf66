using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>Raylib's own small font, for text whose typeface has no file the window can rasterise.</summary>
internal sealed class RaylibBuiltInFace : IRaylibGlyphFace
{
    public static RaylibBuiltInFace Instance { get; } = new();

    private RaylibBuiltInFace()
    {
    }

    public void Prepare(string text)
    {
    }

    public void Draw(int codepoint, Vector2 position, float raylibSize, Color tint) =>
        RL.DrawTextCodepoint(RL.GetFontDefault(), codepoint, position, raylibSize, tint);
}
