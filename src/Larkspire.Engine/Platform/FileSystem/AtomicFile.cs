using System.Text;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Platform;

/// <summary>
/// Replaces a file as a whole: the new content goes to a temporary file in the same folder, is flushed to
/// the disk and is then renamed over the target, and the folder is synced so the rename itself is on the
/// disk. A crash, a power cut or a full disk at any moment leaves either the old file or the new one, never
/// a mix of the two; a crash may leave a temporary file behind, which <see cref="RemoveLeftovers"/> clears.
/// </summary>
public static class AtomicFile
{
    /// <summary>ext4 and APFS allow 255 bytes of UTF-8 for one name; NTFS allows 255 UTF-16 units, which is never less.</summary>
    private const int KLongestNameOnDisk = 255;

    private const string KTemporaryExtension = ".tmp";

    private const int KTemporaryTagLength = 8;

    /// <summary>
    /// The longest file name, in UTF-8 bytes, that can be written: the temporary file's name is the target's
    /// with a dot before it and a tag and an extension after it, and it too must fit on the disk.
    /// </summary>
    public const int LongestFileName = KLongestNameOnDisk - 2 - KTemporaryTagLength - 4; // two dots, the tag, ".tmp"

    /// <summary>
    /// Writes <paramref name="contents"/> to <paramref name="path"/>, whose folder must exist. When any step
    /// fails, the previous file stays untouched, the temporary file is removed and the failure is thrown to
    /// the caller (an <see cref="IOException"/>, <see cref="UnauthorizedAccessException"/> or the like).
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents, IFileSystem? fileSystem = null)
    {
        var files = fileSystem ?? PhysicalFileSystem.Instance;
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath) ?? throw new IOException($"{path} names no file");
        var name = Path.GetFileName(fullPath);
        if (Encoding.UTF8.GetByteCount(name) > LongestFileName)
        {
            throw new PathTooLongException($"The file name {name} is longer than the {LongestFileName} bytes a file can be saved under");
        }

        var temporary = Path.Combine(folder, $".{name}.{Guid.NewGuid().ToString("N")[..KTemporaryTagLength]}{KTemporaryExtension}");
        try
        {
            files.WriteNewFile(temporary, contents);
            files.Replace(temporary, fullPath);
        }
        catch
        {
            RemoveQuietly(files, temporary);
            throw;
        }

        try
        {
            files.SyncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new file is in place and is what every reader now sees; only its surviving a power cut is in doubt.
            Log.Warning($"The folder {folder} could not be synced after {name} was saved, so a power cut may still bring back the old file: {e.Message}");
        }
    }

    /// <summary>
    /// Deletes the temporary files that saves interrupted before their rename (the app killed, the machine
    /// off) left in the folder, and returns how many there were. Only for a folder no save is writing to.
    /// </summary>
    public static int RemoveLeftovers(string folder, IFileSystem? fileSystem = null)
    {
        var files = fileSystem ?? PhysicalFileSystem.Instance;
        var removed = 0;
        foreach (var file in files.ListFiles(folder))
        {
            if (IsTemporaryName(Path.GetFileName(file)))
            {
                files.DeleteFile(file);
                removed++;
            }
        }

        return removed;
    }

    private static bool IsTemporaryName(string name)
    {
        var tagStart = name.Length - KTemporaryExtension.Length - KTemporaryTagLength;
        return tagStart > 2
            && name[0] == '.'
            && name[tagStart - 1] == '.'
            && name.EndsWith(KTemporaryExtension, StringComparison.Ordinal)
            && !name.AsSpan(tagStart, KTemporaryTagLength).ContainsAnyExcept("0123456789abcdef");
    }

    private static void RemoveQuietly(IFileSystem files, string temporary)
    {
        try
        {
            files.DeleteFile(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is what the caller needs to hear about; a stray temporary file is harmless.
        }
    }
}
