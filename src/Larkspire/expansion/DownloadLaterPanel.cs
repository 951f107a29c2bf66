using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Expansion;

/// <summary>
/// The way on without the missing books, shown under the download and error panels: a family without a
/// connection can still read the books already on the computer, and is asked again on the next start.
/// </summary>
public sealed class DownloadLaterPanel : BaseScreen<ExpansionFileChecker>
{
    public Button? DownloadButton;
    public Label? statusText;

    /// <summary>Raised by the "Download later" button.</summary>
    public event Action? DownloadPressed;

    public override void Init(ExpansionFileChecker controller)
    {
        base.Init(controller);
        PanelButtons.Connect(DownloadButton, OnDownload);
    }

    private void OnDownload() => DownloadPressed?.Invoke();
}
