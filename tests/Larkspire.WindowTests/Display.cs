using System.Runtime.InteropServices;

namespace Larkspire.WindowTests;

/// <summary>
/// Whether a window can be opened here; on Linux that needs an X server (a desktop, or Xvfb). The tests keep
/// a connection of their own open for as long as they run: an X server left without clients resets itself,
/// and a window opened during the reset fails, which would happen between two tests' windows.
/// </summary>
internal static unsafe class Display
{
    public const string KSkipReason =
        "No display is available: these tests open a real window. Run them on a desktop or under Xvfb: " +
        "xvfb-run -a -s \"-screen 0 1920x1600x24\" dotnet test Larkspire.slnx";

    private static nint _keptOpen;

    public static bool IsAvailable { get; } = Probe();

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !NativeLibrary.TryLoad("libX11.so.6", out var xlib))
        {
            return false;
        }

        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(xlib, "XOpenDisplay");
        _keptOpen = open(0);
        return _keptOpen != 0;
    }
}
