/*
 * Checks when ScreenOrientationManager reports a turn of the screen. The constructor lets the app
 * start, then records each event with the frame it came in. Tests turn the screen by resizing the
 * window or through ScreenService, advance some frames and compare the recorded list.
 */
using Larkspire.Engine.Platform;
using Larkspire.Frame;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Frame;

public sealed class ScreenOrientationManagerTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly List<(long Frame, ScreenOrientation Orientation)> _events = [];
    private readonly ScreenOrientationManager _manager;

    public ScreenOrientationManagerTests()
    {
        _app.Frames(3);
        _manager = ScreenOrientationManager.Instance!;
        _manager.OnScreenOrientationChanged += o => _events.Add((_app.World.Time.FrameCount, o));
    }

    private ScreenService Screen => _app.World.Services.Get<ScreenService>();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void No_event_at_start_and_one_event_a_frame_after_a_turn_is_seen()
    {
        Assert.Equal(ScreenOrientation.LandscapeLeft, _manager.Orientation);
        _app.Frames(5);
        Assert.Empty(_events);

        _app.Host.Window.Resize(800, 1280);
        _app.Frames(1);
        // The new orientation can be read in this frame, but the event follows one frame later:
        // seen in frame 9, raised in frame 10.
        var seenIn = _app.World.Time.FrameCount;
        Assert.Equal(ScreenOrientation.Portrait, _manager.Orientation);
        Assert.Empty(_events);
        _app.Frames(5);

        Assert.Equal([(seenIn + 1, ScreenOrientation.Portrait)], _events);
    }

    [Fact]
    public void A_turn_back_within_a_frame_raises_nothing()
    {
        _app.Host.Window.Resize(800, 1280);
        // No frame runs between the two resizes, so the manager never sees the portrait size.
        _app.Host.Window.Resize(1280, 800);
        _app.Frames(5);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_turn_between_the_two_landscape_values_raises_the_event()
    {
        // Set directly, because a window size tells portrait from landscape but not one landscape
        // from the other.
        Screen.Simulate(ScreenOrientation.LandscapeRight);
        _app.Frames(3);
        Assert.Equal([ScreenOrientation.LandscapeRight], _events.Select(e => e.Orientation));
    }

    [Fact]
    public void A_second_turn_while_an_event_is_pending_raises_a_second_event()
    {
        _app.Host.Window.Resize(800, 1280);
        _app.Frames(1);
        // One frame has passed, so the first turn was seen but its event is still to come. Both
        // must arrive, in order.
        _app.Host.Window.Resize(1280, 800);
        _app.Frames(6);
        Assert.Equal([ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft], _events.Select(e => e.Orientation));
    }
}
