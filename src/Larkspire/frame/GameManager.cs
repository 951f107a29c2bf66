using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Frame;

/// <summary>
/// The application root: creates the long-lived service objects at start, keeps the screen awake, and
/// performs every scene change, behind an overlay scene unless the transition is None.
/// </summary>
/// <remarks>
/// Changes run one at a time, each from its request until its scenes are loaded and unloaded and its overlay
/// has gone. A request made while the overlay is still covering replaces the record of the change under way,
/// so that overlay ends with the newest lists. A request made once the old scenes have been let go waits, the
/// newest only, and starts as a change of its own when the one under way has ended. So at most one overlay is
/// alive, each record's lists are carried out once, and no scene is loaded twice or unloaded while not loaded.
/// </remarks>
public sealed class GameManager : Singleton<GameManager>
{
    public Template<GameObject>[] SystemObjectTemplates = [];

    public TransitionEventHandler? _CurrentTransitionEventHandler;

    private List<GameObject> _instancedSystemObjects = [];

    private bool _changeUnderWay;
    private bool _overlayAlive;
    private bool _carriedOut;
    private int _operationsUnderWay;
    private int _loadsStarted;
    private SceneTransitionData? _next;

    public SceneTransitionData? CurrentTransitionData { get; private set; }

    public float TransitionSpeed => CurrentTransitionData?.transitionSpeed ?? 1f;

    public IReadOnlyList<GameObject> InstancedSystemObjects => _instancedSystemObjects;

    /// <summary>
    /// The change in place has been carried out without starting any load (its scenes were unknown, or already
    /// there): no "HasLoaded" will come for it, so its overlay must uncover on its own.
    /// </summary>
    internal bool CarriedOutWithoutLoads => _changeUnderWay && _carriedOut && _loadsStarted == 0;

    /// <summary>
    /// Raised once per change when the screen is covered (at once for a change without overlay), just before
    /// the old scenes are unloaded: whatever was shown over them should go now.
    /// </summary>
    public event Action? ScreenCovered;

    /// <summary>Asks for a change and returns its record, whose <see cref="SceneTransitionData.HasEnded"/> tells when it is over.</summary>
    public SceneTransitionData StartChangeScene(string[] toBeLoadedSceneNames, string[] toBeUnloadedSceneNames, TransitionType transition, float transitionSpeed)
    {
        var data = new SceneTransitionData();
        data.Init(toBeUnloadedSceneNames, toBeLoadedSceneNames, transition, transitionSpeed);
        if (!_changeUnderWay)
        {
            Begin(data);
        }
        else if (!_carriedOut)
        {
            CurrentTransitionData!.ReplaceWith(data);
            CurrentTransitionData = data;
        }
        else
        {
            _next?.ReplaceWith(data);
            _next = data;
        }

        return data;
    }

    /// <summary>Carries out the record in place, once: called when the overlay has covered the screen, or at once without one.</summary>
    public void EndChangeScene()
    {
        if (!_changeUnderWay || _carriedOut || CurrentTransitionData is not { } data)
        {
            return;
        }

        _carriedOut = true;
        RaiseScreenCovered();

        var unloading = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in data.scenesToBeUnLoaded)
        {
            if (World.Scenes.IsLoaded(name) && unloading.Add(name))
            {
                Track(World.Scenes.UnloadSceneAsync(name));
            }
        }

        var loading = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in data.scenesToBeLoaded)
        {
            var staysLoaded = World.Scenes.IsLoaded(name) && !unloading.Contains(name);
            if (!staysLoaded && loading.Add(name) && StartLoad(name, true) is { } operation)
            {
                _loadsStarted++;
                Track(operation);
            }
        }

        EndIfDone();
    }

    public void LoadScene(string sceneName, bool activateWhenLoaded) => StartLoad(sceneName, activateWhenLoaded);

    public void UnloadScene(string sceneName) => World.Scenes.UnloadSceneAsync(sceneName);

    public void InitDeviceSettings()
    {
        if (World.Services.TryGet<ScreenService>(out var screen))
        {
            screen.SleepTimeout = ScreenService.KNeverSleep;
        }
    }

    /// <summary>The overlay's handler is being destroyed: its scene has gone, or is going, whatever removed it.</summary>
    internal void OverlayGone(TransitionEventHandler handler)
    {
        if (!_overlayAlive || handler != _CurrentTransitionEventHandler)
        {
            return;
        }

        OverlayEnded();
    }

    protected override void OnStarted()
    {
        World.DontDestroyOnLoad(GameObject);
        _instancedSystemObjects = [];
        foreach (var template in SystemObjectTemplates)
        {
            _instancedSystemObjects.Add(template.Instantiate(null));
        }

        InitDeviceSettings();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        foreach (var obj in _instancedSystemObjects)
        {
            GameObject.Destroy(obj);
        }

        _instancedSystemObjects.Clear();
    }

    private void Begin(SceneTransitionData data)
    {
        CurrentTransitionData = data;
        _changeUnderWay = true;
        _carriedOut = false;
        _loadsStarted = 0;
        if (data.transitionType == TransitionType.None)
        {
            EndChangeScene();
            return;
        }

        var overlay = data.transitionType.ToString();
        if (StartLoad(overlay, true) is not { } operation)
        {
            Log.Error($"There is no overlay scene {overlay}; the scenes change without one");
            EndChangeScene();
            return;
        }

        _overlayAlive = true;
        operation.Completed += op => CheckOverlayStarted(op.Scene);
    }

    /// <summary>An overlay scene without a live handler would never uncover: take it away and change at once.</summary>
    private void CheckOverlayStarted(Scene? scene)
    {
        if (!_overlayAlive || _CurrentTransitionEventHandler is { IsAlive: true })
        {
            return;
        }

        Log.Error($"The overlay scene {scene?.Name} has no overlay handler; the scenes change without it");
        if (scene is { IsLoaded: true })
        {
            UnloadScene(scene.Name);
        }

        OverlayEnded();
    }

    /// <summary>Without its overlay a change still carries out its record, at once if the screen was never covered.</summary>
    private void OverlayEnded()
    {
        _overlayAlive = false;
        if (_carriedOut)
        {
            EndIfDone();
        }
        else
        {
            EndChangeScene();
        }
    }

    /// <summary>A listener that fails must not keep the old scenes, and the overlay over them, for ever.</summary>
    private void RaiseScreenCovered()
    {
        foreach (var listener in ScreenCovered?.GetInvocationList().Cast<Action>() ?? [])
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private SceneOperation? StartLoad(string sceneName, bool activateWhenLoaded)
    {
        var operation = World.Scenes.LoadSceneAsync(sceneName);
        if (operation is null)
        {
            return null;
        }

        operation.AllowSceneActivation = activateWhenLoaded;
        operation.Completed += op =>
        {
            if (op.Scene is { IsLoaded: true } scene)
            {
                World.Scenes.SetActiveScene(scene);
            }

            if (_CurrentTransitionEventHandler is { IsAlive: true } handler)
            {
                handler.PlayEndTransition();
            }
        };
        return operation;
    }

    private void Track(SceneOperation? operation)
    {
        if (operation is null)
        {
            return;
        }

        _operationsUnderWay++;
        operation.Completed += _ =>
        {
            _operationsUnderWay--;
            EndIfDone();
        };
    }

    private void EndIfDone()
    {
        if (!_changeUnderWay || !_carriedOut || _overlayAlive || _operationsUnderWay > 0)
        {
            return;
        }

        _changeUnderWay = false;
        CurrentTransitionData?.End();
        if (_next is { } next)
        {
            _next = null;
            Begin(next);
        }
    }
}
