using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Profiles;

/// <summary>One choice on a wizard slide (a level, a colour or a picture): a tap selects it and rings it.</summary>
public sealed class ProfileSelectionIcon : Component, IPointerClickHandler
{
    public Action<ProfileSelectionIcon>? Click;

    [SetByBuilder]
    public Image? SelectionRing;

    [SetByBuilder]
    public Image? Icon;

    [SetByBuilder]
    public Label? Contents;

    [SetByBuilder]
    public GameObject? IconShadow;

    public bool IsSelected { get; private set; }

    public void OnPointerClick(PointerEventData eventData) => OnSelect();

    public void OnSelect()
    {
        IsSelected = true;
        SelectionRing?.GameObject.SetActive(true);
        IconShadow?.SetActive(false);
        Click?.Invoke(this);
    }

    public void OnDeselect()
    {
        IsSelected = false;
        SelectionRing?.GameObject.SetActive(false);
        IconShadow?.SetActive(true);
    }

    public void ChangeSelectionColour(Color colour) => SelectionRing?.Color = colour;
}
