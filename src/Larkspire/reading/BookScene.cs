using System.Numerics;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Profiles;
using Larkspire.Review;

namespace Larkspire.Reading;

/// <summary>
/// The reading scene's controller: creates the <see cref="BookController"/> for the current book, places
/// page views in the left, middle and right slots, keeps the views of the spread being shown or built, and
/// takes the reader back to the library. Every scene object it uses is set before it is created, so it must
/// be the last thing the scene adds.
/// </summary>
public sealed class BookScene : Component
{
    public const string KRotateDevice = "Rotate device";
    public const string KLastPageCounter = "LastPage";
    public const int KLastPageCountLimit = 3;

    [SetByBuilder]
    public Template<GameObject>? FavouritePanelTemplate;

    [SetByBuilder]
    public Template<ContinueReading>? ContinueReadingTemplate;

    [SetByBuilder]
    public Button? NextButton;

    [SetByBuilder]
    public Button? PreviousButton;

    [SetByBuilder]
    public GameObject? LeftSpawnPosition;

    [SetByBuilder]
    public GameObject? MiddleSpawnPosition;

    [SetByBuilder]
    public GameObject? RightSpawnPosition;

    [SetByBuilder]
    public Label? PageText;

    /// <summary>Keeps the spread at the shape of the pages it shows, as large as the book's area allows.</summary>
    [SetByBuilder]
    public RatioFitter? SpreadFitter;

    public readonly List<GameObject?> Pages = [];

    public BookController? Controller;

    public GameObject? OverlayPanel;

    private readonly SceneChangeGuard _leaving = new();
    private BookData? _currentBook;
    private float _spreadAspect = 1f;
    private GameObject? _preparedPanel;
    private long _preparePanelAfterFrame = -1;
    private int _lastPageCountsDue;
    private long _shownInFrame;

    public delegate void BookChanged(int newPageNumber);

    public event BookChanged? bookPageChanged;

    public int PagesDisplayedLimit { get; set; } = 1;

    public int PagesDisplayedCount => Pages.Count;

    public BookContentData? GetCurrentBookContent() => _currentBook?.content;

    public int GetCurrentPage() => Controller?.CurrentPageIndex ?? 0;

    public int GetCurrentPageLimit() => (_currentBook?.content.NumberOfPages ?? 0) - 1;

    public int GetLowestVisiblePageIndex() => Controller?.LowestVisiblePageIndex() ?? 0;

    /// <summary>The last page is visible; also true when there is no book to turn through.</summary>
    public bool IsPageLimitReached() => Controller is null || Controller.HighestVisiblePageIndex() >= GetCurrentPageLimit();

    public bool DoesBookHaveContentsPage() => Controller?.DoesBookHaveContentsPage() ?? false;

    public void ReturnToContents() => Controller?.ReturnToContents();

    public bool JumpToPage(BasePageData pageData) => Controller?.JumpToPageData(pageData) ?? false;

    public bool NextPage()
    {
        if (Controller is null)
        {
            return false;
        }

        var moved = Controller.NextPage();
        if (IsPageLimitReached())
        {
            _lastPageCountsDue++;
        }

        return moved;
    }

    public bool PreviousPage() => Controller?.PreviousPage() ?? false;

    /// <summary>The Home button and Esc both come here; once the way back has started, repeats do nothing.</summary>
    public void HandleBackButtonClicked()
    {
        string[] unload = World.Scenes.IsLoaded(SceneNames.KAudioScene) ? [SceneNames.KAudioScene, SceneNames.KBook] : [SceneNames.KBook];
        _leaving.TryChange([SceneNames.Library], unload, TransitionType.CurtainClose, 1.0f);
    }

    public BasePage? SpawnPage(PageTemplate? template, SpawnPosition position, float aspectRatio)
    {
        if (template is null)
        {
            Pages.Add(null);
            return null;
        }

        var parent = position switch
        {
            SpawnPosition.leftPage => LeftSpawnPosition,
            SpawnPosition.middlePage => MiddleSpawnPosition,
            _ => RightSpawnPosition,
        };
        var view = template.Instantiate(parent);
        Pages.Add(view.GameObject);
        Place(view.GameObject, position, aspectRatio);
        return view;
    }

    public void ClearPages()
    {
        var keep = Controller?.activePageCount ?? 0;
        var drop = Pages.Count - keep;
        if (drop <= 0)
        {
            return;
        }

        for (var i = 0; i < drop; i++)
        {
            Discard(Pages[i]);
        }

        Pages.RemoveRange(0, drop);
    }

    public void DisplayPages()
    {
        if (SpreadFitter is not null)
        {
            SpreadFitter.AspectRatio = _spreadAspect;
        }

        foreach (var entry in Pages)
        {
            if (entry is null)
            {
                continue;
            }

            entry.SetActive(true);
            entry.GetComponent<PicturePage>()?.DrawPageImage();
            entry.GetComponent<ContentsPage>()?.DrawChapterRows();
        }

        OverlayPanel?.SetActive(true);
        _shownInFrame = World.Time.FrameCount;
    }

    /// <summary>
    /// Puts the end-of-book panel in the right slot; it shows with the spread it belongs to. The one built
    /// ahead is used when there is one.
    /// </summary>
    public void AddFavouritePanel(SpawnPosition position, float aspectRatio)
    {
        ClearOverlayPanel();
        if (_preparedPanel is not null)
        {
            OverlayPanel = _preparedPanel;
            _preparedPanel = null;
        }
        else if (FavouritePanelTemplate is not null)
        {
            OverlayPanel = BuildFavouritePanel(FavouritePanelTemplate);
        }
        else
        {
            return;
        }

        Place(OverlayPanel, position, aspectRatio);
    }

