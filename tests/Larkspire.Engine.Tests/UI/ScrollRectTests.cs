/*
 * Checks wheel, drag, inertia and programmatic scrolling against the limits of the content. The
 * constructor builds the view, and xUnit creates a new instance for each test, so a test starts at
 * offset 0. The offset grows as the content moves up, while the normalized position runs the other
 * way, from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

/// <summary>A 400×300 scroll view over content 1000 high: it scrolls from 0 to 700.</summary>
public sealed class ScrollRectTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollRectTests()
    {
        var canvas = _ui.NewCanvas();
        var view = UIFixture.Box(canvas.GameObject, "view", 0, 0, 400, 300);
        view.AddComponent<RectMask>();
        var content = new GameObject("content", view);
        _content = content.Transform;
        // Anchored along the view's top edge: the width follows the view, and the height is
        // sizeDelta alone, giving 1000 - 300 = 700 to scroll.
        _content.AnchorMin = Vector2.Zero;
        _content.AnchorMax = new Vector2(1, 0);
        _content.Pivot = Vector2.Zero;
        _content.SizeDelta = new Vector2(0, 1000);
        _scroll = view.AddComponent<ScrollRect>(s => s.Content = content.Transform);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// One wheel step moves 60. The limit applies after each step, not to the sum: -20 would reach
    /// 1200 but stops at 700, and 5 back then gives 700 - 300 = 400.
    /// </summary>
    [Theory]
    [InlineData(new float[] { -1 }, 60)]
    [InlineData(new float[] { -3 }, 180)]
    [InlineData(new float[] { -20 }, 700)]
    [InlineData(new float[] { -20, 5 }, 400)]
    [InlineData(new float[] { 2 }, 0)]
    [InlineData(new float[] { -2, 4 }, 0)]
    public void The_wheel_scrolls_within_the_content(float[] deltas, float expected)
    {
        foreach (var delta in deltas)
        {
            _ui.Wheel(200, 150, delta);
        }

        Assert.Equal(expected, _scroll.ScrollOffset.Y, 3);
        Assert.Equal(-expected, _content.LocalRect.Y, 3);
    }

    [Fact]
    public void The_wheel_with_control_held_is_a_pinch_and_does_not_scroll()
    {
        _ui.Wheel(200, 150, -3, control: true);
        Assert.Equal(0, _scroll.ScrollOffset.Y);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_then_glides_to_a_stop_inside_the_bounds()
    {
        _ui.Drag(200, 250, 200, 50);
        var released = _scroll.ScrollOffset.Y;
        // The pointer travels 200, so the content must have moved at least that far; the margin up
        // to 250 allows for some glide.
        Assert.InRange(released, 200, 250);

        _ui.Frames(5);
        var gliding = _scroll.ScrollOffset.Y;
        Assert.True(gliding > released, $"kept moving after release: {gliding}");

        // Long enough for the glide to end, so the velocity must be exactly zero.
        _ui.Frames(600);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(_scroll.ScrollOffset.Y, gliding, 700);
    }

    [Fact]
    public void Without_inertia_the_content_stops_where_it_is_released()
    {
        _scroll.Inertia = false;
        _ui.Drag(200, 250, 200, 150);
        _ui.Frames(10);
        Assert.Equal(100, _scroll.ScrollOffset.Y, 1);
    }

    [Fact]
    public void Dragging_past_the_top_holds_the_content_at_its_edge()
    {
        // Pulls down by 230 from offset 0; after the 30 frames the offset must be exactly 0.
        _ui.Drag(200, 50, 200, 280);
        _ui.Frames(30);
        Assert.Equal(0, _scroll.ScrollOffset.Y);
    }

    [Fact]
    public void Normalized_position_runs_from_one_at_the_top_to_zero_at_the_bottom_and_scroll_to_top_returns()
    {
        var reported = new List<float>();
        _scroll.ValueChanged += p => reported.Add(p.Y);
        Assert.Equal(1, _scroll.VerticalNormalizedPosition);

        _scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(700, _scroll.ScrollOffset.Y, 3);
        // A frame follows each of the two changes, so both values, 0 and then 1, are reported.
        _ui.Frame();
        _scroll.ScrollToTop();
        _ui.Frame();

        Assert.Equal(0, _scroll.ScrollOffset.Y);
        Assert.Equal([0f, 1f], reported);
    }

    [Fact]
    public void Content_that_shrinks_is_pulled_back_and_content_that_fits_does_not_scroll()
    {
        _scroll.VerticalNormalizedPosition = 0;
        // Shrinking to 500 leaves 500 - 300 = 200 to scroll, so the offset falls from 700 to 200.
        _content.SizeDelta = new Vector2(0, 500);
        _ui.Frame();
        Assert.Equal(200, _scroll.ScrollOffset.Y, 3);

        // At 250 the content is shorter than the view: the range is zero, the wheel has no effect
        // and the position reads as top.
        _content.SizeDelta = new Vector2(0, 250);
        _ui.Frame();
        _ui.Wheel(200, 150, -3);
        Assert.Equal(0, _scroll.ScrollOffset.Y);
        Assert.Equal(1, _scroll.VerticalNormalizedPosition);
    }
}
