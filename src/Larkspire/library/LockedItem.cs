using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>A card of a book a grown-up has hidden for every child: its cover under a lock, no banners, no taps.</summary>
public sealed class LockedItem : LibraryItemDisplay
{
    public override void SetupImages(Dictionary<Engine.Assets.AssetReferenceSprite, Image> imageList)
    {
        NewImage?.SetActive(false);
        FavImage?.SetActive(false);
    }
}
