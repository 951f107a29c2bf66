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

    public string transitionSceneName = "";

    public Animator? _Animator;

    public void StartOfAnimationEnded() => GameManager.Instance?.EndChangeScene();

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

    protected override void OnUpdate() => _Animator?.SetBool(KScenesReady, NewScenesLoaded());

    /// <summary>True once every new scene of the change that has a builder is loaded.</summary>
    private bool NewScenesLoaded()
    {
        var data = GameManager.Instance?.CurrentTransitionData;
        if (data is null)
        {
            return true;
        }

        foreach (var name in data.scenesToBeLoaded)
        {
            if (World.Scenes.IsRegistered(name) && !World.Scenes.IsLoaded(name))
            {
                return false;
            }
        }

        return true;
    }
}
