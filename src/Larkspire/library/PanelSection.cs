using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.Library;

/// <summary>
/// One part of a book panel: a heading or message above a grid of cards. The section picks its books from
/// the panel's query and keeps them in <see cref="Books"/>. Its grid is as tall as every book's cell, but cards
/// exist only for the rows near the view (<see cref="KeepCardsNear"/>): a section of thousands of books holds a
/// few dozen objects. The section tells the panel once the cards of its first look have reported loaded (a
/// section without books, at once).
/// A section whose cards the child folds and unfolds (<see cref="MakesCardsNearViewOnly"/> false) makes a card
/// for each of its books at once.
/// </summary>
public abstract class PanelSection : Component
{
    public int BooksToLoad;

    /// <summary>The cards that exist now, in the order of their books.</summary>
    public List<LibraryItemDisplay> DisplayBooks = [];

    /// <summary>Every book the section shows, in order.</summary>
    public List<BookData> Books = [];

    public GameObject? Content;

    public GridFlex? BookGrid;

    public BookPanel? BookPanel;

    /// <summary>
    /// Cards of each kind that may wait, hidden, for books coming near the view: this many, or as many as the
    /// section shows when that is more, so a jump of a whole screen makes no card anew.
    /// </summary>
    public const int KSpareCards = 12;

    // The index in Books of each card in DisplayBooks, in step with it.
    private readonly List<int> _slots = [];

    // Cards taken down while scrolling, kept with their views for the next books, by the template that made them.
    private readonly Dictionary<Template<LibraryItemDisplay>, Stack<LibraryItemDisplay>> _spareCards = [];

    private bool _waitingForFirstLook;

    /// <summary>Whether the section makes cards only for the rows near the view.</summary>
    public virtual bool MakesCardsNearViewOnly => true;

    public virtual void Init(BookPanel controller, List<BookData> books)
    {
        BookPanel = controller;
        Books = books;
        if (MakesCardsNearViewOnly && books.Count > 0)
        {
            SetGridCount();

            // The first look at the view counts once, so that cards reporting while they are made cannot end it early.
            BooksToLoad = 1;
            _waitingForFirstLook = true;
            return;
        }

        BooksToLoad = books.Count;
        LoadBooks(books);
    }

    public abstract List<BookData> FilterData(BookPanel controller, List<BookData> bookData);

    public virtual void LoadBooks(List<BookData> books)
    {
        if (BooksToLoad <= 0)
        {
            BookLoaded();
            return;
        }

        foreach (var book in books)
        {
            var card = SpawnBook(book);
            AddListenersToBook(card);
            card.LoadingComplete -= BookLoaded;
            card.LoadingComplete += BookLoaded;
            DisplayBooks.Add(card);
        }
    }

    public void BookLoaded()
    {
        BooksToLoad--;
        if (BooksToLoad <= 0)
        {
            BookPanel?.SectionsLoaded();
            BookGrid?.SetChildren();
        }
    }

    /// <summary>
    /// Makes the cards of the rows within <paramref name="near"/> of the view (screen pixels) and asks for
    /// their pictures, and takes down the cards further than <paramref name="far"/>; between the two a card
    /// stays as it is, so a small scroll back and forth makes nothing anew.
    /// </summary>
    public void KeepCardsNear(RectF view, float near, float far)
    {
        if (!MakesCardsNearViewOnly)
        {
            return;
        }

        if (Books.Count == 0 || BookGrid is not { } grid || Content is null || !GameObject.ActiveInHierarchy)
        {
            Clear();
            FinishFirstLook();
            return;
        }

        var rect = grid.Transform.ScreenRect;
        var scale = grid.Transform.WorldScale.Y;
        var rowHeight = grid.CellSize.Y + grid.Spacing.Y;
        if (scale <= 0 || rowHeight <= 0 || grid.Columns <= 0)
        {
            return;
        }

        var (keepFirst, keepLast) = Within(view.Top - far, view.Bottom + far);
        var spareLimit = Math.Max(KSpareCards, DisplayBooks.Count);
        for (var i = DisplayBooks.Count - 1; i >= 0; i--)
        {
            if (_slots[i] < keepFirst || _slots[i] > keepLast)
            {
                RemoveAt(i, spareLimit);
            }
        }

        var first = _waitingForFirstLook;
        var (needFirst, needLast) = Within(view.Top - near, view.Bottom + near);
        var at = 0;
        for (var index = needFirst; index <= needLast; index++)
        {
            while (at < _slots.Count && _slots[at] < index)
            {
                at++;
            }

            // A card asked for its pictures when it was made; asking again would only repeat a missing picture's warning.
            if (at < _slots.Count && _slots[at] == index)
            {
                continue;
            }

            var card = SpareCard(Books[index]) ?? SpawnBook(Books[index]);
            AddListenersToBook(card);
            card.ShowLanguage(BookPanel?.ShowsLanguages == true);
            grid.SetSlot(card.Transform, index);
            DisplayBooks.Insert(at, card);
            _slots.Insert(at, index);
            if (first)
            {
                BooksToLoad++;
                card.LoadingComplete += BookLoaded;
            }

            card.RequestPictures();
        }

        FinishFirstLook();
        return;

        // The books whose rows reach into the band between two screen heights.
        (int First, int Last) Within(float top, float bottom)
        {
            var fromTop = (top - rect.Top) / scale;
            var toBottom = (bottom - rect.Top) / scale;
            var firstRow = (int)MathF.Ceiling((fromTop - grid.RowTop(0) - grid.CellSize.Y) / rowHeight);
            var lastRow = (int)MathF.Floor((toBottom - grid.RowTop(0)) / rowHeight);
            var firstIndex = Math.Max(0, firstRow) * grid.Columns;
            var lastIndex = Math.Min(Books.Count - 1, ((long)lastRow * grid.Columns) + grid.Columns - 1);
            return lastRow < 0 || firstIndex >= Books.Count ? (0, -1) : (firstIndex, (int)lastIndex);
        }
    }

