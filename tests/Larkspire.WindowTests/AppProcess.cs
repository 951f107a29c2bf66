/*
 * Runs the app's dll with "dotnet exec" in a child process and returns its exit code and both
 * output streams as an AppRun. RunScriptAsync writes the script file, builds the arguments and
 * hands over to RunAsync, which tests also call directly with arguments or environment of their
 * own. The scratch folder made by the constructor is the child's working directory and goes away
 * on Dispose, so results in it must be read before that.
 */
using System.Diagnostics;

namespace Larkspire.WindowTests;

/// <summary>Runs the app as its own process, as a person or CI would, with a fresh data folder.</summary>
internal sealed class AppProcess : IDisposable
{
    /// <summary>
    /// Limits one run from start to exit; a process that takes longer is killed.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public AppProcess()
    {
        Folder = Directory.CreateTempSubdirectory("larkspire-app-").FullName;
    }

    /// <summary>A scratch folder for scripts, screenshots and the app's data; removed afterwards.</summary>
    public string Folder { get; }

    /// <summary>
    /// Only a path: the folder is not created here.
    /// </summary>
    public string DataFolder => Path.Combine(Folder, "data");

    public async Task<AppRun> RunScriptAsync(bool headless, params string[] lines)
    {
        var script = Path.Combine(Folder, "script.txt");
        await File.WriteAllLinesAsync(script, lines);
        var args = new List<string> { "--script", script, "--data-dir", DataFolder };
        if (headless)
        {
            args.Insert(0, "--headless");
        }

        return await RunAsync(args);
    }

    public async Task<AppRun> RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        // The app's dll is expected in the same output folder as the tests.
        var app = Path.Combine(AppContext.BaseDirectory, "Larkspire.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            // A null value leaves the variable out of the child's environment, even when the test
            // process has it.
            start.Environment[name] = value;
        }

        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(app);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("Cannot start the app");
        // Both streams are read while the process runs. Waiting for the exit first could hang,
        // because a child blocks once a pipe nobody reads is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(Timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            // The kill ends both streams, so these awaits complete and the message carries what
            // the app had printed until then.
            throw new TimeoutException($"The app did not finish within {Timeout.TotalSeconds} s:\n{await stdout}\n{await stderr}");
        }

        return new AppRun(process.ExitCode, await stdout, await stderr);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
