using System.Runtime;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Hosting;

/// <summary>
/// Most of a start is spent compiling the methods the first frame runs. The runtime can note which ones a
/// start compiled and, on the next start, compile them on other cores ahead of need while the window opens.
/// The note is a cache of this computer's: it lives in the desktop's cache folder for the app
/// (<c>$XDG_CACHE_HOME/NAME</c>, else <c>~/.cache/NAME</c>, on Linux; <c>~/Library/Caches/NAME</c> on macOS;
/// <c>%LOCALAPPDATA%\NAME\Cache</c> on Windows), apart from the data folder, and a missing or outdated note
/// only costs the speed-up.
/// </summary>
public static class StartupProfile
{
    /// <summary>Starts noting the methods compiled, as early in the process as it can be called.</summary>
    public static void Begin(DataFolderNames names, bool headless)
    {
        var folder = CachePath(Desktop.Current, names.FolderName, Environment.GetEnvironmentVariable);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a cache folder the app starts as it would the first time.
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(headless ? "start-headless.jitprofile" : "start-window.jitprofile");
    }

    internal static string CachePath(DesktopKind desktop, string folderName, Func<string, string?> environment)
    {
        var home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return desktop switch
        {
            DesktopKind.Windows => Path.Combine(
                NonEmpty(environment("LOCALAPPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
                folderName,
                "Cache"),
            DesktopKind.MacOS => Path.Combine(home, "Library", "Caches", folderName),
            _ => Path.Combine(
                NonEmpty(environment("XDG_CACHE_HOME")) is { } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache"),
                folderName),
        };
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
