using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>
/// Arranges the reading scene for the window's shape: in landscape the page-turn buttons sit at the book's
/// sides, in portrait they sit under it on either side of the page numbers. The book takes what is left,
/// below the controls bar.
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

    protected override void OnLateUpdate()
    {
        var size = GameObject.GetComponent<Canvas>()?.LayoutSize ?? World.ScreenSize;
        var portrait = size.Y > size.X;
        if (_portrait == portrait)
        {
            return;
        }

        _portrait = portrait;
        const float margin = ReadingTheme.KBookMargin;
        const float button = ReadingTheme.KPageTurnButton;
        const float label = ReadingTheme.KPageLabelHeight;
        const float top = ReadingTheme.KTopBarHeight + Theme.Theme.KSpaceS;
        if (portrait)
        {
            BookArea?.Transform.Stretch(margin, top, margin, (2 * margin) + button);
            Place(PreviousButton, new Vector2(0, 1), new Vector2(margin + (button / 2), -(margin + (button / 2))));
            Place(NextButton, new Vector2(1, 1), new Vector2(-(margin + (button / 2)), -(margin + (button / 2))));
            PageText?.Transform.Place(new Vector2(0.5f, 1), PageText.Transform.SizeDelta, new Vector2(0, -(margin + ((button - label) / 2))), new Vector2(0.5f, 1));
            PlaceHelpBar(margin + button + Theme.Theme.KSpaceS);
        }
        else
        {
            var side = (2 * Theme.Theme.KSpaceS) + button;
            var bottom = (2 * margin) + label;
            var middle = (top - bottom) / 2;
            BookArea?.Transform.Stretch(side, top, side, bottom);
            Place(PreviousButton, new Vector2(0, 0.5f), new Vector2(Theme.Theme.KSpaceS + (button / 2), middle));
            Place(NextButton, new Vector2(1, 0.5f), new Vector2(-(Theme.Theme.KSpaceS + (button / 2)), middle));
            PageText?.Transform.Place(new Vector2(0.5f, 1), PageText.Transform.SizeDelta, new Vector2(0, -margin), new Vector2(0.5f, 1));
            PlaceHelpBar(margin + label + Theme.Theme.KSpaceS);
        }
    }

    private void PlaceHelpBar(float fromBottom) =>
        HelpBar?.Transform.Place(new Vector2(0.5f, 1), HelpBar.Transform.SizeDelta, new Vector2(0, -fromBottom), new Vector2(0.5f, 1));

    private static void Place(Button? button, Vector2 anchor, Vector2 offset) =>
        button?.Transform.Place(anchor, button.Transform.SizeDelta, offset, new Vector2(0.5f, 0.5f));
}
