using System.Text.RegularExpressions;

namespace Larkspire.Tests.Layout;

/// <summary>
/// Which of the app's top-level folders each folder names in its code: through a using of the folder's
/// namespace, a fully qualified name, or a name qualified by the folder's last namespace part (such as
/// <c>Theme.Theme</c>, which resolves inside the app's namespace). Files at the app's root are its set-up and
/// are left out; namespaces that no folder declares (the engine's, the pack format's) are ignored.
/// </summary>
internal sealed partial class FolderDependencies
{
    private readonly Dictionary<string, SortedDictionary<string, string>> _edges = new(StringComparer.Ordinal);

    private FolderDependencies()
    {
    }

    public IReadOnlyCollection<string> Folders => _edges.Keys;

    /// <summary>The folders <paramref name="folder"/> names, each with the first of its files that does.</summary>
    public IReadOnlyDictionary<string, string> Uses(string folder) => _edges[folder];

    public static FolderDependencies Read(string appFolder)
    {
        var graph = new FolderDependencies();
        var sources = new Dictionary<string, List<(string File, string Code)>>(StringComparer.Ordinal);
        var namespaceFolders = new Dictionary<string, string>(StringComparer.Ordinal);
        var typesByFolder = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var directory in Directory.GetDirectories(appFolder).Order(StringComparer.Ordinal))
        {
            var folder = Path.GetFileName(directory);
            if (folder is "bin" or "obj")
            {
                continue;
            }

            var files = new List<(string, string)>();
            var types = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in Directory.GetFiles(directory, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var code = WithoutCommentsAndStrings(File.ReadAllText(file));
                files.Add((Path.GetRelativePath(appFolder, file).Replace('\\', '/'), code));
                foreach (Match m in NamespaceDeclaration().Matches(code))
                {
                    namespaceFolders.TryAdd(m.Groups["part"].Value, folder);
                }

                types.UnionWith(TypeDeclaration().Matches(code).Select(m => m.Groups["name"].Value));
            }

            sources[folder] = files;
            typesByFolder[folder] = types;
            graph._edges[folder] = new SortedDictionary<string, string>(StringComparer.Ordinal);
        }

        foreach (var (folder, files) in sources)
        {
            foreach (var (file, code) in files)
            {
                var named = FullName().Matches(code).Select(m => m.Groups["part"].Value)
                    .Concat(PartlyQualifiedName().Matches(code)
                        .Where(m => namespaceFolders.TryGetValue(m.Groups["part"].Value, out var f) && typesByFolder[f].Contains(m.Groups["type"].Value))
                        .Select(m => m.Groups["part"].Value));
                foreach (var part in named)
                {
                    if (namespaceFolders.TryGetValue(part, out var used) && used != folder)
                    {
                        graph._edges[folder].TryAdd(used, file);
                    }
                }
            }
        }

        return graph;
    }

    /// <summary>A loop of folders, each naming the next, written "a -> b -> a", or null when there is none.</summary>
    public string? FindCycle()
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (var start in _edges.Keys.Order(StringComparer.Ordinal))
        {
            if (Visit(start, done, path) is { } cycle)
            {
                return cycle;
            }
        }

        return null;
    }

    /// <summary>The loop with, for each step, the file that makes it.</summary>
    public string Describe(string cycle)
    {
        var folders = cycle.Split(" -> ");
        return string.Join("; ", folders.Zip(folders.Skip(1), (a, b) => $"{a} uses {b} in {_edges[a][b]}"));
    }

    private string? Visit(string folder, HashSet<string> done, List<string> path)
    {
        var at = path.IndexOf(folder);
        if (at >= 0)
        {
            return string.Join(" -> ", path.Skip(at).Append(folder));
        }

        if (!done.Add(folder))
        {
            return null;
        }

        path.Add(folder);
        foreach (var next in _edges[folder].Keys)
        {
            if (Visit(next, done, path) is { } cycle)
            {
                return cycle;
            }
        }

        path.RemoveAt(path.Count - 1);
        return null;
    }

    public static string WithoutCommentsAndStrings(string code) =>
        CommentOrString().Replace(code, m => m.Value.StartsWith('/') ? " " : "\"\"");

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();

    [GeneratedRegex(@"\bnamespace\s+Larkspire\.(?<part>\w+)")]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(?<name>\w+)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"(?<![\w.])(?:global::)?Larkspire\.(?<part>\w+)\b")]
    private static partial Regex FullName();

    [GeneratedRegex(@"(?<![\w.])(?<part>\w+)\.(?<type>\w+)\b")]
    private static partial Regex PartlyQualifiedName();
}
