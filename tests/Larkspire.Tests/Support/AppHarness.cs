using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;

namespace Larkspire.Tests.Support;

/// <summary>
/// The whole app on the headless host, with a fresh data folder that is removed afterwards. Unless asked for a
/// first start, a grown-up has signed in on an earlier run, so the start scene goes straight on.
/// </summary>
internal sealed class AppHarness : IDisposable
{
    public const string KGrownUp = "grown-up";

    /// <param name="prepareData">Fills the fresh data folder (with packs, say) before the app first looks at it.</param>
    public AppHarness(Action<HeadlessHost>? beforeStart = null, int width = HostOptions.KDefaultWidth, int height = HostOptions.KDefaultHeight, bool firstStart = false, Action<string>? prepareData = null)
    {
        DataDirectory = Directory.CreateTempSubdirectory("larkspire-test-").FullName;
        prepareData?.Invoke(DataDirectory);
        Host = new HeadlessHost(AppSetup.Host, HostOptions.Default with { DataDirectory = DataDirectory, Width = width, Height = height });
        Host.World.Logger.WriteToConsole = Environment.GetEnvironmentVariable("LARKSPIRE_TEST_LOG") == "1";
        AppSetup.Configure(Host);
        if (!firstStart)
        {
            Host.Preferences.SetString(Larkspire.Profiles.ProfileManager.KActiveUserNameKey, KGrownUp);
        }

        beforeStart?.Invoke(Host);
        Host.Start();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataDirectory { get; }

    public void Frames(int count = 1) => Host.RunFrames(count);

    /// <summary>Runs frames until the condition holds, failing after the given number of frames.</summary>
    public void Until(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Host.RunFrame();
        }

        Assert.Fail($"Gave up waiting after {maxFrames} frames{(what is null ? "" : ": " + what)}");
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
