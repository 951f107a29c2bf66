using Larkspire.ContentPack;

namespace Larkspire.ContentTool.Packing;

/// <summary>
/// Writes built books into a pack folder in a fixed order, so the same books always give the same bytes, and
/// removes the files of an earlier build of the same pack that are no longer part of it.
/// </summary>
internal static class PackAssembler
{
    /// <summary>
    /// A pack that is a whole library (one built from book sources) also carries the repository settings the app
    /// loads its catalogue through; imported packs add books to a library and leave them out.
    /// </summary>
    public static void Write(string packFolder, IEnumerable<BuiltBook> books, bool withRepository = false, IReadOnlyList<PackFile>? libraryFiles = null)
    {
        var previous = PreviousFiles(packFolder);
        var writer = new PackWriter(packFolder);
        if (withRepository)
        {
            writer.AddBookRepository();
        }

        // The library's own sounds and pictures (the ping, the profile pictures), in a fixed order.
        foreach (var file in (libraryFiles ?? []).OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            writer.AddFile(file.Key, file.Kind, file.File, file.Contents, file.Labels);
        }

        foreach (var book in books.OrderBy(b => b.Record.Id, StringComparer.Ordinal))
        {
            foreach (var file in book.Files)
            {
                writer.AddFile(file.Key, file.Kind, file.File, file.Contents);
            }

            writer.AddBook(book.Record);
        }

        writer.Save();
        var current = writer.Entries.Select(e => e.File).ToHashSet(StringComparer.Ordinal);
        foreach (var stale in previous.Where(f => !current.Contains(f)))
        {
            if (PackPaths.TryResolve(writer.Folder, stale, out var path, out _) && File.Exists(path))
            {
                File.Delete(path);
                RemoveEmptyFolders(Path.GetDirectoryName(path)!, writer.Folder);
            }
        }
    }

    private static List<string> PreviousFiles(string packFolder)
    {
        if (!File.Exists(Path.Combine(packFolder, PackFormat.CatalogueFileName)))
        {
            return [];
        }

        var catalogue = PackReader.ReadCatalogue(packFolder).Value;
        return catalogue is null ? [] : [.. catalogue.Entries.Select(e => e.File)];
    }

    private static void RemoveEmptyFolders(string folder, string root)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var current = Path.GetFullPath(folder);
        while (current.Length > rootFull.Length && current.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            && Directory.Exists(current) && !Directory.EnumerateFileSystemEntries(current).Any())
        {
            Directory.Delete(current);
            current = Path.GetDirectoryName(current)!;
        }
    }
}
