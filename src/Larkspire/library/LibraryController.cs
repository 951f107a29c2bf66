/*
 * Runs the library scene around one shared BookDataSearch. Tabs and view toggles change that
 * search, then ApplyFilter moves the old panel out and InitLibraryLoad makes a new one from the
 * search's selected template. Start-up waits for the repository manager and then the book
 * repository, and the filter and tabs must be set up before the first panel. Choosing a book opens
 * a summary, which either closes and reloads the panel or starts the book. Starting a book passes
 * along RememberPlace, which stores a LibraryPlace that the next visit takes to restore tab, view
 * and scroll.
 */
using System.Numerics;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.Profiles;
using Larkspire.Reading;

namespace Larkspire.Library;

/// <summary>
/// The library scene's controller: owns the search, drives the reading-level tabs and the three views
/// (library, progress, favourites), replaces the panel of cards, opens a book's summary and starts the book.
/// Controls that change the scene or open the summary ignore repeats while their work is under way.
/// </summary>
public class LibraryController : Component
{
    public enum ReadStyle
    {
        NormalRead = 0,
        AudioBook = 1,
    }

    public const string KSmallTabPrefix = "Lvl";
    public const string KLargeTabPrefix = "Level";

    public ScrollRect? BookContainer;

    public GameObject? BookViewPort;

    public Template<Component>? FavouritesPanelTemplate;

    public Template<Component>? ProgressBookPanelTemplate;

    public Template<Component>? DefaultBookPanelTemplate;

    public BookPanel? ActiveBookPanel;

    public Template<BookSummaryDisplay>? bookSummaryDisplayTemplate;

    public List<FernhollowTabButton> Tabs = [];

    public Button? backButton;

    public GameObject? BackButtonIocn;

    public GameObject? backToProfileButtonIcon;

    public ProfileManagementDisplay? Header;

    public BookDataSearch? SearchModel;

    public FernhollowTabButton? activeTab;

    /// <summary>
    /// Shared by the back button and the book start. Once it is shut, going back, opening a summary
    /// and closing one are ignored.
    /// </summary>
    private readonly SceneChangeGuard _leaving = new();

    /// <summary>
    /// May still point to a popup that has been destroyed, so read it through Summary or check
    /// IsAlive first.
    /// </summary>
    private BookSummaryDisplay? _summary;

    /// <summary>
    /// The managers and the repository are kept in fields so that handlers are removed from the
    /// same object they were added to, whatever Instance returns by then.
    /// </summary>
    private RepositoryManager? _repositories;

    private BaseBookRepository? _repository;

    private ScreenOrientationManager? _orientation;

    /// <summary>The summary popup showing now, if any.</summary>
    public BookSummaryDisplay? Summary => _summary is { IsAlive: true } ? _summary : null;

    /// <summary>
    /// An override must leave SearchModel set, because SetDefaultTab and ReturnTo use it without a
    /// null check.
    /// </summary>
    public virtual void SetupDefaultFilter() =>
        SearchModel = new BookDataSearch(favourited: false, progress: false, showDisabledContent: true, DefaultBookPanelTemplate);

    /// <summary>
    /// Connects the tabs and selects the opening one. It changes the search but builds no panel.
    /// </summary>
    public virtual void SetupTabs()
    {
        foreach (var tab in Tabs)
        {
            tab.Setup(TabClicked);
        }

        if (Tabs.Count == 0)
        {
            Log.Error("The library has no tabs");
            return;
        }

        FernhollowTabButton chosen;
        if (ProfileManager.Instance?.ActiveChild is not null)
        {
            var level = ProfileManager.Instance.ReadingLevel;
            // A level that has no tab of its own falls back to the last tab.
            chosen = Tabs.FirstOrDefault(t => t.IsReadingLevel(level)) ?? Tabs[^1];
        }
        else
        {
            // Without a child the second tab opens. With a single tab, Math.Min(1, 0) gives index
            // 0.
            chosen = Tabs[Math.Min(1, Tabs.Count - 1)];
        }

        SetDefaultTab(chosen);
    }

