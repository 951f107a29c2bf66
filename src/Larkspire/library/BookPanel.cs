using System.Collections;
using Larkspire.Catalogue;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.Library;

/// <summary>
/// The scrolling column of sections the library shows for one tab and view. It runs the library query once,
/// hands the books to its sections, and slides in once the cards in view have their pictures. Cards are made,
/// and get their pictures, as they come within a screen of view, and are taken down when they are far away.
/// </summary>
public sealed class BookPanel : Component
{
    public const string KMoveIn = "Move In";
    public const string KMoveOut = "Move Out";

    /// <summary>How far beyond the view, in view heights, a card's picture is loaded.</summary>
    public const float KLoadMargin = 1f;

    /// <summary>How far beyond the view, in view heights, a card gives its picture back.</summary>
    public const float KReleaseMargin = 3f;

    public Template<LibraryItemDisplay>? KS1BookCardTemplate;

    public Template<LibraryItemDisplay>? KS2BookCardTemplate;

    public string noBooksFoundMessage = "";

    public string allBooksDisabledMessage = "";

    public List<PanelSection> Sections = [];

    public BookDataManager? SummaryManager;

    public BookDataSearch? Filter;

    public int sectionsToLoad;

    public LibraryController? Controller;

    public Animator? PanelAnimator;

    private Routine? _pictures;

    private bool _movingOut;

    private bool _cardsUnplaced;

    /// <summary>Every card of every section, in order.</summary>
    public IEnumerable<LibraryItemDisplay> Cards => Sections.SelectMany(s => s.DisplayBooks);

    public bool HasMovedIn { get; private set; }

    /// <summary>Whether the cards show their book's language: in a panel of books in more than one.</summary>
    public bool ShowsLanguages { get; private set; }

    public void Init(LibraryController libraryController, BookDataSearch searchModel)
    {
        SummaryManager = new BookDataManager(RepositoryManager.BookRepository!);
        Filter = searchModel;
        Controller = libraryController;
        var books = Query(searchModel);
        ShowsLanguages = ManyLanguages(books);
        foreach (var section in Sections)
        {
            var part = section.FilterData(this, books);
            if (part.Count > 0)
            {
                sectionsToLoad++;
            }

            section.Init(this, part);
        }

        ShowLanguages(ShowsLanguages);
        _pictures = StartRoutine(KeepPicturesNearView());
    }

    public void Refresh(BookDataSearch dataSearch)
    {
        var books = Query(dataSearch);
        ShowsLanguages = ManyLanguages(books);
        sectionsToLoad = 0;
        foreach (var section in Sections)
        {
            var part = section.FilterData(this, books);
            if (part.Count > 0)
            {
                sectionsToLoad++;
            }

            section.Refresh(part);
        }

        ShowLanguages(ShowsLanguages);

        // New cards all sit at the top until the next layout: asking for pictures now would load every one.
        _cardsUnplaced = true;
    }

    public void CleanPanel()
    {
        foreach (var section in Sections)
        {
            section.Clear();
        }
    }

    public void MoveOut()
    {
        _movingOut = true;
        TakeTaps(false);
        StopRoutine(_pictures);
        PanelAnimator?.SetTrigger(KMoveOut);
        StartRoutine(DestroyAfter(1.0f));
    }

    public void SectionsLoaded()
    {
        sectionsToLoad--;
        if (sectionsToLoad <= 0 && !_movingOut)
        {
            HasMovedIn = true;
            TakeTaps(true);
            PanelAnimator?.SetTrigger(KMoveIn);
        }
    }

    /// <summary>
    /// A card was tapped. The cards are refreshed when the summary closes; refreshing them behind the popup as
    /// well would make every card of a large library twice for one look at a book.
    /// </summary>
    public void OnBookClick(BookData data) => Controller?.SelectLibraryItem(data);

