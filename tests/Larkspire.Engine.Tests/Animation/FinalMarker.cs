using Larkspire.Engine.Animation;

namespace Larkspire.Engine.Tests.Animation;

/// <summary>The shape of the app's final-state marker: an event raised whenever its state is left.</summary>
internal sealed class FinalMarker : StateBehaviour
{
    public event Action? FinalStateReached;

    public AnimatorStateInfo? EnteredInfo { get; private set; }

    public override void OnStateEntered(Animator animator, AnimatorStateInfo state) => EnteredInfo = state;

    public override void OnStateExited(Animator animator, AnimatorStateInfo state) => FinalStateReached?.Invoke();
}
