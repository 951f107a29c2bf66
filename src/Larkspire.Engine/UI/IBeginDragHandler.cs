namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the pointer moved far enough while down to start a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
