using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;

namespace Larkspire.WindowTests.Rendering;

/// <summary>A real window in this process showing an empty scene, for tests that draw into it themselves.</summary>
internal static class EmptyWindow
{
    public static RaylibHost Open(string dataFolder, Color background)
    {
        var host = RaylibHost.Open(AppSetup.Host, HostOptions.Default with { DataDirectory = dataFolder }) ?? throw new InvalidOperationException("No window");
        host.World.Logger.WriteToConsole = false;
        host.World.Scenes.Register("Empty", _ => { });
        host.StartScene = "Empty";
        host.Background = background;
        return host;
    }

    /// <summary>Runs frames until the script's steps are done, and fails the test when one of them did not pass.</summary>
    public static void Run(RaylibHost host, params string[] steps)
    {
        var script = host.RunScript(steps);
        while (!script.IsFinished)
        {
            host.RunFrame();
        }

        Assert.True(script.Result!.Passed, script.Result.ToString());
    }
}