    /// <summary>
    /// Copies the tab's tags and level into the search and highlights the tab. The cards do not
    /// change until the caller loads a panel, and the child's new colour is not saved here.
    /// </summary>
    public void SetDefaultTab(FernhollowTabButton tab)
    {
        var search = SearchModel!;
        // Cleared first, or the tags of the previous tab would go on filtering under a tab that
        // uses none.
        search.FilterTagCollection.FilterTags = null;
        if (tab.TabData is { UseTags: true } data)
        {
            search.FilterTagCollection.FilterTags = data.FilterTagCollection.FilterTags;
        }

        if (tab.TabData is { } tabData)
        {
            search.ReadingLevelDisplay = tabData.ReadingLevel;
        }

        if (ProfileManager.Instance?.ActiveChild is { } child)
        {
            child.FavouriteColour = tab.TabColour.colour.ToHex(withAlpha: false);
        }

        // Every tab is switched off, the chosen one included, before it is switched on. The
        // reverse order would leave no tab selected.
        foreach (var other in Tabs)
        {
            other.OffClick();
        }

        tab.OnClick();
        activeTab = tab;
    }

    /// <summary>
    /// Unlike SetDefaultTab, a tap also stores the level and colour in the child's profile. Without
    /// an active child nothing is saved, but the books are still filtered.
    /// </summary>
    public void TabClicked(FernhollowTabButton tab)
    {
        if (SearchModel is null)
        {
            return;
        }

        SetDefaultTab(tab);
        if (ProfileManager.Instance is { ActiveChild: { } child } profiles && tab.TabData is { } data)
        {
            child.ReadingLevel = data.ReadingLevel;
            child.FavouriteColour = tab.TabColour.colour.ToHex(withAlpha: false);
            profiles.SaveChild(child);
        }

        ApplyFilter();
    }

    /// <summary>
    /// Makes a panel from the current search. It takes no arguments because it also serves as the
    /// handler of OnRepositoryInitialised, and it does not remove an existing panel; ApplyFilter
    /// does that first.
    /// </summary>
    public void InitLibraryLoad()
    {
        if (SearchModel?.SelectedPanelTemplate is not { } template || BookViewPort is null)
        {
            Log.Error("The library cannot show its books: it has no panel template or no place for the panel");
            return;
        }

        if (template.Instantiate(BookViewPort) is not BookPanel panel)
        {
            Log.Error("The library's panel template made something that is not a book panel");
            return;
        }

        ActiveBookPanel = panel;
        if (BookContainer is not null)
        {
            // The scroll view still holds the previous panel. Stopping its movement and resetting
            // the offset keeps an old swipe from carrying into the new cards.
            BookContainer.Content = panel.Transform;
            BookContainer.StopMovement();
            BookContainer.ScrollOffset = Vector2.Zero;
        }

        panel.Init(this, SearchModel);
    }

    /// <summary>
    /// Does nothing before the first panel exists. A view chosen that early changes only the
    /// search, and the first load picks it up.
    /// </summary>
    public void ApplyFilter()
    {
        if (ActiveBookPanel is null)
        {
            return;
        }

        // Must come before the load, which overwrites ActiveBookPanel and would lose the old
        // panel.
        ActiveBookPanel.MoveOut();
        InitLibraryLoad();
    }

    /// <summary>
    /// Refills the panel in place with the same search, so unlike ApplyFilter it makes no new panel
    /// and does not reset the scroll offset.
    /// </summary>
    public void Reload()
    {
        if (ActiveBookPanel is null || SearchModel is null)
        {
            return;
        }

        ActiveBookPanel.CleanPanel();
        ActiveBookPanel.Refresh(SearchModel);
    }

