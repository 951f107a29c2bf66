using System.Text;
using System.Text.Json;

namespace Larkspire.ContentPack;

/// <summary>
/// Builds a pack folder: writes book records and asset files, collects their catalogue entries and writes the
/// catalogue last. Refuses anything a reader would refuse, so a pack it wrote always loads.
/// </summary>
public sealed class PackWriter
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly Dictionary<string, PackEntry> _entries = new(StringComparer.Ordinal);
    private readonly List<PackEntry> _order = [];
    private readonly List<(string Book, PackKeyUse Use)> _keyUses = [];
    private PackRoot? _root;

    public PackWriter(string packFolder)
    {
        Folder = Path.GetFullPath(packFolder);
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public IReadOnlyList<PackEntry> Entries => _order;

    /// <summary>The file name a book record gets when none is given: "books/" and the book's key in the app.</summary>
    public static string DefaultBookFile(BookRecord record) => $"books/{record.Id}.json";

    /// <summary>The key a book record gets when none is given.</summary>
    public static string DefaultBookKey(BookRecord record) => $"book/{record.Id}";

    /// <summary>The JSON text of a book record, as the writer stores it.</summary>
    public static string Serialize(BookRecord record) => JsonSerializer.Serialize(record, PackJsonContext.Default.BookRecord) + "\n";

    public static string Serialize(PackCatalogue catalogue) => JsonSerializer.Serialize(catalogue, PackJsonContext.Default.PackCatalogue) + "\n";

    /// <summary>
    /// Writes a book record and adds its entry with the books label. Every page must carry its numbering
    /// marker; a record with errors or warnings is refused with all of them in the message.
    /// </summary>
    public PackEntry AddBook(BookRecord record, string? key = null, string? file = null, IEnumerable<string>? extraLabels = null)
    {
        var problems = BookRecordValidator.Validate(record);
        if (problems.Count > 0)
        {
            throw new PackFormatException($"Book {record.Id}: {string.Join("; ", problems.Select(p => p.Message))}");
        }

        var entry = AddFile(
            key ?? DefaultBookKey(record),
            PackKinds.Book,
            file ?? DefaultBookFile(record),
            Utf8NoBom.GetBytes(Serialize(record)),
            [PackFormat.BooksLabel, .. extraLabels ?? []]);
        _keyUses.AddRange(BookRecordValidator.ReferencedKeys(record).Select(use => (record.Id, use)));
        return entry;
    }

    /// <summary>
    /// Writes the book repository's settings: the app loads them to learn which label marks its book records.
    /// The built-in pack carries them; further packs need not.
    /// </summary>
    public PackEntry AddBookRepository(string dataObjectLabel = PackFormat.BooksLabel)
    {
        var record = new BookRepositoryRecord { DataObjectLabel = dataObjectLabel };
        var json = JsonSerializer.Serialize(record, PackJsonContext.Default.BookRepositoryRecord) + "\n";
        return AddFile(PackFormat.BookRepositoryKey, PackKinds.Text, PackFormat.BookRepositoryFileName, Utf8NoBom.GetBytes(json));
    }

    /// <summary>Writes an asset file into the pack and adds its entry.</summary>
    public PackEntry AddFile(string key, string kind, string file, ReadOnlySpan<byte> contents, IEnumerable<string>? labels = null)
    {
        var entry = PrepareEntry(key, kind, file, labels, out var fullPath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        WriteAtomically(fullPath, contents);
        return Register(entry);
    }

    /// <summary>Copies an existing file into the pack and adds its entry.</summary>
    public PackEntry CopyFile(string key, string kind, string file, string sourcePath, IEnumerable<string>? labels = null)
    {
        var entry = PrepareEntry(key, kind, file, labels, out var fullPath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        File.Copy(sourcePath, fullPath, overwrite: true);
        return Register(entry);
    }

    /// <summary>Adds the entry of a file the caller has already put into the pack folder.</summary>
    public PackEntry AddExisting(string key, string kind, string file, IEnumerable<string>? labels = null)
    {
        var entry = PrepareEntry(key, kind, file, labels, out var fullPath);
        if (!File.Exists(fullPath))
        {
            throw new PackFormatException($"Entry \"{key}\": the file \"{file}\" is not in the pack");
        }

        return Register(entry);
    }

    /// <summary>
    /// Writes the catalogue file; call it once every file is in place. Refuses when a book names a key that
    /// is not in this pack or is of the wrong kind: a pack is self-contained.
    /// </summary>
    public void Save()
    {
        var missing = _keyUses
            .Where(u => !_entries.TryGetValue(u.Use.Key, out var entry) || entry.Kind != u.Use.Kind)
            .Select(u => $"book {u.Book} {u.Use.Where} names \"{u.Use.Key}\", which is not a {u.Use.Kind} of this pack")
            .ToList();
        if (missing.Count > 0)
        {
            throw new PackFormatException(string.Join("; ", missing));
        }

        var catalogue = new PackCatalogue { Entries = [.. _order] };
        WriteAtomically(Path.Combine(Folder, PackFormat.CatalogueFileName), Utf8NoBom.GetBytes(Serialize(catalogue)));
    }

    private PackEntry PrepareEntry(string key, string kind, string file, IEnumerable<string>? labels, out string fullPath)
    {
        if (string.IsNullOrWhiteSpace(key) || key.Any(char.IsControl))
        {
            throw new PackFormatException($"The key \"{key}\" is empty or unprintable");
        }

        if (_entries.ContainsKey(key))
        {
            throw new PackFormatException($"The key \"{key}\" is already in the pack");
        }

        if (!PackKinds.IsKnown(kind))
        {
            throw new PackFormatException($"Entry \"{key}\": the kind \"{kind}\" is not one of {string.Join(", ", PackKinds.All)}");
        }

        _root ??= PackPaths.TryOpenRoot(Folder, out var root, out var rootReason)
            ? root
            : throw new PackFormatException($"Entry \"{key}\": {rootReason}");
        if (!PackPaths.TryResolve(_root, file, out fullPath, out var reason))
        {
            throw new PackFormatException($"Entry \"{key}\": {reason}");
        }

        return new PackEntry
        {
            Key = key,
            Kind = kind,
            File = file,
            Labels = [.. (labels ?? []).Where(label => !string.IsNullOrWhiteSpace(label)).Distinct(StringComparer.Ordinal)],
        };
    }

    private PackEntry Register(PackEntry entry)
    {
        _entries.Add(entry.Key, entry);
        _order.Add(entry);
        return entry;
    }

    private static void WriteAtomically(string path, ReadOnlySpan<byte> contents)
    {
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }
}
