/*
 * Runs the screen where a grown-up hides or shows books, from the opening tab to the saved switch.
 * OnStarted wires the buttons and starts a routine that waits for the book repository, creates
 * SearchModel and picks the first tab. TabClicked stores the tab and its tags, then BuildPanel
 * replaces both sections with new ones over a freshly loaded book list. A tapped cover comes back
 * through SelectLibraryItem, which changes the profile and has the main section redraw from it.
 * SearchModel is null until the repository is ready, and tab clicks do nothing before then.
 */
using System.Collections;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Profiles;

namespace Larkspire.ManageBooks;

/// <summary>
/// "ManageBooks": the library's tabs over covers that are switches. With a child chosen, a tap hides or shows a
/// book for that child; with none, for all children. Every change is written to the profile as it happens; the
/// scene holds no state of its own. Back returns to choosing whose books to manage, with no child active.
/// </summary>
public sealed class ManageBooksController : Component
{
    public const string KAll = "All";

    public Label? ProfileName;
    public Image? ProfileIcon;
    /// <summary>
    /// Held from ShowProfile until OnDestroyed, which gives the loaded icon back.
    /// </summary>
    public AddressableImageLoader.SpriteRefImageBinding? iconBinding;

    public Button? backButton;

    /// <summary>The tab buttons, each with its label, in the order of <see cref="TabData"/>.</summary>
    public List<Button> Tabs = [];
    public List<Label> TabLabels = [];
    public IReadOnlyList<ManageBooksTab> TabData = ManageBooksTab.Standard;

    /// <summary>Where the sections go, the content of the scroll view.</summary>
    public GameObject? BookViewPort;
    public ScrollRect? BookContainer;

    public Template<ManageBooksSection>? SectionTemplate;
    public Template<GloballyBlockedBooksSection>? BlockedSectionTemplate;

    public string noBooksFoundMessage = "There are no books here.";

    public Color TabColour = Theme.Theme.Accent;
    public Color TabIdleColour = Theme.Theme.Surface;

    private readonly SceneChangeGuard _leaving = new();
    private readonly List<Action> _unbind = [];
    private ManageBooksSection? _section;
    private GloballyBlockedBooksSection? _blocked;

    public BookDataSearch? SearchModel { get; private set; }

    public ManageBooksTab? activeTab { get; private set; }

    public ManageBooksSection? Section => _section;

    public GloballyBlockedBooksSection? BlockedSection => _blocked;

    /// <summary>
    /// Hidden books stay in the results, since this is where they are switched back on. The tags
    /// are filled in later by TabClicked.
    /// </summary>
    public void SetupDefaultFilter() => SearchModel = new BookDataSearch(favourited: false, progress: false, showDisabledContent: true, selectedPanel: null);

    public void TabClicked(ManageBooksTab tab)
    {
        // A tap on the tab that is already open is ignored, so its sections and scroll position
        // are kept.
        if (SearchModel is null || ReferenceEquals(tab, activeTab))
        {
            return;
        }

        // Both values must be set before BuildPanel: the new section reads them in Init to decide
        // on its hide-all button, and a section that has once dropped the button does not offer it
        // again.
        activeTab = tab;
        SearchModel.FilterTagCollection = tab.FilterTagCollection;
        ShowTabs();
        BuildPanel();
    }

    /// <summary>A cover was tapped: the book is shown when it was hidden and hidden otherwise, and the profile saved.</summary>
    public void SelectLibraryItem(BookData data)
    {
        if (ProfileManager.Instance is not { HasActiveParent: true } profiles)
        {
            return;
        }

        // With a child chosen, the child's own list decides, not the list for all children. An id
        // already in the list passes true below, which shows the book; one that is absent passes
        // false, which hides it.
        var own = profiles.ActiveChild?.DisabledBooks ?? profiles.GloballyDisabled;
        profiles.ToggleBook(data.Id, own.Contains(data.Id, StringComparer.Ordinal));
        Reload();
    }

    /// <summary>Shows every cover and button from the profile again.</summary>
    public void Reload() => _section?.Refresh();

