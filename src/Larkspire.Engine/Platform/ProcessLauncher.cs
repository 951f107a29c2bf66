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
        var process = new Process { StartInfo = start };
        try
        {
            if (start.UseShellExecute)
            {
                process.Start();
                process.Dispose();
                return true;
            }

            // Helpers' chatter is dropped; the process is let go once both of its outputs have closed.
            var open = 2;
            DataReceivedEventHandler closed = (_, e) =>
            {
                if (e.Data is null && Interlocked.Decrement(ref open) == 0)
                {
                    process.Dispose();
                }
            };
            process.OutputDataReceived += closed;
            process.ErrorDataReceived += closed;
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            process.Dispose();
            Log.Warning($"Cannot start {start.FileName}: {e.Message}");
            return false;
        }
    }
}
