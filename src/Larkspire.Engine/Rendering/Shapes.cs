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

    /// <summary>
    /// A stroke <paramref name="thickness"/> wide along <paramref name="points"/>, with round ends and round
    /// joins, as triangles that never overlap: drawn in a translucent colour it shows one even tint, where
    /// segments and round ends drawn one over another would show darker beads. Each segment is cut at its
    /// joints along the line to the point where the inner edges meet, and each joint is filled as a fan about
    /// the point. False, with nothing added, for a joint too sharp for that (the inner edges meeting more than
    /// half a segment back), a path that turns straight back, or one of fewer than two distinct points.
    /// </summary>
    public static bool RoundStroke(ReadOnlySpan<Vector2> points, float thickness, List<Vector2> triangles)
    {
        var h = thickness / 2f;
        Span<Vector2> path = points.Length <= 32 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        var count = 0;
        foreach (var p in points)
        {
            if (count == 0 || Vector2.DistanceSquared(path[count - 1], p) > 1e-6f)
            {
                path[count++] = p;
            }
        }

        if (count < 2 || h <= 0)
        {
            return false;
        }

        path = path[..count];
        var first = triangles.Count;

        // Where each segment starts and ends across its width: [on its normal's side, on the other] at each end.
        Span<Vector2> starts = count <= 33 ? stackalloc Vector2[2 * (count - 1)] : new Vector2[2 * (count - 1)];
        Span<Vector2> ends = count <= 33 ? stackalloc Vector2[2 * (count - 1)] : new Vector2[2 * (count - 1)];
        for (var i = 0; i + 1 < count; i++)
        {
            var n = Normal(path[i], path[i + 1], h);
            starts[2 * i] = path[i] + n;
            starts[(2 * i) + 1] = path[i] - n;
            ends[2 * i] = path[i + 1] + n;
            ends[(2 * i) + 1] = path[i + 1] - n;
        }

        for (var j = 1; j + 1 < count; j++)
        {
            var (a, p, b) = (path[j - 1], path[j], path[j + 1]);
            var (din, dout) = (Vector2.Normalize(p - a), Vector2.Normalize(b - p));
            var turn = (din.X * dout.Y) - (din.Y * dout.X);
            if (MathF.Abs(turn) < 1e-4f && Vector2.Dot(din, dout) > 0)
            {
                continue;
            }

            // The side the path turns towards is the joint's inner side; its two edges meet at the mitre point.
            var side = turn > 0 ? 0 : 1;
            var (nin, nout) = (Normal(a, p, h), Normal(p, b, h));
            var inner = side == 0 ? (In: nin, Out: nout) : (In: -nin, Out: -nout);

            // A segment may be cut back by half its length at each end, so the cuts of its two ends never cross.
            if (MathF.Abs(turn) < 1e-4f || !Meet(p + inner.In, din, p + inner.Out, dout, out var mitre)
                || Vector2.Distance(mitre, p) > 0.5f * MathF.Min(Vector2.Distance(a, p), Vector2.Distance(p, b)))
            {
                triangles.RemoveRange(first, triangles.Count - first);
                return false;
            }

            var (outerIn, outerOut) = (ends[(2 * (j - 1)) + 1 - side], starts[(2 * j) + 1 - side]);
            ends[(2 * (j - 1)) + side] = mitre;
            starts[(2 * j) + side] = mitre;
            AddTriangle(triangles, p, mitre, outerIn);
            AddTriangle(triangles, p, outerOut, mitre);
            Arc(triangles, p, outerIn - p, outerOut - p, h);
        }

        for (var i = 0; i + 1 < count; i++)
        {
            AddTriangle(triangles, starts[2 * i], ends[2 * i], ends[(2 * i) + 1]);
            AddTriangle(triangles, starts[2 * i], ends[(2 * i) + 1], starts[(2 * i) + 1]);
        }

        // Round ends: half discs outside the first and the last segment.
        var n0 = Normal(path[0], path[1], h);
        Arc(triangles, path[0], n0, -n0, h, path[0] - path[1]);
        var nl = Normal(path[count - 2], path[count - 1], h);
        Arc(triangles, path[count - 1], -nl, nl, h, path[count - 1] - path[count - 2]);
        return true;

        static Vector2 Normal(Vector2 from, Vector2 to, float half)
        {
            var d = Vector2.Normalize(to - from);
            return new Vector2(-d.Y, d.X) * half;
        }
    }

    /// <summary>Where the line through <paramref name="p"/> along <paramref name="d"/> meets the one through <paramref name="q"/> along <paramref name="e"/>.</summary>
    private static bool Meet(Vector2 p, Vector2 d, Vector2 q, Vector2 e, out Vector2 point)
    {
        var denominator = (d.X * e.Y) - (d.Y * e.X);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            point = default;
            return false;
        }

        var t = (((q.X - p.X) * e.Y) - ((q.Y - p.Y) * e.X)) / denominator;
        point = p + (d * t);
        return true;
    }

    /// <summary>
    /// A fan about <paramref name="centre"/> from <paramref name="from"/> to <paramref name="to"/> (offsets of
    /// length <paramref name="radius"/>) the short way round, or through <paramref name="through"/> when given.
    /// </summary>
    private static void Arc(List<Vector2> triangles, Vector2 centre, Vector2 from, Vector2 to, float radius, Vector2? through = null)
    {
        var start = MathF.Atan2(from.Y, from.X);
        var sweep = MathF.Atan2(to.Y, to.X) - start;
        if (through is { } t)
        {
            // Half a turn either way: take the way whose middle points along the direction given.
            sweep = MathF.PI;
            var middle = start + (sweep / 2f);
            if ((MathF.Cos(middle) * t.X) + (MathF.Sin(middle) * t.Y) < 0)
            {
                sweep = -MathF.PI;
            }
        }
        else
        {
            sweep = MathF.IEEERemainder(sweep, 2 * MathF.PI);
        }

        var segments = Math.Max(1, (int)MathF.Ceiling(CornerSegments(radius) * MathF.Abs(sweep) / (MathF.PI / 2f)));
        var previous = centre + from;
        for (var i = 1; i <= segments; i++)
        {
            var angle = start + (sweep * i / segments);
            var next = i == segments && through is null ? centre + to : centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            AddTriangle(triangles, centre, previous, next);
            previous = next;
        }
    }

    private static void AddTriangle(List<Vector2> triangles, Vector2 a, Vector2 b, Vector2 c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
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
