/*
 * Wires two buttons shown over an open book: one jumps to the first page and then closes, the
 * other only closes and so leaves the book at its present page. Init supplies the controller and
 * must run before the buttons do anything here. Both paths end in Close, and OnDestroyed undoes
 * the subscriptions.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Popups;

namespace Larkspire.Reading;

/// <summary>Asks, over a book left part-way, whether to start again from the cover or read on.</summary>
public sealed class ContinueReading : PopUp
{
    public BookController? BookController;

    [SetByBuilder]
    public Button? ReturnToStartButton;

    [SetByBuilder]
    public Button? ContinueButton;

    [SetByBuilder]
    public GameObject? ReturnContinue;

    public void Init(BookController controller)
    {
        BookController = controller;
        if (ReturnToStartButton is not null)
        {
            // Removing first means a second Init leaves one subscription, not two.
            ReturnToStartButton.Clicked -= ReturnToStart;
            ReturnToStartButton.Clicked += ReturnToStart;
        }

        if (ContinueButton is not null)
        {
            ContinueButton.Clicked -= Close;
            ContinueButton.Clicked += Close;
        }

        OpenDefaultView();
    }

    public void OpenDefaultView() => ReturnContinue?.SetActive(true);

    public void ReturnToStart()
    {
        BookController?.JumpToFirstPage();
        Close();
    }

    public void Continue() => Close();

    /// <summary>
    /// With no PopUpManager to close it, the pop-up hides itself, so both buttons still dismiss it.
    /// </summary>
    public void Close()
    {
        if (PopUpManager.Instance is { } popups)
        {
            popups.Close(this);
        }
        else
        {
            Hide();
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReturnToStartButton is not null)
        {
            ReturnToStartButton.Clicked -= ReturnToStart;
        }

        if (ContinueButton is not null)
        {
            ContinueButton.Clicked -= Close;
        }
    }
}
