using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>
/// Arranges the reading scene for the window's shape: in landscape the page-turn buttons sit at the book's
/// sides, in portrait they sit under it on either side of the page numbers. The tip bar shows just above
/// them, and while the book asks to be turned the book leaves it a band of its own, so the tip covers no
/// page. The book takes what is left, below the controls bar.
/// </summary>
public sealed class ReadingLayout : Component
{
    [SetByBuilder]
    public GameObject? BookArea;

    [SetByBuilder]
    public Button? PreviousButton;

    [SetByBuilder]
    public Button? NextButton;

    [SetByBuilder]
    public Label? PageText;

    /// <summary>Where the tip bar shows: just above what lies under the book.</summary>
    [SetByBuilder]
    public GameObject? HelpBar;

    private bool? _portrait;
    private bool _roomForTip;
    private float _width;
    private float _bottomReserve;

    /// <summary>
    /// Whether the book keeps clear of the tip bar. It stays clear after the tip has gone, until the next turn
    /// of the device, so the pages do not jump under the reader.
    /// </summary>
    public bool RoomForTip
    {
        get => _roomForTip;
        set
        {
            if (_roomForTip != value)
            {
                _roomForTip = value;
                _portrait = null;
            }
        }
    }

    /// <summary>Room kept free at the very bottom for controls laid over the scene (the listening strip).</summary>
    public float BottomReserve
    {
        get => _bottomReserve;
        set
        {
            _bottomReserve = value;
            _portrait = null;
        }
    }

    protected override void OnLateUpdate()
    {
        var size = GameObject.GetComponent<Canvas>()?.LayoutSize ?? World.ScreenSize;
        var portrait = size.Y > size.X;
        if (_portrait == portrait && _width == size.X)
        {
            return;
        }

        _portrait = portrait;
        _width = size.X;
        const float margin = ReadingTheme.KBookMargin;
        const float button = ReadingTheme.KPageTurnButton;
        const float label = ReadingTheme.KPageLabelHeight;
        const float gap = Theme.Theme.KSpaceS;
        const float top = ReadingTheme.KTopBarHeight + Theme.Theme.KSpaceS;
        var reserve = _bottomReserve;
        var underBook = margin + (portrait ? button : label) + reserve;
        var bottom = RoomForTip ? underBook + gap + ReadingTheme.KHelpBarHeight + gap : underBook + margin;
        if (portrait)
        {
            BookArea?.Transform.Stretch(margin, top, margin, bottom);
            Place(PreviousButton, new Vector2(0, 1), new Vector2(margin + (button / 2), -(margin + (button / 2) + reserve)));
            Place(NextButton, new Vector2(1, 1), new Vector2(-(margin + (button / 2)), -(margin + (button / 2) + reserve)));
            PageText?.Transform.Place(new Vector2(0.5f, 1), PageText.Transform.SizeDelta, new Vector2(0, -(margin + ((button - label) / 2) + reserve)), new Vector2(0.5f, 1));
        }
        else
        {
            var side = (2 * Theme.Theme.KSpaceS) + button;
            var middle = (top - bottom) / 2;
            BookArea?.Transform.Stretch(side, top, side, bottom);
            Place(PreviousButton, new Vector2(0, 0.5f), new Vector2(Theme.Theme.KSpaceS + (button / 2), middle));
            Place(NextButton, new Vector2(1, 0.5f), new Vector2(-(Theme.Theme.KSpaceS + (button / 2)), middle));
            PageText?.Transform.Place(new Vector2(0.5f, 1), PageText.Transform.SizeDelta, new Vector2(0, -(margin + reserve)), new Vector2(0.5f, 1));
        }

        PlaceHelpBar(underBook + gap, MathF.Min(ReadingTheme.KHelpBarWidth, size.X - (2 * margin)));
    }

    private void PlaceHelpBar(float fromBottom, float width) =>
        HelpBar?.Transform.Place(new Vector2(0.5f, 1), new Vector2(width, ReadingTheme.KHelpBarHeight), new Vector2(0, -fromBottom), new Vector2(0.5f, 1));

    private static void Place(Button? button, Vector2 anchor, Vector2 offset) =>
        button?.Transform.Place(anchor, button.Transform.SizeDelta, offset, new Vector2(0.5f, 0.5f));
}
