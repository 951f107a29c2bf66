/*
 * Turns meta.yml into an EbwTitle. Read loads the YAML root, picks the book's own mapping, demands
 * a title, a creator and a licence link, then gathers the optional values, with Level turning
 * level names into indexes. Lookups go through Child and Text, so a value that is missing, blank
 * or not a scalar comes back as null, and for a required value that null becomes a BookProblem.
 */
using System.Text.RegularExpressions;
using Larkspire.ContentPack;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Larkspire.ContentTool.Ebw;

/// <summary>
/// Reads a book's entry from meta.yml: either a collection file with a "titles" map keyed by book folder name,
/// or a file describing the one book.
/// </summary>
internal static partial class EbwMetadata
{
    public static EbwTitle Read(string metaFile, string slug)
    {
        if (!File.Exists(metaFile))
        {
            throw new BookProblem(metaFile, $"no meta.yml for {slug}; it names the book's creators and licence (pass --meta FILE)");
        }

        YamlMappingNode root;
        try
        {
            var stream = new YamlStream();
            using (var reader = new StreamReader(metaFile))
            {
                stream.Load(reader);
            }

            root = stream.Documents.Count > 0 && stream.Documents[0].RootNode is YamlMappingNode map
                ? map
                : throw new BookProblem(metaFile, 1, "meta.yml must be a mapping of keys to values");
        }
        catch (YamlException e)
        {
            // The file is parsed from its first line, so the reported line needs no offset, unlike
            // the front matter in EbwMarkdown.
            throw new BookProblem(metaFile, (int)e.Start.Line, $"not valid YAML: {e.InnerException?.Message ?? e.Message}");
        }

        var entry = root;
        // Without a "titles" mapping the root itself is the entry. With one, a slug that is absent
        // or whose value is not a mapping is refused; the root is not used instead.
        if (Child(root, "titles") is YamlMappingNode titles)
        {
            entry = Child(titles, slug) as YamlMappingNode
                ?? throw new BookProblem(metaFile, (int)titles.Start.Line, $"\"titles\" has no entry for \"{slug}\"");
        }

        var line = (int)entry.Start.Line;
        var title = Text(entry, "title") ?? throw new BookProblem(metaFile, line, $"the entry for \"{slug}\" has no title");
        var creator = Text(entry, "creator") ?? throw new BookProblem(metaFile, line, $"the entry for \"{slug}\" has no creator; an imported book must credit its creators");
        var rights = Text(entry, "rights") ?? "";
        // The first link in the rights supplies both the licence's name and its address; a licence
        // named in plain words only is refused.
        var licence = LicenceLink().Match(rights);
        if (!licence.Success)
        {
            throw new BookProblem(metaFile, line, $"the rights of \"{slug}\" carry no licence link; an imported book must name its licence");
        }

        // Taken from the root, not the entry, so the books of a collection share it. Its
        // organisation stands in for a publisher the entry leaves out.
        var series = Child(root, "series") as YamlMappingNode;
        var translations = new Dictionary<string, EbwTranslation>(StringComparer.OrdinalIgnoreCase);
        if (Child(entry, "translations") is YamlMappingNode languages)
        {
            foreach (var (key, value) in languages.Children)
            {
                if (key is YamlScalarNode { Value: { } code } && value is YamlMappingNode translation)
                {
                    // Assigned, not added: "fr" and "FR" are two keys to YAML but one to this
                    // dictionary, and the later one wins.
                    translations[code] = new EbwTranslation(Text(translation, "title"), Text(translation, "subtitle"), Text(translation, "translator"));
                }
            }
        }

        var (level, subLevel) = Level(entry, metaFile, slug);
        return new EbwTitle
        {
            Title = title,
            Subtitle = Text(entry, "subtitle"),
            Creator = creator,
            Contributor = Text(entry, "contributor"),
            Publisher = Text(entry, "publisher") ?? (series is null ? null : Text(series, "organisation")),
            PublisherUrl = series is null ? null : Text(series, "url"),
            Description = Text(entry, "description"),
            Date = Text(entry, "date"),
            Language = Text(entry, "language"),
            LicenceName = licence.Groups["name"].Value.Trim(),
            LicenceUrl = licence.Groups["url"].Value.Trim(),
            Translations = translations,
            ReadingLevel = level,
            SubLevel = subLevel,
        };
    }

    /// <summary>
    /// The reading level the source gives the book, if it gives one: "level" is LEVEL1 to LEVEL6 (or 1 to 6),
    /// "sublevel" A to E (A when left out).
    /// </summary>
    private static (int? Level, int SubLevel) Level(YamlMappingNode entry, string metaFile, string slug)
    {
        var given = Text(entry, "level");
        var givenSub = Text(entry, "sublevel");
        if (given is null)
        {
            return givenSub is null
                ? (null, 0)
                : throw new BookProblem(metaFile, (int)entry.Start.Line, $"the entry for \"{slug}\" has a sublevel but no level");
        }

        var levels = PackNames.ReadingLevels.All;
        // The result is an index from 0: "3" matches as "LEVEL3" and gives 2, and "level3" gives 2
        // through the comparison that ignores case.
        var level = Array.FindIndex(levels.ToArray(), l => string.Equals(l, given, StringComparison.OrdinalIgnoreCase) || l == "LEVEL" + given);
        if (level < 0)
        {
            // Child cannot be null here, because the given level was read from that same node.
            throw new BookProblem(metaFile, (int)Child(entry, "level")!.Start.Line, $"the level of \"{slug}\" must be one of {levels[0]} to {levels[^1]} (or 1 to {levels.Count}), not \"{given}\"");
        }

        var subLevels = PackNames.SubLevels.All;
        // A sublevel left out gives 0, the same as "A"; "b" gives 1.
        var subLevel = givenSub is null ? 0 : Array.FindIndex(subLevels.ToArray(), s => string.Equals(s, givenSub, StringComparison.OrdinalIgnoreCase));
        if (subLevel < 0)
        {
            throw new BookProblem(metaFile, (int)Child(entry, "sublevel")!.Start.Line, $"the sublevel of \"{slug}\" must be one of {string.Join(", ", subLevels)}, not \"{givenSub}\"");
        }

        return (level, subLevel);
    }

    /// <summary>
    /// Keys are matched by value and case, so "Title" is not found as "title".
    /// </summary>
    private static YamlNode? Child(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;

    /// <summary>
    /// Blank counts as missing, so callers can use ?? both for fallbacks and for refusing an entry.
    /// </summary>
    private static string? Text(YamlMappingNode map, string key) =>
        Child(map, key) is YamlScalarNode { Value: { } value } && !string.IsNullOrWhiteSpace(value) ? value.Trim() : null;

    [GeneratedRegex(@"\[(?<name>[^\]]+)\]\((?<url>https?://[^)\s]+)\)")]
    private static partial Regex LicenceLink();
}
