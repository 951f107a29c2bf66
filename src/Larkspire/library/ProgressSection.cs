/*
 * Picks the books of one reading state and lays their cards out folded, unfolded or plain. Init
 * and Refresh first let PanelSection make every card, then compare the card count with the row
 * length of the current orientation; a rotation repeats that comparison through Arrange. Default,
 * Collapse and Expand only switch existing cards on or off and replace the single toggle control,
 * so they must run after DisplayBooks is filled. IsExpanded carries the child's choice from one
 * arrangement to the next.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Profiles;

namespace Larkspire.Library;

/// <summary>
/// The books the child is reading, or has finished. Folded, it shows one row ending in a "view more" control;
/// unfolded, every card and a "view less" control.
/// </summary>
public sealed class ProgressSection : PanelSection
{
    public GameObject? MessageText;

    public ProgressTypes ProgressType;

    public Template<GameObject>? ViewMoreTemplate;

    public Template<GameObject>? ViewLessTemplate;

    public GameObject? ActiveToggleButton;

    public bool IsExpanded;

    private ScreenOrientationManager? _orientation;

    /// <summary>The folded row and the unfolded list are shown and hidden card by card, so every card exists.</summary>
    public override bool MakesCardsNearViewOnly => false;

    public override List<BookData> FilterData(BookPanel controller, List<BookData> bookData)
    {
        var progress = ProfileManager.Instance?.ReadingProgress;
        var result = progress is null
            ? []
            : ShownToChild(bookData).Where(book =>
            {
                // Hidden books are already gone here. The tests do not overlap: 0.99 is still
                // Progress, only exactly 1 is Completed, and 0 belongs to neither.
                var p = progress.GetReadProgress(book);
                return ProgressType switch
                {
                    ProgressTypes.Progress => p > 0 && p < 1,
                    ProgressTypes.Completed => p == 1,
                    _ => false,
                };
            }).ToList();
        // Filtering also switches the message, so it shows just when this section's own result is
        // empty, including when there is no profile manager.
        MessageText?.SetActive(result.Count == 0);
        return result;
    }

    /// <summary>Cards per row in this orientation; either portrait counts as portrait.</summary>
    public int GetBookGridRowCount(ScreenOrientation orientation) =>
        BookGrid is null ? 1 : orientation.IsPortrait() ? BookGrid.Portrait.ItemsPerRow : BookGrid.Landscape.ItemsPerRow;

    public override void Init(BookPanel controller, List<BookData> books)
    {
        // The base makes all the cards before it returns, which the count below relies on.
        base.Init(controller, books);
        _orientation = ScreenOrientationManager.Instance;
        if (_orientation is not null)
        {
            _orientation.OnScreenOrientationChanged += DevicOreintationChanged;
        }

        var orientation = CurrentOrientation;
        // A row that is exactly full needs no control: four books at four per row go to Default,
        // five are folded.
        if (GetBookGridRowCount(orientation) < DisplayBooks.Count)
        {
            Collapse(orientation);
        }
        else
        {
            Default();
        }
    }

    public override void Refresh(List<BookData> filtered)
    {
        // The base destroys the cards but does not know the toggle, which stays in Content until
        // Arrange removes or replaces it behind the new cards.
        base.Refresh(filtered);
        Arrange(CurrentOrientation);
    }

    public void DevicOreintationChanged(ScreenOrientation orientation) => Arrange(orientation);

    /// <summary>
    /// Leaves IsExpanded as it is, so a list unfolded in portrait that fits one row in landscape is
    /// unfolded again on turning back.
    /// </summary>
    public void Default()
    {
        DestroyToggle();
        foreach (var card in DisplayBooks)
        {
            card.GameObject.SetActive(true);
        }
    }

    public void Collapse(ScreenOrientation orientation)
    {
        IsExpanded = false;

        // With one card per row the control takes a row of its own, so the folded row still shows a book.
        var shown = Math.Max(1, GetBookGridRowCount(orientation) - 1);
        // One place in the row is kept for the control: at four per row, cards 0 to 2 show and
        // "view more" comes fourth.
        for (var i = 0; i < DisplayBooks.Count; i++)
        {
            DisplayBooks[i].GameObject.SetActive(i < shown);
        }

        MakeToggle(ViewMoreTemplate, Expand);
    }

    public void Expand()
    {
        IsExpanded = true;
        foreach (var card in DisplayBooks)
        {
            card.GameObject.SetActive(true);
        }

        // The orientation is read when the control is tapped, not when it is made, so a turn in
        // between cannot fold to the old row length.
        MakeToggle(ViewLessTemplate, () => Collapse(CurrentOrientation));
    }

    protected override void OnDestroyed()
    {
        // The manager can be gone before this section when a scene is torn down, so it is touched
        // only while alive.
        if (_orientation is { IsAlive: true } orientation)
        {
            orientation.OnScreenOrientationChanged -= DevicOreintationChanged;
        }

        base.OnDestroyed();
    }

    /// <summary>
    /// Without a manager the section lays itself out as landscape.
    /// </summary>
    private ScreenOrientation CurrentOrientation => ScreenOrientationManager.Instance?.Orientation ?? ScreenOrientation.LandscapeLeft;

    private void Arrange(ScreenOrientation orientation)
    {
        if (GetBookGridRowCount(orientation) >= DisplayBooks.Count)
        {
            Default();
        }
        else if (IsExpanded)
        {
            Expand();
        }
        else
        {
            Collapse(orientation);
        }
    }

    private void MakeToggle(Template<GameObject>? template, Action onClick)
    {
        DestroyToggle();
        if (template is null || Content is null)
        {
            return;
        }

        ActiveToggleButton = template.Instantiate(Content);
        // The control must follow the last card, since the grid places children in sibling order.
        ActiveToggleButton.SetAsLastSibling();
        if (ActiveToggleButton.GetComponentInChildren<Button>() is { } button)
        {
            button.Clicked += onClick;
        }
    }

    private void DestroyToggle()
    {
        if (ActiveToggleButton is not null)
        {
            GameObject.Destroy(ActiveToggleButton);
            ActiveToggleButton = null;
        }
    }
}
