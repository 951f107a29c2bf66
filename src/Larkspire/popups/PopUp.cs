using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;

namespace Larkspire.Popups;

/// <summary>
/// Base of every popup. "Show" true plays it in, false plays it out; when the closing animation leaves a
/// state marked final, the popup raises <see cref="PopUpClosed"/> and the manager destroys it.
/// </summary>
public class PopUp : Component
{
    public const string KShow = "Show";

    /// <summary>Set with "Show" false, so a popup closed before it began to play in still plays out and ends.</summary>
    public const string KDismissed = "Dismissed";

    [SetByBuilder]
    public Animator? PopUpAnimator;

    private readonly List<FinalAnimationState> _markers = [];

    public event Action? PopUpClosed;

    public virtual void Show() => PopUpAnimator?.SetBool(KShow, true);

    public virtual void Hide()
    {
        if (PopUpAnimator is null)
        {
            return;
        }

        PopUpAnimator.SetBool(KShow, false);
        if (PopUpAnimator.Controller?.Parameters.ContainsKey(KDismissed) == true)
        {
            PopUpAnimator.SetBool(KDismissed, true);
        }
    }

    /// <summary>Releases what the popup holds, before it is destroyed.</summary>
    public virtual void Clean()
    {
    }

    public void OnEnd()
    {
        PopUpClosed?.Invoke();
        if (PopUpManager.Instance is { } manager)
        {
            manager.Clean(this);
        }
        else
        {
            Clean();
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnCreated()
    {
        if (PopUpAnimator is null)
        {
            return;
        }

        foreach (var marker in PopUpAnimator.GetBehaviours<FinalAnimationState>())
        {
            marker.FinalStateReached += OnEnd;
            _markers.Add(marker);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var marker in _markers)
        {
            marker.FinalStateReached -= OnEnd;
        }

        _markers.Clear();
    }
}
