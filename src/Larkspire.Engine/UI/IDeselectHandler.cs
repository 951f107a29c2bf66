namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the object stopped being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
