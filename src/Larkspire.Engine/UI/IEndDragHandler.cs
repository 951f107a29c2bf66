namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the pointer was released after a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
