/*
 * Sends double taps, pinches, wheel turns, keys, drags and device turns through a simulated host
 * and checks the scale, place and zoom flags of the open book. xUnit builds a new instance for
 * each test case, so the constructor opens a fresh book in its own test bed and Dispose closes it.
 * The properties look up the scene objects on every use and so follow what the running scene
 * holds. Where animation or layout is involved, a test lets the host run before reading the
 * result, and the length of that wait is part of the check.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.Input.Gestures;
using Larkspire.Reading;

namespace Larkspire.Tests.Reading;

/// <summary>An eight-page picture book: the cover, spreads from page 1, and page 7 alone at the end.</summary>
public sealed class BookSceneGesturesTests : IDisposable
{
    private readonly ReadingTestBed _bed = new(ReadingBooks.Pictures("zoomy", 8));

    public BookSceneGesturesTests()
    {
        _bed.Open("zoomy");
        // This wait lets the scene get as far as building its pass-through list. Tests that drag
        // from a button rely on it, and the test of the state before the list exists opens a
        // second bed without the wait.
        _bed.Host.RunFor(1.2);
    }

    private BookSceneGestures Gestures => _bed.World.Scenes.FindObjectOfType<BookSceneGestures>()!;

    private GameObject Book => Gestures.Book!;

    private Vector2 Middle => Book.Transform.ScreenRect.Center;

    /// <summary>A spot on the book away from every button.</summary>
    private Vector2 OnBook => _bed.Find("BookArea").Transform.ScreenRect.Center + new Vector2(-120, 0);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_double_tap_zooms_in_with_a_short_animation_and_the_next_one_zooms_back_out()
    {
        var home = Book.Transform.ScreenRect;
        _bed.Host.DoubleClick(OnBook.X, OnBook.Y);
        // The double tap does not switch the state at once. The flag is still false here and true
        // 0.45 seconds later, when the scale lies between 1 and 1.8 because the animation is still
        // running.
        Assert.False(Gestures.ZoomActivated);

        _bed.Host.RunFor(0.45);
        Assert.True(Gestures.ZoomActivated);
        Assert.True(Gestures.IsZooming);
        Assert.InRange(Book.Transform.LocalScale.X, 1.01f, 1.79f);

        _bed.Host.RunFor(0.5);
        Assert.Equal(new Vector2(1.8f), Book.Transform.LocalScale);
        Assert.Equal(1.8f, Gestures.currentScaleFactor, 0.001f);
        Assert.True(_bed.LogContains(LogLevel.Debug, "Double tapped at "));

        // Dragging the zoomed book off its place makes the later comparison with home show that
        // zooming out restores the position as well as the scale.
        _bed.Host.Drag(OnBook, OnBook + new Vector2(80, 40));
        _bed.Host.DoubleClick(OnBook.X, OnBook.Y);
        _bed.Host.RunFor(1);
        Assert.False(Gestures.ZoomActivated);
        Assert.Equal(Vector2.One, Book.Transform.LocalScale);
        Assert.Equal(1f, Gestures.currentScaleFactor);
        Assert.Equal(home, Book.Transform.ScreenRect);
    }

    [Theory]
    [InlineData("a second double tap")]
    [InlineData("a device turn")]
    public void What_interrupts_a_running_zoom_leaves_the_size_agreeing_with_the_zoomed_state(string interruption)
    {
        _bed.Host.DoubleClick(OnBook.X, OnBook.Y);
        // Waiting for IsZooming places the interruption inside the animation. Both causes must
        // then end at scale 1 with the flag off, not at some size between 1 and 1.8.
        _bed.RunUntil(() => Gestures.IsZooming, "the zoom to start");
        if (interruption == "a device turn")
        {
            _bed.Host.SimulateOrientation("landscape-right");
        }
        else
        {
            _bed.Host.DoubleClick(OnBook.X, OnBook.Y);
        }

        _bed.Host.RunFor(1.5);

        Assert.False(Gestures.ZoomActivated);
        Assert.False(Gestures.IsZooming);
        Assert.Equal(Vector2.One, Book.Transform.LocalScale);
        Assert.Equal(1f, Gestures.currentScaleFactor);
    }

    /// <summary>
    /// The scale is the pinch factor held between 0.75 and 3: 2 stays 2, 6 is cut to 3 and 0.3 is
    /// raised to 0.75. A book made smaller counts as zoomed too.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(6f, 3f)]
    [InlineData(0.3f, 0.75f)]
    public void A_pinch_scales_the_book_between_its_smallest_and_largest_size(float factor, float expected)
    {
        _bed.Host.Pinch(OnBook, factor);

        Assert.True(Gestures.ZoomActivated);
        Assert.Equal(expected, Book.Transform.LocalScale.X, 0.02f);
        Assert.Equal(Book.Transform.LocalScale.X, Gestures.currentScaleFactor, 0.001f);
    }

    [Fact]
    public void The_wheel_with_ctrl_and_the_zoom_keys_scale_the_book_and_zero_puts_it_back()
    {
        // Two wheel steps multiply the scale by 1.1 each, giving 1.21, and the plus key then
        // multiplies it by 1.25, giving 1.5125.
        _bed.Host.Wheel(2, OnBook, control: true);
        Assert.Equal(1.21f, Book.Transform.LocalScale.X, 0.001f);
        _bed.Host.PressKey(Key.Plus);
        Assert.Equal(1.5125f, Book.Transform.LocalScale.X, 0.001f);

        _bed.Host.PressKey(Key.Zero);

        Assert.False(Gestures.ZoomActivated);
        Assert.Equal(Vector2.One, Book.Transform.LocalScale);
    }

    [Fact]
    public void Dragging_a_book_that_is_not_zoomed_does_nothing()
    {
        var before = Middle;
        _bed.Host.Drag(OnBook, OnBook + new Vector2(200, 50));

        Assert.Equal(before, Middle);
    }

    /// <summary>Zoomed to twice its size, the book is dragged far right, then far left.</summary>
    [Theory]
    [InlineData("first", true)]
    [InlineData("middle", false)]
    [InlineData("last", true)]
    public void A_zoomed_book_moves_within_bounds_that_are_tighter_on_the_right_for_the_first_and_last_page(string page, bool tight)
    {
        if (page != "first")
        {
            // The body runs once for the middle page; for the last page it repeats until the scene
            // reports its limit.
            do
            {
                _bed.Scene.NextPage();
                _bed.Settle();
            }
            while (page == "last" && !_bed.Scene.IsPageLimitReached());
        }

        _bed.Host.Pinch(OnBook, 2);
        var width = _bed.World.ScreenSize.X;
        var q = (int)width / 4;
        // Four drags of 800 pixels push well past the bound, so the book's final place shows the
        // bound and not the distance dragged.
        for (var i = 0; i < 4; i++)
        {
            _bed.Host.Drag(new Vector2(100, 400), new Vector2(900, 400));
        }

        // On the first and last page the middle stops 2q short of the screen's right edge, on
        // other pages 2q beyond it. With a width of 800, q is 200 and the stops are 400 and 1200.
        Assert.Equal(tight ? width - (2 * q) : width + (2 * q), Middle.X, 0.5f);

        // The favourite switch of the last page came after the pass-through list was made, and it covers half the book.
        Gestures.BuildPassThroughList();
        for (var i = 0; i < 6; i++)
        {
            _bed.Host.Drag(new Vector2(1100, 400), new Vector2(300, 400));
        }

        // The left bound is the same in all three cases: the middle stops 2q left of the screen's
        // left edge.
        Assert.Equal(-2 * q, Middle.X, 0.5f);
    }

    [Fact]
    public void A_device_turn_while_zoomed_puts_the_book_back_at_once_and_keeps_the_layouts_own_place()
    {
        _bed.Host.Pinch(OnBook, 2);
        _bed.Host.Drag(OnBook, OnBook + new Vector2(150, 60));

        _bed.Host.SimulateOrientation("portrait");
        // Only four frames run before the checks, so the reset may not wait for a zoom animation.
        // BookArea is read after the turn because the layout has placed it anew by then.
        _bed.Frames(4);

        Assert.False(Gestures.ZoomActivated);
        Assert.Equal(Vector2.One, Book.Transform.LocalScale);
        Assert.Equal(_bed.Find("BookArea").Transform.ScreenRect, Book.Transform.ScreenRect);
    }

    [Fact]
    public void After_a_turn_the_drag_bounds_are_measured_on_the_turned_screen()
    {
        _bed.Scene.NextPage();
        _bed.Settle();

        _bed.Host.SimulateOrientation("portrait");
        _bed.Frames(4);

        // The turned screen is 800 wide, so q is 200 and both buffers must be -200. Bounds still
        // measured on the wider landscape screen would fail here.
        var q = (int)_bed.World.ScreenSize.X / 4;
        Assert.Equal(800, _bed.World.ScreenSize.X);
        Assert.Equal((-q, -q), (Gestures.LeftBoundBuffer, Gestures.RightBoundBuffer));
    }

    [Fact]
    public void A_double_tap_on_next_turns_two_pages_and_zooms_nothing()
    {
        var next = _bed.Find("NextButton");
        var page = _bed.Scene.GetCurrentPage();

        // Both clicks must reach the button as presses, while the double tap they form must not
        // reach the zoom.
        _bed.Host.DoubleClick(next.Transform.ScreenRect.Center.X, next.Transform.ScreenRect.Center.Y);
        _bed.Host.RunFor(1);

        Assert.False(Gestures.ZoomActivated);
        Assert.Equal(Vector2.One, Book.Transform.LocalScale);
        Assert.True(_bed.Scene.GetCurrentPage() > page, _bed.DescribeSpread());
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_moves_the_zoomed_book_once_the_pass_through_list_is_built()
    {
        _bed.Host.Pinch(OnBook, 2);
        var next = _bed.Find("NextButton").Transform.ScreenRect.Center;
        var before = Middle;

        _bed.Host.Drag(next, next - new Vector2(200, 0));

        Assert.Contains(_bed.Find("NextButton"), Gestures.ObjectsToBePassedThrough);
        Assert.Equal(before.X - 200, Middle.X, 0.5f);
    }

    [Fact]
    public void Before_the_pass_through_list_is_built_a_drag_on_a_button_stays_the_buttons()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("early", 9));
        bed.Open("early");
        var gestures = bed.World.Scenes.FindObjectOfType<BookSceneGestures>()!;
        // Setting the flag by hand gives a zoomed state without spending time on a pinch, and the
        // drag lasts just 0.2 seconds, so the list is still empty when it ends.
        gestures.ZoomActivated = true;
        var book = gestures.Book!;
        var before = book.Transform.ScreenRect;
        var next = bed.Find("NextButton").Transform.ScreenRect.Center;

        bed.Host.Drag(next, next - new Vector2(200, 0), seconds: 0.2);

        Assert.Empty(gestures.ObjectsToBePassedThrough);
        Assert.Equal(before, book.Transform.ScreenRect);
    }

    [Fact]
    public void Leaving_the_book_takes_its_recognizers_rules_and_list_along()
    {
        var system = _bed.World.GetSystem<GestureSystem>()!;
        // The count before leaving proves that recognizers were registered, so the zeros at the
        // end can only come from their removal.
        Assert.Equal(8, system.RecognizerCount);

        _bed.Scene.HandleBackButtonClicked();
        _bed.RunUntil(() => _bed.World.Scenes.FindObjectOfType<BookSceneGestures>() is null, "the reading scene to close");
        _bed.Frames(2);

        Assert.Equal(0, system.RecognizerCount);
        Assert.Equal(0, system.CaptureRuleCount);
        Assert.Equal(0, system.PassThroughListCount);
    }
}
