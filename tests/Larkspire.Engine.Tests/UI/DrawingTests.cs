/*
 * Checks the draw calls that canvases, labels and images produce, and the triangles that Shapes
 * builds. The scene tests put a small tree on a UIFixture, call Render and compare the recorded
 * calls or texts in order. The shape tests need no scene: they fill a list in which every three
 * points form a triangle, then measure it with Area, or with Covering where overlaps matter. Many
 * expected values follow from the proportions of FakeFont or from plain geometry.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

public sealed class DrawingTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Canvases_draw_by_sort_order_then_tree_order_with_masks_around_their_children_and_shadows_first()
    {
        // This canvas is made first but has the higher sort order, so its red box must come last
        // in the calls.
        var top = _ui.NewCanvas(sortOrder: 1, name: "top");
        Fill(UIFixture.Box(top.GameObject, "red", 0, 0, 10, 10), "FF0000");
        var bottom = _ui.NewCanvas(sortOrder: 0, name: "bottom");
        var blue = UIFixture.Box(bottom.GameObject, "blue", 100, 100, 50, 50);
        Fill(blue, "0000FF");
        // The mask clips the children and not its own object, so the blue rectangle is drawn
        // before the clip begins.
        blue.AddComponent<RectMask>();
        blue.AddComponent<Shadow>();
        Fill(UIFixture.Box(blue, "green", 10, 10, 10, 10), "00FF00");
        // Starts 60 from the left of a parent 50 wide, so it lies wholly outside the mask and no
        // call is expected for it.
        Fill(UIFixture.Box(blue, "hidden", 60, 0, 10, 10), "FFFFFF");

        var calls = _ui.Render().Calls;

        Assert.Equal(
        [
            "shadow (100, 104, 50x50)",
            "rect (100, 100, 50x50) #0000FFFF r0",
            "clip (100, 100, 50x50)",
            "rect (110, 110, 10x10) #00FF00FF r0",
            "unclip",
            "rect (0, 0, 10x10) #FF0000FF r0",
        ], calls);
    }

    [Fact]
    public void A_label_draws_each_run_in_its_style_on_a_shared_baseline_scaled_with_the_canvas()
    {
        _ui.World.ScreenSize = new Vector2(2560, 1600);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var label = new GameObject("label", canvas.GameObject).AddComponent<Label>();
        label.Transform.Place(Vector2.Zero, new Vector2(300, 100), new Vector2(10, 20));
        label.Text = "<b>Hi</b> <color=#FF000080><size=40>big</size></color>";
        label.FontSize = 20;
        label.Color = Color.FromHex("#202020");
        label.Alignment = TextAnchor.MiddleLeft;

        // The canvas draws at twice its own units here, hence the factor 2 and the doubled font
        // sizes. "Hi" is 2 x 20 x 0.6 = 24 wide and the space 20 x 0.5 = 10, so the runs start at
        // 10, 34 and 44. Size 20 has an ascent of 18 and size 40 one of 36, which puts their tops
        // at 62 - 18 = 44 and 62 - 36 = 26.
        var texts = _ui.Render().Texts;

        // One line 48 high (the 40-size run), centred in 100: top 26, baseline 26 + 36 = 62.
        Assert.Equal(
        [
            ("Hi", new Vector2(20, 2 * (20 + 62 - 18)), 40f, FontStyle.Bold, Color.FromHex("#202020")),
            (" ", new Vector2(2 * (10 + 24), 2 * (20 + 62 - 18)), 40f, FontStyle.Regular, Color.FromHex("#202020")),
            ("big", new Vector2(2 * (10 + 34), 2 * (20 + 26)), 80f, FontStyle.Regular, Color.FromHex("#FF000080")),
        ], texts);
    }

    [Fact]
    public void A_label_that_shrinks_to_fit_finds_the_largest_size_that_fits_its_box()
    {
        var canvas = _ui.NewCanvas();
        var label = new GameObject("label", canvas.GameObject).AddComponent<Label>();
        // Height decides the size: a line is 1.2 sizes high, so 12 allows size 10, where the nine
        // characters are 45 wide and fit on one line. Wrapped onto two lines the text would fit
        // only at size 5.
        label.Transform.Place(Vector2.Zero, new Vector2(100, 12));
        label.Text = "aaaa bbbb";
        label.FontSize = 40;
        label.AutoSize = true;

        var texts = _ui.Render().Texts;

        Assert.Single(texts);
        // The search may stop a little below 10 but must not go over, as the line would then be
        // taller than the box.
        Assert.InRange(texts[0].Size, 9.9f, 10f);
    }

    /// <summary>
    /// Each string gives the source area and then the target area. The texture is 200x100 and the
    /// box 100x100, so a quarter from the left takes 50 of the source and fills 25 of the box: the
    /// picture is cut, not squeezed. Half a radial fill from the top passes two corners of the box
    /// and so needs three triangles. An amount of 0 makes no call.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, string> Fills => new()
    {
        { FillMethod.Horizontal, FillOrigin.Left, 0.25f, "texture (0, 0, 50x100) -> (0, 0, 25x100)" },
        { FillMethod.Horizontal, FillOrigin.Right, 0.25f, "texture (150, 0, 50x100) -> (75, 0, 25x100)" },
        { FillMethod.Vertical, FillOrigin.Bottom, 0.5f, "texture (0, 50, 200x50) -> (0, 50, 100x50)" },
        { FillMethod.Vertical, FillOrigin.Top, 0.5f, "texture (0, 0, 200x50) -> (0, 0, 100x50)" },
        { FillMethod.Radial360, FillOrigin.Top, 0.5f, "texture-triangles 3" },
        { FillMethod.Radial360, FillOrigin.Top, 0f, "" },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_shows_the_filled_part_of_its_picture(FillMethod method, FillOrigin origin, float amount, string expected)
    {
        var canvas = _ui.NewCanvas();
        var image = UIFixture.Box(canvas.GameObject, "bar", 0, 0, 100, 100).GetComponent<Image>()!;
        image.Sprite = new Sprite(new FakeTexture(200, 100), "bar");
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        // Joining the calls lets an empty list compare equal to the "" of the zero case.
        Assert.Equal(expected, string.Join(";", _ui.Render().Calls));
    }

    [Theory]
    [InlineData(200, 100, 0, 25, 100, 50)]
    [InlineData(100, 200, 25, 0, 50, 100)]
    [InlineData(100, 100, 0, 0, 100, 100)]
    public void Preserve_aspect_shows_the_whole_picture_centred(int w, int h, float x, float y, float width, float height)
    {
        var canvas = _ui.NewCanvas();
        var image = UIFixture.Box(canvas.GameObject, "cover", 0, 0, 100, 100).GetComponent<Image>()!;
        image.Sprite = new Sprite(new FakeTexture(w, h), "cover");
        image.PreserveAspect = true;

        // The picture is scaled by the smaller ratio and the spare room is split evenly: 200x100
        // scales by 0.5 to 100x50, leaving 25 above and 25 below.
        Assert.Equal(new RectF(x, y, width, height), image.ContentRect(new RectF(0, 0, 100, 100)));
    }

    [Theory]
    [InlineData(0.125f, true, 0f)]
    [InlineData(0.25f, true, 0f)]
    [InlineData(0.5f, false, 90f)]
    [InlineData(0.875f, true, 270f)]
    [InlineData(1f, true, 0f)]
    public void A_radial_fill_covers_its_share_of_a_square(float amount, bool clockwise, float start)
    {
        var triangles = new List<Vector2>();
        var uvs = new List<Vector2>();
        Shapes.RadialFill(new RectF(10, 10, 100, 100), new RectF(0, 0, 1, 1), start, amount, clockwise, triangles, uvs);

        // The amounts are eighths because a 45° wedge from the middle of a side has an area of 50
        // x 50 / 2 = 1250, exactly an eighth of the square. A 22.5° wedge would not be in
        // proportion to its angle.
        Assert.Equal(amount * 10000, Area(triangles), 1);
        // Points and texture coordinates are parallel lists, so their counts must match; the range
        // below leaves a little room for float rounding.
        Assert.Equal(triangles.Count, uvs.Count);
        Assert.All(uvs, uv => Assert.InRange(uv.X, -1e-4f, 1.0001f));
    }

    [Theory]
    [InlineData(0f, 360f, 0f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(0f, -180f, 0f)]
    [InlineData(0f, 360f, 30f)]
    [InlineData(45f, 90f, 30f)]
    public void Sectors_and_rings_cover_their_arc(float start, float sweep, float inner)
    {
        var triangles = new List<Vector2>();
        if (inner == 0)
        {
            Shapes.Sector(new Vector2(100, 100), 50, start, sweep, triangles);
        }
        else
        {
            Shapes.Ring(new Vector2(100, 100), inner, 50, start, sweep, triangles);
        }

        // The area between two circles, times the share of the turn. For radii 30 and 50 over 90°
        // it is π x 1600 / 4, about 1257. Abs lets a negative sweep count the same.
        var expected = MathF.PI * ((50 * 50) - (inner * inner)) * MathF.Abs(sweep) / 360f;
        // Chords lie inside their arc, so the area may be up to 1% short but not above the exact
        // value.
        Assert.InRange(Area(triangles), expected * 0.99f, expected);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(500f)]
    public void A_rounded_rectangle_loses_only_its_corners(float radius)
    {
        var triangles = new List<Vector2>();
        Shapes.RoundedRect(new RectF(10, 10, 200, 100), radius, triangles);

        // The radius is capped at half the shorter side, so 500 acts as 50 and the ends become
        // half circles.
        var r = MathF.Min(radius, 50);
        // Together the four corners lose a square of side 2r less a circle of radius r. For r = 20
        // that is about 343 of the 20000.
        var expected = (200 * 100) - ((4 - MathF.PI) * r * r);
        Assert.InRange(Area(triangles), expected * 0.995f, expected * 1.0001f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    [InlineData(12f)]
    [InlineData(40f)]
    [InlineData(150f)]
    [InlineData(400f)]
    public void A_rounded_corner_takes_few_segments_yet_stays_within_a_quarter_pixel_of_its_arc(float radius)
    {
        var segments = Shapes.CornerSegments(radius);

        // The gap between a chord and its arc, where it is widest; large corners keep the fixed 6° step.
        var gap = radius * (1 - MathF.Cos(MathF.PI / 4 / segments));
        Assert.InRange(segments, 2, 15);
        // Radius 12 needs 4 segments, with a gap of about 0.23. Radius 400 still has a gap of
        // about 0.55 at the upper limit of 15, which is why that count is accepted whatever the
        // gap.
        Assert.True(gap <= 0.25f || segments == 15, $"radius {radius}: {segments} segments leave a gap of {gap:0.00} px");
        // One segment fewer must break the quarter-pixel limit, so the count is the smallest that
        // works, except at the lower limit of 2. For radius 12, 3 segments would leave about 0.41.
        Assert.True(segments == 2 || radius * (1 - MathF.Cos(MathF.PI / 4 / (segments - 1))) > 0.25f, $"radius {radius}: {segments - 1} segments would do");
    }

    /// <summary>
    /// The paths bend both ways, sharply and slightly. The last one repeats a point, which makes a
    /// segment of zero length that has no direction of its own.
    /// </summary>
    public static TheoryData<string, Vector2[]> Strokes => new()
    {
        { "a straight line", [new(20, 50), new(180, 50)] },
        { "a chevron", [new(124, 40), new(72, 100), new(124, 160)] },
        { "a right angle", [new(20, 40), new(120, 40), new(120, 160)] },
        { "a zigzag", [new(20, 150), new(60, 60), new(100, 150), new(140, 60), new(180, 150)] },
        { "a bend of a few degrees", [new(20, 100), new(100, 96), new(180, 100)] },
        { "a point given twice", [new(20, 100), new(100, 100), new(100, 100), new(100, 180)] },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_round_stroke_covers_every_point_near_its_path_once_and_nothing_else(string what, Vector2[] path)
    {
        const float KHalf = 10f;
        var triangles = new List<Vector2>();
        Assert.True(Shapes.RoundStroke(path, 2 * KHalf, triangles), what);

        // Off the pixel grid, so no sample lies on an edge two triangles share.
        for (var y = 0.37f; y < 200; y += 1f)
        {
            for (var x = 0.41f; x < 200; x += 1f)
            {
                var p = new Vector2(x, y);
                var distance = DistanceToPath(p, path);
                var covering = Covering(triangles, p);
                // Distances from 9.5 to 10.01 are not checked, because round ends and joins made
                // of straight edges fall slightly inside the true curve.
                if (distance < KHalf - 0.5f)
                {
                    // Exactly one triangle, since an overlap at a bend would be blended twice when
                    // the stroke is translucent.
                    Assert.True(covering == 1, $"{what}: ({x}, {y}), {distance:0.0} from the path, is covered {covering} times");
                }
                else if (distance > KHalf + 0.01f)
                {
                    Assert.True(covering == 0, $"{what}: ({x}, {y}), {distance:0.0} from the path, is covered");
                }
            }
        }
    }

    [Fact]
    public void A_stroke_that_turns_straight_back_or_has_one_point_is_refused_and_adds_nothing()
    {
        // The list starts with a triangle from earlier work, to show that a refused stroke leaves
        // the caller's points alone.
        var triangles = new List<Vector2> { new(1, 1), new(2, 2), new(3, 1) };
        Assert.False(Shapes.RoundStroke([new(20, 20), new(100, 20), new(40, 20)], 10, triangles));
        Assert.False(Shapes.RoundStroke([new(20, 20), new(20, 20)], 10, triangles));
        // Not an exact reversal: the path turns back to within about 3° of the way it came, and
        // that is refused too.
        Assert.False(Shapes.RoundStroke([new(20, 20), new(100, 20), new(30, 24)], 10, triangles));
        Assert.Equal(3, triangles.Count);
    }

    private static float DistanceToPath(Vector2 p, Vector2[] path)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var (a, b) = (path[i], path[i + 1]);
            var ab = b - a;
            // The projection is clamped so that points beyond an end measure to that end. A
            // repeated point has no length, and t = 0 avoids dividing zero by zero.
            var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
        }

        return best;
    }

    private static int Covering(List<Vector2> triangles, Vector2 p)
    {
        var count = 0;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            var (d1, d2, d3) = (Cross(a, b, p), Cross(b, c, p), Cross(c, a, p));
            // A point is inside when the three cross products do not have mixed signs, so either
            // winding counts. Three zeros mean a triangle without area, which covers nothing. A
            // point on a shared edge would count for both triangles.
            if (!((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0)) && (d1 != 0 || d2 != 0 || d3 != 0))
            {
                count++;
            }
        }

        return count;

        static float Cross(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
    }

    /// <summary>
    /// The second string is what follows the lower image's rectangle and colour in its draw call;
    /// "" means that the image is not drawn at all. Where the cover hides only part, "under" gives
    /// the hidden area: a cover 99 wide leaves one column in view, and rounded corners leave only
    /// an inner rectangle that surely hides.
    /// </summary>
    public static TheoryData<string, string> Covers => new()
    {
        { "opaque colour", "" },
        { "translucent colour", "r0" },
        { "opaque picture", "" },
        { "picture with holes", "r0" },
        { "opaque colour a pixel short", "r0 under (0, 0, 99x100)" },
        { "rounded opaque colour", "r0 under (4.9, 4.9, 90.1x90.1)" },
        { "faded group", "r0" },
        { "screen picture between", "r0" },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void An_image_under_opaque_images_drawn_after_it_is_left_out_or_told_what_they_hide(string cover, string drawn)
    {
        var canvas = _ui.NewCanvas();
        Fill(UIFixture.Box(canvas.GameObject, "under", 0, 0, 100, 100), "00FF00");
        if (cover == "screen picture between")
        {
            new GameObject("blur", canvas.GameObject).AddComponent<RenderPassImage>().Transform.Place(Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        }

        var over = UIFixture.Box(canvas.GameObject, "over", 0, 0, cover == "opaque colour a pixel short" ? 99 : 100, 100);
        var image = over.GetComponent<Image>()!;
        image.Color = cover == "translucent colour" ? new Color(255, 0, 0, 200) : new Color(255, 0, 0, 255);
        image.CornerRadius = cover == "rounded opaque colour" ? 10 : 0;
        // "screen picture between" also contains the word "picture" but needs a plain opaque
        // colour as its cover, so it gets no sprite.
        if (cover.Contains("picture", StringComparison.Ordinal) && cover != "screen picture between")
        {
            image.Sprite = new Sprite(new FakeTexture(100, 100, opaque: cover == "opaque picture"), "page");
        }

        if (cover == "faded group")
        {
            over.AddComponent<CanvasGroup>().Alpha = 0.99f;
        }

        // The prefix picks out the lower image alone, since the calls of the cover and of the blur
        // do not matter here.
        var under = _ui.Render().Calls.Where(c => c.StartsWith("rect (0, 0, 100x100) #00FF00FF", StringComparison.Ordinal)).ToList();
        Assert.Equal(drawn == "" ? [] : [$"rect (0, 0, 100x100) #00FF00FF {drawn}"], under);
    }

    [Theory]
    [InlineData(37, -1, true)]
    [InlineData(37, 36, false)]
    [InlineData(37, 3, false)]
    [InlineData(0, -1, false)]
    public void A_picture_is_opaque_only_when_every_pixel_is(int pixels, int translucent, bool opaque)
    {
        var rgba = Enumerable.Repeat((byte)255, pixels * 4).ToArray();
        if (translucent >= 0)
        {
            // Alpha is the fourth byte of a pixel, and 254 is one short of opaque. Index 36 is the
            // last of the 37 pixels, so a scan that stops early would miss it.
            rgba[(translucent * 4) + 3] = 254;
        }

        Assert.Equal(opaque, OpaquePixels.All(rgba, pixels, 1));
        // The size asks for one pixel more than the array holds, so the answer must be false even
        // when every byte present is 255.
        Assert.False(OpaquePixels.All(rgba, pixels + 1, 1));
    }

    [Fact]
    public void A_canvas_group_fades_its_subtree_and_at_zero_draws_nothing()
    {
        var canvas = _ui.NewCanvas();
        var panel = UIFixture.Box(canvas.GameObject, "panel", 0, 0, 10, 10);
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = UIFixture.Box(panel, "inner", 0, 0, 5, 5);
        inner.GetComponent<Image>()!.Color = new Color(255, 255, 255, 128);

        // The group's 0.5 multiplies each alpha below it: 255 becomes 128 (80 in hex) and the
        // inner 128 becomes 64 (40 in hex).
        Assert.Equal(["rect (0, 0, 10x10) #FFFFFF80 r0", "rect (0, 0, 5x5) #FFFFFF40 r0"], _ui.Render().Calls);

        group.Alpha = 0;
        Assert.Empty(_ui.Render().Calls);
    }

    private static float Area(List<Vector2> triangles)
    {
        var area = 0f;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            // Half the absolute cross product, so winding does not matter; triangles that overlap
            // are added twice.
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        return area;
    }

    private static void Fill(GameObject obj, string hex) => obj.GetComponent<Image>()!.Color = Color.FromHex(hex);

    /// <summary>
    /// Holds a size and an opacity flag but no pixels. It is not opaque unless asked, so a sprite
    /// using it hides nothing by default.
    /// </summary>
    private sealed class FakeTexture(int width, int height, bool opaque = false) : ITexture
    {
        public int Width { get; } = width;

        public int Height { get; } = height;

        public bool IsOpaque { get; } = opaque;
    }
}
