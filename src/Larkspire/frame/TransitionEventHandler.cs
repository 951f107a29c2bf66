using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;

namespace Larkspire.Frame;

/// <summary>
/// The component of each overlay scene. Its animation covers the screen, calls
/// <see cref="StartOfAnimationEnded"/> when covered, waits for "HasLoaded" once every new scene is loaded,
/// uncovers, and calls <see cref="UnloadTransitionScene"/> when uncovered.
/// </summary>
public sealed class TransitionEventHandler : Component
{
    public const string KHasLoaded = "HasLoaded";
    public const string KScenesReady = "ScenesReady";
    public const string KNothingToLoad = "NothingToLoad";

    private bool _changeStarted;

    public string transitionSceneName = "";

    [SetByBuilder]
    public Animator? _Animator;

    public void StartOfAnimationEnded()
    {
        _changeStarted = true;
        GameManager.Instance?.EndChangeScene();
    }

    /// <summary>Raised each time "HasLoaded" is set.</summary>
    public event Action? EndTransitionRequested;

    public void PlayEndTransition()
    {
        _Animator?.SetTrigger(KHasLoaded);
        EndTransitionRequested?.Invoke();
    }

    public void UnloadTransitionScene() => GameManager.Instance?.UnloadScene(transitionSceneName);

    public void SetAnimationSpeed(float _speed)
    {
        if (_Animator is not null)
        {
            _Animator.Speed = _speed;
        }
    }

    protected override void OnCreated()
    {
        if (GameManager.Instance is { } manager)
        {
            manager._CurrentTransitionEventHandler = this;
            SetAnimationSpeed(manager.TransitionSpeed);
        }
    }

    protected override void OnDestroyed() => GameManager.Instance?.OverlayGone(this);

    protected override void OnUpdate()
    {
        if (_Animator is null)
        {
            return;
        }

        var (ready, nothingToLoad) = NewScenes();
        _Animator.SetBool(KScenesReady, ready);
        _Animator.SetBool(KNothingToLoad, nothingToLoad);
    }

    /// <summary>
    /// Whether every new scene of the change that has a builder is loaded, and whether the change has been carried
    /// out without starting a load (only unknown names, scenes already there, or none): then no "HasLoaded" will
    /// come, and the overlay uncovers on its own.
    /// </summary>
    private (bool Ready, bool NothingToLoad) NewScenes()
    {
        if (GameManager.Instance is not { CurrentTransitionData: { } data } manager)
        {
            return (true, _changeStarted);
        }

        var ready = true;
        foreach (var name in data.scenesToBeLoaded)
        {
            if (World.Scenes.IsRegistered(name))
            {
                ready &= World.Scenes.IsLoaded(name);
            }
        }

        return (ready, manager.CarriedOutWithoutLoads);
    }
}
