/*
 * Checks how command-line arguments become host options, and which error each unusable argument
 * gives. Parse takes the arguments and, optionally, the options an app declares; its result
 * carries the options together with a list of errors, and IsValid tells whether they can be used.
 * The last test goes through HostProgram.Run to see that such errors stop the program early.
 */
using Larkspire.Engine.Hosting;

namespace Larkspire.Engine.Tests.Hosting;

public sealed class HostOptionParserTests
{
    /// <summary>
    /// The second value names the option's argument; null makes it a plain switch, as with "demo".
    /// </summary>
    private static readonly AppOption[] AppOptions = [new("open-book", "ID", "opens a book"), new("demo", null, "demo mode")];

    [Fact]
    public void Reads_every_host_option_and_the_apps_own()
    {
        // A value may follow as the next argument or after an equals sign, as in --data-dir=/d.
        var result = HostOptionParser.Parse(
            ["--headless", "--script", "a b.txt", "--data-dir=/d", "--orientation", "portrait-upside-down", "--size", "800x1280", "--open-book", "fox", "--demo"],
            AppOptions);

        Assert.True(result.IsValid, string.Join("; ", result.Errors));
        var o = result.Options;
        Assert.True(o.Headless);
        Assert.Equal("a b.txt", o.ScriptPath);
        Assert.Equal("/d", o.DataDirectory);
        Assert.Equal("portrait-upside-down", o.Orientation);
        Assert.Equal((800, 1280), (o.Width, o.Height));
        Assert.Equal("fox", o.Get("open-book"));
        // A switch has no value, so Get returns null for it even when it was given; only Has can
        // tell.
        Assert.True(o.Has("demo"));
        Assert.Null(o.Get("demo"));
    }

    [Fact]
    public void Defaults_to_a_1280_by_800_window()
    {
        var o = HostOptionParser.Parse([]).Options;
        Assert.False(o.Headless);
        Assert.Equal((1280, 800), (o.Width, o.Height));
        Assert.Null(o.ScriptPath);
        Assert.Empty(o.AppValues);
    }

    /// <summary>
    /// The first string is the expected error and the rest are the arguments. --open-book is
    /// unknown here because Parse gets no app options. 20x20 has the right form and is still
    /// refused, and -800x600 is read as the value of --size, not as another option.
    /// </summary>
    [Theory]
    [InlineData("Unknown option --fullscreen", "--fullscreen")]
    [InlineData("Unknown option --open-book", "--open-book", "x")]
    [InlineData("Unexpected argument \"stray\"", "stray")]
    [InlineData("--script needs a value", "--script")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("Unknown orientation \"sideways\"", "--orientation", "sideways")]
    [InlineData("is not WIDTHxHEIGHT", "--size", "800")]
    [InlineData("is not WIDTHxHEIGHT", "--size", "20x20")]
    [InlineData("is not WIDTHxHEIGHT", "--size", "-800x600")]
    public void Reports_what_it_cannot_use(string error, params string[] args)
    {
        var result = HostOptionParser.Parse(args);
        Assert.False(result.IsValid);
        Assert.Contains(result.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void Usage_lists_the_apps_options_beside_the_hosts()
    {
        var usage = HostOptionParser.Usage(AppOptions);
        Assert.Contains("--script FILE", usage, StringComparison.Ordinal);
        Assert.Contains("--open-book ID", usage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_command_line_exits_with_the_usage_code_before_any_window_opens()
    {
        var configured = false;
        // The callback that configures the host would set the flag, so a false flag shows that Run
        // returned before reaching it.
        var code = HostProgram.Run(["--no-such-option"], TestHostSettings.Default, [], _ => configured = true);
        Assert.Equal(HostProgram.KExitUsage, code);
        Assert.False(configured);
    }
}
