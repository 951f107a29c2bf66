/*
 * Narrows a panel's books to those that carry this section's sub-level tag and are not disabled
 * while a parent is active, then switches the empty message and the section itself on or off to
 * match. Init and Refresh both set the title and, after the base section's own work, turn the
 * displayed cards on through Default. Init also listens for screen turns, which run Default again,
 * until OnDestroyed detaches the handler.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Profiles;

namespace Larkspire.Library;

/// <summary>
/// The books of one sub-level of the selected tab, headed by level and sub-level ("2b"). An empty section says
/// why, or, when there is nothing to say, keeps out of sight.
/// </summary>
public sealed class SublevelSection : PanelSection
{
    public SubLevel subLevel;

    public Label? title;

    public Label? emptyMessage;

    private ScreenOrientationManager? _orientation;

    public override List<BookData> FilterData(BookPanel controller, List<BookData> bookData)
    {
        // Without an active parent the set stays empty, so no book is held back.
        var disabled = ProfileManager.Instance is { HasActiveParent: true } profiles
            ? new HashSet<string>(profiles.Disabled, StringComparer.Ordinal)
            : [];
        var name = subLevel.ToString();

        // The same test as the tag collection's Contains, without making a text for every tag of every book.
        var result = bookData.Where(b => b.FilterTagCollection.FindFilterTag(name) is not null && !disabled.Contains(b.Id)).ToList();
        // The test covers the books passed in whatever their sub-level, so one disabled book among
        // them is enough to choose the disabled message.
        var message = disabled.Count > 0 && bookData.Exists(b => disabled.Contains(b.Id)) ? controller.allBooksDisabledMessage : controller.noBooksFoundMessage;
        if (emptyMessage is not null)
        {
            emptyMessage.GameObject.SetActive(result.Count == 0);
            if (result.Count == 0)
            {
                emptyMessage.Text = message;
            }
        }

        GameObject.SetActive(result.Count > 0 || message.Length > 0);
        return result;
    }

    /// <summary>
    /// Expects one call per section: each call adds a turn handler, and OnDestroyed removes one.
    /// </summary>
    public override void Init(BookPanel controller, List<BookData> books)
    {
        base.Init(controller, books);
        SetTitle();
        _orientation = ScreenOrientationManager.Instance;
        if (_orientation is not null)
        {
            _orientation.OnScreenOrientationChanged += DeviceOreintationChanged;
        }

        Default();
    }

    public override void Refresh(List<BookData> filtered)
    {
        SetTitle();
        base.Refresh(filtered);
        Default();
    }

    public void Default()
    {
        foreach (var card in DisplayBooks)
        {
            card.GameObject.SetActive(true);
        }
    }

    public void DeviceOreintationChanged(ScreenOrientation orientation) => Default();

    protected override void OnDestroyed()
    {
        // Detaches from the manager that Init kept, unless that manager has itself been destroyed.
        if (_orientation is { IsAlive: true } orientation)
        {
            orientation.OnScreenOrientationChanged -= DeviceOreintationChanged;
        }

        base.OnDestroyed();
    }

    private void SetTitle()
    {
        // With no label or no active tab the title keeps its text, and the next Refresh tries
        // again.
        if (title is not null && BookPanel?.Controller?.activeTab?.TabData is { } tab)
        {
            title.Text = tab.DisplayText + subLevel.ToString().ToLowerInvariant();
        }
    }
}
