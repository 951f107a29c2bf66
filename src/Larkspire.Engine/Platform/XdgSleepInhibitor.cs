using System.Diagnostics;
using System.Globalization;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Platform;

/// <summary>
/// Holds off screen sleep on a Linux desktop with <c>xdg-screensaver suspend WINDOWID</c>, which lasts until it is
/// resumed or the window goes. Where the program is missing, nothing is held off and the log says so once.
/// </summary>
public sealed class XdgSleepInhibitor : ISleepInhibitor
{
    private const string KProgram = "xdg-screensaver";

    private readonly string? _program;
    private readonly string _windowId;
    private bool _inhibited;

    /// <param name="x11WindowId">The X11 id of the app's window (not the windowing library's own pointer).</param>
    /// <param name="pathVariable">Where to look for the program; the process's <c>PATH</c> when null.</param>
    public XdgSleepInhibitor(ulong x11WindowId, string? pathVariable = null)
    {
        _windowId = "0x" + x11WindowId.ToString("x", CultureInfo.InvariantCulture);
        _program = ProcessLauncher.FindOnPath(KProgram, pathVariable ?? Environment.GetEnvironmentVariable("PATH"));
        if (_program is null)
        {
            Log.Info($"The screen may sleep while the app runs: {KProgram} is not installed");
        }
    }

    public bool IsAvailable => _program is not null;

    public bool IsInhibited => _inhibited;

    public void Inhibit()
    {
        if (!_inhibited && Run("suspend"))
        {
            _inhibited = true;
        }
    }

    public void Release()
    {
        if (_inhibited)
        {
            _inhibited = false;
            Run("resume");
        }
    }

    public void Dispose() => Release();

    private ProcessStartInfo? Command(string action)
    {
        if (_program is null)
        {
            return null;
        }

        var start = new ProcessStartInfo(_program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(action);
        start.ArgumentList.Add(_windowId);
        return start;
    }

    private bool Run(string action) => Command(action) is { } start && ProcessLauncher.Start(start);
}
