using Larkspire.Engine.Platform;

namespace Larkspire.Tests.Profiles;

/// <summary>The real disk, counting the files written, and refusing reads, writes or renames on request.</summary>
public sealed class ScriptedFileSystem : IFileSystem
{
    private readonly PhysicalFileSystem _disk = new();

    public int FilesWritten { get; private set; }

    /// <summary>The renames and folder syncs done so far, in order: "replace DESTINATION", "sync FOLDER".</summary>
    public List<string> Steps { get; } = [];

    public bool RefuseWrites { get; set; }

    public bool FailBeforeRename { get; set; }

    /// <summary>What reading a file of the given full path throws instead of reading it.</summary>
    public Dictionary<string, Exception> ReadFailures { get; } = [];

    public bool FileExists(string path) => _disk.FileExists(path);

    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public void SyncFolder(string path)
    {
        _disk.SyncFolder(path);
        Steps.Add($"sync {path}");
    }

    public IReadOnlyList<string> ListFiles(string directory) => _disk.ListFiles(directory);

    public byte[] ReadAllBytes(string path) => ReadFailures.TryGetValue(path, out var failure) ? throw failure : _disk.ReadAllBytes(path);

    public void WriteNewFile(string path, ReadOnlySpan<byte> contents)
    {
        if (RefuseWrites)
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }

        _disk.WriteNewFile(path, contents);
        FilesWritten++;
    }

    public void Replace(string source, string destination)
    {
        if (FailBeforeRename)
        {
            throw new IOException("No space left on device");
        }

        _disk.Replace(source, destination);
        Steps.Add($"replace {destination}");
    }

    public void DeleteFile(string path) => _disk.DeleteFile(path);
}
