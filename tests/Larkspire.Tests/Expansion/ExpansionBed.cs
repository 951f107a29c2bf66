using System.Diagnostics;
using Larkspire.Catalogue;
using Larkspire.Config;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Expansion;
using Larkspire.Frame;
using Larkspire.Profiles;
using Larkspire.Settings;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Expansion;

/// <summary>
/// The whole app on the headless host with a data folder whose settings name a content index (or none). The
/// data folder can be prepared before the app starts and outlives one run, so a second run can follow a first.
/// </summary>
internal sealed class ExpansionBed : IDisposable
{
    private readonly bool _ownsFolder;

    public ExpansionBed(Uri? contentIndex, Action<string>? prepare = null, long? freeBytes = null, string? dataDirectory = null)
    {
        _ownsFolder = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("larkspire-expansion-").FullName;
        if (contentIndex is not null)
        {
            File.WriteAllText(Path.Combine(DataDirectory, AppSettings.KFileName), $$"""{ "contentIndex": "{{contentIndex}}" }""");
        }

        prepare?.Invoke(DataDirectory);
        Host = new HeadlessHost(AppSetup.Host, HostOptions.Default with { DataDirectory = DataDirectory });
        Host.World.Logger.WriteToConsole = Environment.GetEnvironmentVariable("LARKSPIRE_TEST_LOG") == "1";
        AppSetup.Configure(Host);
        Host.Preferences.SetString(ProfileManager.KActiveUserNameKey, AppHarness.KGrownUp);
        Family.SaveChild(Host);
        if (freeBytes is { } free)
        {
            Host.World.Services.Set(new FreeSpaceProbe(_ => free));
        }

        Host.Start();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataDirectory { get; }

    public string PacksFolder => Path.Combine(DataDirectory, ContentPackFolders.DataPacks);

    public string StagingFolder => Path.Combine(PacksFolder, PackTransfer.KStagingFolder);

    public ExpansionFileChecker? Checker => World.Scenes.FindObjectOfType<ExpansionFileChecker>();

    public bool Shows(string text) => Host.Steps.FindText(text) is not null;

    public IEnumerable<string> Errors => World.Logger.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Runs frames until the condition holds. The server and the transfer run on their own threads, so the wait
    /// is bounded by wall-clock time rather than by a count of frames.
    /// </summary>
    public void Until(Func<bool> condition, string what, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                Assert.Fail($"Gave up waiting for {what} after {seconds} s. Errors logged: {string.Join(" | ", Errors)}");
            }

            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public void UntilStartScene() => Until(() => World.Scenes.IsLoaded(SceneNames.Start), "the start scene");

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
        {
            DeleteFolder(DataDirectory);
        }
    }

    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
