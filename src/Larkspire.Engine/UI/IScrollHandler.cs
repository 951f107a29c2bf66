namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the wheel turned over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
