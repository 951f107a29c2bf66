/*
 * Supplies what the program entry hands to the host: the settings, the command-line options and
 * the Configure callback. Configure fills the world's services, starts the catalogue load,
 * registers the scene builders and leaves the host with a start scene. Each builder receives the
 * scene manager, except the settings one, which takes the whole world.
 */
using Larkspire.Audio;
using Larkspire.Catalogue;
using Larkspire.Config;
using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Platform;
using Larkspire.Expansion;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.ManageBooks;
using Larkspire.Profiles;
using Larkspire.Reading;
using Larkspire.Settings;
using Larkspire.Start;
using Larkspire.UI;

namespace Larkspire;

/// <summary>
/// What the app tells the host: its name, data folder and typeface before the host opens, then its
/// command-line options, its services and its scenes.
/// </summary>
internal static class AppSetup
{
    /// <summary>Andika, shipped with its licence in the assets' fonts folder.</summary>
    public static FontFiles Fonts { get; } =
        new(Path.Combine("assets", "fonts"), "Andika-Regular.ttf", "Andika-Bold.ttf", "Andika-Italic.ttf", "Andika-BoldItalic.ttf");

    public static HostSettings Host { get; } = new()
    {
        Title = "Larkspire",
        DataFolder = new DataFolderNames("Larkspire", "LARKSPIRE_DATA_DIR", "larkspire.log"),
        Fonts = Fonts,
    };

    public static IReadOnlyList<AppOption> Options { get; } = [.. OpenBookDeepLink.Options];

    /// <summary>
    /// Reads the settings once and shares that instance: it goes into the world's services and also
    /// to the expansion builder below, so both see the same object.
    /// </summary>
    public static void Configure(Host host)
    {
        host.Background = Theme.Theme.Background;
        var settings = AppSettings.Read(host.DataFolder.Path);
        host.World.Services.Set(settings);
        host.World.Services.Set(new ProfileStorage(host.DataFolder.Path, TimeProvider.System));
        CatalogueLoad.Start(host.World, ContentPackFolders.Find(AppContext.BaseDirectory, host.DataFolder.Path));
        StartSceneBuilder.Register(host.World.Scenes);
        TransitionScenes.Register(host.World.Scenes);
        BookSceneBuilder.Register(host.World.Scenes);
        AudioSceneBuilder.Register(host.World.Scenes);
        ProfileScenesBuilder.Register(host.World.Scenes);
        LibrarySceneBuilder.Register(host.World.Scenes);
        SettingsSceneBuilder.Register(host.World);
        ManageBooksSceneBuilder.Register(host.World.Scenes);
        // The start scene is whatever name this registration returns, worked out from the settings
        // and SceneNames.Start, so it need not be SceneNames.Start itself.
        host.StartScene = ExpansionSceneBuilder.Register(host.World.Scenes, settings, SceneNames.Start);
        OpenBookDeepLink.Schedule(host);
    }
}
