namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the pointer went down and up on the object without dragging something else.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
