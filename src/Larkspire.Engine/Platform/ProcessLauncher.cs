using System.ComponentModel;
using System.Diagnostics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Platform;

/// <summary>Starts desktop helper programs directly (never through a shell) without waiting for them.</summary>
internal static class ProcessLauncher
{
    /// <summary>The full path of <paramref name="program"/> in a folder of <c>PATH</c>, or null.</summary>
    public static string? FindOnPath(string program, string? pathVariable)
    {
        foreach (var folder in (pathVariable ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Starts the program; false, with a logged warning, when it cannot be started.</summary>
    public static bool Start(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = !start.UseShellExecute;
        start.RedirectStandardError = !start.UseShellExecute;
        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                return true;
            }

            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            if (!start.UseShellExecute)
            {
                process.OutputDataReceived += (_, _) => { };
                process.ErrorDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
            }

            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Cannot start {start.FileName}: {e.Message}");
            return false;
        }
    }
}