    /// <summary>
    /// A second call returns to the library view. Progress is cleared so that the two flags are not
    /// both set: from the progress view, this gives Progress false, Favourited true and the
    /// favourites template.
    /// </summary>
    public void ToggleFavouritesView()
    {
        if (SearchModel is not { } search)
        {
            return;
        }

        search.Progress = false;
        search.Favourited = !search.Favourited;
        search.SelectedPanelTemplate = search.Favourited ? FavouritesPanelTemplate : DefaultBookPanelTemplate;
        ApplyFilter();
    }

    /// <summary>
    /// Mirrors ToggleFavouritesView: from favourites it turns Favourited off and Progress on, and a
    /// repeat goes back to the default panel.
    /// </summary>
    public void ToggleProgressView()
    {
        if (SearchModel is not { } search)
        {
            return;
        }

        search.Favourited = false;
        search.Progress = !search.Progress;
        search.SelectedPanelTemplate = search.Progress ? ProgressBookPanelTemplate : DefaultBookPanelTemplate;
        ApplyFilter();
    }

    public void ReturnToLibraryView()
    {
        if (SearchModel is { } search)
        {
            search.Favourited = false;
            search.Progress = false;
            search.SelectedPanelTemplate = DefaultBookPanelTemplate;
        }

        SetBackButtonIcon(false);
        if (backButton is not null)
        {
            // OnEnabled may already have added this handler. Removing it first, which is harmless
            // if it is absent, keeps one press from calling it twice.
            backButton.Clicked -= HandleBackButtonClick;
            backButton.Clicked += HandleBackButtonClick;
        }

        ApplyFilter();
    }

    public void SetBackButtonIcon(bool active)
    {
        BackButtonIocn?.SetActive(active);
        backToProfileButtonIcon?.SetActive(!active);
    }

    /// <summary>The header's button of the view showing now.</summary>
    public ProfileDropDownButton? ViewButton(ProfileManagementDisplay display) =>
        SearchModel is { Favourited: true } ? display.FavouriteButton
        : SearchModel is { Progress: true } ? display.ProgressButton
        : display.LibraryButton;

    /// <summary>
    /// Leaves for the profile selection with the child cleared; until that scene exists, for the start scene.
    /// </summary>
    public virtual void HandleBackButtonClick()
    {
        if (_leaving.IsShut)
        {
            return;
        }

        var target = World.Scenes.IsRegistered(SceneNames.SelectProfile) ? SceneNames.SelectProfile : SceneNames.Start;
        // Going back to the profiles drops the remembered place, so the next visit opens on its
        // default tab and view.
        World.Services.Remove<LibraryPlace>();
        // Clearing the child is handed over as a callback, which leaves its timing to the scene
        // change instead of emptying the profile under the visible library.
        _leaving.TryChange([target], [SceneNames.Library], TransitionType.CircleSwipe, 1.0f, () => ProfileManager.Instance?.ClearActiveChild());
    }

    public virtual void SelectLibraryItem(BookData data)
    {
        if (_leaving.IsShut || Summary is not null)
        {
            return;
        }

        if (PopUpManager.Instance is not { } popups || bookSummaryDisplayTemplate is null)
        {
            Log.Error($"The summary of {data} cannot open: there is no popup manager or no summary template");
            return;
        }

        if (BookManager.Instance is { } books)
        {
            // Set before the popup opens. Closing the summary resets it to null, while starting
            // the book leaves it in place.
            books._currentbook = data;
        }

        var summary = popups.Open(bookSummaryDisplayTemplate);
        _summary = summary;
        // Subscribed before Init, so an event raised while the summary fills itself is not missed.
        summary.OnSummaryCloseButtonClick += HandleOnSummaryCloseButtonClick;
        summary.OnStartBookButtonClick += HandleOnStartBookButtonClick;
        summary.Init(data);
    }

