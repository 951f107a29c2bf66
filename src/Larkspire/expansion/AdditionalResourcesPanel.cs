using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Expansion;

/// <summary>Says that books have to be downloaded, and offers to download them or to quit.</summary>
public sealed class AdditionalResourcesPanel : BaseScreen<ExpansionFileChecker>
{
    public Button? DownloadButton;
    public Button? quitApplication;
    public Label? statusText;

    public event Action? DownloadPressed;

    public event Action? QuitApplicationPressed;

    public override void Init(ExpansionFileChecker controller)
    {
        base.Init(controller);
        PanelButtons.Connect(DownloadButton, OnDownload);
        PanelButtons.Connect(quitApplication, OnQuit);
    }

    private void OnDownload() => DownloadPressed?.Invoke();

    private void OnQuit() => QuitApplicationPressed?.Invoke();
}
