using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.ManageBooks;

/// <summary>
/// The books of one tab that a grown-up may switch, each a <see cref="ToggleBook"/>, with a line saying whose books
/// they are and, on a reading-level tab, one button that hides or shows them all. Books hidden for every child are
/// not offered while one child is chosen.
/// </summary>
public sealed class ManageBooksSection : Component
{
    public const string bodyString = "Here you can tap on selected books to hide them {0}";
    public const string parentAccountString = "for all profiles";
    public const string KHideAll = "Hide All";
    public const string KShowAll = "Show All";
    public const string KLevelPrefix = "Level ";

    public Button? HideShowAll;
    public Label? HideShowAllLevelText;
    public Label? HideShowAllBaseText;
    public Label? MessageText;

    /// <summary>True while the button offers "Hide All", false when it offers "Show All".</summary>
    public bool HideShowToggle;

    /// <summary>The grid the cards go into.</summary>
    public GameObject? Grid;

    public Template<ToggleBook>? CardTemplate;

    private ManageBooksController? _controller;
    private bool _hideAllGone;

    public List<ToggleBook> DisplayBooks { get; } = [];

    public static string childAccountString(string? name) => "from " + name;

    /// <summary>The books this section offers, and its message line for them.</summary>
    public List<BookData> FilterData(ManageBooksController controller, List<BookData> bookData)
    {
        var profiles = ProfileManager.Instance;
        var child = profiles?.ActiveChild;
        var result = child is null || profiles is null
            ? bookData
            : [.. bookData.Where(b => !profiles.GloballyDisabled.Contains(b.Id, StringComparer.Ordinal))];
        MessageText?.Text = result.Count == 0
            ? controller.noBooksFoundMessage
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, bodyString, child is null ? parentAccountString : childAccountString(child.Name));
        return result;
    }

    public void Init(ManageBooksController controller, List<BookData> books)
    {
        _controller = controller;
        var offered = FilterData(controller, books);
        if (CardTemplate is not null && Grid is not null)
        {
            foreach (var book in offered)
            {
                var card = CardTemplate.Instantiate(Grid);
                card.Viewport = controller.BookContainer?.Viewport;
                card.Init(book);
                card.OnClick += controller.SelectLibraryItem;
                DisplayBooks.Add(card);
            }
        }

        if (HideShowAll is not null)
        {
            HideShowAll.Clicked -= ToggleAll;
            HideShowAll.Clicked += ToggleAll;
        }

        UpdateHideAll();
    }

    /// <summary>Shows every card's state and the button's offer from the profile again.</summary>
    public void Refresh()
    {
        foreach (var card in DisplayBooks)
        {
            card.ShowState();
        }

        UpdateHideAll();
    }

    public void ToggleButtonUI() => HideShowAllBaseText?.Text = HideShowToggle ? KHideAll : KShowAll;

    /// <summary>
    /// Hides every book of the section ("Hide All") or shows them all ("Show All") for the chosen child, or for all
    /// children, and writes the profile once for the whole section.
    /// </summary>
    public void ToggleAll()
    {
        if (ProfileManager.Instance is not { HasActiveParent: true } profiles || _hideAllGone)
        {
            return;
        }

        HideShowToggle = !HideShowToggle;
        var hidden = profiles.ActiveChild?.DisabledBooks ?? profiles.GloballyDisabled;
        var changed = false;
        foreach (var card in DisplayBooks)
        {
            if (card.Book is not { } book || card.IsLocked)
            {
                continue;
            }

            if (HideShowToggle)
            {
                changed |= hidden.RemoveAll(id => string.Equals(id, book.Id, StringComparison.Ordinal)) > 0;
            }
            else if (!hidden.Contains(book.Id, StringComparer.Ordinal))
            {
                hidden.Add(book.Id);
                changed = true;
            }
        }

        if (changed)
        {
            var saved = profiles.ActiveChild is null ? profiles.SaveParent() : profiles.SaveChild(null);
            if (!saved)
            {
                Log.Error("The hidden books could not be saved");
            }
        }

        ToggleButtonUI();
        _controller?.Reload();
    }

    protected override void OnDestroyed()
    {
        HideShowAll?.Clicked -= ToggleAll;
        foreach (var card in DisplayBooks)
        {
            if (_controller is not null)
            {
                card.OnClick -= _controller.SelectLibraryItem;
            }
        }

        DisplayBooks.Clear();
    }

    private void UpdateHideAll()
    {
        var tab = _controller?.activeTab;
        if (_hideAllGone || tab is not { UseTags: true } || DisplayBooks.Count == 0
            || _controller?.SearchModel?.FilterTagCollection.FindFilterTags(BookTagType.READINGLEVEL).Count is not > 0)
        {
            _hideAllGone = true;
            HideShowAll?.GameObject.SetActive(false);
            return;
        }

        var disabled = ProfileManager.Instance?.Disabled ?? [];
        var hiddenCount = DisplayBooks.Count(c => c.Book is { } b && disabled.Contains(b.Id, StringComparer.Ordinal));
        HideShowAllLevelText?.Text = KLevelPrefix + tab.DisplayText;
        HideShowToggle = hiddenCount < DisplayBooks.Count;
        HideShowAll?.GameObject.SetActive(true);
        ToggleButtonUI();
    }
}
