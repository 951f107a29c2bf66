/*
 * Checks the parser for automation scripts, which turns lines of text into steps or returns an
 * error describing the first line it cannot read. Parsing runs nothing, so syntax, numeric bounds
 * and key names can all be tested without a window. Refused and accepted lines are kept in
 * separate tables, and together they fix where each limit lies.
 */
using Larkspire.Engine.Hosting.Automation;
using Larkspire.Engine.Input;

namespace Larkspire.Engine.Tests.Hosting;

public sealed class AutomationScriptTests
{
    [Fact]
    public void Skips_comments_and_blank_lines_and_keeps_line_numbers()
    {
        var (steps, error) = AutomationScript.Parse(["# start", "", "  wait 1", "\t# note", "expect-text Hello there", "quit"]);
        Assert.Null(error);
        Assert.Equal([3, 5, 6], steps.Select(s => s.LineNumber));
        Assert.Equal("wait 1", steps[0].Text);
    }

    /// <summary>
    /// Values such as 1e39 overflow a float but must still be reported as out of bounds, whereas
    /// NaN and Infinity are refused as not being numbers. The rows "6", "-1" and "Left,Right" are
    /// forms that Enum.TryParse would accept, so key names need a stricter check than that.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "Unknown step \"jump\"")]
    [InlineData("wait", "Expected wait SECONDS")]
    [InlineData("wait soon", "\"soon\" is not a number")]
    [InlineData("wait -1", "cannot be negative")]
    [InlineData("click 10", "Expected click X Y")]
    [InlineData("drag 1 2 3", "Expected drag X1 Y1 X2 Y2 [SECONDS]")]
    [InlineData("wheel 1 2", "Expected wheel DELTA [X Y] [ctrl]")]
    [InlineData("key Hyper", "Unknown key \"Hyper\"")]
    [InlineData("key None", "Unknown key \"None\"")]
    [InlineData("resize 20 20", "between 100 and 10000")]
    [InlineData("rotate sideways", "Unknown orientation")]
    [InlineData("drop", "Expected drop PATH")]
    [InlineData("expect-text", "Expected expect-text TEXT")]
    [InlineData("expect-text \"open", "closing quote")]
    [InlineData("quit now", "Expected quit")]
    [InlineData("wait 1e39", "at most 600 s")]
    [InlineData("wait 600.5", "at most 600 s")]
    [InlineData("wait NaN", "\"NaN\" is not a number")]
    [InlineData("wait Infinity", "\"Infinity\" is not a number")]
    [InlineData("wait-until-text Chapter 1e39", "at most 600 s")]
    [InlineData("wait-until-text \"Chapter\" -2", "cannot be negative")]
    [InlineData("drag 0 0 100 100 1e7", "at most 60 s")]
    [InlineData("drag 0 0 1e39 100", "A point lies within")]
    [InlineData("click -1e6 5", "A point lies within")]
    [InlineData("wheel 1e30", "A wheel turn lies within")]
    [InlineData("key 6", "Unknown key \"6\"")]
    [InlineData("key -1", "Unknown key \"-1\"")]
    [InlineData("key Left,Right", "Unknown key \"Left,Right\"")]
    public void Reports_the_first_unreadable_line_with_its_number(string line, string message)
    {
        var (_, error) = AutomationScript.Parse(["wait 0", "# fine so far", line, "jump again"]);
        Assert.NotNull(error);
        Assert.False(error.Passed);
        Assert.Equal(3, error.LineNumber);
        Assert.Equal(line, error.LineText);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Limits are inclusive: 600 passes here while 600.5 is refused above. For wait-until-text, a
    /// trailing number outside quotes is read as the seconds, so a text that ends in a number needs
    /// quotes, as in "Chapter 2" followed by 600.
    /// </summary>
    [Theory]
    [InlineData("wait 600")]
    [InlineData("wait 0")]
    [InlineData("wait-until-text \"Chapter 2\" 600")]
    [InlineData("wait-until-text Chapter 2")]
    [InlineData("drag 0 0 100 100 60")]
    [InlineData("drag -100000 0 100000 1.5")]
    [InlineData("wheel -100 10 10 ctrl")]
    [InlineData("key Escape")]
    public void Accepts_numbers_up_to_their_bounds(string line)
    {
        var (steps, error) = AutomationScript.Parse([line]);
        Assert.Null(error);
        Assert.Single(steps);
    }

    /// <summary>
    /// Covers alternative names as well as casing: "esc" gives Escape and "Return" gives Enter.
    /// </summary>
    [Theory]
    [InlineData("esc", Key.Escape)]
    [InlineData("Return", Key.Enter)]
    [InlineData("LEFT", Key.Left)]
    [InlineData("f11", Key.F11)]
    [InlineData("backspace", Key.Backspace)]
    public void Names_keys_without_regard_to_case(string name, Key expected)
    {
        Assert.True(AutomationScript.TryParseKey(name, out var key));
        Assert.Equal(expected, key);
    }
}
