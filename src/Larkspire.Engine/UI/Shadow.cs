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
        var face = GetComponent<Image>();
        var radius = (CornerRadius ?? face?.CornerRadius ?? 0f) * scale;
        var rect = context.Rect;
        var offset = Offset * context.Scale;
        var shadow = new RectF(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);
        if (IsOpaqueFace(face, context))
        {
            // The face drawn next hides the shadow under it, except where its corners are cut away.
            var faceRect = face!.ContentRect(rect);
            var faceRadius = MathF.Min(face.CornerRadius * scale, MathF.Min(faceRect.Width, faceRect.Height) / 2f);
            context.Renderer.DrawShadow(shadow, radius, Softness * scale, color, Rendering.Shapes.SolidInterior(faceRect, faceRadius));
        }
        else
        {
            context.Renderer.DrawShadow(shadow, radius, Softness * scale, color);
        }
    }

    /// <summary>A plain image on the same object that will cover its rectangle with solid colour.</summary>
    private static bool IsOpaqueFace(Image? face, in UIDrawContext context) =>
        face is { IsActiveAndEnabled: true, Sprite: null, Type: ImageType.Simple, Color.A: 255, TransitionTint.A: 255 } && context.Alpha >= 1f;

    public override bool HitTest(Vector2 screenPoint, RectF rect) => false;
}
