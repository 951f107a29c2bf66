namespace Larkspire.ContentTool.Sources;

/// <summary>
/// Finds the book folders and the shared art folder of a build source: a content root (holding books/ and
/// art/), its books/ folder, or a single book folder.
/// </summary>
internal static class SourceLocator
{
    public static (IReadOnlyList<string> BookFolders, string? SharedArt) Locate(string source)
    {
        if (!Directory.Exists(source))
        {
            throw new ToolException($"{source}: no such folder");
        }

        if (File.Exists(Path.Combine(source, BookSourceReader.FileName)))
        {
            return ([source], null);
        }

        var books = Path.Combine(source, "books");
        if (Directory.Exists(books))
        {
            return (BookFolders(books), ExistingFolder(Path.Combine(source, "art")));
        }

        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(source)));
        return (BookFolders(source), parent is null ? null : ExistingFolder(Path.Combine(parent, "art")));
    }

    private static List<string> BookFolders(string folder) =>
    [
        .. Directory.EnumerateDirectories(folder)
            .Where(d => File.Exists(Path.Combine(d, BookSourceReader.FileName)))
            .Order(StringComparer.Ordinal),
    ];

    private static string? ExistingFolder(string folder) => Directory.Exists(folder) ? folder : null;
}
