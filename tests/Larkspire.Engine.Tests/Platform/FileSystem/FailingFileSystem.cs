/*
 * Stands in for the disk in save tests: calls go on to a real PhysicalFileSystem, except that
 * WriteNewFile or Replace throws at the step given to the constructor. The step stays fixed, so a
 * repeated call fails again. DeleteFile keeps working, which lets a save clean up after the
 * failure.
 */
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Platform.FileSystem;

public enum FailureStep
{
    None,
    CreateTemporary,
    HalfWritten,
    Rename,
}

/// <summary>The real disk, except that one chosen step of a save fails the way a full or read-only disk does.</summary>
public sealed class FailingFileSystem(FailureStep failAt) : IFileSystem
{
    private readonly PhysicalFileSystem _disk = new();

    public bool FileExists(string path) => _disk.FileExists(path);

    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public void SyncFolder(string path) => _disk.SyncFolder(path);

    public IReadOnlyList<string> ListFiles(string directory) => _disk.ListFiles(directory);

    public byte[] ReadAllBytes(string path) => _disk.ReadAllBytes(path);

    public void WriteNewFile(string path, ReadOnlySpan<byte> contents)
    {
        switch (failAt)
        {
            case FailureStep.CreateTemporary:
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            case FailureStep.HalfWritten:
                // Half the bytes really reach the disk before the exception, so a partial file is
                // there to be removed.
                _disk.WriteNewFile(path, contents[..(contents.Length / 2)]);
                throw new IOException("No space left on device");
            // Rename comes here too: the file is written in full and the failure follows in
            // Replace.
            default:
                _disk.WriteNewFile(path, contents);
                break;
        }
    }

    public void Replace(string source, string destination)
    {
        if (failAt == FailureStep.Rename)
        {
            // Thrown before the disk is touched, so source and destination both stay as they were.
            throw new IOException("Input/output error");
        }

        _disk.Replace(source, destination);
    }

    public void DeleteFile(string path) => _disk.DeleteFile(path);
}
