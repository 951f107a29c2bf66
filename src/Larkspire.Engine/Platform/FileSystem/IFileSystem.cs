namespace Larkspire.Engine.Platform;

/// <summary>
/// The few file operations that saving and reading the app's data needs, behind a seam so tests can make
/// the disk fail at any step. Every operation reports a failure by throwing (usually an
/// <see cref="IOException"/> or an <see cref="UnauthorizedAccessException"/>).
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    /// <summary>
    /// Creates the folder and any missing parents, each made durable in its parent folder before returning
    /// (see <see cref="SyncFolder"/>; a parent that cannot be synced is logged, not thrown); an existing
    /// folder is left as it is.
    /// </summary>
    void CreateDirectory(string path);

    /// <summary>
    /// Flushes the folder's entries (names created, renamed or removed in it) through to the storage device,
    /// so that a rename into it survives a power cut. Does nothing where the platform offers no way.
    /// </summary>
    void SyncFolder(string path);

    /// <summary>The full paths of the files directly in the folder, in no defined order.</summary>
    IReadOnlyList<string> ListFiles(string directory);

    byte[] ReadAllBytes(string path);

    /// <summary>
    /// Creates a file that must not exist yet, writes the bytes and flushes them through to the storage
    /// device before returning, so a later rename cannot expose a file whose content never reached the disk.
    /// </summary>
    void WriteNewFile(string path, ReadOnlySpan<byte> contents);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, replacing it in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Deletes the file; a file that is not there is not an error.</summary>
    void DeleteFile(string path);
}
