using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.ManageBooks;

/// <summary>
/// A book cover that is a switch: it shows whether the book is hidden (greyed, with a "Hidden" badge) and tells
/// its section when it is tapped. A locked cover (hidden for every child, seen while one child is chosen) cannot
/// be switched. The card owns the load of its cover and gives it back when it goes.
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

    public Color DisabledColour = new(255, 255, 255, 80);
    public Color LockedColour = new(120, 110, 130, 110);

    private readonly List<AddressableImageLoader.SpriteRefImageBinding> _loadedSprites = [];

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

    /// <summary>Loads the cover alone (no banners) and shows the book's state from the profile.</summary>
    public void SetupImages()
    {
        if (Cover is not null && Book is not null && _loadedSprites.Count == 0)
        {
            AddressableImageLoader.LoadSpriteIntoImage(Book.thumbnail, Cover, _loadedSprites, null);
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

    protected override void OnDestroyed()
    {
        Icon?.Clicked -= HandleClicked;
        OnClick = null;
        AddressableImageLoader.ReleaseSprites(_loadedSprites);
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
