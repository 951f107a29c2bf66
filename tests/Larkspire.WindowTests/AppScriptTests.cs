/*
 * Judges the app from outside: each test runs it through AppProcess and looks at the exit code,
 * the error output or the pictures it saved. The expected codes are 0 for a script that passes, 1
 * for a failed expectation, 2 for an unknown option and 3 for a window that cannot be opened. The
 * exit code is asserted first, with the whole run as the message, so a failure shows what the app
 * printed.
 */
using StbImageSharp;

namespace Larkspire.WindowTests;

/// <summary>The app run as a process with a script, without a window and with one.</summary>
public sealed class AppScriptTests
{
    [Fact]
    public async Task A_script_that_finds_the_apps_name_passes_headless()
    {
        using var app = new AppProcess();
        var run = await app.RunScriptAsync(headless: true, "# the start scene names the app", "expect-text Larkspire", "expect-scene Start");
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Fact]
    public async Task A_failing_expectation_exits_non_zero_and_names_its_line()
    {
        using var app = new AppProcess();
        var run = await app.RunScriptAsync(headless: true, "wait 0.1", "", "expect-text Larkspire", "expect-text Once upon a time", "quit");
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("line 4: expect-text Once upon a time", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_unknown_option_is_reported_with_the_usage()
    {
        using var app = new AppProcess();
        var run = await app.RunAsync(["--headless", "--colour", "blue"]);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("Unknown option --colour", run.Errors, StringComparison.Ordinal);
        Assert.Contains("--script FILE", run.Errors, StringComparison.Ordinal);
    }

    [LinuxFact]
    public async Task Without_a_display_the_window_is_not_opened_and_the_app_says_why()
    {
        using var app = new AppProcess();
        // Null takes DISPLAY away from the app alone, so the result is the same on a machine that
        // has a display.
        var run = await app.RunAsync(["--data-dir", app.DataFolder], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains("Cannot open a window", run.Errors, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task A_script_that_finds_the_apps_name_passes_on_the_window()
    {
        using var app = new AppProcess();
        var run = await app.RunScriptAsync(headless: false, "wait-until-text Larkspire 10", "expect-text Larkspire", "expect-scene Start");
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [WindowFact]
    public async Task The_window_follows_resizes_device_turns_and_full_screen()
    {
        using var app = new AppProcess();
        // Gives the script and the assertions the same full path in the scratch folder.
        string Shot(string name) => Path.Combine(app.Folder, name + ".png");
        var run = await app.RunScriptAsync(
            headless: false,
            "wait-until-text Larkspire 10",
            "resize 800 1280",
            $"screenshot {Shot("resized")}",
            "rotate landscape-right",
            $"screenshot {Shot("turned")}",
            "key f11",
            "wait 0.5",
            $"screenshot {Shot("full")}",
            "key f11",
            "wait 0.5",
            $"screenshot {Shot("back")}");
        Assert.True(run.ExitCode == 0, run.ToString());

        Assert.Equal((800, 1280), Size(Shot("resized")));
        // The turn swaps the sides, 800×1280 to 1280×800, with no resize command in between.
        Assert.Equal((1280, 800), Size(Shot("turned")));
        var full = Size(Shot("full"));
        // The screen's size depends on the machine, so only a lower bound can be checked. The
        // screen has to exceed 1280×800 in at least one direction for this to hold.
        Assert.True(full.Width >= 1280 && full.Height >= 800 && full != (1280, 800), $"full screen is {full}");
        // The second F11 must bring back the size from just before full screen, the turned one and
        // not 800×1280.
        Assert.Equal((1280, 800), Size(Shot("back")));
    }

    private static (int Width, int Height) Size(string png)
    {
        using var file = File.OpenRead(png);
        // Reads the dimensions without decoding the pixels; null means the format was not
        // recognised.
        var info = ImageInfo.FromStream(file) ?? throw new InvalidDataException($"{png} is not a picture");
        return (info.Width, info.Height);
    }
}
