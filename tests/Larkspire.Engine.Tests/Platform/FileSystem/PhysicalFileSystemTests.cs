/*
 * Checks folder syncing and folder creation of PhysicalFileSystem against a real temporary folder.
 */
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Platform.FileSystem;

public sealed class PhysicalFileSystemTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("larkspire-disk-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void SyncingAFolderReachesTheSystemWhereItCanAndIsQuietElsewhere()
    {
        var disk = new PhysicalFileSystem();

        disk.SyncFolder(_folder);

        var missing = Path.Combine(_folder, "gone");
        // A successful sync leaves nothing to look at, so a missing folder is used: on Linux and
        // macOS the error shows that the system was asked, and elsewhere the call must return
        // quietly.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Assert.Throws<DirectoryNotFoundException>(() => disk.SyncFolder(missing));
        }
        else
        {
            disk.SyncFolder(missing);
        }
    }

    [Fact]
    public void CreatingNestedFoldersMakesEveryMissingOneAndLeavesAnExistingOneAlone()
    {
        var disk = new PhysicalFileSystem();
        var inner = Path.Combine(_folder, "a", "b", "c");
        File.WriteAllText(Path.Combine(_folder, "kept.txt"), "x");

        disk.CreateDirectory(inner);
        // Repeated on purpose: a folder that already exists must not be an error. The next call
        // does the same on a folder holding a file, which must survive.
        disk.CreateDirectory(inner);
        disk.CreateDirectory(_folder);

        Assert.True(Directory.Exists(inner));
        Assert.True(File.Exists(Path.Combine(_folder, "kept.txt")));
    }
}
