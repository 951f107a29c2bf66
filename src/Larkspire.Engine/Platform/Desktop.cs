/*
 * Sorts the running system into a DesktopKind; anything but Windows or macOS counts as Linux.
 */
namespace Larkspire.Engine.Platform;

internal static class Desktop
{
    public static DesktopKind Current =>
        OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Linux;
}
