using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>A soft shadow under its object's rectangle; drawn before the object's other graphics.</summary>
public sealed class Shadow : Graphic
{
    public Shadow()
    {
        Color = new Color(0, 0, 0, 48);
        RaycastTarget = false;
    }

    /// <summary>Offset in layout units; positive y drops the shadow below.</summary>
    public Vector2 Offset { get; set; } = new(0, 4);

    /// <summary>How far the shadow fades out beyond the rectangle, in layout units.</summary>
    public float Softness { get; set; } = 12f;

    /// <summary>Corner radius in layout units; by default that of an <see cref="Image"/> on the same object.</summary>
    public float? CornerRadius { get; set; }

    internal override bool DrawsFirst => true;

    public override void Draw(UIDrawContext context)
    {
        var color = EffectiveColor(context);
        if (color.A == 0)
        {
            return;
        }

        var scale = MathF.Min(context.Scale.X, context.Scale.Y);
        var radius = CornerRadius ?? GetComponent<Image>()?.CornerRadius ?? 0f;
        var rect = context.Rect;
        var offset = Offset * context.Scale;
        context.Renderer.DrawShadow(
            new RectF(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height), radius * scale, Softness * scale, color);
    }

    public override bool HitTest(Vector2 screenPoint, RectF rect) => false;
}
