using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>What a <see cref="Graphic"/> needs to draw itself this frame.</summary>
/// <param name="Renderer">Where to draw.</param>
/// <param name="Rect">The graphic's rectangle on screen, in pixels.</param>
/// <param name="Scale">Screen pixels per layout unit (for radii, text sizes, offsets).</param>
/// <param name="Alpha">The product of the enclosing canvas groups' alphas.</param>
/// <param name="Clip">The clip rectangle in force, in pixels.</param>
public readonly record struct UIDrawContext(IRenderer Renderer, RectF Rect, Vector2 Scale, float Alpha, RectF Clip)
{
    /// <summary>A rectangle that opaque graphics drawn later will cover, so the graphic may leave it out; empty when none is known.</summary>
    public RectF Covered { get; init; }
}
