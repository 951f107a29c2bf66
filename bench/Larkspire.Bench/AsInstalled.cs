using System.Diagnostics;
using System.Reflection.PortableExecutable;

namespace Larkspire.Bench;

/// <summary>
/// The benchmark as the app is installed: published with its code compiled ahead (ReadyToRun). Built by
/// `dotnet run`, the app compiles each method as it first runs, so the first popup, panel or jump of a run pays
/// for compiling in its frame, which an installed app does not. Benchmarks that judge such frames run in a
/// published copy in the project's own build folder (inside the repository, where they find its content).
/// </summary>
internal static class AsInstalled
{
    /// <summary>Runs the benchmark as built by `dotnet run` instead, for comparison.</summary>
    public const string KAsBuiltOption = "--as-built";

    /// <summary>Whether this process runs code compiled ahead, as an installed app does.</summary>
    public static bool IsCompiledAhead()
    {
        using var reader = new PEReader(File.OpenRead(typeof(AppSetup).Assembly.Location));
        return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    /// <summary>
    /// Publishes this benchmark into <paramref name="folder"/> with its code compiled ahead and returns the path
    /// of its program there; or null, saying why, when publishing failed.
    /// </summary>
    public static string? Publish(string folder)
    {
        var project = Path.Combine(BenchApp.RepositoryRoot(), "bench", "Larkspire.Bench", "Larkspire.Bench.csproj");
        var publish = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])["publish", project, "-c", "Release", "-p:PublishReadyToRun=true", "-o", folder, "--nologo", "-v", "q"])
        {
            publish.ArgumentList.Add(a);
        }

        Console.WriteLine("Publishing the benchmark with its code compiled ahead, as the app is installed...");
        using var process = Process.Start(publish) ?? throw new InvalidOperationException("Cannot start dotnet publish");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var exe = Path.Combine(folder, Path.GetFileName(Environment.ProcessPath!));
        if (process.ExitCode != 0 || !File.Exists(exe))
        {
            Console.Error.WriteLine($"dotnet publish failed (exit code {process.ExitCode}):\n{output.Result}{errors}");
            return null;
        }

        return exe;
    }

    /// <summary>Runs <paramref name="args"/> in a published copy, its output going straight to this one's; returns its exit code.</summary>
    public static int Rerun(string[] args)
    {
        var folder = Path.Combine(BenchApp.RepositoryRoot(), "bench", "Larkspire.Bench", "bin", "as-installed");
        if (Publish(folder) is not { } exe)
        {
            return 1;
        }

        var start = new ProcessStartInfo(exe);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("Cannot start the published benchmark");
        child.WaitForExit();
        return child.ExitCode;
    }
}