    public void HandleOnSummaryCloseButtonClick(BookSummaryDisplay summary)
    {
        // Once a book is starting, a late close must not clear _currentbook.
        if (_leaving.IsShut)
        {
            return;
        }

        if (BookManager.Instance is { } books)
        {
            books._currentbook = null;
        }

        summary.OnSummaryCloseButtonClick -= HandleOnSummaryCloseButtonClick;
        summary.OnStartBookButtonClick -= HandleOnStartBookButtonClick;
        PopUpManager.Instance?.Close(summary);
        if (ReferenceEquals(_summary, summary))
        {
            _summary = null;
        }

        // Rebuilds the cards, so a change made to the book while its summary was open can show.
        Reload();
    }

    public void HandleOnStartBookButtonClick(ReadStyle style) => StartBookScene(style);

    /// <summary>
    /// Both styles replace the library and pass RememberPlace; the audio book loads a second scene
    /// beside the book.
    /// </summary>
    public void StartBookScene(ReadStyle readStyle)
    {
        switch (readStyle)
        {
            case ReadStyle.NormalRead:
                _leaving.TryChange([SceneNames.KBook], [SceneNames.Library], TransitionType.CurtainClose, 1.0f, RememberPlace);
                break;
            case ReadStyle.AudioBook:
                _leaving.TryChange([SceneNames.KBook, SceneNames.KAudioScene], [SceneNames.Library], TransitionType.CircleSwipe, 1.0f, RememberPlace);
                break;
        }
    }

    public void OnScreenOrientationChanged(ScreenOrientation orientation)
    {
        FernhollowTabButton.TabDisplayType form;
        if (orientation.IsLandscape())
        {
            form = FernhollowTabButton.TabDisplayType.LongForm;
        }
        else if (orientation.IsPortrait())
        {
            form = FernhollowTabButton.TabDisplayType.ShortForm;
        }
        else
        {
            // Any other orientation keeps the form the tabs have now.
            return;
        }

        foreach (var tab in Tabs)
        {
            tab.tabDisplayType = form;
            // The selected tab keeps the long prefix even in portrait: "Level 2" when active, "Lvl
            // 2" when not.
            tab.UpdateTabGUI(tab.IsActiveTab());
        }
    }

    protected virtual void OnLibraryStarted()
    {
        _repositories = RepositoryManager.Instance;
        if (_repositories is { isReady: true })
        {
            HandleOnRespositoriesCreated();
        }
        else if (_repositories is not null)
        {
            // The manager is not ready yet, so set-up waits for its event; OnDestroyed removes the
            // handler if the library goes first.
            _repositories.onRepositoriesCreated += HandleOnRespositoriesCreated;
        }
        else
        {
            Log.Error("The library has no repository manager; it stays empty");
        }

        // The event reports changes only, so the present orientation is applied once here.
        OnScreenOrientationChanged(ScreenOrientationManager.Instance?.Orientation ?? ScreenOrientation.Unknown);
    }

    protected override void OnStarted() => OnLibraryStarted();

    protected override void OnEnabled()
    {
        if (backButton is not null)
        {
            backButton.Clicked += HandleBackButtonClick;
        }

        _orientation = ScreenOrientationManager.Instance;
        if (_orientation is not null)
        {
            _orientation.OnScreenOrientationChanged += OnScreenOrientationChanged;
        }

        _booksAddedFrom = RepositoryManager.Instance;
        if (_booksAddedFrom is not null)
        {
            _booksAddedFrom.onBooksAdded += HandleBooksAdded;
        }
    }

    /// <summary>
    /// The manager OnEnabled subscribed to, kept apart from _repositories because this subscription
    /// ends on disable and the other on destruction.
    /// </summary>
    private RepositoryManager? _booksAddedFrom;

    // A pack added while the library shows: the books join the view the child is looking at.
    private void HandleBooksAdded(IReadOnlyList<BookData> books) => Reload();

