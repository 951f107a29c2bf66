/*
 * Draws one of a fixed set of pictures as filled triangles and circles, scaled to the largest
 * centred square of the component's rectangle. Draw picks a case by Shape and places its points in
 * 0 to 1 coordinates of that square. Triangle, Quad and Shapes.Ring gather solid parts in one
 * shared list that Fill sends to the renderer, while strokes, hearts and stars are sent at once.
 * The list is emptied only at the start of a draw, so a case calls Fill once, after its last
 * gathered part; a second call would send the earlier triangles again.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.UI;

/// <summary>
/// A big, simple icon drawn from triangles, so it stays crisp at any size: it fills the largest square that
/// fits its rectangle. Strokes are rounded at their ends.
/// </summary>
public sealed class Icon : Graphic
{
    /// <summary>
    /// Stroke thickness as a fraction of the square's side: a side of 100 gives strokes 13 thick.
    /// </summary>
    private const float KStroke = 0.13f;

    /// <summary>
    /// Three points in a row make one triangle. The list lives as long as the icon, so later draws
    /// reuse its capacity.
    /// </summary>
    private readonly List<Vector2> _triangles = [];
    /// <summary>
    /// Kept apart from _triangles because a case may mix strokes and gathered parts: in a shared
    /// list, AutoTurn's Fill for the arrow head would send the faded stroke a second time.
    /// </summary>
    private readonly List<Vector2> _stroke = [];

    /// <summary>
    /// The pointer passes through an icon by default, so the button it is drawn on still gets the
    /// press.
    /// </summary>
    public Icon() => RaycastTarget = false;

    /// <summary>
    /// Left unset, this is ChevronLeft, the enum's zero value.
    /// </summary>
    public IconShape Shape { get; set; }

    public override string Kind => "Icon";

    public override void Draw(UIDrawContext context)
    {
        var colour = EffectiveColor(context);
        var rect = context.Rect;
        // Leaves early when nothing could be seen, which also keeps zero or negative sizes out of
        // the geometry below.
        if (colour.A == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var size = MathF.Min(rect.Width, rect.Height);
        // Centres the square: a rectangle 200 wide and 100 high gives a size of 100 and an origin
        // 50 in from its left edge.
        var origin = rect.Center - new Vector2(size / 2f);
        // Maps (0, 0) to the square's top left and (1, 1) to its bottom right, with y growing
        // downwards.
        Vector2 P(float x, float y) => origin + (new Vector2(x, y) * size);
        var r = context.Renderer;
        var stroke = KStroke * size;
        _triangles.Clear();
        switch (Shape)
        {
            case IconShape.ChevronLeft:
                Polyline(r, colour, stroke, P(0.62f, 0.2f), P(0.36f, 0.5f), P(0.62f, 0.8f));
                break;
            case IconShape.ChevronRight:
                Polyline(r, colour, stroke, P(0.38f, 0.2f), P(0.64f, 0.5f), P(0.38f, 0.8f));
                break;
            case IconShape.ChevronUp:
                Polyline(r, colour, stroke, P(0.2f, 0.62f), P(0.5f, 0.36f), P(0.8f, 0.62f));
                break;
            case IconShape.ChevronDown:
                Polyline(r, colour, stroke, P(0.2f, 0.38f), P(0.5f, 0.64f), P(0.8f, 0.38f));
                break;
            case IconShape.Home:
                Triangle(P(0.12f, 0.5f), P(0.5f, 0.14f), P(0.88f, 0.5f));
                // The walls start at 0.46, just above the roof's base at 0.5, so the two parts
                // join without a gap.
                Quad(P(0.24f, 0.46f), P(0.76f, 0.46f), P(0.76f, 0.86f), P(0.24f, 0.86f));
                Fill(r, colour);
                break;
            case IconShape.Contents:
                for (var i = 0; i < 3; i++)
                {
                    // The rows fall at 0.28, 0.5 and 0.72, evenly spaced about the middle.
                    var y = 0.28f + (i * 0.22f);
                    r.FillCircle(P(0.2f, y), stroke * 0.6f, colour);
                    Polyline(r, colour, stroke * 0.9f, P(0.38f, y), P(0.84f, y));
                }

                break;
            case IconShape.Heart:
                Heart(r, colour, P(0.5f, 0.44f), size, 1f);
                break;
            case IconShape.HeartOutline:
                Heart(r, colour, P(0.5f, 0.44f), size, 1f);
                // The outline is the rim that a white heart at 0.72 of the size leaves uncovered.
                // The middle is painted, not cut out, and takes its alpha from the icon's colour
                // so that both fade together.
                Heart(r, Color.White.MultiplyAlpha(colour.Alpha), P(0.5f, 0.44f), size, 0.72f);
                break;
            case IconShape.Star:
                Star(r, colour, rect.Center, size * 0.48f);
                break;
            case IconShape.StarOutline:
                Star(r, colour, rect.Center, size * 0.48f);
                Star(r, Color.White.MultiplyAlpha(colour.Alpha), rect.Center + new Vector2(0, size * 0.025f), size * 0.3f);
                break;
            case IconShape.Play:
                Triangle(P(0.3f, 0.18f), P(0.84f, 0.5f), P(0.3f, 0.82f));
                Fill(r, colour);
                break;
            case IconShape.Pause:
                Quad(P(0.24f, 0.2f), P(0.42f, 0.2f), P(0.42f, 0.8f), P(0.24f, 0.8f));
                Quad(P(0.58f, 0.2f), P(0.76f, 0.2f), P(0.76f, 0.8f), P(0.58f, 0.8f));
                Fill(r, colour);
                break;
            case IconShape.AutoTurn:
                // Polyline does not close its path, so the first corner is given again at the end.
                Polyline(r, colour, stroke * 0.8f, P(0.16f, 0.2f), P(0.5f, 0.2f), P(0.5f, 0.8f), P(0.16f, 0.8f), P(0.16f, 0.2f));
                Polyline(r, colour, stroke, P(0.58f, 0.5f), P(0.86f, 0.5f));
                Triangle(P(0.76f, 0.34f), P(0.94f, 0.5f), P(0.76f, 0.66f));
                Fill(r, colour);
                break;
            case IconShape.SoundOff:
                Quad(P(0.1f, 0.38f), P(0.26f, 0.38f), P(0.26f, 0.62f), P(0.1f, 0.62f));
                Quad(P(0.26f, 0.38f), P(0.5f, 0.18f), P(0.5f, 0.82f), P(0.26f, 0.62f));
                Fill(r, colour);
                Polyline(r, colour, stroke * 0.8f, P(0.64f, 0.36f), P(0.9f, 0.64f));
                Polyline(r, colour, stroke * 0.8f, P(0.64f, 0.64f), P(0.9f, 0.36f));
                break;
            case IconShape.Cross:
                Polyline(r, colour, stroke, P(0.24f, 0.24f), P(0.76f, 0.76f));
                Polyline(r, colour, stroke, P(0.76f, 0.24f), P(0.24f, 0.76f));
                break;
            case IconShape.Check:
                Polyline(r, colour, stroke, P(0.2f, 0.52f), P(0.42f, 0.74f), P(0.82f, 0.28f));
                break;
            case IconShape.Plus:
                Polyline(r, colour, stroke, P(0.5f, 0.2f), P(0.5f, 0.8f));
                Polyline(r, colour, stroke, P(0.2f, 0.5f), P(0.8f, 0.5f));
                break;
            case IconShape.Gear:
                // The ring reaches from 0.16 to 0.3 of the side and the teeth from 0.26 to 0.42,
                // so each tooth is rooted inside the ring and no gap opens at its curved edge.
                Shapes.Ring(rect.Center, size * 0.16f, size * 0.3f, 0f, 360f, _triangles);
                for (var tooth = 0; tooth < 8; tooth++)
                {
                    var along = Shapes.Direction(tooth * 45f);
                    // A quarter turn of the tooth's direction, scaled to half the tooth's width.
                    var across = new Vector2(-along.Y, along.X) * (size * 0.07f);
                    var inner = rect.Center + (along * (size * 0.26f));
                    var outer = rect.Center + (along * (size * 0.42f));
                    Quad(inner - across, outer - across, outer + across, inner + across);
                }

                Fill(r, colour);
                break;
            case IconShape.Close:
                Polyline(r, colour, stroke, P(0.28f, 0.28f), P(0.72f, 0.72f));
                Polyline(r, colour, stroke, P(0.72f, 0.28f), P(0.28f, 0.72f));
                break;
            case IconShape.Lock:
                Shapes.Ring(P(0.5f, 0.42f), size * 0.16f, size * 0.16f + stroke, 180f, 180f, _triangles);
                Quad(P(0.24f, 0.44f), P(0.76f, 0.44f), P(0.76f, 0.84f), P(0.24f, 0.84f));
                Fill(r, colour);
                break;
            case IconShape.OpenBook:
                // Two pages rising from the spine, with a gap down the middle.
                Quad(P(0.02f, 0.2f), P(0.46f, 0.3f), P(0.46f, 0.86f), P(0.02f, 0.76f));
                Quad(P(0.54f, 0.3f), P(0.98f, 0.2f), P(0.98f, 0.76f), P(0.54f, 0.86f));
                Fill(r, colour);
                break;
            case IconShape.Bookmark:
                Quad(P(0.28f, 0.14f), P(0.72f, 0.14f), P(0.72f, 0.66f), P(0.28f, 0.66f));
                // Two triangles with their points at the outer edges leave a notch between them
                // that rises to the middle at 0.66.
                Triangle(P(0.28f, 0.66f), P(0.5f, 0.66f), P(0.28f, 0.88f));
                Triangle(P(0.5f, 0.66f), P(0.72f, 0.66f), P(0.72f, 0.88f));
                Fill(r, colour);
                break;
            case IconShape.Rotate:
                Shapes.Ring(rect.Center, size * 0.26f, size * 0.26f + stroke, 30f, 270f, _triangles);
                // The ring starts at 30 degrees and sweeps 270, so it ends at 300. The arrow head
                // sits there, half a stroke out from the inner radius, which is the middle of the
                // band.
                var tip = rect.Center + (Shapes.Direction(300f) * (size * 0.26f + (stroke / 2f)));
                Triangle(tip + new Vector2(-size * 0.14f, -size * 0.02f), tip + new Vector2(size * 0.1f, -size * 0.14f), tip + new Vector2(size * 0.08f, size * 0.12f));
                Fill(r, colour);
                break;
        }
    }

    /// <summary>Draws the triangles gathered for this shape in one call.</summary>
    private void Fill(IRenderer r, Color colour) => r.FillTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles), colour);

    /// <summary>
    /// A stroke with round ends. Opaque, it is drawn as segments with smooth discs at their ends; faded (a
    /// disabled button), as one set of triangles that never overlap, since overlapping translucent pieces
    /// would show as darker beads along it.
    /// </summary>
    private void Polyline(IRenderer r, Color colour, float thickness, params ReadOnlySpan<Vector2> points)
    {
        // If RoundStroke returns false for a faded stroke, the code falls through to the segments
        // and discs used for opaque ones.
        if (colour.A < 255)
        {
            _stroke.Clear();
            if (Shapes.RoundStroke(points, thickness, _stroke))
            {
                r.FillTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_stroke), colour);
                return;
            }
        }

        // One buffer serves all segments; a stackalloc inside the loop would take more stack on
        // each pass until the method returns.
        Span<Vector2> quad = stackalloc Vector2[6];
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var along = b - a;
            // Points less than 0.001 apart have no usable direction, and normalising a zero vector
            // gives NaN. The discs below still mark them.
            if (along.LengthSquared() < 1e-6f)
            {
                continue;
            }

            // Offset from the centre line to one edge. From (0, 0) to (10, 0) with thickness 4 it
            // is (0, 2), so the corners are (0, 2), (10, 2), (10, -2) and (0, -2).
            var n = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (thickness / 2f);
            quad[0] = a + n;
            quad[1] = b + n;
            quad[2] = b - n;
            quad[3] = a + n;
            quad[4] = b - n;
            quad[5] = a - n;
            r.FillTriangles(quad, colour);
        }

        // Inner points get a disc too, which fills the wedge left open where two segments meet at
        // an angle.
        foreach (var p in points)
        {
            r.FillCircle(p, thickness / 2f, colour);
        }
    }

    /// <summary>The classic heart curve, filled as a fan from a point inside it.</summary>
    /// <remarks>
    /// Segments grow with the heart, up to 48: a small one needs fewer for the same smoothness, and each
    /// triangle has a cost of its own on software OpenGL. An even count keeps the top notch and the tip.
    /// </remarks>
    private static void Heart(IRenderer r, Color colour, Vector2 centre, float size, float scale)
    {
        // Size 40 at scale 1 gives 10, so 20 segments; size 100 gives 25, held to 24, so 48; size
        // 10 gives 3, raised to 8, so 16.
        var segments = 2 * Math.Clamp((int)MathF.Ceiling(size * scale / 4f), 8, 24);
        // Sized for the largest count the clamp allows. Raising its limit of 24 means raising 48
        // here as well, or the slice below throws.
        Span<Vector2> fan = stackalloc Vector2[48 * 3];
        fan = fan[..(segments * 3)];
        Vector2 At(int i)
        {
            var t = i * 2f * MathF.PI / segments;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3);
            // The curve runs from 16 left to 16 right, with the notch 5 above the centre and the
            // tip 17 below. Dividing by 36 makes it about 0.89 of the size wide, and y is negated
            // because the screen's y grows downwards.
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2 * t)) - (2f * MathF.Cos(3 * t)) - MathF.Cos(4 * t);
            return centre + (new Vector2(x, -y) * (size * scale / 36f));
        }

        for (var i = 0; i < segments; i++)
        {
            fan[i * 3] = centre;
            fan[(i * 3) + 1] = At(i);
            // For the last segment this is a full turn, back at the first point, which closes the
            // outline.
            fan[(i * 3) + 2] = At(i + 1);
        }

        r.FillTriangles(fan, colour);
    }

    /// <summary>
    /// Fills a five-pointed star as ten triangles round its centre, with corners every 36 degrees
    /// that alternate between the radius and 0.45 of it.
    /// </summary>
    private static void Star(IRenderer r, Color colour, Vector2 centre, float radius)
    {
        Span<Vector2> fan = stackalloc Vector2[30];
        for (var i = 0; i < 10; i++)
        {
            var outer = i % 2 == 0;
            var a = centre + (Shapes.Direction(i * 36f) * (outer ? radius : radius * 0.45f));
            // Takes the opposite length to a, so each triangle ends where the next begins: the
            // first goes from outer at 0 to inner at 36 degrees, the second from inner at 36 to
            // outer at 72.
            var b = centre + (Shapes.Direction((i + 1) * 36f) * (i % 2 == 1 ? radius : radius * 0.45f));
            fan[i * 3] = centre;
            fan[(i * 3) + 1] = a;
            fan[(i * 3) + 2] = b;
        }

        r.FillTriangles(fan, colour);
    }

    /// <summary>
    /// Only gathers the points; nothing is drawn until Fill.
    /// </summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>
    /// Splits along the line from a to c, so the corners must be given in order round a convex
    /// shape; crossed corners would fill the wrong area.
    /// </summary>
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}
