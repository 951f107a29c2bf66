using System.Text.Json;

namespace Larkspire.ContentPack;

/// <summary>Reads a pack's catalogue and its book records. Never throws for bad content; it reports problems.</summary>
public static class PackReader
{
    /// <summary>
    /// Reads <c>catalogue.json</c> of a pack folder. Entries that cannot be used (empty key, unsafe file name,
    /// unknown kind, a key used twice) are left out, each with an error; the rest of the catalogue stays usable.
    /// </summary>
    public static PackReadResult<PackCatalogue> ReadCatalogue(string packFolder)
    {
        var path = Path.Combine(packFolder, PackFormat.CatalogueFileName);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed<PackCatalogue>($"{PackFormat.CatalogueFileName} cannot be read: {e.Message}");
        }

        return ParseCatalogue(json, packFolder);
    }

    /// <summary>Parses catalogue text; file names are checked against <paramref name="packFolder"/>.</summary>
    public static PackReadResult<PackCatalogue> ParseCatalogue(string json, string packFolder)
    {
        PackCatalogue? catalogue;
        try
        {
            catalogue = JsonSerializer.Deserialize(json, PackJsonContext.Default.PackCatalogue);
        }
        catch (JsonException e)
        {
            return Failed<PackCatalogue>($"{PackFormat.CatalogueFileName} is not a valid catalogue: {e.Message}");
        }

        if (catalogue is null)
        {
            return Failed<PackCatalogue>($"{PackFormat.CatalogueFileName} is empty");
        }

        if (catalogue.Format > PackFormat.Current || catalogue.Format < 1)
        {
            return Failed<PackCatalogue>(
                $"{PackFormat.CatalogueFileName} has format {catalogue.Format}; this version reads formats 1 to {PackFormat.Current}");
        }

        var problems = new List<PackProblem>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var usable = new List<PackEntry>(catalogue.Entries.Count);
        for (var i = 0; i < catalogue.Entries.Count; i++)
        {
            var entry = catalogue.Entries[i];
            var where = $"entries[{i}]";
            if (entry is null)
            {
                problems.Add(PackProblem.Error($"{where} is empty; it is left out"));
                continue;
            }

            if (string.IsNullOrWhiteSpace(entry.Key) || entry.Key.Any(char.IsControl))
            {
                problems.Add(PackProblem.Error($"{where} has an empty or unprintable key; it is left out"));
                continue;
            }

            where = $"entry \"{entry.Key}\"";
            if (!PackKinds.IsKnown(entry.Kind))
            {
                problems.Add(PackProblem.Error($"{where} has kind \"{entry.Kind}\", not one of {string.Join(", ", PackKinds.All)}; it is left out"));
                continue;
            }

            if (!PackPaths.TryResolve(packFolder, entry.File, out _, out var reason))
            {
                problems.Add(PackProblem.Error($"{where}: {reason}; it is left out"));
                continue;
            }

            if (!keys.Add(entry.Key))
            {
                problems.Add(PackProblem.Error($"{where} appears more than once; only the first is used"));
                continue;
            }

            entry.Labels = [.. entry.Labels.Where(label => !string.IsNullOrWhiteSpace(label)).Distinct(StringComparer.Ordinal)];
            usable.Add(entry);
        }

        catalogue.Entries = usable;
        return new PackReadResult<PackCatalogue>(catalogue, problems);
    }

    /// <summary>
    /// Parses and checks one book record. The result has no value when the text is not JSON, lacks a required
    /// member or fails a check of <see cref="BookRecordValidator"/>.
    /// </summary>
    public static PackReadResult<BookRecord> ReadBook(string json)
    {
        BookRecord? record;
        try
        {
            record = JsonSerializer.Deserialize(json, PackJsonContext.Default.BookRecord);
        }
        catch (JsonException e)
        {
            return Failed<BookRecord>($"not a valid book record: {e.Message}");
        }

        if (record is null)
        {
            return Failed<BookRecord>("the record is empty");
        }

        var problems = BookRecordValidator.Validate(record);
        var valid = problems.All(p => p.Severity != PackProblemSeverity.Error);
        return new PackReadResult<BookRecord>(valid ? record : null, problems);
    }

    /// <summary>Parses the book repository's settings.</summary>
    public static PackReadResult<BookRepositoryRecord> ReadBookRepository(string json)
    {
        BookRepositoryRecord? record;
        try
        {
            record = JsonSerializer.Deserialize(json, PackJsonContext.Default.BookRepositoryRecord);
        }
        catch (JsonException e)
        {
            return Failed<BookRepositoryRecord>($"not valid book repository settings: {e.Message}");
        }

        if (record is null || string.IsNullOrWhiteSpace(record.DataObjectLabel))
        {
            return Failed<BookRepositoryRecord>("the book repository settings name no label");
        }

        if (record.Format is < 1 or > PackFormat.Current)
        {
            return Failed<BookRepositoryRecord>($"the book repository settings have format {record.Format}; this version reads formats 1 to {PackFormat.Current}");
        }

        return new PackReadResult<BookRepositoryRecord>(record, []);
    }

    private static PackReadResult<T> Failed<T>(string message)
        where T : class => new(null, [PackProblem.Error(message)]);
}
