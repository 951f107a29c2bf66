using Larkspire.Engine.UI;

namespace Larkspire.Expansion;

internal static class PanelButtons
{
    /// <summary>Connects a panel's button to its handler once, however often the panel is initialised.</summary>
    public static void Connect(Button? button, Action handler)
    {
        if (button is not null)
        {
            button.Clicked -= handler;
            button.Clicked += handler;
        }
    }
}
