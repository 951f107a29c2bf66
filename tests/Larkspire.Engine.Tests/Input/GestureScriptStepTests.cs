/*
 * Checks the gesture steps of automation scripts at both ends: a malformed line must come back
 * from the parser as an error, and good lines must drive real recognizers in a GestureBench.
 */
using Larkspire.Engine.Hosting.Automation;
using Larkspire.Engine.Input.Gestures;

namespace Larkspire.Engine.Tests.Input;

public sealed class GestureScriptStepTests
{
    [Theory]
    [InlineData("pinch 400 300", "pinch X Y FACTOR [SECONDS]")]
    [InlineData("pinch 400 300 0", "pinch factor")]
    [InlineData("pinch 400 300 2 -1", "negative")]
    [InlineData("long-press 400", "long-press X Y [SECONDS]")]
    [InlineData("long-press 400 300 soon", "not a number")]
    [InlineData("swipe 1 2 3", "swipe X1 Y1 X2 Y2")]
    public void A_malformed_gesture_line_is_reported_with_what_it_should_be(string line, string message)
    {
        // The parser hands the error back instead of throwing, so the test can compare a part of
        // its message.
        var (_, error) = AutomationScript.Parse([line]);

        Assert.NotNull(error);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_pinches_presses_long_and_swipes_through_the_recognizers()
    {
        using var bench = new GestureBench();
        var pinch = bench.Add("pinch", new ScaleGestureRecognizer());
        bench.Add("long", new LongPressGestureRecognizer());
        bench.Add("swipe", new SwipeGestureRecognizer());
        var scale = 1f;
        pinch.StateChanged += _ => scale *= pinch.ScaleMultiplier;

        var result = bench.Host.RunScriptToEnd(["pinch 400 300 1.5", "long-press 400 300 0.8", "swipe 400 300 100 300"]);

        Assert.True(result.Passed, result.ToString());
        // Read after all three steps, so the long press and the swipe, made with one finger, must
        // not have changed the pinch's 1.5.
        Assert.Equal(1.5, scale, 0.01);
        Assert.Contains("long:Ended", bench.Journal);
        Assert.Contains("swipe:Ended", bench.Journal);
    }
}