    protected override void OnDisabled()
    {
        if (backButton is not null)
        {
            backButton.Clicked -= HandleBackButtonClick;
        }

        // The manager may have been destroyed before the library, so handlers are removed only
        // while it is alive.
        if (_orientation is { IsAlive: true } orientation)
        {
            orientation.OnScreenOrientationChanged -= OnScreenOrientationChanged;
        }

        _orientation = null;
        if (_booksAddedFrom is { IsAlive: true } repositories)
        {
            repositories.onBooksAdded -= HandleBooksAdded;
        }

        _booksAddedFrom = null;
    }

    protected override void OnDestroyed()
    {
        if (_repository is not null)
        {
            _repository.OnRepositoryInitialised -= InitLibraryLoad;
        }

        if (_repositories is { IsAlive: true } repositories)
        {
            repositories.onRepositoriesCreated -= HandleOnRespositoriesCreated;
        }

        if (_summary is { IsAlive: true } summary)
        {
            summary.OnSummaryCloseButtonClick -= HandleOnSummaryCloseButtonClick;
            summary.OnStartBookButtonClick -= HandleOnStartBookButtonClick;
        }
    }

    /// <summary>
    /// The order matters: the filter creates the search, the tabs fill it in, and the remembered
    /// place then overrides both before a panel is built.
    /// </summary>
    protected void HandleOnRespositoriesCreated()
    {
        SetupDefaultFilter();
        SetupTabs();
        var place = World.Services.GetOrNull<LibraryPlace>();
        // Removed as soon as it is read, so a place is restored once and not on a later visit.
        World.Services.Remove<LibraryPlace>();
        if (place is not null)
        {
            ReturnTo(place);
        }

        _repository = RepositoryManager.BookRepository;
        if (_repository is null)
        {
            Log.Error("The library has no book repository; it stays empty");
        }
        else if (_repository.IsReady())
        {
            InitLibraryLoad();
            if (place is not null)
            {
                StartRoutine(ScrollBackTo(place.ScrollOffset));
            }
        }
        else
        {
            _repository.OnRepositoryInitialised += InitLibraryLoad;
        }
    }

    /// <summary>
    /// Without a remembered level, or a tab for it, the tab picked by SetupTabs stays.
    /// </summary>
    private void ReturnTo(LibraryPlace place)
    {
        if (Tabs.FirstOrDefault(t => place.Level is { } level && t.IsReadingLevel(level)) is { } tab)
        {
            SetDefaultTab(tab);
        }

        var search = SearchModel!;
        search.Favourited = place.Favourited;
        // Favourites win if both flags were stored, which keeps the views exclusive.
        search.Progress = place.Progress && !place.Favourited;
        search.SelectedPanelTemplate = search.Favourited ? FavouritesPanelTemplate : search.Progress ? ProgressBookPanelTemplate : DefaultBookPanelTemplate;
        if (Header is not null)
        {
            Header.ShowChosen(ViewButton(Header));
        }
    }

    private System.Collections.IEnumerator ScrollBackTo(float offset)
    {
        // The panel has its height once its cards are laid out.
        for (var frame = 0; frame < 3; frame++)
        {
            yield return null;
        }

        if (BookContainer is not null)
        {
            // Fewer cards may make the panel shorter than before: a remembered 900 with a maximum
            // of 600 scrolls to 600.
            BookContainer.ScrollOffset = new Vector2(0, Math.Min(offset, BookContainer.MaxScrollOffset.Y));
        }
    }

    /// <summary>
    /// Passed to the scene change as a callback. Missing parts fall back to no level, the library
    /// view and an offset of 0, which ReturnTo and ScrollBackTo accept.
    /// </summary>
    private void RememberPlace()
    {
        World.Services.Set(new LibraryPlace
        {
            Level = activeTab?.TabData?.ReadingLevel,
            Favourited = SearchModel?.Favourited ?? false,
            Progress = SearchModel?.Progress ?? false,
            ScrollOffset = BookContainer?.ScrollOffset.Y ?? 0,
        });
    }
}
