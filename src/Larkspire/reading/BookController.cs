/*
 * Keeps the reader's position in a book and turns it into spreads that the BookScene shows. Moves
 * such as NextPage change currentPageIndex and end in FillPages, which spawns the views and counts
 * them as they become ready. When the count is reached, HandleAllContentLoaded swaps the spread
 * in, updates the text and buttons, and builds again if the position or page limit changed
 * meanwhile. The limit of one or two pages lives in the scene and is set by ConfigureBook from the
 * device orientation. RemoveListeners and ReleasePrefetched have to be called when the book
 * closes.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.Profiles;

namespace Larkspire.Reading;

/// <summary>
/// The logic of the open book: how many pages show at once and where, which pages form the spread, how the
/// printed page numbers read, and how the reader moves through the book. It owns no visual objects; the
/// reading scene creates, places and shows the page views it asks for.
/// </summary>
public sealed class BookController
{
    public const float KPictureAspectRatio = PackPageRatios.Square;
    public const float KNovelAspectRatio = PackPageRatios.Portrait;

    public readonly BookScene BookScene;

    public readonly BookData CurrentBookData;

    public float AspectRatio;

    /// <summary>
    /// How many positions of the current spread fall inside the book; CountCompletion compares the
    /// finished views with it.
    /// </summary>
    public int activePageCount;

    /// <summary>
    /// Indexes already reported as having no view, so each is logged once per controller.
    /// </summary>
    private readonly HashSet<int> _pagesWithoutView = [];
    private readonly SpreadPrefetcher? _prefetcher;
    /// <summary>
    /// Any page of the visible spread, not always its left one: PreviousPage leaves it on the right
    /// page. Use LowestVisiblePageIndex for the start of the spread.
    /// </summary>
    private int currentPageIndex;
    private bool _isChangingPages;
    private int preLoadImageCount;
    /// <summary>
    /// Start and page limit of the spread being built, kept so that HandleAllContentLoaded can tell
    /// whether either has changed since.
    /// </summary>
    private int _buildFirst;
    private int _buildLimit;

    public BookController(BookScene bookScene, BookData currentBookData)
    {
        BookScene = bookScene;
        CurrentBookData = currentBookData;
        if (bookScene.World.Services.GetOrNull<AssetLoader>() is { } loader)
        {
            _prefetcher = new SpreadPrefetcher(loader);
        }
        // Must come before any spread is worked out, because it sets the page limit that Offset
        // divides by.
        ConfigureBook(Content.bookType);
        if (ScreenOrientationManager.Instance is { } orientation)
        {
            orientation.OnScreenOrientationChanged += OnOrientationChanged;
        }

        CurrentPageIndex = ProfileManager.Instance?.ReadingProgress.GetBookProgressIndex(currentBookData) ?? 0;
        Log.Debug("Current page index for this book is: " + currentPageIndex + "\nThe total number of pages for this book is: " + Content.NumberOfPages);
        // A position in the middle of the book opens the popup, and no spread is built here in
        // that case. A stored position on the last page counts as finished, so that book starts
        // again at its first page.
        if (currentPageIndex != 0 && currentPageIndex != LastIndex)
        {
            if (!OpenContinueReading())
            {
                FillPages();
            }

            return;
        }

        currentPageIndex = 0;
        FillPages();
    }

    /// <summary>
    /// Setting it clamps the value but builds nothing; FillPages has to follow for the change to be
    /// seen.
    /// </summary>
    public int CurrentPageIndex
    {
        get => currentPageIndex;
        set => currentPageIndex = ClampIndex(value);
    }

    /// <summary>True while a spread is being built; page turns then move the index but build nothing.</summary>
    public bool IsChangingPages => _isChangingPages;

    private BookContentData Content => CurrentBookData.content;

    private int LastIndex => Content.NumberOfPages - 1;

    /// <summary>
    /// Read from the scene each time, so it can change in the middle of a build when the device is
    /// turned.
    /// </summary>
    private int Limit => BookScene.PagesDisplayedLimit;

    /// <summary>The last page of an even book shares its spread with the end-of-book panel, when two pages show.</summary>
    private bool HasFavouritePanel => Limit != 1 && Content.NumberOfPages % 2 == 0;

    /// <summary>
    /// With two pages showing, indexes 5 and 6 both give 5, and page 0 stands alone.
    /// </summary>
    public int LowestVisiblePageIndex() => currentPageIndex == 0 ? 0 : currentPageIndex - Offset(currentPageIndex);

    /// <summary>
    /// Can lie beyond the book: with 10 pages and two showing, index 9 gives 10, the place of the
    /// end-of-book panel.
    /// </summary>
    public int HighestVisiblePageIndex() => currentPageIndex == 0 ? 0 : currentPageIndex + Limit - Offset(currentPageIndex) - 1;

    public bool DoesBookHaveContentsPage() => Content.HasContentPage();

    /// <summary>
    /// Moves to the first page of the next spread. With two pages showing, 5 goes to 7, and 6 goes
    /// to 8 and is moved back to 7. In a book of 9 pages, 7 goes to 9, is clamped to 8 and moved
    /// back to 7, so nothing is built and the result is false.
    /// </summary>
    public bool NextPage()
    {
        var old = currentPageIndex;
        var next = ClampIndex(currentPageIndex == 0 ? 1 : currentPageIndex + Limit);
        currentPageIndex = ClampIndex(next - Offset(next));
        return Moved(old);
    }

    /// <summary>
    /// Goes back by one limit and then to the end of that spread: with two pages showing, 7 becomes
    /// 5 and then 6. From 1 the clamp gives 0, the page that stands alone.
    /// </summary>
    public bool PreviousPage()
    {
        var old = currentPageIndex;
        currentPageIndex = ClampIndex(currentPageIndex - Limit);
        currentPageIndex = ClampIndex(HighestVisiblePageIndex());
        return Moved(old);
    }

    public bool JumpToPageData(BasePageData pageData)
    {
        var old = currentPageIndex;
        currentPageIndex = ClampIndex(Content.GetPageIndex(pageData));
        return Moved(old);
    }

    /// <summary>
    /// Builds even if the index stays the same, unlike the moves that go through Moved.
    /// </summary>
    public void JumpToFirstPage()
    {
        currentPageIndex = ClampIndex(0);
        FillPages();
    }

    public void ReturnToContents()
    {
        currentPageIndex = ClampIndex(Content.GetContentsPageIndex());
        FillPages();
    }

    public void FillPages()
    {
        // Only one build at a time. A call that comes during a build is dropped here, and the
        // check at the end of HandleAllContentLoaded picks up the change.
        if (_isChangingPages)
        {
            return;
        }

        _isChangingPages = true;
        var limit = Limit;
        var last = LastIndex;
        var first = LowestVisiblePageIndex();
        _buildFirst = first;
        _buildLimit = limit;
        BookScene.ClearOverlayPanel();
        preLoadImageCount = 0;
        activePageCount = 0;
        // Counted before any view is spawned, because views can report completion during the
        // second loop and are measured against this number.
        for (var i = 0; i < limit; i++)
        {
            if (first + i <= last)
            {
                activePageCount++;
            }
        }

        for (var i = 0; i < limit; i++)
        {
            var index = first + i;
            if (index > last)
            {
                continue;
            }

            // Odd indexes lie on the left and even ones on the right, which matches Offset, so
            // spreads read 1-2, 3-4 and so on.
            var position = limit == 1 ? SpawnPosition.middlePage
                : index == 0 ? SpawnPosition.rightPage
                : index % 2 == 1 ? SpawnPosition.leftPage
                : SpawnPosition.rightPage;
            if (index == 0)
            {
                BookScene.SpawnPage(null, SpawnPosition.leftPage, AspectRatio);
                CountCompletion();
                i++;
            }

            var page = Content.pages[index];
            var template = PageFactory.GetPageTemplate(Content.bookType, page.type);
            var view = BookScene.SpawnPage(template, position, AspectRatio);
            if (view is null)
            {
                // A page without a view still counts as done; otherwise the spread would wait for
                // it for ever and never be shown.
                ReportPageWithoutView(index, page);
                CountCompletion();
            }
            else
            {
                view.Init(page);
                // A picture page counts only once its picture has loaded, through the callback.
                // Other pages are ready as soon as Init returns.
                if (view is PicturePage picture)
                {
                    picture.PreLoadPageImage(HandlePageLoaded);
                }
                else
                {
                    CountCompletion();
                }
            }

            // In an even book the last index is odd, such as 9 of 10 pages, so the last page lies
            // on the left and the panel takes the free right side.
            if (index == last && HasFavouritePanel)
            {
                BookScene.AddFavouritePanel(SpawnPosition.rightPage, AspectRatio);
                CountCompletion();
                i++;
            }
        }
    }

    /// <summary>
    /// The old views are cleared only now, after the new ones were spawned, and before DisplayPages
    /// shows them, so keep that order.
    /// </summary>
    public void HandleAllContentLoaded()
    {
        BookScene.ClearPages();
        UpdatePageText();
        BookScene.RaisePageChangedEvent(currentPageIndex);
        ActivateNextPrevious();
        BookScene.DisplayPages();
        // Has to be reset before the check below, or the FillPages there would return at its
        // guard.
        _isChangingPages = false;
        PrefetchNeighbours();
        var high = HighestVisiblePageIndex();
        // True one spread before the panel is due: with 10 pages and two showing, the spread 7-8
        // has 8 below 9, and 8 + 2 reaches it.
        if (HasFavouritePanel && high < LastIndex && high + Limit >= LastIndex)
        {
            BookScene.PrepareFavouritePanel();
        }

        // A turn, jump or device turn that came while this spread was loading is built now, so the views
        // always end up matching the page text and the buttons.
        if (LowestVisiblePageIndex() != _buildFirst || Limit != _buildLimit)
        {
            FillPages();
        }
    }

    /// <summary>Lets go of the pictures held for the spreads around this one; the book is closing.</summary>
    public void ReleasePrefetched() => _prefetcher?.ReleaseAll();

    /// <summary>
    /// The index is kept and only the spread around it changes: page 6 alone becomes 5-6 when two
    /// pages show.
    /// </summary>
    public void OnOrientationChanged(ScreenOrientation orientation)
    {
        ConfigureBook(Content.bookType);
        FillPages();
    }

    /// <summary>
    /// Until this runs, the orientation manager holds a reference to this controller and goes on
    /// making it rebuild spreads.
    /// </summary>
    public void RemoveListeners()
    {
        if (ScreenOrientationManager.Instance is { } orientation)
        {
            orientation.OnScreenOrientationChanged -= OnOrientationChanged;
        }
    }

    /// <summary>
    /// Gives the page shape for a book type and the orientations in which no turn-the-device hint
    /// is shown. An unknown or null type gets the square shape and accepts all three listed
    /// orientations.
    /// </summary>
    internal static (float AspectRatio, ScreenOrientation[] ReadsWithoutHint) BookLayout(string? bookType) => bookType switch
    {
        TagConstants.TYPE_PICTURE => (KPictureAspectRatio, [ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeRight]),
        TagConstants.TYPE_HYBRID => (KNovelAspectRatio, [ScreenOrientation.Portrait]),
        TagConstants.TYPE_NOVEL => (KNovelAspectRatio, [ScreenOrientation.LandscapeLeft]),
        _ => (KPictureAspectRatio, [ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeRight, ScreenOrientation.Portrait]),
    };

    private static ScreenOrientation CurrentOrientation()
    {
        // Asks the screen service when the manager is missing or does not know yet; the result can
        // still be Unknown.
        var orientation = ScreenOrientationManager.Instance?.Orientation ?? ScreenOrientation.Unknown;
        if (orientation == ScreenOrientation.Unknown && HostServices.OrNull?.GetOrNull<ScreenService>() is { } screen)
        {
            orientation = screen.Orientation;
        }

        return orientation;
    }

    private void ConfigureBook(string? bookType)
    {
        var (aspectRatio, readsWithoutHint) = BookLayout(bookType);
        AspectRatio = aspectRatio;
        var orientation = CurrentOrientation();
        BookScene.PagesDisplayedLimit = orientation.IsLandscape() ? 2 : 1;
        BookScene.ToggleOrientationMessage(!readsWithoutHint.Contains(orientation));
    }

    private bool OpenContinueReading()
    {
        if (PopUpManager.Instance is not { } popups || BookScene.ContinueReadingTemplate is not { } template)
        {
            Log.Error("The continue-reading popup cannot be shown (no popup manager or no template); the book opens where it was left");
            return false;
        }

        // The popup receives this controller while the constructor is still running, by which time
        // the layout and the resume position are set.
        popups.Open(template).Init(this);
        return true;
    }

    /// <summary>
    /// Holds the pictures of this spread and of the one on either side. The next spread is asked for last, so
    /// its pictures upload first: reading forwards is the usual way.
    /// </summary>
    private void PrefetchNeighbours()
    {
        var low = LowestVisiblePageIndex();
        var high = HighestVisiblePageIndex();
        var limit = Limit;
        // For the spread 5-6 the order is 3 to 8. At the cover it begins with -2 and -1, so
        // KeepAround is given indexes outside the book as they are.
        var order = Enumerable.Range(low - limit, limit)
            .Concat(Enumerable.Range(low, high - low + 1))
            .Concat(Enumerable.Range(high + 1, limit));
        _prefetcher?.KeepAround(Content.pages, order);
    }

    private void HandlePageLoaded() => CountCompletion();

    /// <summary>
    /// Both the views that are ready at once and the late picture callbacks end up here; the one
    /// that reaches the count shows the spread.
    /// </summary>
    private void CountCompletion()
    {
        preLoadImageCount++;
        if (preLoadImageCount >= activePageCount)
        {
            HandleAllContentLoaded();
        }
    }

    private void UpdatePageText()
    {
        if (BookScene.PageText is not { } label)
        {
            return;
        }

        if (HighestVisiblePageIndex() < Content.GetStartingIndex())
        {
            label.Text = "Intro";
        }
        else if (LowestVisiblePageIndex() > Content.GetEndPageIndex())
        {
            label.Text = "The End";
        }
        else
        {
            // Both ends are held within the printed numbers. Starting at 5 with two pages shown
            // and an end of 20, the text is "5-6 / 20"; starting at 20 the second number is held
            // to 20 and it reads "20 / 20".
            var p = Content.pages[LowestVisiblePageIndex()].PageNumber;
            var end = Content.GetEndPageNumber();
            var first = Math.Max(p, Content.GetStartingNumber());
            var second = Math.Min(p + BookScene.PagesDisplayedCount - 1, end);

            // A lone page whose own number lies before the first printed one (an unnumbered cover) would
            // otherwise read as a range that runs backwards, such as "1-0".
            label.Text = second <= first
                ? string.Format("{0} / {1}", first, end)
                : string.Format("{0}-{1} / {2}", first, second, end);
        }
    }

    private void ActivateNextPrevious()
    {
        if (BookScene.PreviousButton is { } previous)
        {
            previous.Interactable = LowestVisiblePageIndex() > 0;
        }

        if (BookScene.NextButton is { } next)
        {
            // On the last spread the highest index equals the last one or passes it, as 10 does in
            // a book of 10 pages, so Next is disabled.
            next.Interactable = HighestVisiblePageIndex() < LastIndex;
        }
    }

    private void ReportPageWithoutView(int index, BasePageData page)
    {
        if (_pagesWithoutView.Add(index))
        {
            Log.Error($"The book {CurrentBookData.Id} has no page view for its page {index} (a \"{page.type}\" page of a \"{Content.bookType}\" book); the spread shows the rest");
        }
    }

    /// <summary>
    /// Compares indexes and not spreads, so a jump from 5 to 6 within one spread builds again. True
    /// means that the index moved; the build itself may be put off if another is running.
    /// </summary>
    private bool Moved(int old)
    {
        if (currentPageIndex == old)
        {
            return false;
        }

        FillPages();
        return true;
    }

    /// <summary>
    /// Distance from a page to the start of its spread. With two pages showing it is 0 for odd and
    /// 1 for even indexes, and with one page it is 0 throughout. Page 0 is set apart because the
    /// cover starts its own spread.
    /// </summary>
    private int Offset(int index) => index == 0 ? 0 : (index + 1) % Limit;

    /// <summary>
    /// The lower bound is applied last, so a book without pages gives 0 and not -1.
    /// </summary>
    private int ClampIndex(int index) => Math.Max(0, Math.Min(index, LastIndex));
}
