using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>A control that raises <see cref="Clicked"/> when it is clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Acts as a click would: raises <see cref="Clicked"/> if the button is active and interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        foreach (var listener in Clicked?.GetInvocationList() ?? [])
        {
            Guard(((Action)listener).Invoke);
        }
    }
}
