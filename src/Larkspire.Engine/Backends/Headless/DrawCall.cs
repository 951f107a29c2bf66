using Larkspire.Engine.Core;

namespace Larkspire.Engine.Backends.Headless;

public enum DrawCallKind
{
    FillRect,
    StrokeRect,
    FillCircle,
    Texture,
    Text,
    Shadow,
    Triangles,
    TextureTriangles,
    PushClip,
    PopClip,
}

/// <summary>One draw call of a headless frame, kept so tests can see what would have been drawn.</summary>
public sealed record DrawCall(DrawCallKind Kind, RectF Rect, Color Color, string? Text = null);
