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
    Material,
}

/// <summary>One draw call of a headless frame, kept so tests can see what would have been drawn.</summary>
public sealed record DrawCall(DrawCallKind Kind, RectF Rect, Color Color, string? Text = null, Rendering.Material? Material = null);
