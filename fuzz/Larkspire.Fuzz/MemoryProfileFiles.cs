using Larkspire.Engine.Platform;

namespace Larkspire.Fuzz;

/// <summary>A file system in which every profile file holds the same bytes, and writes go nowhere.</summary>
internal sealed class MemoryProfileFiles(byte[] contents, string childFile) : IFileSystem
{
    public bool FileExists(string path) => true;

    public void CreateDirectory(string path)
    {
    }

    public void SyncFolder(string path)
    {
    }

    public IReadOnlyList<string> ListFiles(string directory) => [Path.Combine(directory, childFile)];

    public byte[] ReadAllBytes(string path) => contents;

    public void WriteNewFile(string path, ReadOnlySpan<byte> contents)
    {
    }

    public void Replace(string source, string destination)
    {
    }

    public void DeleteFile(string path)
    {
    }
}
