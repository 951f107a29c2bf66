namespace Larkspire.WindowTests;

/// <summary>A test that drives the window from outside with xdotool; skipped, saying why, without a display or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!Display.IsAvailable)
        {
            Skip = Display.KSkipReason;
        }
        else if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xdotool"))
        {
            Skip = "xdotool is not installed (Debian: apt-get install xdotool); it stands in for a person at the window";
        }
    }
}
