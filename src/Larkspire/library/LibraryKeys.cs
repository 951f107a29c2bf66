using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;
using Larkspire.Popups;

namespace Larkspire.Library;

/// <summary>Esc in the library: closes the summary when it is open, else goes back as the back button would.</summary>
public sealed class LibraryKeys : Component
{
    public Button? BackButton;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (!input.WasPressed(Key.Escape) || World.GetSystem<UISystem>() is { HasKeyboardFocus: true })
        {
            return;
        }

        if (GetComponent<LibraryController>()?.Summary is { } summary)
        {
            summary.HandleSummaryCloseButtonClick();
            return;
        }

        if (PopUpManager.Instance is { PopUps.Count: > 0 })
        {
            return;
        }

        BackButton?.Click();
    }
}
