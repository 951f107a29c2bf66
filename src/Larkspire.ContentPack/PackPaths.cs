using System.Text;

namespace Larkspire.ContentPack;

/// <summary>
/// Turns a file name written in a pack into a path on disk, and refuses every name that could lead outside the
/// pack's folder: rooted names, "..", drive letters, backslashes, and links that point elsewhere.
/// </summary>
/// <remarks>
/// Names are checked in one pass over their text, so a catalogue costs time in proportion to its size. Links
/// are followed only where a file is opened (<see cref="TryResolve(PackRoot, string?, out string, out string)"/>),
/// against the pack's real folder, which <see cref="TryOpenRoot"/> works out once per pack.
/// </remarks>
public static class PackPaths
{
    /// <summary>The most folders and file a name may have, counted together.</summary>
    public const int MaxParts = 32;

    /// <summary>The longest part of a name, in UTF-8 bytes: what common file systems allow for one name.</summary>
    public const int MaxPartBytes = 255;

    /// <summary>The longest name, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 1024;

    /// <summary>How many links one path may go through before it counts as a loop.</summary>
    private const int MaxLinkHops = 40;

    /// <summary>How much of a refused name a message quotes.</summary>
    private const int QuotedLength = 120;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static readonly char[] Separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    /// <summary>Checks the text of a pack-relative file name without touching the disk.</summary>
    public static bool IsSafeRelativePath(string? path, out string reason)
    {
        if (string.IsNullOrEmpty(path))
        {
            reason = "the file name is empty";
            return false;
        }

        if (path.Length > MaxNameBytes || Encoding.UTF8.GetByteCount(path) > MaxNameBytes)
        {
            reason = $"the file name {Quote(path)} is longer than {MaxNameBytes} bytes";
            return false;
        }

        if (path[0] == '/')
        {
            reason = $"the file name {Quote(path)} is not relative to the pack folder";
            return false;
        }

        var parts = 1;
        var partStart = 0;
        for (var i = 0; i <= path.Length; i++)
        {
            var c = i < path.Length ? path[i] : '/';
            if (c == '\\')
            {
                reason = $"the file name {Quote(path)} contains \"\\\"; packs separate folders with \"/\"";
                return false;
            }

            if (c == ':')
            {
                reason = $"the file name {Quote(path)} contains \":\"";
                return false;
            }

            if (char.IsControl(c))
            {
                reason = $"the file name {Quote(path)} contains a control character";
                return false;
            }

            if (c != '/')
            {
                continue;
            }

            var part = path.AsSpan(partStart, i - partStart);
            if (part.IsEmpty || part is "." || part is "..")
            {
                reason = $"the file name {Quote(path)} has an empty, \".\" or \"..\" part";
                return false;
            }

            if (part.Length > MaxPartBytes / 3 && Encoding.UTF8.GetByteCount(part) > MaxPartBytes)
            {
                reason = $"the file name {Quote(path)} has a part longer than {MaxPartBytes} bytes";
                return false;
            }

            if (i < path.Length && ++parts > MaxParts)
            {
                reason = $"the file name {Quote(path)} has more than {MaxParts} parts";
                return false;
            }

            partStart = i + 1;
        }

        reason = "";
        return true;
    }

    /// <summary>
    /// Works out where a pack folder really is, following every link on the way (the folder itself may be one).
    /// A folder that is missing, or whose links loop or cannot be read, is refused: nothing could be told to be
    /// inside it.
    /// </summary>
    public static bool TryOpenRoot(string packFolder, out PackRoot root, out string reason)
    {
        root = null!;
        string full;
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(packFolder));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = $"the pack folder \"{packFolder}\" is not a usable path: {e.Message}";
            return false;
        }

        if (RealPath(full) is not { } real || !Directory.Exists(real))
        {
            reason = $"the pack folder {full} cannot be resolved (it is missing, or its links loop or cannot be read)";
            return false;
        }

        root = new PackRoot(full, Path.TrimEndingDirectorySeparator(real));
        reason = "";
        return true;
    }

    /// <summary>
    /// The full path of a pack-relative file name, when the name is safe and neither it nor any link on the way
    /// leads outside the pack. The file need not exist. The path is the one that was checked, with every link
    /// followed, so a link changed after the check cannot send the read elsewhere.
    /// </summary>
    public static bool TryResolve(PackRoot root, string? relativePath, out string fullPath, out string reason)
    {
        fullPath = "";
        if (!IsSafeRelativePath(relativePath, out reason))
        {
            return false;
        }

        var current = root.RealPath;
        var rest = relativePath.AsSpan();
        while (!rest.IsEmpty)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            var next = Path.Join(current, part);
            if (!TryReadLink(next, out var link))
            {
                reason = $"the file name {Quote(relativePath!)} goes through a link that cannot be read";
                return false;
            }

            if (link is null)
            {
                current = next;
                continue;
            }

            if (RealPath(Path.GetFullPath(link, current)) is not { } target || !IsInside(target, root.RealPath))
            {
                reason = $"the file name {Quote(relativePath!)} goes through a link that leads outside the pack";
                return false;
            }

            current = target;
        }

        fullPath = current;
        return true;
    }

    /// <summary>Opens the pack's folder and resolves one name in it; for a single file. A catalogue opens its root once.</summary>
    public static bool TryResolve(string packFolder, string? relativePath, out string fullPath, out string reason)
    {
        fullPath = "";
        if (!IsSafeRelativePath(relativePath, out reason))
        {
            return false;
        }

        return TryOpenRoot(packFolder, out var root, out reason) && TryResolve(root, relativePath, out fullPath, out reason);
    }

    /// <summary>The path with every link on it followed, or null when a link loops or cannot be read.</summary>
    private static string? RealPath(string fullPath)
    {
        var current = Path.GetPathRoot(fullPath) ?? "";
        var parts = new List<string>(fullPath[current.Length..].Split(Separators, StringSplitOptions.RemoveEmptyEntries));
        parts.Reverse();
        var hops = 0;
        while (parts.Count > 0)
        {
            var part = parts[^1];
            parts.RemoveAt(parts.Count - 1);
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Join(current, part);
            if (!TryReadLink(next, out var link))
            {
                return null;
            }

            if (link is null)
            {
                current = next;
                continue;
            }

            if (++hops > MaxLinkHops)
            {
                return null;
            }

            var target = Path.IsPathRooted(link) ? link : Path.Join(current, link);
            current = Path.GetPathRoot(target) ?? "";
            var more = target[current.Length..].Split(Separators, StringSplitOptions.RemoveEmptyEntries);
            for (var i = more.Length - 1; i >= 0; i--)
            {
                parts.Add(more[i]);
            }
        }

        return current;
    }

    /// <summary>The target of a link, null for a path that is no link or does not exist; false when it cannot be read.</summary>
    private static bool TryReadLink(string path, out string? target)
    {
        try
        {
            target = new FileInfo(path).LinkTarget;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            target = null;
            return false;
        }
    }

    private static bool IsInside(string path, string root)
    {
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return path.Length > prefix.Length && path.StartsWith(prefix, PathComparison);
    }

    private static string Quote(string name) =>
        name.Length <= QuotedLength ? $"\"{name}\"" : $"\"{name[..QuotedLength]}…\" ({name.Length} characters)";
}
