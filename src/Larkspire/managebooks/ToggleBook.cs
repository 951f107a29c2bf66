using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.ManageBooks;

/// <summary>
/// A book cover that is a switch: it shows whether the book is hidden (greyed, with a "Hidden" badge) and tells
/// its section when it is tapped. A locked cover (hidden for every child, seen while one child is chosen) cannot
/// be switched. The card owns the load of its cover and gives it back when it goes; in a scroll view the cover is
/// asked for only once the card comes within a view's height of what shows, so a long list loads what is seen.
/// </summary>
public sealed class ToggleBook : Component
{
    public const string KHidden = "Hidden";
    public const string KHiddenForAll = "Hidden for all";

    public Button? Icon;
    public Image? Cover;
    public Label? Title;
    public GameObject? HiddenBadge;
    public Label? HiddenBadgeText;

    /// <summary>The cover shows the book as hidden.</summary>
    public bool toggle;

    /// <summary>The scroll view's visible area; null to load the cover at once.</summary>
    public RectTransform? Viewport;

    public Color DisabledColour = new(255, 255, 255, 80);
    public Color LockedColour = new(120, 110, 130, 110);

    private readonly List<AddressableImageLoader.SpriteRefImageBinding> _loadedSprites = [];
    private bool _coverAsked;

    /// <summary>The cover was tapped.</summary>
    public event Action<BookData>? OnClick;

    public BookData? Book { get; private set; }

    public bool IsLocked { get; private set; }

    public void Init(BookData data)
    {
        Book = data;
        Title?.Text = data.title;
        Icon?.Clicked -= HandleClicked;
        Icon?.Clicked += HandleClicked;
        SetupImages();
        if (ProfileManager.Instance is { ActiveChild: not null } profiles && profiles.GloballyDisabled.Contains(data.Id, StringComparer.Ordinal))
        {
            LockToggle();
        }
    }

    /// <summary>Whether the cover has been asked for.</summary>
    public bool CoverAsked => _coverAsked;

    /// <summary>Loads the cover alone (no banners), at once or once it comes near the view, and shows the book's state from the profile.</summary>
    public void SetupImages()
    {
        if (Viewport is null)
        {
            AskForCover();
        }

        ShowState();
    }

    /// <summary>Shows the book's state from the profile again.</summary>
    public void ShowState()
    {
        if (IsLocked || Book is null)
        {
            return;
        }

        toggle = ProfileManager.Instance is { HasActiveParent: true } profiles && profiles.Disabled.Contains(Book.Id, StringComparer.Ordinal);
        if (toggle)
        {
            Disable();
        }
        else
        {
            Enable();
        }
    }

    public void Clicked(BookData data)
    {
        var wasHidden = toggle;
        toggle = !toggle;
        if (wasHidden)
        {
            Enable();
        }
        else
        {
            Disable();
        }
    }

    public void Enable()
    {
        Cover?.Color = Color.White;
        HiddenBadge?.SetActive(false);
    }

    public void Disable()
    {
        Cover?.Color = DisabledColour;
        HiddenBadgeText?.Text = KHidden;
        HiddenBadge?.SetActive(true);
    }

    public void LockToggle()
    {
        IsLocked = true;
        toggle = true;
        OnClick = null;
        Icon?.Clicked -= HandleClicked;
        Icon?.Interactable = false;
        Cover?.Color = LockedColour;
        HiddenBadgeText?.Text = KHiddenForAll;
        HiddenBadge?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!_coverAsked && Viewport is not null && IsNearView(Transform.ScreenRect, Viewport.ScreenRect))
        {
            AskForCover();
        }
    }

    protected override void OnDestroyed()
    {
        Icon?.Clicked -= HandleClicked;
        OnClick = null;
        AddressableImageLoader.ReleaseSprites(_loadedSprites);
    }

    /// <summary>Whether a card, laid out, lies within a view's height above or below the view.</summary>
    internal static bool IsNearView(RectF card, RectF view)
    {
        // Not laid out yet: no place to judge by.
        if (card.Width <= 0 || card.Height <= 0)
        {
            return false;
        }

        return card.Bottom >= view.Top - view.Height && card.Top <= view.Bottom + view.Height;
    }

    private void AskForCover()
    {
        _coverAsked = true;
        if (Cover is not null && Book is not null)
        {
            // The same small picture the library's card shows: this screen holds a whole pack's covers at once.
            CardPictureLoader.Of(World).Load(Book, Cover, _loadedSprites, static () => { });
        }
    }

    private void HandleClicked()
    {
        if (Book is { } book && !IsLocked)
        {
            Clicked(book);
            OnClick?.Invoke(book);
        }
    }
}
