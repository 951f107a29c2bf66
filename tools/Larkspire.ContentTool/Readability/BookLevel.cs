using System.Globalization;
using Larkspire.ContentPack;

namespace Larkspire.ContentTool.Readability;

/// <summary>
/// The reading level (0 = LEVEL1), sub-level (0 = A) and custom order a book edition is filed under, and, when it
/// is not simply the edition's own measure, why.
/// </summary>
internal sealed record BookLevel(int ReadingLevel, int SubLevel, int CustomOrder, string? Basis)
{
    /// <summary>A level the book's source states; the custom order is where a measured book of that level and sub-level would start.</summary>
    public static BookLevel Given(int readingLevel, int subLevel) =>
        new(readingLevel, subLevel, (int)Math.Round(1000.0 * (readingLevel + subLevel / 5.0) / 6), "the level its source gives");

    /// <summary>
    /// The level every edition of one book shares, so the editions sit together in the library instead of looking
    /// like different books. The measure is trusted most for the edition whose language it knows the usual word
    /// length of (elsewhere its word part rests on a guess), then for the edition with the most words (its page
    /// and sentence counts are the least swayed by one odd page), then for the book's original language; the
    /// language code settles what is left, so the choice does not depend on the order editions are read in.
    /// </summary>
    public static BookLevel Shared(IReadOnlyList<(string Language, ReadabilityScore Score)> editions, string language, string? originalLanguage)
    {
        var surest = editions
            .OrderByDescending(e => ReadabilityMeasure.Knows(e.Language))
            .ThenByDescending(e => e.Score.Words)
            .ThenByDescending(e => string.Equals(e.Language, originalLanguage, StringComparison.OrdinalIgnoreCase))
            .ThenBy(e => e.Language, StringComparer.Ordinal)
            .First();
        var own = editions.First(e => e.Language == language).Score;
        var score = surest.Score;
        var basis = surest.Language == language
            ? null
            : string.Create(CultureInfo.InvariantCulture,
                $"the level of its \"{surest.Language}\" edition, the surest measure of the book (its own words measure {PackNames.ReadingLevels.All[own.ReadingLevel]} {PackNames.SubLevels.All[own.SubLevel]})");
        return new BookLevel(score.ReadingLevel, score.SubLevel, score.CustomOrder, basis);
    }
}
