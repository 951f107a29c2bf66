using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Rendering;

/// <summary>
/// Triangle geometry for <see cref="IRenderer.FillTriangles"/> and <see cref="IRenderer.DrawTextureTriangles"/>.
/// Angles are in degrees, 0 pointing up (twelve o'clock) and growing clockwise on screen.
/// </summary>
public static class Shapes
{
    private const float KDegreesPerSegment = 6f;

    /// <summary>How far, in pixels, the chord of a rounded corner's segment may stray inside its arc.</summary>
    private const float KLargestCornerGap = 0.25f;

    /// <summary>The unit direction of an angle (0 = up, 90 = right).</summary>
    public static Vector2 Direction(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    /// <summary>A pie slice of a circle; a negative sweep runs anticlockwise.</summary>
    public static void Sector(Vector2 center, float radius, float startDegrees, float sweepDegrees, List<Vector2> triangles)
    {
        var segments = SegmentCount(sweepDegrees);
        var step = sweepDegrees / segments;
        for (var i = 0; i < segments; i++)
        {
            triangles.Add(center);
            triangles.Add(center + (Direction(startDegrees + (step * i)) * radius));
            triangles.Add(center + (Direction(startDegrees + (step * (i + 1))) * radius));
        }
    }

    /// <summary>A band between two radii over an arc (a progress ring).</summary>
    public static void Ring(
        Vector2 center, float innerRadius, float outerRadius, float startDegrees, float sweepDegrees, List<Vector2> triangles)
    {
        var segments = SegmentCount(sweepDegrees);
        var step = sweepDegrees / segments;
        for (var i = 0; i < segments; i++)
        {
            var d0 = Direction(startDegrees + (step * i));
            var d1 = Direction(startDegrees + (step * (i + 1)));
            var i0 = center + (d0 * innerRadius);
            var o0 = center + (d0 * outerRadius);
            var i1 = center + (d1 * innerRadius);
            var o1 = center + (d1 * outerRadius);
            triangles.Add(i0);
            triangles.Add(o0);
            triangles.Add(o1);
            triangles.Add(i0);
            triangles.Add(o1);
            triangles.Add(i1);
        }
    }

    /// <summary>
    /// The part of <paramref name="rect"/> swept by a hand turning about its centre from
    /// <paramref name="startDegrees"/> through <paramref name="amount"/> of a full turn. Adds one texture
    /// coordinate per vertex, mapped into <paramref name="uvRect"/> (fractions of the texture).
    /// </summary>
    public static void RadialFill(
        RectF rect, RectF uvRect, float startDegrees, float amount, bool clockwise, List<Vector2> triangles, List<Vector2> uvs)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var sweep = amount * 360f;
        var sign = clockwise ? 1f : -1f;
        var half = rect.Size / 2f;
        Span<float> stops = stackalloc float[6];
        var count = 0;
        stops[count++] = 0f;
        Span<Vector2> corners = [new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y), new(-half.X, -half.Y)];
        foreach (var c in corners)
        {
            var angle = MathF.Atan2(c.X, -c.Y) * 180f / MathF.PI;
            var d = Mod(sign * (angle - startDegrees), 360f);
            if (d > 0f && d < sweep)
            {
                stops[count++] = d;
            }
        }

