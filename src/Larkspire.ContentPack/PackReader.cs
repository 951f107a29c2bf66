using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Larkspire.ContentPack;

/// <summary>Reads a pack's catalogue and its book records. Never throws for bad content; it reports problems.</summary>
public static class PackReader
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The largest catalogue file read, in bytes; far above what ten thousand books need.</summary>
    public const int MaxCatalogueBytes = 64 * 1024 * 1024;

    /// <summary>The most entries one catalogue may have.</summary>
    public const int MaxCatalogueEntries = 500_000;

    /// <summary>How many bad entries of one catalogue are told one by one; the rest are counted, so a broken file cannot flood the log.</summary>
    public const int MaxListedProblems = 100;

    /// <summary>
    /// Reads <c>catalogue.json</c> of a pack folder. Entries that cannot be used (empty key, unsafe file name,
    /// unknown kind, a key used twice) are left out, each with an error; the rest of the catalogue stays usable.
    /// A pack whose folder cannot be resolved, or whose catalogue is too big, not UTF-8 or not a catalogue, is
    /// refused whole.
    /// </summary>
    public static PackReadResult<PackCatalogue> ReadCatalogue(string packFolder) => ReadCatalogue(packFolder, out _);

    /// <inheritdoc cref="ReadCatalogue(string)"/>
    /// <param name="root">The pack's resolved folder, for checking the files of its entries as they are opened.</param>
    public static PackReadResult<PackCatalogue> ReadCatalogue(string packFolder, out PackRoot? root)
    {
        if (!PackPaths.TryOpenRoot(packFolder, out var opened, out var reason))
        {
            root = null;
            return Failed<PackCatalogue>(reason);
        }

        root = opened;
        byte[] bytes;
        try
        {
            using var stream = File.OpenRead(Path.Join(opened.Folder, PackFormat.CatalogueFileName));
            if (stream.Length > MaxCatalogueBytes)
            {
                return TooBig(stream.Length, MaxCatalogueBytes);
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed<PackCatalogue>($"{PackFormat.CatalogueFileName} cannot be read: {e.Message}");
        }

        return ParseCatalogue(bytes);
    }

    /// <summary>Parses catalogue text; file names are checked as text, not against a folder.</summary>
    public static PackReadResult<PackCatalogue> ParseCatalogue(string json) => ParseCatalogue(Encoding.UTF8.GetBytes(json));

    /// <summary>Parses the bytes of a catalogue file: UTF-8, with or without a byte-order mark.</summary>
    public static PackReadResult<PackCatalogue> ParseCatalogue(ReadOnlySpan<byte> bytes) =>
        ParseCatalogue(bytes, MaxCatalogueBytes, MaxCatalogueEntries);

    internal static PackReadResult<PackCatalogue> ParseCatalogue(ReadOnlySpan<byte> bytes, int maxBytes, int maxEntries)
    {
        if (bytes.Length > maxBytes)
        {
            return TooBig(bytes.Length, maxBytes);
        }

        var bom = bytes.StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        var text = bytes[bom..];
        if (!Utf8.IsValid(text))
        {
            var offset = bom + FirstInvalidByte(text);
            return Failed<PackCatalogue>(
                $"{PackFormat.CatalogueFileName} is not UTF-8 text: the byte 0x{bytes[offset]:X2} at offset {offset} does not belong there");
        }

        var problems = new List<PackProblem>();
        var unlisted = 0;
        var keys = new HashSet<string>(text.Length / 128, StringComparer.Ordinal);
        var usable = new List<PackEntry>(text.Length / 128);
        int? format;
        try
        {
            format = CatalogueJson.Parse(text, maxEntries, (shape, index) =>
            {
                if (Check(shape, index, keys, out var problem) is { } entry)
                {
                    usable.Add(entry);
                }
                else if (problems.Count < MaxListedProblems)
                {
                    problems.Add(PackProblem.Error(problem!));
                }
                else
                {
                    unlisted++;
                }
            });
        }
        catch (JsonException e)
        {
            return Failed<PackCatalogue>($"{PackFormat.CatalogueFileName} is not a valid catalogue: {e.Message}");
        }

        if (format is not { } version)
        {
            return Failed<PackCatalogue>($"{PackFormat.CatalogueFileName} is empty");
        }

        if (version is > PackFormat.Current or < 1)
        {
            return Failed<PackCatalogue>(
                $"{PackFormat.CatalogueFileName} has format {version}; this version reads formats 1 to {PackFormat.Current}");
        }

        if (unlisted > 0)
        {
            problems.Add(PackProblem.Error($"{unlisted} more entries are left out or unused; only the first {MaxListedProblems} problems are listed"));
        }

        return new PackReadResult<PackCatalogue>(new PackCatalogue { Format = version, Entries = usable }, problems);
    }

    /// <summary>The usable entry, or null and why it is left out.</summary>
    private static PackEntry? Check(CatalogueEntryShape? entry, int index, HashSet<string> keys, out string? problem)
    {
        problem = null;
        if (entry is null)
        {
            problem = $"entries[{index}] is empty; it is left out";
            return null;
        }

        if (string.IsNullOrWhiteSpace(entry.Key) || HasControlCharacter(entry.Key))
        {
            problem = $"entries[{index}] has an empty or unprintable key; it is left out";
            return null;
        }

        if (!PackKinds.IsKnown(entry.Kind))
        {
            problem = $"the entry \"{entry.Key}\" has kind \"{entry.Kind}\", not one of {string.Join(", ", PackKinds.All)}; it is left out";
            return null;
        }

        if (!PackPaths.IsSafeRelativePath(entry.File, out var reason))
        {
            problem = $"the entry \"{entry.Key}\": {reason}; it is left out";
            return null;
        }

        if (!keys.Add(entry.Key))
        {
            problem = $"the entry \"{entry.Key}\" appears more than once; only the first is used";
            return null;
        }

        var usable = new PackEntry { Key = entry.Key, File = entry.File!, Kind = entry.Kind! };
        if (entry.Labels is { Count: > 0 } given)
        {
            usable.Labels.AddRange(given.Where(label => !string.IsNullOrWhiteSpace(label)).Select(label => label!).Distinct(StringComparer.Ordinal));
        }

        return usable;
    }

    /// <summary>What <see cref="char.IsControl(char)"/> finds, in one vectorised pass.</summary>
    private static bool HasControlCharacter(string text) =>
        text.AsSpan().ContainsAnyInRange('\0', '\u001F') || text.AsSpan().ContainsAnyInRange('\u007F', '\u009F');

    private static int FirstInvalidByte(ReadOnlySpan<byte> text)
    {
        var i = 0;
        while (i < text.Length && Rune.DecodeFromUtf8(text[i..], out _, out var length) == OperationStatus.Done)
        {
            i += length;
        }

        return i;
    }

    private static PackReadResult<PackCatalogue> TooBig(long length, int maxBytes) =>
        Failed<PackCatalogue>($"{PackFormat.CatalogueFileName} is {length} bytes; a catalogue may have at most {maxBytes}");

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
