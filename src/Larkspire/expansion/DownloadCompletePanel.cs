using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Expansion;

/// <summary>Says that the books have arrived, with the button that starts the app.</summary>
public sealed class DownloadCompletePanel : BaseScreen<ExpansionFileChecker>
{
    public Button? startApplicationButton;
    public Label? statusText;

    public event Action? StartApplicationPressed;

    public override void Init(ExpansionFileChecker controller)
    {
        base.Init(controller);
        PanelButtons.Connect(startApplicationButton, OnStart);
    }

    private void OnStart() => StartApplicationPressed?.Invoke();
}
