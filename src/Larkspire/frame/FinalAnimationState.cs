using Larkspire.Engine.Animation;

namespace Larkspire.Frame;

/// <summary>The app's own marker of a final animator state: raises its event when the state is left.</summary>
public sealed class FinalAnimationState : StateBehaviour
{
    public event Action? FinalStateReached;

    public override void OnStateExited(Animator animator, AnimatorStateInfo state) => FinalStateReached?.Invoke();
}
