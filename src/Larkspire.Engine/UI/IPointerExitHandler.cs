namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the pointer left the object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
