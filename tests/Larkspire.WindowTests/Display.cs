namespace Larkspire.WindowTests;

/// <summary>Whether a window can be opened here; on Linux that needs an X server (a desktop, or Xvfb).</summary>
internal static class Display
{
    public const string KSkipReason =
        "No display is available: these tests open a real window. Run them on a desktop or under Xvfb: " +
        "xvfb-run -a -s \"-screen 0 1920x1600x24\" dotnet test Larkspire.slnx";

    public static bool IsAvailable { get; } = Probe();

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return false;
        }

        // ":1" or ":1.0" is a local server, which listens on a socket named after its number.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            return File.Exists($"/tmp/.X11-unix/X{number}");
        }

        return true;
    }
}
