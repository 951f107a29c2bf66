using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Audio;

/// <summary>
/// An on/off switch: a tap flips it and raises <see cref="toggleStateChanged"/>; a reset puts it back to the state it
/// was created with and raises only <see cref="toggleStateResetToDefault"/>. Subclasses show the state.
/// </summary>
public abstract class ToggleSwitch : Component, IToggleSwitch
{
    protected bool isToggleOn;

    private bool _defaultToggleState;

    public event Action<bool>? toggleStateChanged;

    public event Action<bool>? toggleStateResetToDefault;

    /// <summary>The state the scene gives the switch before it is created.</summary>
    public bool InitialState
    {
        set => isToggleOn = value;
    }

    public bool IsToggleOn => isToggleOn;

    public bool DefaultToggleState => _defaultToggleState;

    /// <summary>The flip, as a tap makes it; code calls it with no event data.</summary>
    public void OnPointerClick(PointerEventData? eventData)
    {
        isToggleOn = !isToggleOn;
        toggleStateChanged?.Invoke(isToggleOn);
    }

    public void ResetToDefaultValue()
    {
        isToggleOn = _defaultToggleState;
        toggleStateResetToDefault?.Invoke(isToggleOn);
    }

    protected abstract void HandleClickEvent(bool newState);

    protected abstract void HandleResetEvent(bool newState);

    protected override void OnCreated() => _defaultToggleState = isToggleOn;

    protected override void OnEnabled()
    {
        toggleStateChanged += HandleClickEvent;
        toggleStateResetToDefault += HandleResetEvent;

        // A flip made while the switch was hidden is shown as soon as it is visible again.
        HandleResetEvent(isToggleOn);
    }

    protected override void OnDisabled()
    {
        toggleStateChanged -= HandleClickEvent;
        toggleStateResetToDefault -= HandleResetEvent;
    }
}
