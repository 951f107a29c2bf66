using Larkspire.Engine.UI;

namespace Larkspire.Popups;

/// <summary>A gate option button that shows its option's text (a digit) on a label.</summary>
public sealed class NumberButton : OptionButton
{
    public Label? buttonText;

    public override void SetupButton(OptionData data, Action<OptionData> callback)
    {
        base.SetupButton(data, callback);
        if (buttonText is not null)
        {
            buttonText.Text = data.DisplayButtonValue;
        }
    }
}
