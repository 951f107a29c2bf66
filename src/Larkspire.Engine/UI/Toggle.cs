/*
 * Keeps an on/off state and shows it through the checkmark. Clicks go through the IsOn setter,
 * which stores a changed value before telling the listeners, while SetIsOnWithoutNotify updates
 * state and checkmark silently.
 */
namespace Larkspire.Engine.UI;

/// <summary>An on/off control: a click flips it and raises <see cref="ValueChanged"/>; <see cref="Checkmark"/> shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public event Action<bool>? ValueChanged;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            // Each listener gets its own guarded call from a list fixed at this point, so
            // subscribing or unsubscribing during the round affects only later changes.
            foreach (var listener in ValueChanged?.GetInvocationList() ?? [])
            {
                Guard(() => ((Action<bool>)listener).Invoke(value));
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark is { IsAlive: true } mark)
        {
            mark.Enabled = value;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Applies the stored state again, for a checkmark assigned since the last change.
        SetIsOnWithoutNotify(_isOn);
    }
}
