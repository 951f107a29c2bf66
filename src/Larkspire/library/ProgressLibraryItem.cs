/*
 * Adds a reading bar to the ordinary library card, sized from the active profile data each time
 * the card's images are set up.
 */
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.Library;

/// <summary>A card with a bar that shows how far the child has read the book.</summary>
public sealed class ProgressLibraryItem : LibraryItemDisplay
{
    public Engine.Core.GameObject? ProgressBar;


    public Image? ProgressBarImage;

    public override void SetupImages(Dictionary<Engine.Assets.AssetReferenceSprite, Image> imageList)
    {
        base.SetupImages(imageList);
        var book = _data!;
        if (ProfileManager.Instance is { } profiles && profiles.ReadingProgress.ChildProgress.ContainsKey(book.Id)
            && ProgressBar is not null && ProgressBarImage is not null)
        {
            var p = profiles.ReadingProgress.GetReadProgress(book);
            // Both ends are left out: an unopened book (0) and a finished one (1) show no bar.
            var reading = p > 0 && p < 1;
            ProgressBar.SetActive(reading);
            if (reading)
            {
                // The fraction becomes the right anchor, so 0.25 ends the bar a quarter of the way
                // across its parent.
                ProgressBarImage.Transform.AnchorMax = new System.Numerics.Vector2(p, 1);
            }

            return;
        }

        ProgressBar?.SetActive(false);
    }

    /// <summary>
    /// Drops the references to the released view; the null checks in SetupImages then skip the bar.
    /// </summary>
    protected override void OnViewReleased()
    {
        ProgressBar = null;
        ProgressBarImage = null;
    }
}
