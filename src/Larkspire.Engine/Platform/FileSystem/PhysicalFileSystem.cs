/*
 * Carries out the file operations on the real disk and keeps no state, so one shared instance is
 * enough. A durable save depends on order: WriteNewFile flushes the bytes, Replace renames the
 * file over its target, and SyncFolder then flushes the rename.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Platform;

public sealed class PhysicalFileSystem : IFileSystem
{
    public static PhysicalFileSystem Instance { get; } = new();

    public bool FileExists(string path) => File.Exists(path);

    public void CreateDirectory(string path)
    {
        // Collected before anything is created, since afterwards no folder would be missing. The
        // deepest is pushed first, so the topmost comes out first: for /a/b/c with only /a
        // present, /a is synced for b, then /a/b for c.
        var missing = new Stack<string>();
        for (var folder = Path.GetFullPath(path); folder is not null && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
        {
            missing.Push(folder);
        }

        Directory.CreateDirectory(path);
        foreach (var created in missing)
        {
            var parent = Path.GetDirectoryName(created)!;
            try
            {
                SyncFolder(parent);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder is there for everything that follows; only its surviving a power cut is in doubt.
                Log.Warning($"The folder {parent} could not be synced after {created} was created in it: {e.Message}");
            }
        }
    }

    public void SyncFolder(string path) => FolderSync.Flush(path);

    public IReadOnlyList<string> ListFiles(string directory) => Directory.GetFiles(directory);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteNewFile(string path, ReadOnlySpan<byte> contents)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(contents);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void DeleteFile(string path)
    {
        // File.Delete ignores a missing file but throws when its folder is missing.
        if (Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path))))
        {
            File.Delete(path);
        }
    }
}
