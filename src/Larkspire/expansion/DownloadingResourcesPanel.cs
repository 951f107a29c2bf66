using System.Collections;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Expansion;

/// <summary>
/// Shows that a download is under way: a ring that fills and empties while it runs, and a bar with how many
/// bytes have arrived of how many.
/// </summary>
public sealed class DownloadingResourcesPanel : BaseScreen<ExpansionFileChecker>
{
    public Image? loadingBar;

    /// <summary>How much of the ring fills per second.</summary>
    public float loadSpeed = 0.8f;

    public bool isFilling = true;
    public bool isLooping = true;

    public Image? progressBar;
    public Label? progressText;

    private Routine? _loop;

    public override void Init(ExpansionFileChecker controller)
    {
        base.Init(controller);
        isLooping = true;
        SetRing(0, clockwise: true);
    }

    public override void Open()
    {
        base.Open();
        isLooping = true;
        ShowProgress(null);
        StopRoutine(_loop);
        _loop = StartRoutine(LoadingBarLoop());
    }

    public override void Close()
    {
        isLooping = false;
        StopRoutine(_loop);
        _loop = null;
        SetRing(0, clockwise: true);
        base.Close();
    }

    /// <summary>Shows how much has arrived; nothing while the size is not yet known.</summary>
    public void ShowProgress(DownloadProgress? progress)
    {
        if (progressBar is not null)
        {
            progressBar.FillAmount = progress?.Fraction ?? 0f;
        }

        if (progressText is not null)
        {
            progressText.Text = progress is { } p ? Describe(p) : "";
        }
    }

    /// <summary>"12.5 MB of 50.0 MB (25%)".</summary>
    public static string Describe(DownloadProgress progress) =>
        $"{Megabytes(progress.Done)} of {Megabytes(progress.Total)} ({(int)(progress.Fraction * 100)}%)";

    private static string Megabytes(long bytes) =>
        (bytes / 1_000_000.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB";

    private IEnumerator LoadingBarLoop()
    {
        yield return new WaitForSeconds(0.4f);
        while (isLooping && loadingBar is not null)
        {
            var step = World.Time.DeltaTime * loadSpeed;
            if (isFilling)
            {
                loadingBar.FillAmount += step;
                if (loadingBar.FillAmount >= 1)
                {
                    SetRing(1, !loadingBar.FillClockwise);
                    isFilling = false;
                }
            }
            else
            {
                loadingBar.FillAmount -= step;
                if (loadingBar.FillAmount <= 0)
                {
                    SetRing(0, !loadingBar.FillClockwise);
                    isFilling = true;
                }
            }

            yield return null;
        }
    }

    private void SetRing(float fill, bool clockwise)
    {
        if (loadingBar is not null)
        {
            loadingBar.FillAmount = fill;
            loadingBar.FillClockwise = clockwise;
        }
    }
}
