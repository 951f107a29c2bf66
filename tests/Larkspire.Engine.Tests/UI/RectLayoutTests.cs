/*
 * Checks the arithmetic that turns anchors, pivot, position, size and scale into rectangles, and
 * the scale a canvas derives from the window size. Objects are built under a canvas and their
 * rectangles read straight away. No test here runs a frame, so the values must be current as soon
 * as a property or the window size changes. Expected rectangles are in screen pixels, while Size
 * is in unscaled canvas units.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

public sealed class RectLayoutTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Size is the anchor span times the parent size, plus sizeDelta. The left edge is the parent's
    /// left, plus the anchor point taken at the pivot, plus the position, minus pivot times size.
    /// For "stretch with margins" the width is 400 - 30 = 370 and x = 100 + 200 + 5 - 185 = 120;
    /// the height is 200 - 20 = 180 and y = 50 + 100 + 0 - 90 = 60.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect inside a 400×200 parent at (100, 50)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 40), new(250, 130, 100, 40) },
        { "top-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 40), new(110, 70, 100, 40) },
        { "bottom-right pivot", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 40), new(390, 190, 100, 40) },
        { "pivot moves the box, not the point", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100, 40), new(300, 150, 100, 40) },
        { "stretch with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(5, 0), new(-30, -20), new(120, 60, 370, 180) },
        { "stretch across, fixed height at the top", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(0, 30), new(100, 58, 400, 30) },
        { "anchors at fractions", new(0.25f, 0.5f), new(0.75f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(200, 150, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, RectF expected)
    {
        var canvas = _ui.NewCanvas();
        var parent = new GameObject("parent", canvas.GameObject);
        parent.Transform.Place(Vector2.Zero, new Vector2(400, 200), new Vector2(100, 50));
        var child = new GameObject(name, parent);
        child.Transform.AnchorMin = anchorMin;
        child.Transform.AnchorMax = anchorMax;
        child.Transform.Pivot = pivot;
        child.Transform.AnchoredPosition = position;
        child.Transform.SizeDelta = sizeDelta;

        AssertRect(expected, child.Transform.ScreenRect);
        Assert.Equal(expected.Size, child.Transform.Size);
    }

    [Fact]
    public void Stretch_helper_keeps_its_margins_and_scale_applies_about_the_pivot_to_the_subtree()
    {
        var canvas = _ui.NewCanvas();
        var panel = new GameObject("panel", canvas.GameObject);
        panel.Transform.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        // The window is 1280×800 here, so the margins leave 1280 - 10 - 30 = 1240 by 800 - 20 - 40
        // = 740.
        AssertRect(new RectF(10, 20, 1240, 740), panel.Transform.ScreenRect);

        // Place replaces the stretched anchors set above, so the panel is now 200×100 around
        // 640,400.
        panel.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        panel.Transform.LocalScale = new Vector2(2, 2);
        var child = new GameObject("child", panel);
        child.Transform.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(5, 5));

        // Doubling about the central pivot gives 400×200 starting at 440,300. The child's offset
        // of 5 and its size of 10 double as well, giving 450,310 and 20×20, but its Size stays
        // 10×10.
        AssertRect(new RectF(440, 300, 400, 200), panel.Transform.ScreenRect);
        AssertRect(new RectF(450, 310, 20, 20), child.Transform.ScreenRect);
        Assert.Equal(new Vector2(2, 2), child.Transform.WorldScale);
        Assert.Equal(new Vector2(10, 10), child.Transform.Size);
    }

    /// <summary>
    /// ShorterSide divides the window's shorter side by 800, so 1920×800 stays at 1. WidthOrHeight
    /// uses the width ratio at match 0 and the height ratio at match 1. At 0.5 it takes the
    /// geometric mean: 1280×200 has ratios 1 and 0.25, and √0.25 = 0.5, where a plain average would
    /// give 0.625.
    /// </summary>
    public static TheoryData<CanvasScaleMode, float, float, float, float> Scales => new()
    {
        // mode, match, window width, window height, expected scale (reference 1280×800, swapped in portrait)
        { CanvasScaleMode.ShorterSide, 0, 1280, 800, 1f },
        { CanvasScaleMode.ShorterSide, 0, 800, 1280, 1f },
        { CanvasScaleMode.ShorterSide, 0, 2560, 1600, 2f },
        { CanvasScaleMode.ShorterSide, 0, 1600, 2560, 2f },
        { CanvasScaleMode.ShorterSide, 0, 1920, 800, 1f },
        { CanvasScaleMode.WidthOrHeight, 0, 640, 600, 0.5f },
        { CanvasScaleMode.WidthOrHeight, 1, 640, 600, 0.75f },
        { CanvasScaleMode.WidthOrHeight, 0.5f, 1280, 200, 0.5f },
        { CanvasScaleMode.WidthOrHeight, 0, 400, 640, 0.5f },
        { CanvasScaleMode.ConstantPixelSize, 0, 3000, 100, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_canvas_scales_its_reference_resolution_to_the_window_in_either_orientation(
        CanvasScaleMode mode, float match, float width, float height, float expected)
    {
        _ui.World.ScreenSize = new Vector2(width, height);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.ScaleMode = mode;
        canvas.MatchWidthOrHeight = match;
        // Set for all the modes, but only ConstantPixelSize may use it; the other rows would fail
        // if it leaked into their scale.
        canvas.ScaleFactor = 1.5f;

        Assert.Equal(expected, canvas.Scale, 3);
        // The canvas covers the window in its own units: 640×600 at scale 0.5 is 1280×1200.
        Assert.Equal(new Vector2(width, height) / expected, canvas.Transform.Size);
    }

    [Fact]
    public void A_canvas_laid_out_for_landscape_reflows_in_portrait()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var bar = new GameObject("bar", canvas.GameObject);
        bar.Transform.AnchorMin = new Vector2(0, 1);
        bar.Transform.AnchorMax = new Vector2(1, 1);
        bar.Transform.Pivot = new Vector2(0.5f, 1);
        bar.Transform.SizeDelta = new Vector2(-32, 80);

        // Scale 2 makes the canvas 1280×800. The bar is 1280 - 32 = 1248 wide with 16 on either
        // side, and its top is at 800 - 80 = 720, all doubled on screen.
        _ui.World.ScreenSize = new Vector2(2560, 1600);
        AssertRect(new RectF(32, 1440, 2496, 160), bar.Transform.ScreenRect);

        // The reference turns to 800×1280, so the scale is 1 and the same anchors give a width of
        // 768 and a top at 1200.
        _ui.World.ScreenSize = new Vector2(800, 1280);
        AssertRect(new RectF(16, 1200, 768, 80), bar.Transform.ScreenRect);
    }

    [Fact]
    public void Screen_points_convert_to_local_units_and_sizes_can_be_set_whatever_the_anchors()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        _ui.World.ScreenSize = new Vector2(2560, 1600);
        var box = new GameObject("box", canvas.GameObject);
        box.Transform.AnchorMin = new Vector2(0.25f, 0);
        box.Transform.AnchorMax = new Vector2(0.75f, 0);
        box.Transform.Pivot = Vector2.Zero;
        // The anchors already span half of 1280, which is 640, so reaching a width of 100 takes a
        // sizeDelta of -540. Assigning 100 to SizeDelta directly would give 740.
        box.Transform.SetSize(new Vector2(100, 50));

        Assert.Equal(new Vector2(100, 50), box.Transform.Size);
        // At scale 2 the point 660,10 is 330,5 in canvas units, and the box starts at 0.25 × 1280
        // = 320, which leaves 10,5.
        Assert.Equal(new Vector2(10, 5), box.Transform.ScreenToLocal(new Vector2(660, 10)));
    }

    /// <summary>
    /// Compares to three decimals, since scaling and pivot arithmetic on floats may not land
    /// exactly on the expected number.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
