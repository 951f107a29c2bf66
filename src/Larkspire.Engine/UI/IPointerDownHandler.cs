namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the pointer went down on the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
