/*
 * Swaps a button between chosen and tappable looks and passes its taps on.
 * ProfileManagementDisplay sets the look through SetIcons and listens to OnClick; RaiseClick links
 * the inner button's Clicked to that event from creation until destruction.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>One of the header's view buttons. The chosen view's button is filled and not tappable.</summary>
public sealed class ProfileDropDownButton : Component
{
    public ColourTypeReference ActiveCTR = new();

    public ColourTypeReference DeactiveCTR = new();

    public Graphic? Icon;

    public Button? IconButton;

    public bool IsButtonInteractable = true;

    public event Action? OnClick;

    public void SetIcons(bool isButtonInteractable)
    {
        IsButtonInteractable = isButtonInteractable;
        if (Icon is not null)
        {
            // Icon and face take opposite colours of the pair: a tappable button has its icon in
            // DeactiveCTR and its face in ActiveCTR, and a chosen one has them exchanged, so the
            // icon stands out either way.
            Icon.Color = isButtonInteractable ? DeactiveCTR.colour : ActiveCTR.colour;
        }

        if (IconButton is not null)
        {
            if (IconButton.TargetGraphic is { } face)
            {
                face.Color = isButtonInteractable ? ActiveCTR.colour : DeactiveCTR.colour;
            }

            IconButton.Interactable = isButtonInteractable;
        }
    }

    protected override void OnCreated()
    {
        SetIcons(!IsButtonInteractable);
        if (IconButton is not null)
        {
            IconButton.Clicked += RaiseClick;
        }
    }

    protected override void OnDestroyed()
    {
        if (IconButton is not null)
        {
            IconButton.Clicked -= RaiseClick;
        }
    }

    private void RaiseClick() => OnClick?.Invoke();
}
