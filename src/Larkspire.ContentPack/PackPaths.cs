namespace Larkspire.ContentPack;

/// <summary>
/// Turns a file name written in a pack into a path on disk, and refuses every name that could lead outside the
/// pack's folder: rooted names, "..", drive letters, backslashes, and links that point elsewhere.
/// </summary>
public static class PackPaths
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Checks the text of a pack-relative file name without touching the disk.</summary>
    public static bool IsSafeRelativePath(string? path, out string reason)
    {
        if (string.IsNullOrEmpty(path))
        {
            reason = "the file name is empty";
            return false;
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            reason = $"the file name \"{path}\" contains \"\\\"; packs separate folders with \"/\"";
            return false;
        }

        if (path.Contains(':', StringComparison.Ordinal))
        {
            reason = $"the file name \"{path}\" contains \":\"";
            return false;
        }

        if (path.Any(char.IsControl))
        {
            reason = $"the file name \"{path}\" contains a control character";
            return false;
        }

        if (path.StartsWith('/') || Path.IsPathRooted(path))
        {
            reason = $"the file name \"{path}\" is not relative to the pack folder";
            return false;
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                reason = $"the file name \"{path}\" has an empty, \".\" or \"..\" part";
                return false;
            }
        }

        reason = "";
        return true;
    }

    /// <summary>
    /// The full path of a pack-relative file name, when the name is safe and neither it nor any link on the way
    /// leads outside <paramref name="packFolder"/>. The file need not exist.
    /// </summary>
    public static bool TryResolve(string packFolder, string? relativePath, out string fullPath, out string reason)
    {
        fullPath = "";
        if (!IsSafeRelativePath(relativePath, out reason))
        {
            return false;
        }

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(packFolder));
        var candidate = Path.GetFullPath(Path.Combine(root, relativePath!.Replace('/', Path.DirectorySeparatorChar)));
        if (!IsInside(candidate, root))
        {
            reason = $"the file name \"{relativePath}\" leads outside the pack";
            return false;
        }

        var realRoot = ResolveLinks(root);
        var current = root;
        foreach (var segment in relativePath.Split('/'))
        {
            current = Path.Combine(current, segment);
            var target = ResolveLinks(current);
            if (!IsInside(target, root) && !IsInside(target, realRoot))
            {
                reason = $"the file name \"{relativePath}\" goes through a link that leads outside the pack";
                return false;
            }
        }

        fullPath = candidate;
        return true;
    }

    private static string ResolveLinks(string path)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget is null)
            {
                return path;
            }

            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            return target is null ? path : Path.GetFullPath(target.FullName);
        }
        catch (IOException)
        {
            // A link loop or a broken link: treat it as pointing nowhere inside the pack.
            return "";
        }
        catch (UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static bool IsInside(string path, string root) =>
        path.Length > root.Length
        && path.StartsWith(root, PathComparison)
        && (path[root.Length] == Path.DirectorySeparatorChar || path[root.Length] == Path.AltDirectorySeparatorChar);
}
