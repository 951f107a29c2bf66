using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>
/// One reading-level tab in its level's colour. The selected tab is full colour and not tappable; the others
/// are darkened. Its label has a long form ("Level 2") and a short one ("Lvl 2") for narrow screens.
/// </summary>
public sealed class FernhollowTabButton : Component
{
    public enum TabDisplayType
    {
        ShortForm = 0,
        LongForm = 1,
    }

    /// <summary>How much of the colour's value an unselected tab loses.</summary>
    public const float KDarkening = 0.45f;

    public Tab? TabData;

    public Label? DisplayText;

    public Image? FrontImage;

    public ColourTypeReference TabColour = new();

    public TabDisplayType tabDisplayType = TabDisplayType.LongForm;

    private Button? button;

    private RectTransform? rectTransform;

    private Action<FernhollowTabButton>? _callback;

    public RectTransform? Rect => rectTransform;

    /// <summary>The colour of an unselected tab: the same hue and saturation with less value, fully opaque.</summary>
    public static Color Darkened(Color colour)
    {
        var (h, s, v) = colour.ToHsv();
        return Color.FromHsv(h, s, Math.Clamp(v - KDarkening, 0f, 1f));
    }

    public void Setup(Action<FernhollowTabButton> callback) => _callback = callback;

    public void OnClick()
    {
        UpdateTabGUI(true);
        if (button is not null)
        {
            button.Interactable = false;
        }

        if (FrontImage is not null)
        {
            FrontImage.Color = TabColour.colour;
        }

        Raise(true);
    }

    public void OffClick()
    {
        UpdateTabGUI(false);
        if (button is not null)
        {
            button.Interactable = true;
        }

        if (FrontImage is not null)
        {
            FrontImage.Color = Darkened(TabColour.colour);
        }

        Raise(false);
    }

    public bool IsActiveTab() => button is { Interactable: false };

    public bool IsReadingLevel(ReadingLevel level) => TabData?.ReadingLevel == level;

    public void UpdateTabGUI(bool active)
    {
        if (DisplayText is null || TabData is null)
        {
            return;
        }

        var prefix = tabDisplayType == TabDisplayType.LongForm || active ? LibraryController.KLargeTabPrefix : LibraryController.KSmallTabPrefix;
        DisplayText.Text = prefix + " " + TabData.DisplayText;
    }

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        rectTransform = Transform;
        if (DisplayText is not null && TabData is not null)
        {
            DisplayText.Text = TabData.DisplayText;
        }

        if (button is not null)
        {
            button.Clicked += HandleClicked;
        }
    }

    protected override void OnDestroyed()
    {
        if (button is not null)
        {
            button.Clicked -= HandleClicked;
        }
    }

    /// <summary>The selected tab stands up from the row on a deeper shadow.</summary>
    private void Raise(bool raised)
    {
        if (FrontImage?.GetComponent<Shadow>() is { } shadow)
        {
            shadow.Offset = new System.Numerics.Vector2(0, raised ? 8 : 2);
            shadow.Softness = raised ? 18 : 6;
        }
    }

    private void HandleClicked() => _callback?.Invoke(this);
}
