using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Rendering;

/// <summary>
/// Draw calls in screen pixels, y growing downwards. One frame is drawn in order, back to front. Colours are
/// straight (not premultiplied) alpha.
/// </summary>
public interface IRenderer
{
    Vector2 ScreenSize { get; }

    void FillRect(RectF rect, Color color, float cornerRadius = 0);

    /// <summary>
    /// The same fill, where the part under <paramref name="covered"/> will be hidden by opaque pictures or
    /// colours drawn over it: a backend may leave that part out, which saves filling it twice.
    /// </summary>
    void FillRect(RectF rect, Color color, float cornerRadius, RectF covered) => FillRect(rect, color, cornerRadius);

    void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0);

    void FillCircle(Vector2 center, float radius, Color color);

    void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint);

    /// <summary>One line of text; <paramref name="position"/> is the top-left of its line box.</summary>
    void DrawText(IFont font, string text, Vector2 position, float size, Color color);

    /// <summary>
    /// The soft shadow of a rounded rectangle: full <paramref name="color"/> inside <paramref name="rect"/>,
    /// fading to transparent over <paramref name="softness"/> pixels outside its edge. Drawn before the card
    /// that casts it, usually offset a little downwards.
    /// </summary>
    void DrawShadow(RectF rect, float cornerRadius, float softness, Color color);

    /// <summary>
    /// The same shadow, where the part under <paramref name="covered"/> will be hidden by an opaque face drawn
    /// over it: a backend may leave that part out, which saves filling it twice.
    /// </summary>
    void DrawShadow(RectF rect, float cornerRadius, float softness, Color color, RectF covered) =>
        DrawShadow(rect, cornerRadius, softness, color);

    /// <summary>
    /// Solid triangles: every three vertices make one. Winding does not matter; both faces are drawn.
    /// Circle sectors, rings and radial fills are built from these (see <see cref="Shapes"/>).
    /// </summary>
    void FillTriangles(ReadOnlySpan<Vector2> vertices, Color color);

    /// <summary>
    /// Textured triangles: every three vertices make one; <paramref name="uvs"/> holds one texture coordinate per
    /// vertex as fractions of the texture's width and height. Winding does not matter.
    /// </summary>
    void DrawTextureTriangles(ITexture texture, ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> uvs, Color tint);

    /// <summary>
    /// Limits drawing to <paramref name="rect"/> until the matching <see cref="PopClip"/>. Callers pass a
    /// rectangle already intersected with the enclosing clip, so a backend may simply replace its scissor and
    /// restore the previous one on pop.
    /// </summary>
    void PushClip(RectF rect);

    void PopClip();
}
