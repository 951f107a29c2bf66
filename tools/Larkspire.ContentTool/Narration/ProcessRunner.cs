/*
 * Blocks the caller while a child program runs, then hands back its exit code and both output
 * streams. Failing to start or overrunning the time limit throws ToolException; a non-zero exit
 * code is returned for the caller to judge. Calls share no mutable state.
 */
using System.Diagnostics;

namespace Larkspire.ContentTool.Narration;

/// <summary>Runs one external program to completion with its arguments passed as a list, never through a shell.</summary>
internal static class ProcessRunner
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static (int ExitCode, string Output, string Errors) Run(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        Process? started;
        try
        {
            started = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Voice detection catches ToolException, so a program that cannot start counts as an
            // absent voice.
            throw new ToolException($"{program} could not be started: {e.Message}");
        }

        using var process = started ?? throw new ToolException($"{program} could not be started");
        process.StandardInput.Close();
        // Both reads start before the wait: a child filling an undrained pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new ToolException($"{program} did not finish within {Timeout.TotalSeconds:0} s");
        }

        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }

    /// <summary>The full path of a program on the search path, or null.</summary>
    public static string? Find(string program, string? searchPath)
    {
        // Folders are tried in order, so the first match wins; a null path yields null. Dropping
        // empty entries avoids probing the current directory.
        foreach (var folder in (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
