/*
 * Checks that a save either replaces the whole file or leaves things as they were. Each test has a
 * temporary folder of its own on the real disk, and failures are brought about by passing a
 * FailingFileSystem. Listing the folder afterwards is what reveals a temporary file left behind.
 */
using System.Text;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Platform.FileSystem;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("larkspire-atomic-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Target => Path.Combine(_folder, "prefs.json");

    [Fact]
    public void WritesANewFileAndReplacesAnOldOneLeavingNothingElseBehind()
    {
        AtomicFile.WriteAllBytes(Target, "first"u8);
        Assert.Equal("first", File.ReadAllText(Target));

        AtomicFile.WriteAllBytes(Target, "second, longer"u8);
        // Shorter than what it replaces, so a leftover tail of the old contents would show.
        AtomicFile.WriteAllBytes(Target, "3"u8);

        Assert.Equal("3", File.ReadAllText(Target));
        Assert.Equal([Target], Directory.GetFiles(_folder));
    }

    /// <summary>
    /// The save breaks before the temporary file exists, when 32 of its 64 bytes are written, or
    /// when only the rename is left. In the last two there is a file to clean up.
    /// </summary>
    [Theory]
    [InlineData(FailureStep.CreateTemporary, typeof(UnauthorizedAccessException))]
    [InlineData(FailureStep.HalfWritten, typeof(IOException))]
    [InlineData(FailureStep.Rename, typeof(IOException))]
    public void AFailedSaveKeepsTheOldFileRemovesTheTemporaryOneAndTellsTheCaller(FailureStep step, Type expected)
    {
        File.WriteAllText(Target, "old and good");

        var thrown = Record.Exception(() => AtomicFile.WriteAllBytes(Target, Encoding.UTF8.GetBytes(new string('x', 64)), new FailingFileSystem(step)));

        // IsType demands the exact type, so the disk's own exception must reach the caller
        // unwrapped.
        Assert.IsType(expected, thrown);
        Assert.Equal("old and good", File.ReadAllText(Target));
        Assert.Equal([Target], Directory.GetFiles(_folder));
    }

    [Fact]
    public void AFailedFirstSaveLeavesNoFileAtAll()
    {
        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(Target, "new"u8, new FailingFileSystem(FailureStep.Rename)));

        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void TheLongestNameItAllowsIsWrittenAndALongerOneIsRefusedBeforeAnythingIsWritten()
    {
        var longest = Path.Combine(_folder, new string('a', AtomicFile.LongestFileName));
        // Has as many characters as the longest allowed name, but "é" takes two bytes in UTF-8, so
        // it is one byte too long. A limit counted in characters would let it through.
        var tooLong = Path.Combine(_folder, "é" + new string('a', AtomicFile.LongestFileName - 1));

        AtomicFile.WriteAllBytes(longest, "x"u8);
        Assert.Throws<PathTooLongException>(() => AtomicFile.WriteAllBytes(tooLong, "x"u8));

        Assert.Equal([longest], Directory.GetFiles(_folder));
    }

    [Fact]
    public void AMissingFolderIsReportedNotCreated()
    {
        var path = Path.Combine(_folder, "gone", "prefs.json");

        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllBytes(path, "x"u8));

        Assert.False(Directory.Exists(Path.Combine(_folder, "gone")));
    }
}