    public void HandleBackButtonClick() =>
        _leaving.TryChange([SceneNames.SelectManageBooksProfile], [SceneNames.ManageBooks], TransitionType.CircleSwipe, 1.0f,
            () => ProfileManager.Instance?.ClearActiveChild());

    protected override void OnStarted()
    {
        backButton?.Clicked += HandleBackButtonClick;
        for (var i = 0; i < Tabs.Count && i < TabData.Count; i++)
        {
            // Copies made inside the loop give each handler its own tab and button; capturing i
            // would leave them all sharing its final value.
            var tab = TabData[i];
            var button = Tabs[i];
            void Clicked() => TabClicked(tab);
            button.Clicked += Clicked;
            _unbind.Add(() => button.Clicked -= Clicked);
            if (i < TabLabels.Count)
            {
                TabLabels[i].Text = tab.UseTags ? "Level " + tab.DisplayText : tab.DisplayText;
            }
        }

        ShowProfile();
        StartRoutine(StartWhenReady());
    }

    protected override void OnDestroyed()
    {
        backButton?.Clicked -= HandleBackButtonClick;
        foreach (var unbind in _unbind)
        {
            unbind();
        }

        _unbind.Clear();
        if (iconBinding is { } binding)
        {
            AddressableImageLoader.ReleaseSprite(binding);
            iconBinding = null;
        }
    }

    private IEnumerator StartWhenReady()
    {
        yield return new WaitUntil(() => RepositoryManager.BookRepository?.IsReady() == true);
        SetupDefaultFilter();
        var level = ProfileManager.Instance?.ReadingLevel ?? ReadingLevel.LEVEL1;
        // The tab of the current reading level opens first, with LEVEL1 assumed when there is no
        // profile manager. "All" never matches, because Selects needs UseTags; being first in the
        // standard list, it is the fallback when no level fits.
        var first = TabData.FirstOrDefault(t => t.Selects(level)) ?? TabData.FirstOrDefault();
        if (first is not null)
        {
            TabClicked(first);
        }
    }

    private void ShowProfile()
    {
        var child = ProfileManager.Instance?.ActiveChild;
        ProfileName?.Text = child?.Name ?? KAll;
        if (ProfileIcon is null)
        {
            return;
        }

        ProfileIcon.GameObject.SetActive(child is not null);
        // A child with an empty icon reference starts no load, so there is no binding to release
        // later.
        if (child is { iconRef: { Length: > 0 } icon })
        {
            AddressableImageLoader.LoadSpriteAdressablyIntoImage(icon, ProfileIcon, out var binding, null);
            iconBinding = binding;
        }
    }

    private void ShowTabs()
    {
        for (var i = 0; i < Tabs.Count && i < TabData.Count; i++)
        {
            if (Tabs[i].TargetGraphic is { } face)
            {
                face.Color = ReferenceEquals(TabData[i], activeTab) ? TabColour : TabIdleColour;
            }

            if (i < TabLabels.Count)
            {
                TabLabels[i].Color = ReferenceEquals(TabData[i], activeTab) ? Color.White : Theme.Theme.InkSoft;
            }
        }
    }

    private void BuildPanel()
    {
        if (SearchModel is null || BookViewPort is null || SectionTemplate is null || RepositoryManager.BookRepository is not { } repository)
        {
            return;
        }

        if (_section is not null)
        {
            GameObject.Destroy(_section.GameObject);
        }

        if (_blocked is not null)
        {
            GameObject.Destroy(_blocked.GameObject);
        }

        var profiles = ProfileManager.Instance;
        var disabled = profiles is { HasActiveParent: true } ? profiles.Disabled : [];
        var books = new BookDataManager(repository).LoadDisplayBooks(SearchModel, [], disabled);
        // Both sections get the same list and divide it: with a child chosen, the first leaves out
        // the books hidden for all children and the second shows just those. Creation order puts
        // the switchable books above the locked ones in the vertical layout.
        _section = SectionTemplate.Instantiate(BookViewPort);
        _section.Init(this, books);
        _blocked = BlockedSectionTemplate?.Instantiate(BookViewPort);
        _blocked?.Init(this, books);
        BookContainer?.ScrollToTop();
    }
}
