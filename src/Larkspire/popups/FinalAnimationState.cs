using Larkspire.Engine.Animation;

namespace Larkspire.Popups;

/// <summary>
/// Marks an animator state whose exit ends a popup's closing animation. This form also records the
/// state's information when the state is entered.
/// </summary>
public sealed class FinalAnimationState : StateBehaviour
{
    public event Action? FinalStateReached;

    public AnimatorStateInfo StateInfo { get; private set; } = AnimatorStateInfo.None;

    public override void OnStateEntered(Animator animator, AnimatorStateInfo state) => StateInfo = state;

    public override void OnStateExited(Animator animator, AnimatorStateInfo state) => FinalStateReached?.Invoke();
}
