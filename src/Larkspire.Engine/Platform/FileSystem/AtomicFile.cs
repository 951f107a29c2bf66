namespace Larkspire.Engine.Platform;

/// <summary>
/// Replaces a file as a whole: the new content goes to a temporary file in the same folder, is flushed to
/// the disk and is then renamed over the target. A crash or a full disk at any moment leaves either the old
/// file or the new one, never a mix of the two.
/// </summary>
public static class AtomicFile
{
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
        var temporary = Path.Combine(folder, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid().ToString("N")[..8]}.tmp");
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
