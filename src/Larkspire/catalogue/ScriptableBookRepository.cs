using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Frame;

namespace Larkspire.Catalogue;

/// <summary>
/// The repository the content uses: finds every record carrying <see cref="dataObjectLabel"/> and loads them
/// all at once. It is ready after the last load has completed, whether each succeeded or failed.
/// </summary>
public sealed class ScriptableBookRepository : BaseBookRepository
{
    public string dataObjectLabel = PackFormat.BooksLabel;

    public List<BookData> bookLibraryData = [];

    private readonly Dictionary<string, (int Position, ResourceLocation Location)> _firstById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BookData> _byId = new(StringComparer.Ordinal);
    private int _numberOfLocationsToLoad;
    private int _numberOfLocationsLoaded;

    /// <summary>The order the next record found takes: records of a pack taken in later come after every earlier one.</summary>
    private int _nextPosition;
    private World? _world;

    public override void Init()
    {
        if (_currentState != State.Uninitialised)
        {
            return;
        }

        var world = _world = RepositoryManager.Instance?.World ?? HostServices.CurrentWorld;
        var loader = world.Services.Get<AssetLoader>();
        BookAssetReaders.Register(loader, world.MainThread);
        _currentState = State.Updating;
        var search = loader.LoadResourceLocationsAsync(dataObjectLabel);
        search.Completed += found =>
        {
            var locations = found.Result?.ToList() ?? [];
            found.Release();
            LoadRecords(loader, locations);
        };
    }

    public override List<BookData> GetAllBooks(Func<BookData, bool>? func = null) =>
        IsReady() ? bookLibraryData : throw new InvalidOperationException("Repository not initialised");

    public override BookData? GetBook(string id) =>
        IsReady() ? _byId.GetValueOrDefault(id) : throw new InvalidOperationException("Repository not initialised");

    public override void TakeIn(AssetLoader loader, IReadOnlyList<ResourceLocation> locations, Action<IReadOnlyList<BookData>> added)
    {
        if (!IsReady())
        {
            throw new InvalidOperationException("Repository not initialised");
        }

        var records = locations.Where(l => l.HasLabel(dataObjectLabel)).ToList();
        if (records.Count == 0)
        {
            added([]);
            return;
        }

        var newIds = new HashSet<string>(StringComparer.Ordinal);

        var first = _nextPosition;
        _nextPosition += records.Count;
        var left = records.Count;
        for (var i = 0; i < records.Count; i++)
        {
            var position = first + i;
            var location = records[i];
            var load = loader.LoadAssetAsync<BookData>(location);
            load.Completed += done =>
            {
                var book = done.Result;
                done.Release();
                if (book is not null && Add(book, position, location))
                {
                    newIds.Add(book.Id);
                }

                if (--left == 0)
                {
                    _world?.CollectGarbageAtRest();
                    // In the pack's own order, whichever record finished loading first.
                    added([.. newIds.Select(id => _byId[id]).OrderBy(b => _firstById[b.Id].Position)]);
                }
            };
        }
    }

    private void LoadRecords(AssetLoader loader, List<ResourceLocation> locations)
    {
        _nextPosition = locations.Count;
        _numberOfLocationsToLoad = locations.Count;
        _numberOfLocationsLoaded = 0;
        if (locations.Count == 0)
        {
            // Nothing will complete, so nothing would ever make the repository ready and the library would wait forever.
            Log.Warning($"No book records carry the label \"{dataObjectLabel}\"; the library is empty");
            BecomeReady();
            return;
        }

        for (var i = 0; i < locations.Count; i++)
        {
            var position = i;
            var location = locations[i];
            var load = loader.LoadAssetAsync<BookData>(location);
            load.Completed += done =>
            {
                // The record belongs to the repository from here on; the loader need not keep it.
                var book = done.Result;
                done.Release();
                if (book is not null)
                {
                    Add(book, position, location);
                }

                _numberOfLocationsLoaded++;
                if (_numberOfLocationsLoaded == _numberOfLocationsToLoad)
                {
                    BecomeReady();
                }
            };
        }
    }

    // Favourites, progress and hidden books are kept by Id, so one Id must name one book. Of two records with one
    // Id the one found first (pack order, then catalogue order) is kept, whatever order the loads complete in.
    // True when the book is new to the repository.
    private bool Add(BookData book, int position, ResourceLocation location)
    {
        if (!_firstById.TryGetValue(book.Id, out var earlier))
        {
            _firstById.Add(book.Id, (position, location));
            _byId.Add(book.Id, book);
            bookLibraryData.Add(book);
            return true;
        }

        var (kept, dropped) = earlier.Position < position ? (earlier.Location, location) : (location, earlier.Location);
        Log.Warning(
            $"The book records {Describe(kept)} and {Describe(dropped)} have the same Id \"{book.Id}\"; {Describe(kept)} is used");
        if (earlier.Position < position)
        {
            return false;
        }

        bookLibraryData[bookLibraryData.IndexOf(_byId[book.Id])] = book;
        _firstById[book.Id] = (position, location);
        _byId[book.Id] = book;
        return false;
    }

    private void BecomeReady()
    {
        _currentState = State.Ready;
        _world?.CollectGarbageAtRest();
        RaiseRepositoryInitialisedEvent();
    }

    private static string Describe(ResourceLocation location) => $"{location.File} in {location.PackFolder}";
}
