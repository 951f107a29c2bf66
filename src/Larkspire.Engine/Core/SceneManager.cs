namespace Larkspire.Engine.Core;

/// <summary>
/// Named scene builders, loaded and unloaded additively. Operations requested in a frame are carried out
/// in the scene phase of a later frame (after the main-thread queue, before physics and updates).
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneOperation> _pending = [];
    private Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        Boot = new Scene("(boot)", isSystem: true) { IsLoaded = true };
        Persistent = new Scene("DontDestroyOnLoad", isSystem: true) { IsLoaded = true };
        ActiveScene = Boot;
    }

    /// <summary>Holds objects made before any scene was loaded.</summary>
    public Scene Boot { get; }

    /// <summary>Holds the objects that survive scene loads and unloads.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Content scenes loaded now, in load order.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    internal Scene TargetForNewObjects => _building ?? ActiveScene;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>A load or unload was asked for and has not finished.</summary>
    public bool HasPendingOperations => _pending.Count > 0;

    public bool IsLoaded(string name) => _loaded.Any(s => s.Name == name);

    public Scene? GetSceneByName(string name) => _loaded.LastOrDefault(s => s.Name == name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return false;
        }

        ActiveScene = scene;
        return true;
    }

    /// <summary>Starts an additive load; an unknown name yields no operation.</summary>
    public SceneOperation? LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            return null;
        }

        var op = new SceneOperation(name, SceneOperationKind.Load, _world.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    /// <summary>Starts an unload; a scene that is not loaded yields no operation and a warning.</summary>
    public SceneOperation? UnloadSceneAsync(string name)
    {
        if (!IsLoaded(name))
        {
            Log.Warning($"Cannot unload the scene {name}: it is not loaded");
            return null;
        }

        var op = new SceneOperation(name, SceneOperationKind.Unload, _world.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once and makes it active: only for a host's first scene and for tests.</summary>
    public Scene LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"No scene named {name}", nameof(name));
        }

        var scene = Build(name, build);
        ActiveScene = scene;
        return scene;
    }

    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (root.Scene != Persistent)
        {
            root.MoveToScene(Persistent);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }

        return result;
    }

    /// <summary>Every scene with objects, the engine's own included, in draw order.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        yield return Boot;
        foreach (var s in _loaded.ToArray())
        {
            yield return s;
        }

        yield return Persistent;
    }

    internal void ProcessPending()
    {
        var frame = _world.Time.FrameCount;
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.StartFrame >= frame || (op.Kind == SceneOperationKind.Load && !op.AllowSceneActivation))
            {
                continue;
            }

            _pending.RemoveAt(i);
            i--;
            if (op.Kind == SceneOperationKind.Load)
            {
                op.Scene = Build(op.SceneName, _builders[op.SceneName]);
            }
            else
            {
                op.Scene = Unload(op.SceneName);
            }

            op.Complete();
        }
    }

    private Scene Build(string name, Action<Scene> build)
    {
        var scene = new Scene(name, isSystem: false);
        _loaded.Add(scene);
        scene.IsLoaded = true;
        var previous = _building;
        _building = scene;
        try
        {
            build(scene);
            foreach (var problem in BuilderFieldCheck.FindUnset(scene))
            {
                Log.Error(problem);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Building the scene {name} failed: {e}");
        }
        finally
        {
            _building = previous;
        }

        return scene;
    }

    private Scene? Unload(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            return null;
        }

        foreach (var root in scene.Roots.ToArray())
        {
            root.DestroyNow();
        }

        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[^1] : Boot;
        }

        return scene;
    }
}
