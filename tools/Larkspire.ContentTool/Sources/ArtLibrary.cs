using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Larkspire.ContentTool.Sources;

/// <summary>
/// Finds illustration parts by name: first in the book's own art folder, then in the shared one. Names are
/// checked so that a part can only ever come from inside those folders.
/// </summary>
internal sealed partial class ArtLibrary(string? sharedArtFolder)
{
    private readonly ConcurrentDictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>The part's SVG text, or null when no folder has it.</summary>
    public string? Find(string bookFolder, string partName, out string? path)
    {
        path = null;
        foreach (var folder in new[] { Path.Combine(bookFolder, "art"), sharedArtFolder })
        {
            if (folder is null)
            {
                continue;
            }

            var candidate = Path.Combine(folder, partName.Replace('/', Path.DirectorySeparatorChar) + ".svg");
            if (File.Exists(candidate))
            {
                path = candidate;
                return _texts.GetOrAdd(candidate, File.ReadAllText);
            }
        }

        return null;
    }

    public static bool IsValidName(string name) => PartName().IsMatch(name);

    [GeneratedRegex("^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*$")]
    private static partial Regex PartName();
}
