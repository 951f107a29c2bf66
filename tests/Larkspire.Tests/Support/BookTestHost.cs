using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;

namespace Larkspire.Tests.Support;

/// <summary>
/// The reading path of the app on the headless host, for the reading and listening test beds: a pack of the
/// test's books in the data folder, the long-lived services, the scenes the bed registers beside the overlays and
/// a stand-in "Library", started in the orientation asked for, with the catalogue loaded.
/// </summary>
internal static class BookTestHost
{
    public static (HeadlessHost Host, AssetLoader Loader, string Pack) Start(string startScene, string orientation, Action<string> writePack, Action<HeadlessHost> setUp)
    {
        var host = new HeadlessHost(AppSetup.Host);
        var world = host.World;
        world.MakeCurrent();
        world.Logger.WriteToConsole = false;
        var pack = Path.Combine(host.DataFolder.Path, "test-pack");
        writePack(pack);
        var loader = AssetLoader.Install(world, AssetCatalogue.FromPacks(ContentPackFormat.Instance, [pack]));
        setUp(host);
        TransitionScenes.Register(world.Scenes);
        world.Scenes.Register(SceneNames.Library, _ => new GameObject("LibraryStandIn").SetActive(true));
        world.Scenes.Register(startScene, _ => new GameObject("Root").AddComponent<GameManager>(g => g.SystemObjectTemplates = SystemObjects.Templates()));
        host.StartScene = startScene;
        host.Start();
        if (orientation != "landscape-left")
        {
            host.SimulateOrientation(orientation);
            host.RunFrames(4);
        }

        for (var i = 0; RepositoryManager.BookRepository?.IsReady() != true; i++)
        {
            if (i >= 600)
            {
                throw new TimeoutException("Gave up waiting for the test catalogue to load");
            }

            host.RunFrame();
        }

        return (host, loader, pack);
    }
}
