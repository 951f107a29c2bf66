/*
 * Turns a press of the quit button into QuitApplicationPressed: Init connects the button to
 * OnQuit, which raises the event. ExpansionFileChecker fills both labels and subscribes to the
 * event.
 */
using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Expansion;

/// <summary>Says why the books cannot be fetched, and offers to quit.</summary>
public sealed class ErrorPanel : BaseScreen<ExpansionFileChecker>
{
    public Button? quitApplicationButton;
    public Label? statusText;
    public Label? headerText;

    public event Action? QuitApplicationPressed;

    public override void Init(ExpansionFileChecker controller)
    {
        base.Init(controller);
        PanelButtons.Connect(quitApplicationButton, OnQuit);
    }

    private void OnQuit() => QuitApplicationPressed?.Invoke();
}
