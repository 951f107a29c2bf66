/*
 * Each frame, turns a press of Right, Left or Escape into a click on the matching button, unless
 * the UI holds keyboard focus or a pop-up is open.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;
using Larkspire.Popups;

namespace Larkspire.Reading;

/// <summary>The keyboard in the reading scene: the arrows turn pages and Esc goes back, as the buttons would.</summary>
public sealed class BookSceneKeys : Component
{
    [SetByBuilder]
    public Button? NextButton;

    [SetByBuilder]
    public Button? PreviousButton;

    [SetByBuilder]
    public Button? BackButton;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.KeysPressed.Count == 0 || World.GetSystem<UISystem>() is { HasKeyboardFocus: true })
        {
            return;
        }

        if (PopUpManager.Instance is { PopUps.Count: > 0 })
        {
            return;
        }

        // One press acts per frame: with Right and Left both pressed in the same frame, only Next
        // is clicked, and Escape counts only when neither arrow was pressed.
        if (input.WasPressed(Key.Right))
        {
            NextButton?.Click();
        }
        else if (input.WasPressed(Key.Left))
        {
            PreviousButton?.Click();
        }
        else if (input.WasPressed(Key.Escape))
        {
            BackButton?.Click();
        }
    }
}
