using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.Library;

/// <summary>
/// One book in a library panel. The card itself is only a cell of its grid; its view (the cover whole at its
/// own shape, a "new" and a favourite banner when they apply) is made from <see cref="ViewTemplate"/> when the
/// card comes near the view and taken down when it goes far away, so a large library keeps few objects and
/// few pictures. Its picture is the book's card picture, or its cover decoded at card size
/// (<see cref="CardPictureLoader"/>). The card reports <see cref="LoadingComplete"/> once per book: when its
/// picture has loaded or cannot load (a card without one shows its title on a plain face instead), or when it
/// is told it is too far from view to need its picture yet.
/// </summary>
public class LibraryItemDisplay : Component
{
    /// <summary>Builds the card's view under the card and fills the card's view fields.</summary>
    public Template<GameObject>? ViewTemplate;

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

    private readonly Dictionary<AssetReferenceSprite, Image> _imageList = [];

    private GameObject? _view;

    private bool _reported;

    private bool _loading;

    private bool _showLanguage;

    /// <summary>The cover frame's shape as the view was made, before a picture told the book's own.</summary>
    private float? _viewAspect;

    public event Action? LoadingComplete;

    public event Action<BookData>? OnClick;

    public BookData? Book => _data;

    /// <summary>True while the card's view exists.</summary>
    public bool HasView => _view is { IsAlive: true };

    /// <summary>True while the card holds its pictures or is loading them.</summary>
    public bool HasPictures => _loading || loadedSprites.Count > 0;

    /// <summary>
    /// Whether the card can be put by for another book: it has its view and no picture still on its way (a
    /// picture arriving later would land on the other book's card).
    /// </summary>
    public bool CanBeReused => HasView && !_loading;

    public virtual void Init(BookData data)
    {
        _data = data;
        _reported = false;
        if (HasView)
        {
            ApplyView();
        }
    }

    /// <summary>Shows the banners this book earns; a subclass may add pictures of its own to the map.</summary>
    public virtual void SetupImages(Dictionary<AssetReferenceSprite, Image> imageList)
    {
        var book = _data!;
        NewImage?.SetActive(book.New);
        FavImage?.SetActive(ProfileManager.Instance?.Favourites.Contains(book.Id) == true);
    }

    /// <summary>Shows the language badge, or hides it.</summary>
    public void ShowLanguage(bool show)
    {
        _showLanguage = show;
        if (LanguageBadge is null || _data is null)
        {
            return;
        }

        LanguageBadge.Text = _data.LanguageID.ToUpperInvariant();
        LanguageBadge.GameObject.Parent?.SetActive(show);
    }

    /// <summary>Makes the card's view if it has none and loads its pictures unless it has them; reports loaded once they are in place or have failed.</summary>
    public void RequestPictures()
    {
        if (_data is null)
        {
            return;
        }

        if (!HasView && ViewTemplate is not null)
        {
            _view = ViewTemplate.Instantiate(GameObject);
            _viewAspect = CoverFitter?.AspectRatio;
            ApplyView();
        }

        if (HasPictures)
        {
            return;
        }

        var pending = 0;
        void OneDone()
        {
            pending--;
            if (pending == 0)
            {
                _loading = false;
                LoadedImagesComplete();
            }
        }

        if (coverImage is not null)
        {
            pending++;
            if (!CardPictureLoader.Of(World).Load(_data, coverImage, loadedSprites, OneDone))
            {
                pending--;
            }
        }

        foreach (var (reference, image) in _imageList)
        {
            if (!reference.RuntimeKeyIsValid())
            {
                continue;
            }

            pending++;
            AddressableImageLoader.LoadSpriteIntoImage(reference, image, loadedSprites, OneDone);
        }

        _loading = pending > 0;
        if (pending == 0)
        {
            LoadedImagesComplete();
        }
    }

    /// <summary>Gives the card's pictures back and takes its view down; the empty cell keeps its place in the grid.</summary>
    public void ReleasePictures()
    {
        AddressableImageLoader.ReleaseSprites(loadedSprites);
        _loading = false;
        if (_view is null)
        {
            return;
        }

        if (Icon is not null)
        {
            Icon.Clicked -= RaiseClick;
        }

        GameObject.Destroy(_view);
        _view = null;
        Icon = null;
        coverImage = null;
        CoverFitter = null;
        PlaceholderTitle = null;
        NewImage = null;
        FavImage = null;
        LanguageBadge = null;
        _imageList.Clear();
        OnViewReleased();
    }

    /// <summary>
    /// Gives the book's pictures back and hides the card with its view as made, for <see cref="Init"/> with another
    /// book: making a card's view costs far more than filling one. Only for a card that <see cref="CanBeReused"/>.
    /// </summary>
    public void PutBy()
    {
        // Letting go of the pictures also takes them off their images.
        AddressableImageLoader.ReleaseSprites(loadedSprites);
        _loading = false;
        _reported = false;
        _data = null;
        if (coverImage is not null)
        {
            coverImage.Enabled = false;
        }

        if (CoverFitter is not null && _viewAspect is { } aspect)
        {
            CoverFitter.AspectRatio = aspect;
        }

        PlaceholderTitle?.GameObject.SetActive(true);
        GameObject.SetActive(false);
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

    /// <summary>A subclass forgets its own view fields here.</summary>
    protected virtual void OnViewReleased()
    {
    }

    protected override void OnDestroyed()
    {
        if (Icon is not null)
        {
            Icon.Clicked -= RaiseClick;
        }

        AddressableImageLoader.ReleaseSprites(loadedSprites);
    }

    private void ApplyView()
    {
        var data = _data!;
        if (Icon is not null)
        {
            Icon.Clicked -= RaiseClick;
            Icon.Clicked += RaiseClick;
        }

        if (PlaceholderTitle is not null)
        {
            PlaceholderTitle.Text = data.title;
        }

        _imageList.Clear();
        SetupImages(_imageList);
        ShowLanguage(_showLanguage);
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
