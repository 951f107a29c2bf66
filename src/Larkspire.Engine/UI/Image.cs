using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>
/// A picture or a plain colour filling its rectangle, tinted by <see cref="Graphic.Color"/>, with optional
/// rounded corners, aspect-preserving fit and partial fills (progress bars, countdown rings).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private readonly List<Vector2> _vertices = [];
    private readonly List<Vector2> _uvs = [];
    private float _fillAmount = 1f;

    /// <summary>The picture; none draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in layout units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Shows the whole picture at its own shape, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draws the image through this material's shader where the renderer can (a plain fill and simple pictures).</summary>
    public Rendering.Material? Material { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>For radial fills: the hand turns clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown part, from 0 to 1; used when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float MinWidth => 0;

    public float PreferredWidth => Sprite?.Width ?? 0;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => Sprite?.Height ?? 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>The screen rectangle the picture occupies inside <paramref name="rect"/>.</summary>
    public RectF ContentRect(RectF rect)
    {
        if (!PreserveAspect || Sprite is null || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var aspect = Sprite.Aspect;
        var size = rect.Width / rect.Height > aspect
            ? new Vector2(rect.Height * aspect, rect.Height)
            : new Vector2(rect.Width, rect.Width / aspect);
        return RectF.FromCenter(rect.Center, size);
    }

    public override void Draw(UIDrawContext context)
    {
        var color = EffectiveColor(context);
        if (color.A == 0)
        {
            return;
        }

        var rect = ContentRect(context.Rect);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var radius = CornerRadius * MathF.Min(context.Scale.X, context.Scale.Y);
        var r = context.Renderer;
        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360)
        {
            DrawRadial(r, rect, color);
            return;
        }

        var (dest, fraction) = Type == ImageType.Filled ? LinearFill(rect) : (rect, new RectF(0, 0, 1, 1));
        if (dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }

        var clampedRadius = MathF.Min(radius, MathF.Min(dest.Width, dest.Height) / 2f);
        if (Material is { } material && r is Rendering.IPassRenderer passes)
        {
            var whole = Sprite?.Source ?? default;
            passes.DrawWithMaterial(material, Sprite?.Texture, new RectF(
                whole.X + (fraction.X * whole.Width), whole.Y + (fraction.Y * whole.Height), fraction.Width * whole.Width, fraction.Height * whole.Height),
                dest, color, clampedRadius);
            return;
        }

        if (Sprite is null)
        {
            if (context.Covered is { Width: > 0, Height: > 0 } covered)
            {
                r.FillRect(dest, color, clampedRadius, covered);
            }
            else
            {
                r.FillRect(dest, color, clampedRadius);
            }

            return;
        }

        var source = Sprite.Source;
        var cropped = new RectF(
            source.X + (fraction.X * source.Width),
            source.Y + (fraction.Y * source.Height),
            fraction.Width * source.Width,
            fraction.Height * source.Height);
        if (radius <= 0)
        {
            r.DrawTexture(Sprite.Texture, cropped, dest, color);
            return;
        }

        // The straight bands go as rectangles, which software OpenGL fills far faster than triangles.
        Span<RectF> bands = stackalloc RectF[3];
        foreach (var band in bands[..Shapes.RoundedRectBands(dest, radius, bands)])
        {
            r.DrawTexture(Sprite.Texture, SourceOf(band, dest, cropped), band, color);
        }

        _vertices.Clear();
        Shapes.RoundedRectCorners(dest, radius, _vertices);
        MapUvs(dest, TextureFraction(cropped));
        r.DrawTextureTriangles(Sprite.Texture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs), color);
    }

    /// <summary>The part of <paramref name="source"/> that lands on <paramref name="part"/> of <paramref name="dest"/>.</summary>
    private static RectF SourceOf(RectF part, RectF dest, RectF source)
    {
        var sx = source.Width / dest.Width;
        var sy = source.Height / dest.Height;
        return new RectF(source.X + ((part.X - dest.X) * sx), source.Y + ((part.Y - dest.Y) * sy), part.Width * sx, part.Height * sy);
    }

    /// <summary>
    /// The part of the screen this image surely covers with opaque colour when drawn in this context (a plain
    /// colour or an opaque picture, untranslucent, whole); empty when it covers nothing for sure.
    /// </summary>
    internal RectF SolidRect(in UIDrawContext context)
    {
        if (Material is not null || Type != ImageType.Simple || EffectiveColor(context).A != 255 || Sprite is { Texture.IsOpaque: false })
        {
            return default;
        }

        var rect = ContentRect(context.Rect);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return default;
        }

        return Shapes.SolidInterior(rect, CornerRadius * MathF.Min(context.Scale.X, context.Scale.Y)).Intersect(context.Clip);
    }

    /// <summary>Where this image may draw in this context; null when a material's shader decides.</summary>
    internal RectF? PaintedRect(in UIDrawContext context) => Material is null ? ContentRect(context.Rect).Intersect(context.Clip) : null;

    /// <summary>The filled part of the rectangle and the matching fractions of the picture.</summary>
    private (RectF Dest, RectF Fraction) LinearFill(RectF rect)
    {
        var f = FillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var fromRight = FillOrigin == FillOrigin.Right;
            return (new RectF(fromRight ? rect.X + (rect.Width * (1 - f)) : rect.X, rect.Y, rect.Width * f, rect.Height),
                new RectF(fromRight ? 1 - f : 0, 0, f, 1));
        }

        var fromTop = FillOrigin == FillOrigin.Top;
        return (new RectF(rect.X, fromTop ? rect.Y : rect.Y + (rect.Height * (1 - f)), rect.Width, rect.Height * f),
            new RectF(0, fromTop ? 0 : 1 - f, 1, f));
    }

    private void DrawRadial(IRenderer r, RectF rect, Color color)
    {
        var start = FillOrigin switch
        {
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            FillOrigin.Left => 270f,
            _ => 0f,
        };
        _vertices.Clear();
        _uvs.Clear();
        var uvRect = Sprite is null ? new RectF(0, 0, 1, 1) : TextureFraction(Sprite.Source);
        Shapes.RadialFill(rect, uvRect, start, FillAmount, FillClockwise, _vertices, _uvs);
        if (_vertices.Count == 0)
        {
            return;
        }

        var vertices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices);
        if (Sprite is null)
        {
            r.FillTriangles(vertices, color);
        }
        else
        {
            r.DrawTextureTriangles(Sprite.Texture, vertices, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs), color);
        }
    }

    private RectF TextureFraction(RectF source)
    {
        var tex = Sprite!.Texture;
        var w = Math.Max(1, tex.Width);
        var h = Math.Max(1, tex.Height);
        return new RectF(source.X / w, source.Y / h, source.Width / w, source.Height / h);
    }

    private void MapUvs(RectF dest, RectF uvRect)
    {
        _uvs.Clear();
        foreach (var v in _vertices)
        {
            var f = (v - dest.Position) / dest.Size;
            _uvs.Add(new Vector2(uvRect.X + (f.X * uvRect.Width), uvRect.Y + (f.Y * uvRect.Height)));
        }
    }

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }
}
