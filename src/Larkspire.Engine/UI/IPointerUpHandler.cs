namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the pointer that went down on the object was released (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
