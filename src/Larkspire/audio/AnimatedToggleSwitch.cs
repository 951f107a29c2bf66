using Larkspire.Engine.Animation;

namespace Larkspire.Audio;

/// <summary>A switch whose look is driven by its object's animator through the bool parameter "IsToggleOn".</summary>
public sealed class AnimatedToggleSwitch : ToggleSwitch
{
    public const string KIsToggleOn = "IsToggleOn";

    private Animator? _animator;

    protected override void OnCreated()
    {
        base.OnCreated();
        _animator = GetComponent<Animator>();
    }

    protected override void HandleClickEvent(bool newState) => _animator?.SetBool(KIsToggleOn, newState);

    protected override void HandleResetEvent(bool newState) => _animator?.SetBool(KIsToggleOn, newState);
}
