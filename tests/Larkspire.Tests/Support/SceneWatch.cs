using Larkspire.Engine.Core;
using Larkspire.Frame;

namespace Larkspire.Tests.Support;

/// <summary>Looks at the loaded scenes once a frame, from an object that survives scene changes.</summary>
internal sealed class SceneWatch : Component
{
    private readonly HashSet<Scene> _seen = [];

    /// <summary>How many times each scene was loaded since the watch began.</summary>
    public Dictionary<string, int> Loads { get; } = [];

    public int OverlaysNow { get; private set; }

    public int MostOverlaysAtOnce { get; private set; }

    /// <summary>The most scenes of one name that were loaded side by side.</summary>
    public int MostOfOneNameAtOnce { get; private set; }

    public static SceneWatch Attach(World world)
    {
        var obj = new GameObject("SceneWatch");
        world.DontDestroyOnLoad(obj);
        var watch = obj.AddComponent<SceneWatch>();
        watch._seen.UnionWith(world.Scenes.LoadedScenes);
        return watch;
    }

    public static bool IsOverlay(string sceneName) => Enum.TryParse<TransitionType>(sceneName, out var t) && t != TransitionType.None;

    protected override void OnLateUpdate()
    {
        var loaded = World.Scenes.LoadedScenes;
        OverlaysNow = loaded.Count(s => IsOverlay(s.Name));
        MostOverlaysAtOnce = Math.Max(MostOverlaysAtOnce, OverlaysNow);
        MostOfOneNameAtOnce = Math.Max(MostOfOneNameAtOnce, loaded.CountBy(s => s.Name).Select(c => c.Value).DefaultIfEmpty(0).Max());
        foreach (var scene in loaded)
        {
            if (_seen.Add(scene))
            {
                Loads[scene.Name] = Loads.GetValueOrDefault(scene.Name) + 1;
            }
        }
    }
}
