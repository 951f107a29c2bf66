/*
 * Fills one profile card from a child's record. Init sets the picture, name and colours and then
 * stops unless ShowDetails is on, so that flag must be set before Init is called. Loaded sprites
 * are tracked in loadedSprite until Release gives them back, at the latest in OnDestroyed.
 */
using System.Globalization;
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Profiles;

/// <summary>One child's card: their picture, name and colour, and optionally their level, favourites and last visit.</summary>
public sealed class ChildAccountSelectionButton : Component
{
    [SetByBuilder]
    public Image? Icon;

    [SetByBuilder]
    public Label? Name;

    [SetByBuilder]
    public Label? AgeRange;

    [SetByBuilder]
    public Label? BooksRead;

    [SetByBuilder]
    public Label? LastLogin;

    [SetByBuilder]
    public Button? SelectionButton;

    [SetByBuilder]
    public Image? Background;

    [SetByBuilder]
    public Image? Halo;

    public bool ShowDetails;

    private ChildProfile? _profileData;

    private readonly List<AddressableImageLoader.SpriteRefImageBinding> loadedSprite = [];

    public ChildProfile? Profile => _profileData;

    public void Init(ChildProfile profile)
    {
        _profileData = profile;
        if (Icon is not null && !string.IsNullOrWhiteSpace(profile.iconRef))
        {
            AddressableImageLoader.LoadSpriteIntoImage(new AssetReferenceSprite(profile.iconRef), Icon, loadedSprite, null);
        }

        Name?.Text = profile.Name ?? "";
        // Black serves when the colour is missing or cannot be parsed; background and halo then
        // keep the colours they have.
        var highlight = "#000000";
        if (!string.IsNullOrWhiteSpace(profile.FavouriteColour) && Color.TryParseHtml("#" + profile.FavouriteColour, out var colour))
        {
            Background?.Color = colour;
            // Keeps the halo's own transparency: with an opaque colour, a halo alpha of 0.3 stays
            // 0.3.
            Halo?.Color = colour.MultiplyAlpha(Halo.Color.Alpha);
            highlight = "#" + colour.ToHex(withAlpha: false);
        }

        if (!ShowDetails)
        {
            return;
        }

        // AgeRange shows the reading level with LEVEL cut out, so LEVEL2 would read 2; BooksRead
        // below shows the number of favourites.
        AgeRange?.Text = $"Level: <color={highlight}>{profile.ReadingLevel.ToString().Replace("LEVEL", "", StringComparison.Ordinal)}</color>";
        BooksRead?.Text = $"Favourites: <color={highlight}>{profile.FavouriteIds.Count}</color>";
        LastLogin?.Text = $"Last Login: <color={highlight}>{profile.LastLogin.ToString("d", CultureInfo.CurrentCulture)}</color>";
    }

    public void Release() => AddressableImageLoader.ReleaseSprites(loadedSprite);

    protected override void OnDestroyed() => Release();
}
