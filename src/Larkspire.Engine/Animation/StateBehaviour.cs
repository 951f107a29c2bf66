namespace Larkspire.Engine.Animation;

/// <summary>
/// Code attached to a state of a controller. Each animator gets its own instances (see
/// <see cref="Animator.GetBehaviours{T}"/>), so a behaviour may keep state and raise events for its animator alone.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>When a transition into the state begins (or the state is played directly).</summary>
    public virtual void OnStateEntered(Animator animator, AnimatorStateInfo state)
    {
    }

    /// <summary>When the animator leaves the state: the transition out of it has completed.</summary>
    public virtual void OnStateExited(Animator animator, AnimatorStateInfo state)
    {
    }
}
