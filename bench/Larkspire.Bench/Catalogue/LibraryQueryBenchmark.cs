/*
 * Times the library query in memory, with no files or asset loader involved. Run builds one set of
 * synthetic books, wraps it in FixedBookRepository and gives that to a single BookDataManager.
 * Each search from Searches is then run through that query with the same favourites and hidden
 * lists, so the rows differ only in the search.
 */
using Larkspire.Catalogue;

namespace Larkspire.Bench.Catalogue;

/// <summary>The library query over a large catalogue, once per ordering and view the library uses.</summary>
internal static class LibraryQueryBenchmark
{
    public static void Run(int bookCount, int iterations)
    {
        var books = SyntheticCatalogue.Books(bookCount);
        var repository = new FixedBookRepository(books);
        var query = new BookDataManager(repository);
        // With 10,000 books this marks 500 as favourites and the next line hides 200; the indexes
        // divisible by 100 are in both lists, so 100 favourites are also hidden.
        var favourites = books.Where((_, i) => i % 20 == 0).Select(b => b.Id).ToList();
        var hidden = books.Where((_, i) => i % 50 == 0).Select(b => b.Id).ToList();

        Console.WriteLine($"LoadDisplayBooks over {bookCount:N0} books, {iterations} runs each");
        foreach (var (name, search) in Searches())
        {
            // This call supplies the count for the label and also keeps each search's first run
            // out of the timed ones.
            var shown = query.LoadDisplayBooks(search, favourites, hidden).Count;
            StopwatchRunner.Report($"{name} ({shown:N0} shown)", iterations, () => query.LoadDisplayBooks(search, favourites, hidden));
        }
    }

    private static IEnumerable<(string Name, BookDataSearch Search)> Searches()
    {
        yield return ("all levels, level by level", Search([]));
        yield return ("one level, custom order", Search([Level(3)]));
        yield return ("two levels, custom order", Search([Level(2), Level(3)]));
        yield return ("level and sub-level, custom order", Search([Level(4), new FilterTag(BookTagType.SUBLEVEL, "SUBLEVEL_B")]));
        yield return ("sub-level only, level by level", Search([new FilterTag(BookTagType.SUBLEVEL, "SUBLEVEL_C")]));

        // Search returns a new object each time, so the changes below touch this case alone.
        var favouritesOnly = Search([]);
        favouritesOnly.Favourited = true;
        favouritesOnly.ShowDisabledContent = false;
        yield return ("favourites, hiding on, level by level", favouritesOnly);
    }

    private static BookDataSearch Search(List<FilterTag> tags)
    {
        var search = new BookDataSearch(false, false, true, null);
        search.FilterTagCollection.FilterTags = tags;
        return search;
    }

    /// <summary>
    /// Builds the tag's name from the number: 3 gives READINGLEVEL_LEVEL3.
    /// </summary>
    private static FilterTag Level(int level) => new(BookTagType.READINGLEVEL, "READINGLEVEL_LEVEL" + level);

    private sealed class FixedBookRepository : BaseBookRepository
    {
        private readonly List<BookData> _books;
        private readonly Dictionary<string, BookData> _byId;

        public FixedBookRepository(List<BookData> books)
        {
            _books = books;
            // Throws on a repeated id, so the books handed in must have distinct ones.
            _byId = books.ToDictionary(b => b.Id);
            // Ready from the constructor on, which leaves Init nothing to do.
            _currentState = State.Ready;
        }

        public override void Init()
        {
        }

        /// <summary>
        /// Hands out the list itself, not a copy, so a caller that changed it would change the
        /// input of the runs that follow.
        /// </summary>
        public override List<BookData> GetAllBooks(Func<BookData, bool>? func = null) => _books;

        public override BookData? GetBook(string id) => _byId.GetValueOrDefault(id);
    }
}
