using Larkspire.Engine.Core;

namespace Larkspire.Frame;

/// <summary>
/// Held by a control that starts a scene change: once it has asked for a change it stays shut until that
/// change has ended, so a second tap, a second Esc, or a tap while the overlay runs starts nothing more.
/// </summary>
public sealed class SceneChangeGuard
{
    private SceneTransitionData? _started;

    public bool IsShut => _started is { HasEnded: false };

    /// <summary>Unless shut, does the work that must come first and asks for the change.</summary>
    public void TryChange(string[] toBeLoadedSceneNames, string[] toBeUnloadedSceneNames, TransitionType transition, float transitionSpeed, Action? first = null)
    {
        if (IsShut)
        {
            return;
        }

        if (GameManager.Instance is not { } game)
        {
            Log.Error($"Cannot change to {string.Join(", ", toBeLoadedSceneNames)}: there is no GameManager");
            return;
        }

        first?.Invoke();
        _started = game.StartChangeScene(toBeLoadedSceneNames, toBeUnloadedSceneNames, transition, transitionSpeed);
    }
}
