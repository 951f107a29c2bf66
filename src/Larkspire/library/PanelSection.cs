using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Profiles;

namespace Larkspire.Library;

/// <summary>
/// One part of a book panel: a heading or message above a grid of cards. The section picks its books from
/// the panel's query, makes their cards and tells the panel once every card has reported loaded.
/// </summary>
public abstract class PanelSection : Component
{
    public int BooksToLoad;

    public List<LibraryItemDisplay> DisplayBooks = [];

    public GameObject? Content;

    public GridFlex? BookGrid;

    public BookPanel? BookPanel;

    public virtual void Init(BookPanel controller, List<BookData> books)
    {
        BookPanel = controller;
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

    public virtual void AddListenersToBook(LibraryItemDisplay card)
    {
        if (BookPanel is null)
        {
            return;
        }

        card.OnClick -= BookPanel.OnBookClick;
        card.OnClick += BookPanel.OnBookClick;
    }

    public virtual LibraryItemDisplay SpawnBook(BookData book)
    {
        var panel = BookPanel!;
        var template = book.Thumbnail == BookThumbnailType.Portrait ? panel.KS2BookCardTemplate : panel.KS1BookCardTemplate;
        return BookFactory.CreateLibraryBook(book, Content!, template!);
    }

    public void Clear()
    {
        foreach (var card in DisplayBooks)
        {
            Unsubscribe(card);
            GameObject.Destroy(card.GameObject);
        }

        DisplayBooks.Clear();
    }

    public virtual void Refresh(List<BookData> filtered)
    {
        Clear();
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

    private void Unsubscribe(LibraryItemDisplay card)
    {
        if (BookPanel is not null)
        {
            card.OnClick -= BookPanel.OnBookClick;
        }

        card.LoadingComplete -= BookLoaded;
    }
}
