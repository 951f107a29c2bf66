/*
 * Runs the shelf scene: waits for the catalogue, makes the cards and starts the change to the book
 * scene on a tap. OnStarted begins a routine that shows the waiting text and calls Fill once the
 * repository is ready. Fill subscribes OpenBook to each card it makes, and OnDestroyed undoes this
 * through the same _cards list.
 */
using System.Collections;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Profiles;
using Larkspire.Reading;

namespace Larkspire.Library;

/// <summary>
/// Fills the shelf with a card per book, level by level, once the catalogue is loaded, and opens the book a
/// child taps, as the library does for reading.
/// </summary>
public sealed class ShelfController : Component
{
    [SetByBuilder]
    public Template<ShelfCard>? CardTemplate;

    /// <summary>The grid the cards go into.</summary>
    [SetByBuilder]
    public GameObject? Shelf;

    /// <summary>Says the books are coming, or that there are none; hidden once cards show.</summary>
    [SetByBuilder]
    public Label? Status;

    private readonly List<ShelfCard> _cards = [];
    private readonly SceneChangeGuard _opening = new();

    public IReadOnlyList<ShelfCard> Cards => _cards;

    protected override void OnStarted() => StartRoutine(FillWhenReady());

    protected override void OnDestroyed()
    {
        foreach (var card in _cards)
        {
            card.Picked -= OpenBook;
        }

        _cards.Clear();
    }

    private IEnumerator FillWhenReady()
    {
        if (Status is not null)
        {
            Status.Text = ShelfSceneBuilder.KGettingReady;
        }

        // The null-tolerant test also covers a repository that has not been created yet, which is
        // why the next line can use it without a check.
        yield return new WaitUntil(() => RepositoryManager.BookRepository?.IsReady() == true);
        Fill(RepositoryManager.BookRepository!);
    }

    private void Fill(BaseBookRepository repository)
    {
        if (CardTemplate is null || Shelf is null)
        {
            Log.Error("The shelf has no card template or no grid; it stays empty");
            return;
        }

        var profiles = ProfileManager.Instance;
        var favourites = profiles?.Favourites ?? [];
        // The hidden list applies only while a parent is active; otherwise the search gets an
        // empty one, as PanelSection.ShownToChild does for the library.
        var hidden = profiles is { HasActiveParent: true } ? profiles.Disabled : [];
        var search = new BookDataSearch(favourited: false, progress: false, showDisabledContent: false, selectedPanel: null);
        foreach (var book in new BookDataManager(repository).LoadDisplayBooks(search, favourites, hidden))
        {
            var card = CardTemplate.Instantiate(Shelf);
            // Init sets the card's Book, without which a tap raises no Picked.
            card.Init(book);
            card.Picked += OpenBook;
            _cards.Add(card);
        }

        if (Status is not null)
        {
            // The same label turns from waiting text into the empty message, or is blanked and
            // hidden once there is at least one card.
            Status.Text = _cards.Count == 0 ? ShelfSceneBuilder.KNoBooks : "";
            Status.GameObject.SetActive(_cards.Count == 0);
        }
    }

    private void OpenBook(BookData book)
    {
        // A second tap while a scene change is under way is dropped here.
        if (_opening.IsShut)
        {
            return;
        }

        if (BookManager.Instance is not { } books)
        {
            Log.Error($"The book {book} cannot be opened: there is no BookManager");
            return;
        }

        // The chosen book is handed over in the callback given to the scene change, not before it,
        // so BookManager's current book is set as part of that change.
        _opening.TryChange([SceneNames.KBook], [SceneNames.Library], TransitionType.CurtainClose, 1.0f, () => books._currentbook = book);
    }
}