    /// <summary>
    /// Builds the end-of-book panel, hidden, in a frame after this one: the next turn reaches the last spread,
    /// and building the panel then would add its cost to the frame that turn shows in.
    /// </summary>
    public void PrepareFavouritePanel()
    {
        if (_preparedPanel is null && FavouritePanelTemplate is not null)
        {
            _preparePanelAfterFrame = World.Time.FrameCount;
        }
    }

    public void ClearOverlayPanel()
    {
        if (OverlayPanel is null)
        {
            return;
        }

        OverlayPanel.SetActive(false);
        GameObject.Destroy(OverlayPanel);
        OverlayPanel = null;
    }

    public void RaisePageChangedEvent(int newPageNumber)
    {
        bookPageChanged?.Invoke(newPageNumber);
        if (_currentBook is not null)
        {
            ProfileManager.Instance?.ReadingProgress.UpdateReadProgress(_currentBook, newPageNumber, PagesDisplayedCount);
        }
    }

    public void ToggleOrientationMessage(bool displayMessage)
    {
        if (GameObject.GetComponent<ReadingLayout>() is { } layout)
        {
            layout.RoomForTip = displayMessage;
        }

        if (World.Scenes.FindObjectOfType<HelpBar>() is not { } helpBar)
        {
            return;
        }

        if (displayMessage)
        {
            helpBar.ShowNewTip(KRotateDevice, ReadingTheme.KRotateTipSeconds);
        }
        else
        {
            helpBar.CloseTip();
        }
    }

    protected override void OnCreated()
    {
        _currentBook = BookManager.Instance?._currentbook;
        if (_currentBook is null)
        {
            ShowNothingButTheWayBack();
            throw new InvalidOperationException("No valid bookdata available in the BookManager Singleton");
        }

        Controller = new BookController(this, _currentBook);
        if (NextButton is not null)
        {
            NextButton.Clicked += HandleNextClicked;
        }

        if (PreviousButton is not null)
        {
            PreviousButton.Clicked += HandlePreviousClicked;
        }
    }

    protected override void OnUpdate()
    {
        var frame = World.Time.FrameCount;
        if (_preparePanelAfterFrame >= 0 && frame > _preparePanelAfterFrame && _preparedPanel is null && FavouritePanelTemplate is not null)
        {
            _preparedPanel = BuildFavouritePanel(FavouritePanelTemplate);
            _preparePanelAfterFrame = -1;
        }

        // Counted two frames after the spread shows: the counter is written to disk at once, and that write
        // lands neither in the frame the last spread shows in nor in the next, where its favourite panel saves.
        if (_lastPageCountsDue > 0 && Controller is { IsChangingPages: false } && frame > _shownInFrame + 1)
        {
            for (; _lastPageCountsDue > 0; _lastPageCountsDue--)
            {
                ReviewPromptManager.Instance.TriggerReviewByNavigationCount(KLastPageCounter, KLastPageCountLimit, true);
            }
        }
    }

    protected override void OnStarted()
    {
        if (_currentBook is null || Controller is null)
        {
            return;
        }

        ProfileManager.Instance?.ReadingProgress.StartBookReading(_currentBook);
        Controller.FillPages();
    }

    protected override void OnDestroyed()
    {
        if (NextButton is not null)
        {
            NextButton.Clicked -= HandleNextClicked;
        }

        if (PreviousButton is not null)
        {
            PreviousButton.Clicked -= HandlePreviousClicked;
        }

        // The scene's unload destroys the views, but one still waiting for its picture was never shown.
        foreach (var entry in Pages)
        {
            entry?.GetComponent<PicturePage>()?.ReleasePageImage();
        }

        ProfileManager.Instance?.SaveChild(null);
        BookManager.Instance?.UnloadCurrentBook();
        Controller?.RemoveListeners();
        Controller?.ReleasePrefetched();
    }

    private void Place(GameObject view, SpawnPosition position, float aspectRatio)
    {
        _spreadAspect = aspectRatio * Math.Max(1, PagesDisplayedLimit);
        if (view.GetComponent<PagePositioner>() is not { } positioner)
        {
            return;
        }

        positioner.AspectRatio = aspectRatio;
        var x = position switch
        {
            SpawnPosition.leftPage => 1.0f,
            SpawnPosition.middlePage => 0.5f,
            _ => 0.0f,
        };
        positioner.Pivot = new Vector2(x, 0.5f);
    }

    private GameObject BuildFavouritePanel(Template<GameObject> template)
    {
        var panel = template.Instantiate(RightSpawnPosition);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Destroys a page view and gives back its picture, which a view never shown would keep.</summary>
    private static void Discard(GameObject? view)
    {
        if (view is null)
        {
            return;
        }

        view.GetComponent<PicturePage>()?.ReleasePageImage();
        view.SetActive(false);
        GameObject.Destroy(view);
    }

    private void ShowNothingButTheWayBack()
    {
        NextButton?.GameObject.SetActive(false);
        PreviousButton?.GameObject.SetActive(false);
        PageText?.GameObject.SetActive(false);
    }

    private void HandleNextClicked() => NextPage();

    private void HandlePreviousClicked() => PreviousPage();
}
