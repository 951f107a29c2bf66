namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the pointer went down on the object; a drag may follow.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