        stops[count++] = sweep;
        stops[..count].Sort();
        var center = rect.Center;
        for (var i = 0; i + 1 < count; i++)
        {
            if (stops[i + 1] - stops[i] <= 1e-4f)
            {
                continue;
            }

            var a = EdgePoint(center, half, startDegrees + (sign * stops[i]));
            var b = EdgePoint(center, half, startDegrees + (sign * stops[i + 1]));
            foreach (var p in (ReadOnlySpan<Vector2>)[center, a, b])
            {
                triangles.Add(p);
                var f = (p - rect.Position) / rect.Size;
                uvs.Add(new Vector2(uvRect.X + (f.X * uvRect.Width), uvRect.Y + (f.Y * uvRect.Height)));
            }
        }
    }

    /// <summary>
    /// A rectangle with rounded corners: its three straight bands (<see cref="RoundedRectBands"/>) as two
    /// triangles each, and its corners (<see cref="RoundedRectCorners"/>).
    /// </summary>
    public static void RoundedRect(RectF rect, float radius, List<Vector2> triangles)
    {
        Span<RectF> bands = stackalloc RectF[3];
        foreach (var band in bands[..RoundedRectBands(rect, radius, bands)])
        {
            triangles.Add(band.Position);
            triangles.Add(new Vector2(band.Right, band.Top));
            triangles.Add(new Vector2(band.Right, band.Bottom));
            triangles.Add(band.Position);
            triangles.Add(new Vector2(band.Right, band.Bottom));
            triangles.Add(new Vector2(band.Left, band.Bottom));
        }

        RoundedRectCorners(rect, radius, triangles);
    }

    /// <summary>
    /// The straight part of a rounded rectangle as up to three rectangles that do not overlap: the full-width
    /// middle between the corners and the bands above and below it between the corners. Software OpenGL fills
    /// a rectangle far faster than the long thin triangles of a fan about the centre. Returns how many it wrote.
    /// </summary>
    public static int RoundedRectBands(RectF rect, float radius, Span<RectF> bands)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        var count = 0;
        Add(new RectF(rect.Left, rect.Top + radius, rect.Width, rect.Height - (2 * radius)), bands, ref count);
        Add(new RectF(rect.Left + radius, rect.Top, rect.Width - (2 * radius), radius), bands, ref count);
        Add(new RectF(rect.Left + radius, rect.Bottom - radius, rect.Width - (2 * radius), radius), bands, ref count);
        return count;

        static void Add(RectF band, Span<RectF> bands, ref int count)
        {
            if (band.Width > 0 && band.Height > 0)
            {
                bands[count++] = band;
            }
        }
    }

    /// <summary>
    /// The largest of three rectangles that a filled rounded rectangle surely covers with solid colour: its
    /// middle band, its upright band, or the square inside its corners, each a pixel or two clear of the
    /// smoothed curves.
    /// </summary>
    public static RectF SolidInterior(RectF rect, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius <= 0)
        {
            return rect;
        }

        var corner = radius + 1f;
        var diagonal = (radius * (1f - (1f / MathF.Sqrt(2f)))) + 2f;
        var best = default(RectF);
        foreach (var candidate in (ReadOnlySpan<RectF>)[Inset(rect, 0, corner), Inset(rect, corner, 0), Inset(rect, diagonal, diagonal)])
        {
            if (candidate.Width > 0 && candidate.Height > 0 && candidate.Width * candidate.Height > best.Width * best.Height)
            {
                best = candidate;
            }
        }

        return best;

        static RectF Inset(RectF r, float x, float y) => new(r.X + x, r.Y + y, r.Width - (2 * x), r.Height - (2 * y));
    }

    /// <summary>
    /// The four rounded corners of a rectangle, each a fan about its own centre, in as few segments as keep each
    /// chord within a quarter pixel of the arc (a small corner needs four; never more than a 6° step gives).
    /// Software OpenGL pays for each triangle however small it is, so a picture's corners stay cheap.
    /// </summary>
    public static void RoundedRectCorners(RectF rect, float radius, List<Vector2> triangles)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius <= 0)
        {
            return;
        }

        var arcSegments = CornerSegments(radius);
        for (var corner = 0; corner < 4; corner++)
        {
            var center = corner switch
            {
                0 => new Vector2(rect.Right - radius, rect.Top + radius),
                1 => new Vector2(rect.Right - radius, rect.Bottom - radius),
                2 => new Vector2(rect.Left + radius, rect.Bottom - radius),
                _ => new Vector2(rect.Left + radius, rect.Top + radius),
            };
            for (var step = 0; step < arcSegments; step++)
            {
                triangles.Add(center);
                triangles.Add(center + (Direction((90f * corner) + (90f * step / arcSegments)) * radius));
                triangles.Add(center + (Direction((90f * corner) + (90f * (step + 1) / arcSegments)) * radius));
            }
        }
    }

    private static Vector2 EdgePoint(Vector2 center, Vector2 half, float degrees)
    {
        var d = Direction(degrees);
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(d.Y);
        return center + (d * MathF.Min(tx, ty));
    }

    /// <summary>Segments for a quarter turn of <paramref name="radius"/> pixels, as <see cref="RoundedRectCorners"/> says.</summary>
    internal static int CornerSegments(float radius)
    {
        var most = (int)MathF.Ceiling(90f / KDegreesPerSegment);
        var perSegment = 2f * MathF.Acos(MathF.Max(-1f, 1f - (KLargestCornerGap / radius)));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / perSegment), 2, most);
    }

    private static int SegmentCount(float sweepDegrees) =>
        Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / KDegreesPerSegment));

    private static float Mod(float value, float m) => ((value % m) + m) % m;
}
