using Larkspire.Engine.Hosting;
using Larkspire.Engine.Platform;
using Larkspire.Frame;
using Larkspire.Scenes;

namespace Larkspire;

/// <summary>What the app adds to the host: its command-line options, its services and its scenes.</summary>
internal static class AppSetup
{
    public static IReadOnlyList<AppOption> Options { get; } = [];

    public static void Configure(Host host)
    {
        host.Background = Theme.Theme.Background;
        var screen = new ScreenService(host.World);
        screen.ResizeRequested += size => host.Window.Resize((int)size.X, (int)size.Y);
        host.World.Services.Set(screen);

        StartSceneBuilder.Register(host.World.Scenes);
        TransitionScenes.Register(host.World.Scenes);
        host.StartScene = SceneNames.Start;
    }
}
