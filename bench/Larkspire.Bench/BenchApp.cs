using Larkspire.Engine.Hosting;

namespace Larkspire.Bench;

/// <summary>What the benchmarks that run the real app share.</summary>
internal static class BenchApp
{
    /// <summary>
    /// Opens the app's window with its set-up done and its log kept off the console; null, saying why, where no
    /// window can be opened. The caller starts the host once it has added what it measures.
    /// </summary>
    public static RaylibHost? OpenWindow(HostOptions options)
    {
        var host = RaylibHost.Open(AppSetup.Host, options);
        if (host is null)
        {
            Console.Error.WriteLine("No window could be opened; run the benchmark on a desktop or under xvfb-run");
            return null;
        }

        host.World.Logger.WriteToConsole = false;
        AppSetup.Configure(host);
        return host;
    }

    /// <summary>The repository's folder, found upwards from the benchmark's own.</summary>
    public static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Larkspire.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("run the benchmark from inside the repository");
    }
}
