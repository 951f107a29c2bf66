using System.Runtime.ExceptionServices;
using Larkspire.ContentTool.Packing;
using Larkspire.ContentTool.Readability;
using Larkspire.ContentTool.Typesetting;

namespace Larkspire.ContentTool.Ebw;

/// <summary>
/// The editions of one Electric Book folder, read once on the first request and filed under one reading level:
/// the level the source gives, else the surest of their measured levels (see <see cref="BookLevel.Shared"/>).
/// An edition that cannot be read fails alone; the others are levelled without it. Safe to use from several
/// threads: the first caller reads every edition, the others wait for it.
/// </summary>
internal sealed class EbwBook(string slug, string bookFolder, string metaFile, AndikaFonts fonts)
{
    private readonly Lazy<IReadOnlyDictionary<string, Outcome>> _editions = new(
        () => Read(slug, bookFolder, metaFile, fonts), LazyThreadSafetyMode.ExecutionAndPublication);

    public BookPlan Plan(string language)
    {
        var editions = _editions.Value;
        if (!editions.TryGetValue(language, out var outcome))
        {
            throw new BookProblem(Path.Combine(bookFolder, language), "no such edition: the folder has no index.md");
        }

        outcome.Problem?.Throw();
        var edition = outcome.Edition!;
        var level = edition.Meta.ReadingLevel is { } given
            ? BookLevel.Given(given, edition.Meta.SubLevel)
            : BookLevel.Shared(
                [.. editions.Where(e => e.Value.Edition is not null).Select(e => (e.Key, e.Value.Edition!.Score))],
                language,
                edition.Meta.Language);
        return EbwImporter.Plan(edition, level);
    }

    private static Dictionary<string, Outcome> Read(string slug, string bookFolder, string metaFile, AndikaFonts fonts)
    {
        var editions = new Dictionary<string, Outcome>(StringComparer.Ordinal);
        foreach (var folder in EbwImporter.Editions(bookFolder))
        {
            var language = Path.GetFileName(folder);
            try
            {
                editions[language] = new Outcome(EbwImporter.Read(slug, language, folder, metaFile, fonts), null);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                editions[language] = new Outcome(null, ExceptionDispatchInfo.Capture(e));
            }
        }

        return editions;
    }

    /// <summary>An edition as read, or the problem that stopped it, which only that edition's plan reports.</summary>
    private sealed record Outcome(EbwImporter.Edition? Edition, ExceptionDispatchInfo? Problem);
}
