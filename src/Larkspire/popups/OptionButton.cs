/*
 * Ties one option to a button, so that a tap hands that option to the callback given in
 * SetupButton.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Popups;

/// <summary>A button of the parental gate that stands for one option.</summary>
public abstract class OptionButton : Component
{
    public Button? button;

    private Action<OptionData>? _callback;

    public OptionData? Option { get; private set; }

    public virtual void SetupButton(OptionData data, Action<OptionData> callback)
    {
        Option = data;
        if (button is null)
        {
            return;
        }

        // A callback already set means Tapped is subscribed; removing it first keeps a repeated
        // SetupButton from reporting each tap twice.
        if (_callback is not null)
        {
            button.Clicked -= Tapped;
        }

        _callback = callback;
        button.Clicked += Tapped;
    }

    protected override void OnDestroyed()
    {
        if (button is not null)
        {
            button.Clicked -= Tapped;
        }
    }

    private void Tapped()
    {
        if (Option is not null)
        {
            _callback?.Invoke(Option);
        }
    }
}
