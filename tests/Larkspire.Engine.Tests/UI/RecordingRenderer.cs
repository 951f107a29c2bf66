/*
 * Implements the renderer interface without drawing: a call becomes a line of text that a test can
 * compare. Lines are kept in call order, so they also show what is painted over what and which
 * draws lie between a clip and its unclip. Nothing clears the lists, so use a new instance for a
 * separate frame.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.UI;

/// <summary>Keeps the draw calls of a frame as short readable lines.</summary>
internal sealed class RecordingRenderer(Vector2 screenSize) : IRenderer
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Holds the unrounded values of text draws, whereas the matching line in Calls rounds position
    /// and size to one decimal.
    /// </summary>
    public List<(string Text, Vector2 Position, float Size, FontStyle Style, Color Color)> Texts { get; } = [];

    public Vector2 ScreenSize { get; } = screenSize;

    public void FillRect(RectF rect, Color color, float cornerRadius = 0) => Calls.Add($"rect {rect} #{color.ToHex(true)} r{cornerRadius:0.#}");

    /// <summary>
    /// The "under" suffix tells this overload from the plain one and names the covered area.
    /// </summary>
    public void FillRect(RectF rect, Color color, float cornerRadius, RectF covered) =>
        Calls.Add($"rect {rect} #{color.ToHex(true)} r{cornerRadius:0.#} under {covered}");

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0) => Calls.Add($"stroke {rect}");

    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add($"circle {center} {radius}");

    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) => Calls.Add($"texture {source} -> {destination}");

    public void DrawText(IFont font, string text, Vector2 position, float size, Color color)
    {
        Texts.Add((text, position, size, font.Style, color));
        Calls.Add($"text '{text}' at ({position.X:0.#}, {position.Y:0.#}) size {size:0.#} {font.Style} #{color.ToHex(true)}");
    }

    public void DrawShadow(RectF rect, float cornerRadius, float softness, Color color) => Calls.Add($"shadow {rect}");

    /// <summary>
    /// Three vertices make one triangle, so six are written as "triangles 2". Positions and colour
    /// are not recorded.
    /// </summary>
    public void FillTriangles(ReadOnlySpan<Vector2> vertices, Color color) => Calls.Add($"triangles {vertices.Length / 3}");

    public void DrawTextureTriangles(ITexture texture, ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> uvs, Color tint) =>
        Calls.Add($"texture-triangles {vertices.Length / 3}");

    public void PushClip(RectF rect) => Calls.Add($"clip {rect}");

    public void PopClip() => Calls.Add("unclip");
}
