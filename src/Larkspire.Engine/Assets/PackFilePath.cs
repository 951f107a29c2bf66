namespace Larkspire.Engine.Assets;

/// <summary>
/// Turns a file name written in a pack's catalogue into a path on disk, refusing every name that could lead
/// outside the pack's folder: rooted names, drive letters, backslashes, ".." and links that point elsewhere.
/// </summary>
internal static class PackFilePath
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// The full path of <paramref name="relativePath"/> inside <paramref name="packFolder"/> when the name is safe and
    /// neither it nor a link on the way leads outside the pack; otherwise false and the reason. The file need not exist.
    /// </summary>
    public static bool TryResolve(string packFolder, string? relativePath, out string fullPath, out string reason)
    {
        fullPath = "";
        if (!IsSafeName(relativePath, out reason))
        {
            return false;
        }

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(packFolder));
        var realRoot = FollowLink(root) is { Length: > 0 } r ? Path.TrimEndingDirectorySeparator(r) : root;
        var candidate = Path.GetFullPath(Path.Combine(root, relativePath!.Replace('/', Path.DirectorySeparatorChar)));
        if (!IsInside(candidate, root))
        {
            reason = $"the file name \"{relativePath}\" leads outside the pack";
            return false;
        }

        var current = root;
        foreach (var segment in relativePath.Split('/'))
        {
            current = Path.Combine(current, segment);
            var target = FollowLink(current);
            if (!IsInside(target, root) && !IsInside(target, realRoot))
            {
                reason = $"the file name \"{relativePath}\" goes through a link that leads outside the pack";
                return false;
            }

            current = target;
        }

        fullPath = candidate;
        return true;
    }

    private static bool IsSafeName(string? path, out string reason)
    {
        reason = path switch
        {
            null or "" => "the file name is empty",
            _ when path.Contains('\\', StringComparison.Ordinal) => $"the file name \"{path}\" contains \"\\\"",
            _ when path.Contains(':', StringComparison.Ordinal) => $"the file name \"{path}\" contains \":\"",
            _ when path.Any(char.IsControl) => $"the file name \"{path}\" contains a control character",
            _ when path.StartsWith('/') || Path.IsPathRooted(path) => $"the file name \"{path}\" is not relative to the pack folder",
            _ when path.Split('/').Any(s => s is "" or "." or "..") => $"the file name \"{path}\" has an empty, \".\" or \"..\" part",
            _ => "",
        };
        return reason.Length == 0;
    }

    /// <summary>Where a path really leads: itself when it is no link, its final target when it is one, "" when that cannot be told.</summary>
    private static string FollowLink(string path)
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A link loop or an unreadable link counts as leading nowhere inside the pack.
            return "";
        }
    }

    private static bool IsInside(string path, string root) =>
        path.Length > root.Length
        && path.StartsWith(root, PathComparison)
        && (path[root.Length] == Path.DirectorySeparatorChar || path[root.Length] == Path.AltDirectorySeparatorChar);
}
