using System.Diagnostics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Platform;

/// <summary>Opens web addresses in the desktop's browser (and mail addresses in its mail program).</summary>
public static class Browser
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    /// <summary>
    /// Opens an http, https or mailto address; anything else (files, programs, other schemes) is refused with a
    /// logged warning. False when refused or when no browser could be started.
    /// </summary>
    public static bool OpenUrl(string? url) => OpenUrl(url, ProcessLauncher.Start);

    internal static bool OpenUrl(string? url, Func<ProcessStartInfo, bool> start) =>
        Command(url, Desktop.Current) is { } command && start(command);

    /// <summary>
    /// Opens a page that ships with the app, given by its full path; false, with a logged warning, when there is no
    /// such file or no browser could be started.
    /// </summary>
    public static bool OpenLocalPage(string path) => OpenLocalPage(path, ProcessLauncher.Start);

    internal static bool OpenLocalPage(string path, Func<ProcessStartInfo, bool> start) =>
        LocalPageCommand(path, Desktop.Current) is { } command && start(command);

    internal static ProcessStartInfo? LocalPageCommand(string path, DesktopKind desktop)
    {
        if (!System.IO.Path.IsPathFullyQualified(path) || !File.Exists(path))
        {
            Log.Warning($"Not opening \"{path}\": there is no such page");
            return null;
        }

        var address = new Uri(path).AbsoluteUri;
        if (desktop == DesktopKind.Windows)
        {
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(desktop == DesktopKind.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    /// <summary>The command that opens <paramref name="url"/>, or null (with a logged warning) when it must not be opened.</summary>
    internal static ProcessStartInfo? Command(string? url, DesktopKind desktop)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warning($"Not opening \"{url}\": only http, https and mailto addresses are opened");
            return null;
        }

        var address = uri.AbsoluteUri;
        if (desktop == DesktopKind.Windows)
        {
            // The shell's own handler for a checked address; passing it to "start" would let cmd read "&" and "^".
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(desktop == DesktopKind.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    private static bool IsAllowed(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (!AllowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase) || parsed.IsFile || parsed.IsUnc)
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}
