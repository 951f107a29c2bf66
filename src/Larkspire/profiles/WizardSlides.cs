/*
 * Implements the slides of the profile wizard, each of which reads its current value from the
 * controller's model on Open and reports changes through events. No slide writes to the model
 * itself; whoever subscribes to the events has to do that. The choice slides share SelectionSlide,
 * which maps each tile to its value: Init makes the tiles, Open preselects the current one, and a
 * tap runs the slide's handler. Each slide also decides when the Forward or Confirm button may be
 * pressed.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Profiles;

/// <summary>The welcome, shown only while the first profile of a family is being made.</summary>
public sealed class FrontScreen : BaseScreen<MultiSlidePopup>
{
    public override void Open()
    {
        base.Open();
        Controller?.ForwardButton?.Interactable = true;
    }
}

/// <summary>The child's name; Forward waits for one that is not blank.</summary>
public sealed class ProfileNameScreen : BaseScreen<MultiSlidePopup>
{
    /// <summary>Longest name kept: it has to fit on a profile card.</summary>
    public const int KMaxNameLength = 20;

    [SetByBuilder]
    public InputField? NameField;

    /// <summary>
    /// The three images that UpdateSelectionColour tints; a missing one is skipped.
    /// </summary>
    [SetByBuilder]
    public Image? Back1;

    [SetByBuilder]
    public Image? Back2;

    [SetByBuilder]
    public Image? Back3;

    public event Action<string>? OnNameChanged;

    /// <summary>
    /// The limit and the handler are attached once here, and OnDestroyed takes the handler off
    /// again.
    /// </summary>
    public override void Init(MultiSlidePopup controller)
    {
        base.Init(controller);
        if (NameField is not null)
        {
            NameField.CharacterLimit = KMaxNameLength;
            NameField.ValueChanged += ValuesChanged;
        }
    }

    public override void Open()
    {
        base.Open();
        // The button is set from the model and not from the field, whose text is filled in only at
        // the end of the frame.
        var name = Controller?.Model.Name ?? "";
        Controller?.ForwardButton?.Interactable = !string.IsNullOrWhiteSpace(name);
        StartRoutine(FillAfterThisFrame(name));
    }

    // After the frame of the tap that opened the slide, so the tap's own selection does not take the keyboard back.
    private System.Collections.IEnumerator FillAfterThisFrame(string name)
    {
        yield return WaitForEndOfFrame.Instance;
        // Without notifying, so that filling the field does not pass through ValuesChanged and
        // report the stored name as a new one.
        NameField?.SetTextWithoutNotify(name);
        NameField?.Focus();
    }

    public override void UpdateSelectionColour(Color colour)
    {
        foreach (var image in new[] { Back1, Back2, Back3 })
        {
            // Multiplying by the image's present alpha keeps its strength: an image at 0.5 stays
            // at 0.5 when tinted with an opaque colour.
            image?.Color = colour.MultiplyAlpha(image.Color.Alpha);
        }
    }

    /// <summary>
    /// Reports the trimmed name but leaves the field as typed, so a space between two words can
    /// still be entered. Text of blanks only is reported as an empty name and disables Forward.
    /// </summary>
    public void ValuesChanged(string text)
    {
        OnNameChanged?.Invoke(text.Trim());
        Controller?.ForwardButton?.Interactable = !string.IsNullOrWhiteSpace(text);
    }

    protected override void OnDestroyed()
    {
        NameField?.ValueChanged -= ValuesChanged;
    }
}

/// <summary>A slide of tiles of which one is chosen: the base of the level, colour and picture slides.</summary>
public abstract class SelectionSlide<TValue> : BaseScreen<MultiSlidePopup>
{
    [SetByBuilder]
    public Template<ProfileSelectionIcon>? TileTemplate;

    /// <summary>
    /// Filled by AddTile in Init, and the source for preselecting, deselecting and tinting; a tile
    /// that is not in here is left out of all three.
    /// </summary>
    protected readonly Dictionary<ProfileSelectionIcon, TValue> Tiles = [];

    public IReadOnlyDictionary<ProfileSelectionIcon, TValue> Choices => Tiles;

    public override void UpdateSelectionColour(Color colour)
    {
        foreach (var tile in Tiles.Keys)
        {
            tile.ChangeSelectionColour(colour);
        }
    }

    /// <summary>
    /// Needs TileTemplate to be set, which the slides check in Init before calling. Click is
    /// assigned and not added to, so a tile has one handler.
    /// </summary>
    protected ProfileSelectionIcon AddTile(GameObject holder, TValue value, Action<ProfileSelectionIcon> chosen)
    {
        var tile = TileTemplate!.Instantiate(holder);
        Tiles[tile] = value;
        tile.Click = chosen;
        return tile;
    }

    /// <summary>Deselects every tile, then selects the one <paramref name="isCurrent"/> picks; true when there was one.</summary>
    protected bool Preselect(Func<TValue, bool> isCurrent)
    {
        foreach (var tile in Tiles.Keys)
        {
            tile.OnDeselect();
        }

        // OnSelect raises Click just as a tap does, so opening a slide runs its handler and
        // reports the current value again. With no match the default pair has a null key, nothing
        // is selected and the result is false.
        var current = Tiles.FirstOrDefault(t => isCurrent(t.Value)).Key;
        current?.OnSelect();
        return current is not null;
    }

    /// <summary>
    /// The chosen tile has marked itself in OnSelect before its handler runs, so only the rest need
    /// clearing. OnDeselect raises no Click, so this cannot loop.
    /// </summary>
    protected void DeselectOthers(ProfileSelectionIcon chosen)
    {
        foreach (var tile in Tiles.Keys.Where(t => t != chosen))
        {
            tile.OnDeselect();
        }
    }
}

/// <summary>The child's reading level, each in its level colour; a new profile starts at LEVEL2.</summary>
public sealed class ProfileReadingLevelScreen : SelectionSlide<ReadingLevel>
{
    [SetByBuilder]
    public ProfileCustomisationData? profileOptions;

    [SetByBuilder]
    public GameObject? gridContentHolder;

    public event Action<ReadingLevel>? OnReadingLevelChanged;

    /// <summary>Raised with the chosen level's colour; it tints the wizard but is not the child's own colour.</summary>
    public event Action<Color>? OnColourChanged;

    /// <summary>
    /// Gives the enum name with spaces in place of underscores; the tiles use Display instead.
    /// </summary>
    public static string RemoveUnderscores(ReadingLevel level) => level.ToString().Replace('_', ' ');

    /// <summary>How a level reads on its tile: "Level 1" for LEVEL1.</summary>
    public static string Display(ReadingLevel level) => $"Level {(int)level + 1}";

    public override void Init(MultiSlidePopup controller)
    {
        base.Init(controller);
        if (profileOptions is null || gridContentHolder is null || TileTemplate is null)
        {
            return;
        }

        foreach (var detail in profileOptions.profileReadingLevelOptions)
        {
            var tile = AddTile(gridContentHolder, detail.readingLevel, UpdateLevelAndColourOnSelect);
            // With no sprite, the icon serves as a plain patch of the level's colour, which is
            // read back from it on selection.
            tile.Icon?.Sprite = null;
            tile.Icon?.Color = detail.col;
            tile.Contents?.Text = Display(detail.readingLevel);
        }
    }

    public override void Open()
    {
        base.Open();
        var level = Controller?.Model.ReadingLevel;
        // With a match, the handler has already enabled Forward. Without one, this line disables
        // it until a tile is tapped.
        Controller?.ForwardButton?.Interactable = Preselect(l => l == level);
    }

    /// <summary>
    /// Runs for a tap and for the preselection on Open. The level is reported before its colour,
    /// and a tile without an icon reports the level alone.
    /// </summary>
    public void UpdateLevelAndColourOnSelect(ProfileSelectionIcon tile)
    {
        DeselectOthers(tile);
        OnReadingLevelChanged?.Invoke(Tiles[tile]);
        if (tile.Icon is not null)
        {
            OnColourChanged?.Invoke(tile.Icon.Color);
        }

        Controller?.ForwardButton?.Interactable = true;
    }
}

/// <summary>The child's own colour.</summary>
public sealed class ProfileColourScreen : SelectionSlide<Color>
{
    [SetByBuilder]
    public ProfileCustomisationData? profileOptions;

    [SetByBuilder]
    public GameObject? gridContentHolder;

    public event Action<Color>? OnColorChange;

    public override void Init(MultiSlidePopup controller)
    {
        base.Init(controller);
        if (profileOptions is null || gridContentHolder is null || TileTemplate is null)
        {
            return;
        }

        foreach (var colour in profileOptions.profileColourOptions)
        {
            var tile = AddTile(gridContentHolder, colour, UpdateColourOnSelect);
            tile.Icon?.Sprite = null;
            tile.Icon?.Color = colour;
            tile.Contents?.Text = "";
        }
    }

    public override void Open()
    {
        base.Open();
        var picked = Controller?.Model.ColourPicked ?? "";
        // The model keeps the colour as hex text, so each choice is converted to the same form and
        // compared without regard to case.
        Controller?.ForwardButton?.Interactable = Preselect(c => string.Equals(ProfileCustomisationData.ToHex(c), picked, StringComparison.OrdinalIgnoreCase));
    }

    public void UpdateColourOnSelect(ProfileSelectionIcon tile)
    {
        var colour = Tiles[tile];
        // Tints the rings of all tiles and not just the chosen one, so the next ring to appear has
        // the colour of the last choice until its own handler runs.
        UpdateSelectionColour(colour);
        DeselectOthers(tile);
        OnColorChange?.Invoke(colour);
        Controller?.ForwardButton?.Interactable = true;
    }
}

/// <summary>The child's picture, from two sets (for younger and for older children); Confirm waits for a choice.</summary>
public sealed class ProfileIconSelectionScreen : SelectionSlide<Engine.Assets.AssetReferenceSprite>
{
    [SetByBuilder]
    public ProfileCustomisationData? profileOptions;

    [SetByBuilder]
    public GameObject? gridContentHolderKS1;

    [SetByBuilder]
    public GameObject? gridContentHolderKS2;

    /// <summary>
    /// Collects the bindings made while loading pictures, so that Release can let go of them
    /// together.
    /// </summary>
    public readonly List<AddressableImageLoader.SpriteRefImageBinding> loadedSprites = [];

    public event Action<Engine.Assets.AssetReferenceSprite>? OnIconChanged;

    public override void Init(MultiSlidePopup controller)
    {
        base.Init(controller);
        if (profileOptions is null || TileTemplate is null)
        {
            return;
        }

        // Both sets put their tiles into the same dictionary, so a choice in one clears the choice
        // in the other. A missing holder skips its own set only.
        foreach (var (holder, pictures) in new[] { (gridContentHolderKS1, profileOptions.profileImageOptionsKS1), (gridContentHolderKS2, profileOptions.profileImageOptionsKS2) })
        {
            if (holder is null)
            {
                continue;
            }

            foreach (var picture in pictures)
            {
                var tile = AddTile(holder, picture, UpdateIconOnSelect);
                tile.Contents?.Text = "";
                // A tile without an icon can still be chosen; it just loads no picture.
                if (tile.Icon is { } icon)
                {
                    icon.Color = Color.White;
                    AddressableImageLoader.LoadSpriteIntoImage(picture, icon, loadedSprites, null);
                }
            }
        }
    }

    public override void Open()
    {
        base.Open();
        var current = Controller?.Model.IconRef ?? "";
        // This slide controls Confirm where the others control Forward. It stays disabled when the
        // model's key matches none of the pictures.
        Controller?.ConfirmButton?.Interactable = Preselect(p => p.AssetKey == current);
    }

    public void UpdateIconOnSelect(ProfileSelectionIcon tile)
    {
        DeselectOthers(tile);
        OnIconChanged?.Invoke(Tiles[tile]);
        Controller?.ConfirmButton?.Interactable = true;
    }

    public override void Release() => AddressableImageLoader.ReleaseSprites(loadedSprites);

    /// <summary>
    /// Lets go of the pictures even if nobody called Release before the slide was destroyed.
    /// </summary>
    protected override void OnDestroyed() => Release();
}
