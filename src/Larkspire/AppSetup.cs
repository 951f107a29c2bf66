using Larkspire.Audio;
using Larkspire.Catalogue;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.ManageBooks;
using Larkspire.Profiles;
using Larkspire.Library;
using Larkspire.Reading;
using Larkspire.Settings;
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
        CatalogueLoad.Start(host.World, ContentPackFolders.Find(AppContext.BaseDirectory, host.DataFolder.Path));
        StartSceneBuilder.Register(host.World.Scenes);
        TransitionScenes.Register(host.World.Scenes);
        BookSceneBuilder.Register(host.World.Scenes);
        AudioSceneBuilder.Register(host.World.Scenes);
        ProfileScenesBuilder.Register(host.World.Scenes);
        ShelfSceneBuilder.Register(host.World.Scenes);
        SettingsSceneBuilder.Register(host.World, host.DataFolder.Path);
        ManageBooksSceneBuilder.Register(host.World.Scenes);
        host.StartScene = SceneNames.Start;
        OpenBookDeepLink.Schedule(host);
    }
}
