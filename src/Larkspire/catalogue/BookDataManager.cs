/*
 * Answers the library query in two stages. LoadDisplayBooks narrows the repository's list by tags,
 * favourites and disabled books, then passes the rest to OrderByCustomOrder when the search holds
 * reading-level tags, or to OrderLevelByLevel when it holds none. Both orderings sort an array of
 * small keys and read the books back through each key's position. That position is also the last
 * tie-breaker, because Array.Sort is not stable and equal books would otherwise change places.
 */
namespace Larkspire.Catalogue;

/// <summary>The library query over one repository: filters the catalogue for a tab and a view, then orders it.</summary>
public sealed class BookDataManager(BaseBookRepository repo)
{
    /// <summary>
    /// A new list on every call; the repository's list is never changed. Raises "Repository not initialised"
    /// when the repository is not ready.
    /// </summary>
    public List<BookData> LoadDisplayBooks(BookDataSearch search, IEnumerable<string> favourites, IEnumerable<string> disabled)
    {
        IReadOnlyList<BookData> books = repo.GetAllBooks();
        var searchTags = search.FilterTagCollection.FilterTags;

        // A null or empty tag list means no tag filter, so every book passes.
        if (searchTags is { Count: > 0 })
        {
            books = books.Where(book => MatchesAnyTag(book, searchTags)).ToList();
        }

        if (search.Favourited)
        {
            // A set from the caller is used as it stands, with its own comparer; any other
            // sequence is copied into an ordinal set, so it is read once and not once per book.
            var favourite = favourites as ISet<string> ?? new HashSet<string>(favourites, StringComparer.Ordinal);
            books = books.Where(book => favourite.Contains(book.Id)).ToList();
        }

        if (!search.ShowDisabledContent)
        {
            var hidden = disabled as ISet<string> ?? new HashSet<string>(disabled, StringComparer.Ordinal);
            books = books.Where(book => !hidden.Contains(book.Id)).ToList();
        }

        var ageFilters = search.FilterTagCollection.FindFilterTags(BookTagType.READINGLEVEL);
        return ageFilters.Count > 0 ? OrderByCustomOrder(books, ageFilters) : OrderLevelByLevel(books);
    }

    /// <summary>
    /// One shared tag is enough: a search for two levels keeps the books of either. Type and text
    /// must both match exactly.
    /// </summary>
    private static bool MatchesAnyTag(BookData book, List<FilterTag> searchTags)
    {
        var own = book.FilterTagCollection.FilterTags;
        if (own is null)
        {
            return false;
        }

        foreach (var wanted in searchTags)
        {
            foreach (var tag in own)
            {
                if (tag.TagType == wanted.TagType && string.Equals(tag.Tag, wanted.Tag, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static List<BookData> OrderByCustomOrder(IReadOnlyList<BookData> books, List<FilterTag> ageFilters)
    {
        var keys = new CustomOrderKey[books.Count];
        for (var i = 0; i < books.Count; i++)
        {
            // Adds up the orders of the book's tags that match the searched levels: orders 3 and 5
            // give 8, and an order of -1 lowers the sum by one. The sum is a long so that adding
            // int orders does not overflow.
            long sum = 0;
            foreach (var tag in books[i].FilterTagCollection.CompareTags(ageFilters))
            {
                sum += tag.CustomOrder;
            }

            keys[i] = new CustomOrderKey(sum, books[i].New, i);
        }

        Array.Sort(keys);
        return [.. keys.Select(key => books[key.Position])];
    }

    private static List<BookData> OrderLevelByLevel(IReadOnlyList<BookData> books)
    {
        var groups = new string[books.Count];
        var orders = new int[books.Count];
        var groupTexts = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < books.Count; i++)
        {
            var tags = books[i].FilterTagCollection;
            var group = tags.FindFilterTag(BookTagType.READINGLEVEL)?.Tag ?? "";

            // A book without a reading level has no tag to take its order from; it keeps the repository's order.
            orders[i] = group.Length == 0 ? -1 : tags.FindFilterTag(group)?.CustomOrder ?? -1;
            groups[i] = group;
            groupTexts.Add(group);
        }

        // Groups are few (one per level); rank their texts once instead of comparing texts in the sort.
        var sortedTexts = groupTexts.ToArray();
        Array.Sort(sortedTexts, StringComparer.Ordinal);
        var rank = new Dictionary<string, int>(sortedTexts.Length, StringComparer.Ordinal);
        for (var r = 0; r < sortedTexts.Length; r++)
        {
            // Ranks follow ordinal text order: with only READINGLEVEL_LEVEL1 and
            // READINGLEVEL_LEVEL2 present, they get 0 and 1.
            rank[sortedTexts[r]] = r;
        }

        var keys = new LevelOrderKey[books.Count];
        for (var i = 0; i < books.Count; i++)
        {
            keys[i] = new LevelOrderKey(rank[groups[i]], orders[i], i);
        }

        Array.Sort(keys);
        return [.. keys.Select(key => books[key.Position])];
    }

    private readonly record struct CustomOrderKey(long Sum, bool New, int Position) : IComparable<CustomOrderKey>
    {
        public int CompareTo(CustomOrderKey other)
        {
            var bySum = Sum.CompareTo(other.Sum);
            if (bySum != 0)
            {
                return bySum;
            }

            // The operands are swapped because false sorts before true; this way new books come
            // first among equal sums.
            var byNew = other.New.CompareTo(New);
            return byNew != 0 ? byNew : Position.CompareTo(other.Position);
        }
    }

    private readonly record struct LevelOrderKey(int GroupRank, int Order, int Position) : IComparable<LevelOrderKey>
    {
        public int CompareTo(LevelOrderKey other)
        {
            var byGroup = GroupRank.CompareTo(other.GroupRank);
            if (byGroup != 0)
            {
                return byGroup;
            }

            // Lower orders come first within a level, so a book with -1 precedes one with 0.
            var byOrder = Order.CompareTo(other.Order);
            return byOrder != 0 ? byOrder : Position.CompareTo(other.Position);
        }
    }
}
