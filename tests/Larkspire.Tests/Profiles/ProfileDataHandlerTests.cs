/*
 * Exercises the static profile file operations against real files in a data folder, with faults
 * injected through Files and messages read back from Logger, both inherited from the test bed.
 * Most tests lay out raw JSON files first, call find, save or delete through Storage, then check
 * three things: the returned value, the log, and what is left on disk. Failures are expected as
 * null, an empty result or false together with a logged error, not as exceptions. xUnit builds a
 * new instance for each test case, so changes to instance state do not carry over from one row to
 * the next.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Profiles;

namespace Larkspire.Tests.Profiles;

public sealed class ProfileDataHandlerTests : ProfileTestBed
{
    /// <summary>
    /// Mixes Windows and Unix path syntax on purpose: a backslash, a colon or a question mark is
    /// legal in a Linux file name, yet has to be refused there too, so that a name means the same
    /// on each platform.
    /// </summary>
    public static TheoryData<string> NamesThatAreNotPlainFileNames => ["", ".", "..", "a/b", "a\\b", "../evil", "..\\evil", "c:evil", "tab\tname", "nul\0name", "what?"];

    /// <summary>
    /// Unlike the list above, these leave out separators and the NUL character, because the test
    /// has to create a file of that name. The 237 letters plus ".json" make 242 characters, short
    /// enough to exist on disk but one letter over the longest name a save accepts.
    /// </summary>
    public static TheoryData<string> ChildFileNamesThatCannotBeSaved => ["a:b", "what?", "tab\tname", ".", new string('a', 237)];

    /// <summary>
    /// Goes beyond I/O errors, so a reader that caught only IOException and
    /// UnauthorizedAccessException would fail the last three rows.
    /// </summary>
    public static TheoryData<Exception> ReadFailures =>
    [
        new IOException("Input/output error"),
        new UnauthorizedAccessException("Access denied"),
        new ArgumentOutOfRangeException("ticks"),
        new NotSupportedException("Odd file"),
        new InvalidOperationException("Odd state"),
    ];

    /// <summary>
    /// These strings are matched by the switch in the test that uses them. "delete child" has no
    /// arm of its own there and falls to the default, so a new entry needs its own arm or it would
    /// run the delete.
    /// </summary>
    public static TheoryData<string> Operations => ["find parent", "save parent", "find children", "save child", "delete child"];

    /// <summary>
    /// The parent id goes through the serializer because some tests pass tabs, NUL characters or
    /// backslashes, which must be escaped to keep the JSON valid. The id is inserted raw and also
    /// becomes the name, so pass only plain text for it.
    /// </summary>
    private static string ChildJson(string id, string parentId) =>
        $$"""{"ID":"{{id}}","Name":"{{id}}","ParentId":{{System.Text.Json.JsonSerializer.Serialize(parentId)}}}""";

    /// <summary>
    /// Each child made here is named "Ann", whatever its id, while ChildJson uses the id as the
    /// name.
    /// </summary>
    private ChildProfile NewChild(string id, string parentId = "mum") =>
        new(id, "Ann", parentId, ReadingLevel.LEVEL2, "FF0000FF", "icon-cat", Clock.GetLocalNow(), Clock);

    /// <summary>
    /// Each file breaks one rule: b, c, d and h have the wrong extension or case, and e, f and g
    /// belong to another parent, with "Mum" and "mummy" ruling out loose matching. File i starts
    /// with a byte order mark, which must not stop it from being read.
    /// </summary>
    [Fact]
    public void FindChildProfileReturnsOnlyTheParentsChildrenFromExactlyDotJsonFiles()
    {
        WriteChildFile("a.json", ChildJson("a", "mum"));
        WriteChildFile("b.JSON", ChildJson("b", "mum"));
        WriteChildFile("c.json.bak", ChildJson("c", "mum"));
        WriteChildFile("d.Json", ChildJson("d", "mum"));
        WriteChildFile("e.json", ChildJson("e", "dad"));
        WriteChildFile("f.json", ChildJson("f", "Mum"));
        WriteChildFile("g.json", ChildJson("g", "mummy"));
        WriteChildFile("h", ChildJson("h", "mum"));
        WriteChildFile("i.json", "\uFEFF" + ChildJson("i", "mum"));

        var found = ProfileDataHandler.FindChildProfile(Storage, "mum").Select(c => c.ID).Order();

        Assert.Equal(["a", "i"], found);
        // The ids in a.json and i.json agree with their file names, so nothing here calls for a
        // warning.
        Assert.DoesNotContain(Logger.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The rows go from text that is not JSON (cut short, empty) through JSON that is not an object
    /// (null, an array) to objects with a value of an unaccepted kind, such as a reading level
    /// written as the text "LEVEL2".
    /// </summary>
    [Theory]
    [InlineData("bad.json", "{\"ID\":\"bad\",\"ParentId\":\"mum\"")]
    [InlineData("bad.json", "")]
    [InlineData("bad.json", "null")]
    [InlineData("bad.json", "[1,2]")]
    [InlineData("bad.json", "{\"ID\":\"bad\",\"ParentId\":\"mum\",\"ReadingLevel\":\"LEVEL2\"}")]
    [InlineData("bad.json", "{\"ID\":\"bad\",\"ParentId\":\"mum\",\"LastLogin\":\"yesterday\"}")]
    [InlineData("bad.json", "{\"ID\":\"bad\",\"ParentId\":\"mum\",\"BookReadProgressIndices\":{\"x\":[true,1]}}")]
    public void ABadChildFileIsSkippedWithAnErrorNamingItAndLeftAsItIs(string fileName, string content)
    {
        WriteChildFile("good.json", ChildJson("good", "mum"));
        WriteChildFile(fileName, content);

        var found = ProfileDataHandler.FindChildProfile(Storage, "mum");

        Assert.Equal("good", Assert.Single(found).ID);
        Assert.True(Logger.Contains(LogLevel.Error, Path.Combine(ChildFolder, fileName)));
        // The content must stay as it was, so a file that cannot be read is not overwritten or
        // repaired by a mere search.
        Assert.Equal(content, File.ReadAllText(Path.Combine(ChildFolder, fileName)));
    }

    /// <summary>
    /// The failure is tied to the full path, so bad.json and the parent file throw while good.json
    /// beside them reads normally. The contents of both are valid, which leaves the injected
    /// exception as the only reason to skip them.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void WhateverReadingAFileThrowsCostsThatFileAlone(Exception failure)
    {
        WriteChildFile("good.json", ChildJson("good", "mum"));
        WriteChildFile("bad.json", ChildJson("bad", "mum"));
        WriteParentFile("mum.json", """{"UserName":"mum","DisabledBooks":[]}""");
        Files.ReadFailures[Path.Combine(ChildFolder, "bad.json")] = failure;
        Files.ReadFailures[ParentFile("mum")] = failure;

        Assert.Equal("good", Assert.Single(ProfileDataHandler.FindChildProfile(Storage, "mum")).ID);
        Assert.Null(ProfileDataHandler.FindParentProfile(Storage, "mum"));

        Assert.True(Logger.Contains(LogLevel.Error, Path.Combine(ChildFolder, "bad.json")));
        Assert.True(Logger.Contains(LogLevel.Error, ParentFile("mum")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void ABlankParentHasNoChildren(string? parentId)
    {
        // The file carries the same blank parent id as the search (an empty one for null), so
        // comparing ids alone would find it for the blank strings. The blank has to be turned away
        // before any matching.
        WriteChildFile("a.json", ChildJson("a", parentId ?? ""));

        Assert.Empty(ProfileDataHandler.FindChildProfile(Storage, parentId));
    }

    /// <summary>
    /// The rows cover an id that is missing, null, empty, another child's, or a path. The "b" row
    /// matters most: saving by the id in the JSON would overwrite b.json, the file of a different
    /// child.
    /// </summary>
    [Theory]
    [InlineData("""{"Name":"Ann","ParentId":"mum"}""")]
    [InlineData("""{"ID":null,"Name":"Ann","ParentId":"mum"}""")]
    [InlineData("""{"ID":"","Name":"Ann","ParentId":"mum"}""")]
    [InlineData("""{"ID":"b","Name":"Ann","ParentId":"mum"}""")]
    [InlineData("""{"ID":"../a","Name":"Ann","ParentId":"mum"}""")]
    public void AChildFileIsTheChildOfItsFileNameWhateverItsIdSaysAndSavesBackToThatFile(string content)
    {
        WriteChildFile("a.json", content);
        WriteChildFile("b.json", ChildJson("b", "mum"));

        // Picked by name because the id is what is being tested; the other child is called "b".
        var child = ProfileDataHandler.FindChildProfile(Storage, "mum").Single(c => c.Name == "Ann");
        child.FavouriteIds.Add("x");

        Assert.Equal("a", child.ID);
        Assert.True(Logger.Contains(LogLevel.Warning, Path.Combine(ChildFolder, "a.json")));
        Assert.True(ProfileDataHandler.SaveChildProfile(Storage, child));
        // Still two files: the save went back to a.json and made no new file from the id that was
        // in the JSON.
        Assert.Equal([ChildFile("a"), ChildFile("b")], Directory.GetFiles(ChildFolder).Order());
        Assert.StartsWith("""{"ID":"a","Name":"Ann",""", File.ReadAllText(ChildFile("a")), StringComparison.Ordinal);
        var children = ProfileDataHandler.FindChildProfile(Storage, "mum");
        Assert.Equal(["a", "b"], children.Select(c => c.ID).Order());
        Assert.Equal(["x"], children.Single(c => c.ID == "a").FavouriteIds);
        Assert.Equal("b", children.Single(c => c.ID == "b").Name);
    }

    /// <summary>
    /// Listing such a child would offer a profile whose progress could never be written back, so
    /// the search leaves it out, logs the file's path and does not touch the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChildFileNamesThatCannotBeSaved))]
    public void AChildFileWhoseNameCouldNeverBeSavedIsSkippedAndLeftAsItIs(string name)
    {
        var fileName = name + ".json";
        WriteChildFile(fileName, ChildJson("a", "mum"));
        WriteChildFile("good.json", ChildJson("good", "mum"));

        Assert.Equal("good", Assert.Single(ProfileDataHandler.FindChildProfile(Storage, "mum")).ID);

        Assert.True(Logger.Contains(LogLevel.Error, $"The child profile file {Path.Combine(ChildFolder, fileName)} is skipped"));
        Assert.Equal(ChildJson("a", "mum"), File.ReadAllText(Path.Combine(ChildFolder, fileName)));
    }

    /// <summary>
    /// "ann" is the end of "joann", so matching on part of a file name would mix the two up.
    /// dad.json holds the user name "mum", so the file name alone is not enough either; both have
    /// to agree, case included.
    /// </summary>
    [Fact]
    public void FindParentProfileReturnsTheFileOfExactlyThatNameAndOnlyIfItIsThatUsers()
    {
        WriteParentFile("ann.json", """{"UserName":"ann","DisabledBooks":["x"]}""");
        WriteParentFile("joann.json", """{"UserName":"joann","DisabledBooks":["y"]}""");
        WriteParentFile("dad.json", """{"UserName":"mum","DisabledBooks":[]}""");

        Assert.Equal(["x"], ProfileDataHandler.FindParentProfile(Storage, "ann")?.DisabledBooks);
        Assert.Equal(["y"], ProfileDataHandler.FindParentProfile(Storage, "joann")?.DisabledBooks);
        Assert.Null(ProfileDataHandler.FindParentProfile(Storage, "dad"));
        Assert.Null(ProfileDataHandler.FindParentProfile(Storage, "Ann"));
        Assert.Null(ProfileDataHandler.FindParentProfile(Storage, "nobody"));
    }

    /// <summary>
    /// The first record is changed but not saved. A cached or shared instance would show "x" on the
    /// second read.
    /// </summary>
    [Fact]
    public void EachReadGivesANewRecord()
    {
        ProfileDataHandler.SaveParentProfile(Storage, new ParentProfile("mum"));

        var first = ProfileDataHandler.FindParentProfile(Storage, "mum")!;
        first.DisabledBooks.Add("x");

        Assert.Empty(ProfileDataHandler.FindParentProfile(Storage, "mum")!.DisabledBooks);
    }

    [Theory]
    [MemberData(nameof(NamesThatAreNotPlainFileNames))]
    public void ANameThatIsNotAPlainFileNameReadsWritesAndDeletesNothing(string name)
    {
        // This is where "../evil" would lead from a profile folder, and a.json names the bad name
        // as its parent. Both are bait: a handler that followed the path or compared only parent
        // ids would have something to find.
        File.WriteAllText(Path.Combine(DataFolder, "evil.json"), ChildJson("evil", name));
        WriteChildFile("a.json", ChildJson("a", name));
        var before = Snapshot();

        Assert.Null(ProfileDataHandler.FindParentProfile(Storage, name));
        Assert.Empty(ProfileDataHandler.FindChildProfile(Storage, name));
        Assert.False(ProfileDataHandler.SaveParentProfile(Storage, new ParentProfile(name)));
        Assert.False(ProfileDataHandler.SaveChildProfile(Storage, NewChild(name)));
        Assert.False(ProfileDataHandler.DeleteChildProfile(Storage, NewChild(name)));
        Assert.Null(ProfileDataHandler.CreatePath(Storage, ProfileDataHandler.ChildFolder, name));

        // The snapshot holds files only, so creating empty profile folders does not count as a
        // change.
        Assert.Equal(before, Snapshot());
        Assert.Equal(0, Files.FilesWritten);
        Assert.True(Logger.Contains(LogLevel.Error, "not a plain file name"));
    }

    [Theory]
    [InlineData("../../escaped")]
    [InlineData("../escaped")]
    [InlineData("..\\escaped")]
    [InlineData("ChildAccounts/inner")]
    [InlineData("/escaped")]
    [InlineData("c:escaped")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData(null)]
    public void AFolderThatIsNotAPlainFileNameIsNeitherCreatedNorUsed(string? folder)
    {
        // Works out where the folder would end up if it were used unchecked. Some rows, such as
        // "..", "." and the empty name, lead to a folder that already exists, so the test compares
        // existence before and after instead of requiring absence.
        var resolved = Path.GetFullPath(Path.Combine(DataFolder, folder ?? ""));
        var existed = Directory.Exists(resolved);

        Assert.Null(ProfileDataHandler.CreateFolderPath(Storage, folder));
        Assert.Null(ProfileDataHandler.CreatePath(Storage, folder, "a"));

        Assert.Equal(existed, Directory.Exists(resolved));
        // Also catches a half-done job, such as "ChildAccounts/inner" leaving its outer folder
        // behind.
        Assert.Empty(Directory.GetFileSystemEntries(DataFolder));
        Assert.True(Logger.Contains(LogLevel.Error, "not a plain folder name"));
    }

    /// <summary>
    /// Building a path also creates its folder: the two existence checks rely on the calls just
    /// before them, one for the folder alone and one for a file in it.
    /// </summary>
    [Fact]
    public void ThePathsOfTheProfileFoldersAreBuiltInsideTheDataFolder()
    {
        Assert.Equal(ChildFolder, ProfileDataHandler.CreateFolderPath(Storage, ProfileDataHandler.ChildFolder));
        Assert.Equal(ParentFile("mum"), ProfileDataHandler.CreatePath(Storage, ProfileDataHandler.ParentFolder, "mum"));
        Assert.True(Directory.Exists(ChildFolder));
        Assert.True(Directory.Exists(ParentFolder));
    }

    [Fact]
    public void DeletingAChildRemovesItsFileAndDeletingItAgainDoesNothing()
    {
        var child = NewChild("a");
        ProfileDataHandler.SaveChildProfile(Storage, child);
        ProfileDataHandler.SaveChildProfile(Storage, NewChild("b"));

        Assert.True(ProfileDataHandler.DeleteChildProfile(Storage, child));
        // A file that is already gone counts as deleted, so the second call returns true and logs
        // no error.
        Assert.True(ProfileDataHandler.DeleteChildProfile(Storage, child));

        Assert.Equal("b", Assert.Single(ProfileDataHandler.FindChildProfile(Storage, "mum")).ID);
        Assert.DoesNotContain(Logger.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void BothFoldersExistAfterAnyFindSaveOrDeleteOnAFreshInstall(string operation)
    {
        Action run = operation switch
        {
            "find parent" => () => ProfileDataHandler.FindParentProfile(Storage, "mum"),
            "save parent" => () => ProfileDataHandler.SaveParentProfile(Storage, new ParentProfile("mum")),
            "find children" => () => ProfileDataHandler.FindChildProfile(Storage, "mum"),
            "save child" => () => ProfileDataHandler.SaveChildProfile(Storage, NewChild("a")),
            _ => () => ProfileDataHandler.DeleteChildProfile(Storage, NewChild("a")),
        };

        run();
        // The two finds each use one of the folders, so both have been used by the time they are
        // checked, whichever operation came first.
        ProfileDataHandler.FindParentProfile(Storage, "mum");
        ProfileDataHandler.FindChildProfile(Storage, "mum");

        Assert.True(Directory.Exists(ParentFolder));
        Assert.True(Directory.Exists(ChildFolder));
    }

    /// <summary>
    /// The flag picks one of two faults: false refuses the write outright, true stops the save just
    /// before the rename. Both must look the same from outside.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARefusedOrInterruptedSaveIsLoggedWithThePathAndLeavesTheOldFileReadable(bool interruptedBeforeRename)
    {
        var child = NewChild("a");
        ProfileDataHandler.SaveChildProfile(Storage, child);
        var saved = File.ReadAllBytes(ChildFile("a"));
        Files.RefuseWrites = !interruptedBeforeRename;
        Files.FailBeforeRename = interruptedBeforeRename;
        child.Name = "Changed";
        child.FavouriteIds.Add("x");

        Assert.False(ProfileDataHandler.SaveChildProfile(Storage, child));

        Assert.True(Logger.Contains(LogLevel.Error, ChildFile("a")));
        Assert.Equal(saved, File.ReadAllBytes(ChildFile("a")));
        // Only the old file may remain, so a save that fails before the rename has to clear away
        // its temporary file.
        Assert.Equal([ChildFile("a")], Directory.GetFiles(ChildFolder));
        // A failed save does not roll back the child in memory. It keeps the new name and
        // favourite while the file still says "Ann", so a later save can write them.
        Assert.Equal("Changed", child.Name);
        Assert.Equal(["x"], child.FavouriteIds);
        Assert.Equal("Ann", Assert.Single(ProfileDataHandler.FindChildProfile(Storage, "mum")).Name);
    }

    /// <summary>
    /// The order is what counts: syncing the folder makes the renamed entry itself durable, which
    /// it can only do after the rename. Each save syncs its own folder.
    /// </summary>
    [Fact]
    public void EverySaveSyncsTheFolderAfterTheRenameSoThatItSurvivesAPowerCut()
    {
        ProfileDataHandler.SaveChildProfile(Storage, NewChild("a"));
        ProfileDataHandler.SaveParentProfile(Storage, new ParentProfile("mum"));

        Assert.Equal([$"replace {ChildFile("a")}", $"sync {ChildFolder}", $"replace {ParentFile("mum")}", $"sync {ParentFolder}"], Files.Steps);
    }

    [Fact]
    public void TemporaryFilesOfSavesThatNeverFinishedAreRemovedWhenAFolderIsFirstUsedAndNothingElseIs()
    {
        // Each kept name misses the temporary pattern by one detail: no hex part, no leading dot,
        // upper-case digits, seven digits instead of eight, or an extra character at the end. The
        // two appended below fit it exactly and must go.
        string[] kept = ["a.json", ".a.json.tmp", "a.json.0123abcd.tmp", ".a.json.0123ABCD.tmp", ".a.json.0123abc.tmp", ".a.json.0123abcd.tmp~", "notes.txt"];
        foreach (var name in kept.Append(".a.json.0123abcd.tmp").Append(".b c.json.89abcdef.tmp"))
        {
            WriteChildFile(name, ChildJson("a", "mum"));
        }

        WriteParentFile(".mum.json.00ff00ff.tmp", "{");
        WriteParentFile("mum.json", """{"UserName":"mum","DisabledBooks":[]}""");

        // The finds are the first use of each folder and so trigger the clearing, which is why the
        // leftovers are written before them.
        Assert.Equal("a", Assert.Single(ProfileDataHandler.FindChildProfile(Storage, "mum")).ID);
        Assert.NotNull(ProfileDataHandler.FindParentProfile(Storage, "mum"));

        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(ChildFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal([ParentFile("mum")], Directory.GetFiles(ParentFolder));
        Assert.True(Logger.Contains(LogLevel.Info, $"Removed 2 temporary files left in {ChildFolder}"));
    }

    /// <summary>
    /// The limit is 236 bytes of UTF-8, not characters: 118 × 2 for "ë" and 59 × 4 for the unicorn
    /// both give 236, and one more of either is too long. A temporary name adds 19 bytes (a dot,
    /// ".json", a dot, eight hex digits, ".tmp"), which makes 255, the usual file name limit.
    /// </summary>
    [Theory]
    [InlineData(236, "a", true)]
    [InlineData(237, "a", false)]
    [InlineData(118, "ë", true)]
    [InlineData(119, "ë", false)]
    [InlineData(59, "🦄", true)]
    [InlineData(60, "🦄", false)]
    public void EveryNameThatIsAcceptedCanBeSavedAndALongerOneIsRefusedClearly(int repeats, string piece, bool accepted)
    {
        var name = string.Concat(Enumerable.Repeat(piece, repeats));

        Assert.Equal(accepted, ProfileDataHandler.SaveParentProfile(Storage, new ParentProfile(name)));
        Assert.Equal(accepted, ProfileDataHandler.SaveChildProfile(Storage, NewChild(name)));

        Assert.Equal(accepted, ProfileDataHandler.FindParentProfile(Storage, name) is not null);
        Assert.Equal(accepted ? [name] : [], ProfileDataHandler.FindChildProfile(Storage, "mum").Select(c => c.ID));
        Assert.Equal(!accepted, Logger.Contains(LogLevel.Error, $"longer than the {ProfileDataHandler.LongestName} a profile file can be saved under"));
        // A name that is too long must be refused by the length check alone, and an accepted one
        // must not meet a file error.
        Assert.DoesNotContain(Logger.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Cannot", StringComparison.Ordinal));
    }

    [Fact]
    public void ADataFolderThatCannotHoldTheProfileFoldersIsLoggedNotThrown()
    {
        var blocked = Path.Combine(DataFolder, "blocked");
        // A file stands at the path given as the data folder, so no folder can be created beneath
        // it and each call fails at its first step.
        File.WriteAllText(blocked, "a file where the data folder should be");
        var storage = new ProfileStorage(blocked, Clock);

        Assert.Null(ProfileDataHandler.FindParentProfile(storage, "mum"));
        Assert.Empty(ProfileDataHandler.FindChildProfile(storage, "mum"));
        Assert.False(ProfileDataHandler.SaveParentProfile(storage, new ParentProfile("mum")));
        Assert.False(ProfileDataHandler.DeleteChildProfile(storage, NewChild("a")));
        Assert.True(Logger.Contains(LogLevel.Error, blocked));
    }

    /// <summary>
    /// Maps each file's full path to its text, in a fixed order, so two snapshots are equal only if
    /// no file was added, removed or changed in between.
    /// </summary>
    private SortedDictionary<string, string> Snapshot() =>
        new(Directory.GetFiles(DataFolder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllText), StringComparer.Ordinal);
}