    public virtual void AddListenersToBook(LibraryItemDisplay card)
    {
        if (BookPanel is null)
        {
            return;
        }

        card.OnClick -= BookPanel.OnBookClick;
        card.OnClick += BookPanel.OnBookClick;
    }

    public LibraryItemDisplay SpawnBook(BookData book) => BookFactory.CreateLibraryBook(book, Content!, CardTemplate(book)!);

    /// <summary>The template this section makes the card of <paramref name="book"/> with.</summary>
    protected virtual Template<LibraryItemDisplay>? CardTemplate(BookData book)
    {
        var panel = BookPanel!;
        return book.Thumbnail == BookThumbnailType.Portrait ? panel.KS2BookCardTemplate : panel.KS1BookCardTemplate;
    }

    public void Clear()
    {
        foreach (var card in DisplayBooks)
        {
            Unsubscribe(card);
            GameObject.Destroy(card.GameObject);
        }

        foreach (var spares in _spareCards.Values)
        {
            foreach (var card in spares)
            {
                GameObject.Destroy(card.GameObject);
            }
        }

        _spareCards.Clear();
        DisplayBooks.Clear();
        _slots.Clear();
        BookGrid?.ClearSlots();
    }

    public virtual void Refresh(List<BookData> filtered)
    {
        Clear();
        Books = filtered;
        if (MakesCardsNearViewOnly)
        {
            SetGridCount();
            return;
        }

        foreach (var book in filtered)
        {
            var card = SpawnBook(book);
            AddListenersToBook(card);
            DisplayBooks.Add(card);
        }
    }

    /// <summary>
    /// Leaves out the books hidden for the active child or for every child: the query keeps them for the
    /// sub-level sections' messages, and no section a child sees may show them.
    /// </summary>
    protected static List<BookData> ShownToChild(List<BookData> books)
    {
        if (ProfileManager.Instance is not { HasActiveParent: true } profiles)
        {
            return books;
        }

        var hidden = new HashSet<string>(profiles.Disabled, StringComparer.Ordinal);
        return hidden.Count == 0 ? books : [.. books.Where(b => !hidden.Contains(b.Id))];
    }

    protected override void OnDestroyed()
    {
        foreach (var card in DisplayBooks)
        {
            Unsubscribe(card);
        }
    }

    private void SetGridCount()
    {
        if (BookGrid is not null)
        {
            BookGrid.ItemCount = Books.Count;
        }
    }

    private void FinishFirstLook()
    {
        if (_waitingForFirstLook)
        {
            _waitingForFirstLook = false;
            BookLoaded();
        }
    }

    /// <summary>Takes a card down, putting it by while fewer than <paramref name="spareLimit"/> of its kind are.</summary>
    private void RemoveAt(int i, int spareLimit)
    {
        var card = DisplayBooks[i];
        Unsubscribe(card);
        BookGrid?.ClearSlot(card.Transform);
        DisplayBooks.RemoveAt(i);
        _slots.RemoveAt(i);
        if (card.CanBeReused && card.Book is { } book && CardTemplate(book) is { } template)
        {
            if (!_spareCards.TryGetValue(template, out var spares))
            {
                spares = new Stack<LibraryItemDisplay>();
                _spareCards[template] = spares;
            }

            if (spares.Count < spareLimit)
            {
                card.PutBy();
                spares.Push(card);
                return;
            }
        }

        GameObject.Destroy(card.GameObject);
    }

    /// <summary>A card put by that the template of <paramref name="book"/> made, shown again for it; null when there is none.</summary>
    private LibraryItemDisplay? SpareCard(BookData book)
    {
        if (CardTemplate(book) is not { } template || !_spareCards.TryGetValue(template, out var spares) || !spares.TryPop(out var card))
        {
            return null;
        }

        card.GameObject.SetActive(true);
        card.Init(book);
        return card;
    }

    private void Unsubscribe(LibraryItemDisplay card)
    {
        if (BookPanel is not null)
        {
            card.OnClick -= BookPanel.OnBookClick;
        }

        card.LoadingComplete -= BookLoaded;
    }
}
