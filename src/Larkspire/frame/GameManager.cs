using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Popups;

namespace Larkspire.Frame;

/// <summary>
/// The application root: creates the long-lived service objects at start, keeps the screen awake, and
/// performs every scene change, behind an overlay scene unless the transition is None.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public Template<GameObject>[] SystemObjectTemplates = [];

    public TransitionEventHandler? _CurrentTransitionEventHandler;

    private List<GameObject> _instancedSystemObjects = [];

    public SceneTransitionData? CurrentTransitionData { get; private set; }

    public float TransitionSpeed => CurrentTransitionData?.transitionSpeed ?? 1f;

    public IReadOnlyList<GameObject> InstancedSystemObjects => _instancedSystemObjects;

    public void StartChangeScene(string[] toBeLoadedSceneNames, string[] toBeUnloadedSceneNames, TransitionType transition, float transitionSpeed)
    {
        CurrentTransitionData = null;
        var data = new SceneTransitionData();
        if (transition == TransitionType.None)
        {
            data.Init(toBeUnloadedSceneNames, toBeLoadedSceneNames, TransitionType.None, transitionSpeed);
            CurrentTransitionData = data;
            EndChangeScene();
            return;
        }

        LoadScene(transition.ToString(), true);
        data.Init(toBeUnloadedSceneNames, toBeLoadedSceneNames, transition, transitionSpeed);
        CurrentTransitionData = data;
    }

    public void EndChangeScene()
    {
        PopUpManager.Instance?.CleanAll();
        var data = CurrentTransitionData;
        if (data is null)
        {
            return;
        }

        foreach (var name in data.scenesToBeUnLoaded)
        {
            UnloadScene(name);
        }

        foreach (var name in data.scenesToBeLoaded)
        {
            LoadScene(name, true);
        }
    }

    public void LoadScene(string sceneName, bool activateWhenLoaded)
    {
        var operation = World.Scenes.LoadSceneAsync(sceneName);
        if (operation is null)
        {
            return;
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
    }

    public void UnloadScene(string sceneName) => World.Scenes.UnloadSceneAsync(sceneName);

    public void InitDeviceSettings()
    {
        if (World.Services.TryGet<ScreenService>(out var screen))
        {
            screen.SleepTimeout = ScreenService.KNeverSleep;
        }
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
}
