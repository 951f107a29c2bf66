namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the pointer moved during a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
