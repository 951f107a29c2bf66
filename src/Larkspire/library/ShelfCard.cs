using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>
/// One book on the shelf: its cover at its own shape, its title, a "New" ribbon and its reading level. The card
/// owns the load of its cover and gives it back when it goes.
/// </summary>
public sealed class ShelfCard : Component
{
    /// <summary>Width over height of a portrait cover until its picture tells the exact shape.</summary>
    public const float KPortraitAspect = 0.65f;

    [SetByBuilder]
    public Button? Icon;

    [SetByBuilder]
    public Image? Cover;

    [SetByBuilder]
    public RatioFitter? CoverFitter;

    [SetByBuilder]
    public Label? Title;

    [SetByBuilder]
    public GameObject? NewRibbon;

    [SetByBuilder]
    public GameObject? LevelBadge;

    [SetByBuilder]
    public Image? LevelDot;

    [SetByBuilder]
    public Image? LevelFace;

    [SetByBuilder]
    public Label? LevelText;

    private readonly List<AddressableImageLoader.SpriteRefImageBinding> _loadedSprites = [];

    public event Action<BookData>? Picked;

    public BookData? Book { get; private set; }

    /// <summary>The reading level from the book's level tag ("READINGLEVEL_LEVEL3" is the third), or null.</summary>
    public static ReadingLevel? LevelOf(BookData book)
    {
        var tag = book.FilterTagCollection.FindFilterTag(BookTagType.READINGLEVEL)?.Tag;
        var prefix = nameof(BookTagType.READINGLEVEL) + "_";
        return tag is not null && tag.StartsWith(prefix, StringComparison.Ordinal)
            && Enum.TryParse<ReadingLevel>(tag[prefix.Length..], ignoreCase: false, out var level)
            && Enum.IsDefined(level)
                ? level
                : null;
    }

    public void Init(BookData book)
    {
        Book = book;
        if (Title is not null)
        {
            Title.Text = book.title;
        }

        NewRibbon?.SetActive(book.New);
        ShowLevel(LevelOf(book));
        if (CoverFitter is not null)
        {
            CoverFitter.AspectRatio = book.Thumbnail == BookThumbnailType.Portrait ? KPortraitAspect : 1f;
        }

        if (Icon is not null)
        {
            Icon.Clicked -= HandleClicked;
            Icon.Clicked += HandleClicked;
        }

        if (Cover is not null)
        {
            var cover = Cover;
            AddressableImageLoader.LoadSpriteIntoImage(book.thumbnail, cover, _loadedSprites, () =>
            {
                if (CoverFitter is not null && cover.Sprite is { } sprite)
                {
                    CoverFitter.AspectRatio = sprite.Aspect;
                }
            });
        }
    }

    protected override void OnDestroyed()
    {
        if (Icon is not null)
        {
            Icon.Clicked -= HandleClicked;
        }

        AddressableImageLoader.ReleaseSprites(_loadedSprites);
    }

    private void ShowLevel(ReadingLevel? level)
    {
        if (level is not { } known)
        {
            LevelBadge?.SetActive(false);
            return;
        }

        var colour = Theme.Theme.LevelColours[(int)known];
        if (LevelDot is not null)
        {
            LevelDot.Color = colour;
        }

        if (LevelFace is not null)
        {
            LevelFace.Color = Color.Lerp(Theme.Theme.Surface, colour, 0.2f);
        }

        if (LevelText is not null)
        {
            LevelText.Text = $"Level {(int)known + 1}";
        }
    }

    private void HandleClicked()
    {
        if (Book is { } book)
        {
            Picked?.Invoke(book);
        }
    }
}
