namespace Larkspire.Engine.UI;

/// <summary>Receives a notice from the UI system: the object became the selected one (it has keyboard focus).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
