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
    public void Reports_the_first_unreadable_line_with_its_number(string line, string message)
    {
        var (_, error) = AutomationScript.Parse(["wait 0", "# fine so far", line, "jump again"]);
        Assert.NotNull(error);
        Assert.False(error.Passed);
        Assert.Equal(3, error.LineNumber);
        Assert.Equal(line, error.LineText);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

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
