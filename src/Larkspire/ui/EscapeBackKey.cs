using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;

namespace Larkspire.UI;

/// <summary>
/// Esc presses the scene's back button, unless a text field has the keyboard or a popup shows (it has its own way
/// out). The button's handler guards its own repeats, so Esc pressed twice leaves once.
/// </summary>
public sealed class EscapeBackKey : Component
{
    public Button? BackButton;

    /// <summary>Whether a popup shows over the scene; Esc is then left alone.</summary>
    public Func<bool> PopupShowing = () => false;

    protected override void OnUpdate()
    {
        if (!World.Input.WasPressed(Key.Escape) || World.GetSystem<UISystem>() is { HasKeyboardFocus: true } || PopupShowing())
        {
            return;
        }

        BackButton?.Click();
    }
}
