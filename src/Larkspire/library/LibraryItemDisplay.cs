using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.Library;

/// <summary>
/// One book in a library panel: its cover whole at its own shape, with a "new" and a favourite banner when they
/// apply. The card owns its picture loads; it reports <see cref="LoadingComplete"/> once per book, when its
/// cover has loaded or cannot load (a card without a cover shows its title on a plain face instead), or when
/// it is told its picture is not needed yet.
/// </summary>
public class LibraryItemDisplay : Component
{
    public Button? Icon;

    public Image? coverImage;

    /// <summary>Keeps the card at its cover's shape once the picture tells it.</summary>
    public RatioFitter? CoverFitter;

    /// <summary>The title on a plain face, shown while there is no cover picture.</summary>
    public Label? PlaceholderTitle;

    public GameObject? NewImage;

    public GameObject? FavImage;

    /// <summary>A small badge with the book's language, for libraries in more than one language.</summary>
    public Label? LanguageBadge;

    protected readonly List<AddressableImageLoader.SpriteRefImageBinding> loadedSprites = [];

    protected BookData? _data;

    private Dictionary<Engine.Assets.AssetReferenceSprite, Image> _imageList = [];

    private bool _reported;

    private bool _loading;

    public event Action? LoadingComplete;

    public event Action<BookData>? OnClick;

    public BookData? Book => _data;

    /// <summary>True while the card holds its pictures or is loading them.</summary>
    public bool HasPictures => _loading || loadedSprites.Count > 0;

    public virtual void Init(BookData data)
    {
        _data = data;
        if (Icon is not null)
        {
            Icon.Clicked -= RaiseClick;
            Icon.Clicked += RaiseClick;
        }

        if (PlaceholderTitle is not null)
        {
            PlaceholderTitle.Text = data.title;
        }

        _reported = false;
        _imageList = [];
        if (coverImage is not null)
        {
            _imageList[data.thumbnail] = coverImage;
        }

        SetupImages(_imageList);
    }

    /// <summary>Shows the banners this book earns; a subclass may add pictures of its own to the map.</summary>
    public virtual void SetupImages(Dictionary<Engine.Assets.AssetReferenceSprite, Image> imageList)
    {
        var book = _data!;
        NewImage?.SetActive(book.New);
        FavImage?.SetActive(ProfileManager.Instance?.Favourites.Contains(book.Id) == true);
    }

    /// <summary>Shows the language badge, or hides it.</summary>
    public void ShowLanguage(bool show)
    {
        if (LanguageBadge is null || _data is null)
        {
            return;
        }

        LanguageBadge.Text = _data.LanguageID.ToUpperInvariant();
        LanguageBadge.GameObject.Parent?.SetActive(show);
    }

    /// <summary>Loads the card's pictures unless it has them; reports loaded once they are in place or have failed.</summary>
    public void RequestPictures()
    {
        if (HasPictures || _data is null)
        {
            return;
        }

        var pending = 0;
        foreach (var (reference, image) in _imageList)
        {
            if (!reference.RuntimeKeyIsValid() || World.Services.TryGet<Engine.Assets.AssetLoader>(out var loader) && !loader.Catalogue.Contains(reference.AssetKey))
            {
                Log.Warning($"The book {_data} has no picture under \"{reference.AssetKey}\"; its card shows its title instead");
                continue;
            }

            pending++;
            _loading = true;
            AddressableImageLoader.LoadSpriteIntoImage(reference, image, loadedSprites, () =>
            {
                pending--;
                if (pending == 0)
                {
                    _loading = false;
                    LoadedImagesComplete();
                }
            });
        }

        if (pending == 0)
        {
            LoadedImagesComplete();
        }
    }

    /// <summary>Gives the card's pictures back; it shows its placeholder until they are asked for again.</summary>
    public void ReleasePictures()
    {
        AddressableImageLoader.ReleaseSprites(loadedSprites);
        _loading = false;
        if (coverImage is not null)
        {
            coverImage.Enabled = false;
        }

        PlaceholderTitle?.GameObject.SetActive(true);
    }

    /// <summary>A card far from view reports loaded without its picture, so it never holds its panel back.</summary>
    public void ReportWithoutPictures() => Report();

    public void LoadedImagesComplete()
    {
        var hasCover = coverImage is { Sprite: not null, Enabled: true };
        if (hasCover && CoverFitter is not null)
        {
            CoverFitter.AspectRatio = coverImage!.Sprite!.Aspect;
        }

        PlaceholderTitle?.GameObject.SetActive(!hasCover);
        Report();
    }

    protected override void OnDestroyed()
    {
        if (Icon is not null)
        {
            Icon.Clicked -= RaiseClick;
        }

        AddressableImageLoader.ReleaseSprites(loadedSprites);
    }

    private void Report()
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        LoadingComplete?.Invoke();
    }

    private void RaiseClick()
    {
        if (_data is not null)
        {
            OnClick?.Invoke(_data);
        }
    }
}
