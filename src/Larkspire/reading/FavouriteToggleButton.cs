using Larkspire.Catalogue;
using Larkspire.UI;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.Reading;

/// <summary>
/// The end-of-book switch that adds the book to the child's favourites or takes it out. Its label always
/// offers the opposite of the present state, and every change (showing it included) saves the child. The
/// save for showing waits for a later frame (or for the switch going, if that comes first), so it does not add
/// to the frame the last spread shows in.
/// </summary>
public sealed class FavouriteToggleButton : Component, IPointerClickHandler
{
    public const string UnfavouritedText = "You've finished this book!<br> Add to your favourites?";
    public const string FavouritedText = "You've finished this book!<br> Remove from your favourites?";

    [SetByBuilder]
    public Label? Text;

    [SetByBuilder]
    public Image? ForegroundImage;

    /// <summary>The heart drawn under <see cref="ForegroundImage"/>, full while the book is a favourite.</summary>
    [SetByBuilder]
    public Icon? HeartIcon;

    public AssetReferenceSprite? SelectedSprite;

    public AssetReferenceSprite? DeselcetedSprite;

    private readonly List<AddressableImageLoader.SpriteRefImageBinding> loadedSprites = [];
    private BookScene? _bookScene;
    private long _shownSaveAfterFrame = -1;

    public bool favourited
    {
        get
        {
            _bookScene ??= World.Scenes.FindObjectOfType<BookScene>();
            return BookManager.Instance?._currentbook is { } book && ProfileManager.Instance is { } profiles && profiles.Favourites.Contains(book.Id);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Toggle();

    public void Toggle()
    {
        SetVisibles(!favourited);
        _shownSaveAfterFrame = -1;
        ProfileManager.Instance?.SaveChild(null);
    }

    protected override void OnEnabled()
    {
        _bookScene = World.Scenes.FindObjectOfType<BookScene>();
        SetVisibles(favourited);
        _shownSaveAfterFrame = World.Time.FrameCount;
    }

    protected override void OnUpdate()
    {
        if (_shownSaveAfterFrame >= 0 && World.Time.FrameCount > _shownSaveAfterFrame)
        {
            SaveForShowing();
        }
    }

    protected override void OnDisabled()
    {
        if (_shownSaveAfterFrame >= 0)
        {
            SaveForShowing();
        }
    }

    protected override void OnDestroyed() => AddressableImageLoader.ReleaseSprites(loadedSprites);

    private void SaveForShowing()
    {
        _shownSaveAfterFrame = -1;
        ProfileManager.Instance?.SaveChild(null);
    }

    private void SetVisibles(bool isFavourite)
    {
        if (ForegroundImage is not null)
        {
            AddressableImageLoader.LoadSpriteIntoImage(isFavourite ? SelectedSprite : DeselcetedSprite, ForegroundImage, loadedSprites, null);
        }

        if (HeartIcon is not null)
        {
            HeartIcon.Shape = isFavourite ? IconShape.Heart : IconShape.HeartOutline;
            HeartIcon.Color = isFavourite ? ReadingTheme.FavouriteHeart : ReadingTheme.FavouriteHeartOff;
        }

        var profiles = ProfileManager.Instance;
        if (BookManager.Instance?._currentbook is { } book && profiles is not null)
        {
            var favourites = profiles.Favourites;
            if (isFavourite && !favourites.Contains(book.Id))
            {
                favourites.Add(book.Id);
            }
            else if (!isFavourite)
            {
                favourites.Remove(book.Id);
            }
        }

        if (Text is not null)
        {
            Text.Text = isFavourite ? FavouritedText : UnfavouritedText;
        }
    }
}
