using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Rendering;

/// <summary>Draw calls in screen pixels, y growing downwards. One frame is drawn in order, back to front.</summary>
public interface IRenderer
{
    Vector2 ScreenSize { get; }

    void FillRect(RectF rect, Color color, float cornerRadius = 0);

    void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0);

    void FillCircle(Vector2 center, float radius, Color color);

    void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint);

    void DrawText(IFont font, string text, Vector2 position, float size, Color color);

    void PushClip(RectF rect);

    void PopClip();
}
