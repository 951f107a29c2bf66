using Larkspire.Catalogue;
using Larkspire.Profiles;

namespace Larkspire.CrashHelper;

/// <summary>
/// What the n-th save of a child puts in its record, and the check that a record read back is one whole
/// generation: the name, the favourites and the progress map all say the same n, and the map has n's size.
/// </summary>
public static class SaveGeneration
{
    public static string ChildId(int index) => $"child-{index:D2}";

    public static ChildProfile NewChild(int index, TimeProvider clock)
    {
        var child = new ChildProfile(ChildId(index), string.Empty, SaveLoop.Parent, ReadingLevel.LEVEL2, "FF8800FF", "icon-cat", clock.GetLocalNow(), clock);
        Apply(child, 0);
        return child;
    }

    public static void Apply(ChildProfile child, int generation)
    {
        child.Name = $"Zoë 🦄 {generation}";
        child.FavouriteIds = [$"book-{generation}"];
        child.BookLastPageReadIndex = Enumerable.Range(0, generation % 40 + 1).ToDictionary(i => $"book-{i}en", _ => generation);
        child.BookReadProgressIndices = new() { [$"book-{generation % 7}en"] = [.. Enumerable.Repeat(true, generation % 23)] };
    }

    /// <summary>The generation the record holds, or null with the reason when it is not one whole generation.</summary>
    public static int? Read(ChildProfile child, out string? problem)
    {
        problem = null;
        var name = child.Name ?? string.Empty;
        if (!name.StartsWith("Zoë 🦄 ", StringComparison.Ordinal) || !int.TryParse(name["Zoë 🦄 ".Length..], out var generation))
        {
            problem = $"its name is \"{name}\"";
            return null;
        }

        var fresh = NewChild(0, TimeProvider.System);
        Apply(fresh, generation);
        if (!child.FavouriteIds.SequenceEqual(fresh.FavouriteIds)
            || !child.BookLastPageReadIndex.OrderBy(p => p.Key, StringComparer.Ordinal).SequenceEqual(fresh.BookLastPageReadIndex.OrderBy(p => p.Key, StringComparer.Ordinal))
            || child.BookReadProgressIndices.Count != 1
            || !child.BookReadProgressIndices.TryGetValue($"book-{generation % 7}en", out var flags)
            || !flags.SequenceEqual(fresh.BookReadProgressIndices.Single().Value))
        {
            problem = $"its lists and maps are not those of generation {generation}";
            return null;
        }

        return generation;
    }
}
