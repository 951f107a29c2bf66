namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the pointer moved onto the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
