/*
 * Checks how ScreenService turns its sleep timeout into calls on a sleep inhibitor, how it works
 * out the safe area, and how XdgSleepInhibitor runs its external program. The service is tested
 * against CountingInhibitor, which runs no process. The xdg tests point the inhibitor at a
 * temporary folder that holds either a recording script or nothing.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Platform;

public sealed class ScreenSleepTests : IDisposable
{
    private readonly World _world = new();
    private readonly string _bin = Directory.CreateTempSubdirectory("larkspire-bin-").FullName;

    public ScreenSleepTests() => _world.Logger.WriteToConsole = false;

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_bin, recursive: true);
    }

    [Fact]
    public void The_screen_is_kept_awake_exactly_while_the_timeout_says_never_sleep()
    {
        var screen = new ScreenService(_world);
        var inhibitor = new CountingInhibitor();
        // The timeout is set before there is an inhibitor, so handing one over has to apply the
        // current state at once.
        screen.SleepTimeout = ScreenService.KNeverSleep;

        screen.UseSleepInhibitor(inhibitor);
        Assert.Equal((1, 0), (inhibitor.Inhibits, inhibitor.Releases));

        screen.SleepTimeout = ScreenService.KNeverSleep;
        // Leaving never-sleep releases the hold; going on to the system setting finds nothing
        // held, so the counts stay at (1, 1).
        screen.SleepTimeout = 30;
        screen.SleepTimeout = ScreenService.KSystemSetting;
        Assert.Equal((1, 1), (inhibitor.Inhibits, inhibitor.Releases));
        Assert.False(inhibitor.Held);
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen_unless_margins_are_simulated()
    {
        _world.ScreenSize = new Vector2(800, 1280);
        var screen = new ScreenService(_world);
        Assert.Equal(new RectF(0, 0, 800, 1280), screen.SafeArea);

        screen.SimulateSafeAreaInsets(0, 60, 0, 40);
        // The top edge moves down by 60 and the height loses both margins: 1280 - 60 - 40 = 1180.
        // After the resize below it is 800 - 100 = 700, so the area follows the current screen
        // size.
        Assert.Equal(new RectF(0, 60, 800, 1180), screen.SafeArea);

        _world.ScreenSize = new Vector2(1280, 800);
        Assert.Equal(new RectF(0, 60, 1280, 700), screen.SafeArea);
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void On_linux_xdg_screensaver_is_run_directly_with_the_window_id_to_suspend_and_resume()
    {
        var record = Path.Combine(_bin, "calls.txt");
        var program = Path.Combine(_bin, "xdg-screensaver");
        // The script writes each argument followed by a bar, one line per run, so the record shows
        // where arguments begin and end.
        File.WriteAllText(program, $"#!/bin/sh\nprintf '%s|' \"$@\" >> '{record}'\necho >> '{record}'\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var inhibitor = new XdgSleepInhibitor(0x3a00007, _bin);

        inhibitor.Inhibit();
        inhibitor.Inhibit();
        // The script runs in its own process, so its line must be there before Release starts the
        // next one, or the order could vary.
        WaitForLines(record, 1);
        inhibitor.Release();
        WaitForLines(record, 2);

        Assert.Equal(["suspend|0x3a00007|", "resume|0x3a00007|"], File.ReadAllLines(record));
        Assert.Empty(_world.Logger.Entries);
    }

    [Fact]
    public void Without_xdg_screensaver_nothing_is_run_and_the_log_says_the_screen_may_sleep()
    {
        // The folder is empty here, so the program cannot be found.
        using var inhibitor = new XdgSleepInhibitor(1, _bin);

        inhibitor.Inhibit();

        Assert.False(inhibitor.IsAvailable);
        Assert.False(inhibitor.IsInhibited);
        Assert.True(_world.Logger.Contains(LogLevel.Info, "xdg-screensaver is not installed"));
    }

    private static void WaitForLines(string path, int count)
    {
        // Gives up quietly after ten seconds; the caller's assertion then shows what was recorded.
        var give = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < give && (!File.Exists(path) || File.ReadAllLines(path).Length < count))
        {
            Thread.Sleep(10);
        }
    }

    private sealed class CountingInhibitor : ISleepInhibitor
    {
        public int Inhibits { get; private set; }

        public int Releases { get; private set; }

        public bool Held { get; private set; }

        public void Inhibit()
        {
            // Counts changes of state rather than calls, so a repeated Inhibit adds nothing.
            Inhibits += Held ? 0 : 1;
            Held = true;
        }

        public void Release()
        {
            Releases += Held ? 1 : 0;
            Held = false;
        }

        public void Dispose() => Release();
    }
}
