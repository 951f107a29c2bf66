using Larkspire.Audio;
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Profiles;
using Larkspire.Library;
using Larkspire.Reading;
using Larkspire.Start;
using Larkspire.UI;

namespace Larkspire;

/// <summary>What the app adds to the host: its command-line options, its services and its scenes.</summary>
internal static class AppSetup
{
    public static IReadOnlyList<AppOption> Options { get; } = [.. OpenBookDeepLink.Options];

    public static void Configure(Host host)
    {
        host.Background = Theme.Theme.Background;
        host.World.Services.Set(new ProfileStorage(host.DataFolder.Path, TimeProvider.System));
        AssetLoader.Install(host.World, AssetCatalogue.FromPacks(ContentPackFolders.Find(AppContext.BaseDirectory, host.DataFolder.Path)));
        StartSceneBuilder.Register(host.World.Scenes);
        TransitionScenes.Register(host.World.Scenes);
        BookSceneBuilder.Register(host.World.Scenes);
        AudioSceneBuilder.Register(host.World.Scenes);
        LibrarySceneBuilder.Register(host.World.Scenes);
        host.StartScene = SceneNames.Start;
        OpenBookDeepLink.Schedule(host);
    }
}