    /// <summary>A panel takes taps only from moving in until it starts to move out, so no tap opens a book the child cannot see.</summary>
    private void TakeTaps(bool take)
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.BlocksRaycasts = take;
            group.Interactable = take;
        }
    }

    private List<BookData> Query(BookDataSearch search)
    {
        var profiles = ProfileManager.Instance;
        var favourites = profiles?.Favourites ?? [];
        var disabled = profiles is { HasActiveParent: true } ? profiles.Disabled : [];
        var books = SummaryManager!.LoadDisplayBooks(search, favourites, disabled);

        // The grown-ups' language choice: only books in the chosen languages (all when none is chosen).
        return World.Services.GetOrNull<Config.AppSettings>() is { } settings ? [.. books.Where(b => settings.ShowsLanguage(b.LanguageID))] : books;
    }

    private static bool ManyLanguages(List<BookData> books) =>
        books.Count > 0 && books.Exists(b => !string.Equals(b.LanguageID, books[0].LanguageID, StringComparison.Ordinal));

    private void ShowLanguages(bool show)
    {
        foreach (var card in Cards)
        {
            card.ShowLanguage(show);
        }
    }

    private IEnumerator DestroyAfter(float seconds)
    {
        // Once it has faded out of sight, the panel's cards go at once, so that quick taps on one tab after
        // another do not keep several panels of cards laid out until their second is up.
        var end = World.Time.TimeSinceStart + seconds;
        if (GetComponent<CanvasGroup>() is { } group)
        {
            yield return new WaitUntil(() => group.Alpha <= 0 || World.Time.TimeSinceStart >= end);
            CleanPanel();
        }

        var left = end - World.Time.TimeSinceStart;
        if (left > 0)
        {
            yield return new WaitForSeconds((float)left);
        }

        GameObject.Destroy(GameObject);
    }

    private IEnumerator KeepPicturesNearView()
    {
        // The cards have their places once the layout has given the panel its height; before that they all sit
        // at the top. The first look comes at the end of the frame that laid the panel out (the frame of the tap
        // that made it), so the covers are asked for in time to show in the next frame.
        do
        {
            yield return WaitForEndOfFrame.Instance;
        }
        while (Transform.Size.Y <= 0);

        while (true)
        {
            UpdatePictures();

            // The view moves only in frames that run for another reason (a scroll, a drag, a resize), so
            // watching it must not keep a resting window drawing.
            yield return WaitForAnyFrame.Instance;
        }
    }

    private void UpdatePictures()
    {
        if (_cardsUnplaced)
        {
            _cardsUnplaced = false;
            return;
        }

        if (Controller?.BookContainer?.Viewport is not { } viewport)
        {
            return;
        }

        var view = viewport.ScreenRect;
        var near = view.Height * KLoadMargin;
        var far = view.Height * KReleaseMargin;
        foreach (var section in Sections)
        {
            if (section.MakesCardsNearViewOnly)
            {
                section.KeepCardsNear(view, near, far);
                continue;
            }

            foreach (var card in section.DisplayBooks)
            {
                KeepPicturesNear(card, view, near, far);
            }
        }
    }

    private static void KeepPicturesNear(LibraryItemDisplay card, RectF view, float near, float far)
    {
        if (!card.GameObject.ActiveInHierarchy)
        {
            card.ReportWithoutPictures();
            return;
        }

        var rect = card.Transform.ScreenRect;
        var distance = rect.Bottom < view.Top ? view.Top - rect.Bottom : rect.Top > view.Bottom ? rect.Top - view.Bottom : 0;
        if (distance <= near)
        {
            // A card asks for its pictures as its view is made, so a missing picture is reported once.
            if (!card.HasView)
            {
                card.RequestPictures();
            }
        }
        else if (distance > far)
        {
            card.ReleasePictures();
            card.ReportWithoutPictures();
        }
        else if (!card.HasPictures)
        {
            card.ReportWithoutPictures();
        }
    }
}
