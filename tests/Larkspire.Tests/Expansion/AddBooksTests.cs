/*
 * Runs AddBooks inside a whole app held by an ExpansionBed and compares the library, the packs
 * folder and the log before and after. The packs come from one FetchedPack, written to a temporary
 * folder as a folder or an archive, whole or spoilt in one way. ReadyBed waits until the
 * repository can take in packs, and Add then starts an add and waits for its outcome. Tests of
 * window drops and scripts go through the host instead and look for the popup's text.
 */
using System.IO.Compression;
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Expansion;
using Larkspire.Frame;
using Larkspire.Tests.Catalogue;

namespace Larkspire.Tests.Expansion;

/// <summary>A grown-up adds a pack while the app runs, by dropping it on the window or through <see cref="AddBooks.FromPath"/>.</summary>
public sealed class AddBooksTests : IDisposable
{
    private const string KName = "class-books";
    private const string KAddedOne = "1 book was added to the library from \"class-books\".";
    /// <summary>
    /// The repository lists the pack's book under the pack's own book id with "en" added, so this
    /// is the id to look for in Books.
    /// </summary>
    private const string KNewBookId = FetchedPack.KBookId + "en";

    /// <summary>
    /// Holds the packs to be added, apart from the bed's data directory. Each bed is local to its
    /// test and is gone before Dispose removes this folder.
    /// </summary>
    private readonly TemporaryFolder _sources = new();
    private readonly FetchedPack _pack = FetchedPack.Build(KName);

    public void Dispose() => _sources.Dispose();

    /// <summary>
    /// The installed name comes from the outer folder or the archive's file name, not from a folder
    /// inside the archive: upload.zip with class-books/ in it is installed as "upload".
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("archive")]
    [InlineData("archive holding the pack's folder")]
    public void A_pack_folder_or_archive_is_installed_and_its_books_join_the_running_library(string form)
    {
        using var bed = ReadyBed();
        var loader = bed.World.Services.Get<AssetLoader>();
        var before = Books();
        var heard = new List<string>();
        // A named local function, so that the same handler can be taken off again once the add has
        // ended.
        void Heard(IReadOnlyList<BookData> books) => heard.AddRange(books.Select(b => b.Id));
        RepositoryManager.Instance!.onBooksAdded += Heard;

        var outcome = Add(bed, form switch
        {
            "folder" => Folder(KName),
            "archive" => Archive(KName + ".zip", _pack.Archive),
            _ => Archive("upload.zip", FetchedPack.Zip(Unzipped(_pack.Archive).Select(e => ($"{KName}/{e.Name}", e.Body)))),
        });
        RepositoryManager.Instance!.onBooksAdded -= Heard;

        var installedAs = form == "archive holding the pack's folder" ? "upload" : KName;
        Assert.True(outcome.Installed, outcome.Message);
        Assert.Equal(1, outcome.BooksAdded);
        Assert.Equal(KAddedOne.Replace(KName, installedAs, StringComparison.Ordinal), outcome.Message);
        Assert.True(File.Exists(Path.Combine(bed.PacksFolder, installedAs, PackFormat.CatalogueFileName)));
        Assert.False(Directory.Exists(Path.Combine(bed.PacksFolder, PackInstall.KStagingFolder)));
        Assert.Equal([KNewBookId], heard);
        // The new book comes after the ones already there, whose order must not change.
        Assert.Equal([.. before, KNewBookId], Books());
        // The running app keeps its one AssetLoader, which gains the pack's entries. A replaced
        // loader would leave whoever holds the old one without them.
        Assert.Same(loader, bed.World.Services.Get<AssetLoader>());
        Assert.True(loader.Catalogue.Contains("fetched/cover"));
        Assert.Empty(bed.Errors);
    }

    /// <summary>
    /// The theory gets just the case names, as xUnit can show and serialise strings but not the
    /// delegates in the table; the test looks the rest up by name.
    /// </summary>
    public static TheoryData<string> Refusals() => [.. RefusalCases.Keys];

    /// <summary>
    /// Each case has a function that makes the bad source, a piece of the reason the message must
    /// give, and the free space to report, or null to leave that unset. The functions take the test
    /// instance because the table is static while the helpers write to that instance's folder. The
    /// last case uses a good pack, so that 100 free bytes are the one cause for refusal.
    /// </summary>
    private static readonly Dictionary<string, (Func<AddBooksTests, string> Source, string Reason, long? FreeBytes)> RefusalCases = new()
    {
        ["a broken archive"] = (t => t.Archive(KName + ".zip", FetchedPack.Utf8("PK\u0003\u0004 and then nothing a zip holds")), "the file is damaged or is not a pack archive", null),
        ["an archive cut short"] = (t => t.Archive(KName + ".zip", t._pack.Archive[..(t._pack.Archive.Length / 2)]), "the file is damaged or is not a pack archive", null),
        ["an entry climbing out"] = (t => t.Archive(KName + ".zip", FetchedPack.Zip([.. Unzipped(t._pack.Archive), ("../outside.txt", [1])])), "would land outside the pack", null),
        ["an invalid catalogue"] = (t => t.FolderWith(KName, (PackFormat.CatalogueFileName, "{ \"entries\": [")), "not a book pack this app can read", null),
        ["a folder without a catalogue"] = (t => t.FolderWith("holiday-photos", ("beach.jpg", "not a pack")), "not a book pack this app can read", null),
        ["a pack without books"] = (t => t.PackWithoutBooks(), "it holds no books", null),
        ["a file that is no pack"] = (t => t.Archive("notes.txt", FetchedPack.Utf8("hello")), "only a pack folder or a pack's .zip file", null),
        ["a hidden name"] = (t => t.Folder(".class-books"), "its name cannot be a folder name", null),
        ["a link in the folder"] = (t => t.FolderWithLink(), "a link", null),
        ["too little room"] = (t => t.Folder(KName), "MB are free on this computer", 100),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_pack_that_fails_a_check_is_refused_with_a_reason_and_changes_nothing(string name)
    {
        var (source, reason, freeBytes) = RefusalCases[name];
        using var bed = ReadyBed(freeBytes);
        var before = Books();
        var path = source(this);

        var outcome = Add(bed, path);

        Assert.False(outcome.Installed);
        Assert.Equal(0, outcome.BooksAdded);
        Assert.StartsWith("No books were added from \"", outcome.Message, StringComparison.Ordinal);
        Assert.Contains(reason, outcome.Message, StringComparison.Ordinal);
        // A packs folder that was not made and one that is empty both count as unchanged. Listing
        // files as well as folders also catches a staging folder left behind.
        Assert.Equal([], Directory.Exists(bed.PacksFolder) ? Directory.GetFileSystemEntries(bed.PacksFolder) : []);
        Assert.False(File.Exists(Path.Combine(bed.DataDirectory, "outside.txt")));
        Assert.Equal(before, Books());
        // The log gives the full path, while the message shown to the grown-up begins with a
        // quoted name.
        Assert.Contains(bed.Errors, e => e.StartsWith($"The pack {path} is not added: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pack_whose_name_is_installed_is_refused_and_the_installed_one_is_left_as_it_was()
    {
        using var bed = ReadyBed();
        Assert.True(Add(bed, Folder(KName)).Installed);
        var catalogue = Path.Combine(bed.PacksFolder, KName, PackFormat.CatalogueFileName);
        var installed = File.ReadAllBytes(catalogue);
        var books = Books();

        // The second try differs from the installed pack in letter case alone. It must clash too,
        // even on a file system where both folders could exist side by side.
        foreach (var again in new[] { Archive(KName + ".zip", _pack.Archive), Folder("Class-Books") })
        {
            var outcome = Add(bed, again);

            Assert.False(outcome.Installed);
            Assert.Contains("a pack called \"", outcome.Message, StringComparison.Ordinal);
            Assert.Contains("is already installed", outcome.Message, StringComparison.Ordinal);
        }

        Assert.Equal([KName], Directory.GetDirectories(bed.PacksFolder).Select(Path.GetFileName));
        // Comparing the catalogue's bytes shows that the refused packs did not write over the
        // installed one.
        Assert.Equal(installed, File.ReadAllBytes(catalogue));
        Assert.Equal(books, Books());
    }

    [Fact]
    public void A_drop_during_a_scene_change_waits_for_its_end_a_repeat_is_ignored_and_a_popup_tells_the_outcome()
    {
        using var bed = ReadyBed();
        var change = GameManager.Instance!.StartChangeScene([SceneNames.Start], [SceneNames.Start], TransitionType.CrossFade, 1f);
        var folder = Folder(KName);
        // With the next line the same folder is dropped three times, once alone and twice in one
        // drop, all while the scene change runs. One add must come of it, which the single log
        // entry below proves.
        bed.Host.FileDrops.Drop([folder]);
        bed.Host.FileDrops.Drop([folder, folder]);

        bed.Host.RunFrames(3);
        Assert.False(change.HasEnded);
        // The waiting add already counts as busy, though nothing has reached the packs folder yet.
        Assert.True(AddBooks.Instance!.IsBusy);
        Assert.False(Directory.Exists(Path.Combine(bed.PacksFolder, KName)));

        bed.Until(() => change.HasEnded, "the scene change to end");
        bed.Until(() => bed.Shows(KAddedOne), "the popup saying the book was added");
        Assert.False(AddBooks.Instance!.IsBusy);
        Assert.Single(Books(), id => id == KNewBookId);
        Assert.Single(bed.World.Logger.Entries, e => e.Message == $"Adding the books of {folder}");
        Assert.Empty(bed.Errors);
    }

    [Fact]
    public void What_an_interrupted_add_left_in_the_hidden_folder_is_never_read_and_the_next_add_clears_it()
    {
        // Made before the bed, whose prepare step moves it into the staging folder before the app
        // starts. The move also frees the name, so Folder(KName) can build a fresh pack further
        // down.
        var leftover = Folder(KName);
        using var bed = new ExpansionBed(null, prepare: data =>
        {
            var staging = Directory.CreateDirectory(Path.Combine(data, ContentPackFolders.DataPacks, PackInstall.KStagingFolder));
            // Directory.Move works within one volume, so the temporary folder and the data
            // directory have to be on the same one.
            Directory.Move(leftover, Path.Combine(staging.FullName, KName));
        });
        bed.UntilStartScene();
        bed.Until(() => RepositoryManager.Instance is { CanTakeInPacks: true }, "the book repository");
        Assert.DoesNotContain(KNewBookId, Books());

        var outcome = Add(bed, Folder(KName));

        Assert.True(outcome.Installed, outcome.Message);
        // Lists files and folders alike, so a staging folder that outlived the add would fail
        // here.
        Assert.Equal([KName], Directory.GetFileSystemEntries(bed.PacksFolder).Select(Path.GetFileName));
        Assert.Single(Books(), id => id == KNewBookId);
    }

    [Fact]
    public void The_drop_step_of_a_script_shows_why_a_pack_was_refused()
    {
        using var bed = ReadyBed();
        var broken = Archive(KName + ".zip", FetchedPack.Utf8("not a zip at all"));

        // The path is quoted for the script, as a temporary path may hold spaces. The wait finds
        // the start of the refusal, and the last step then looks for its reason in the text on
        // show.
        var result = bed.Host.RunScriptToEnd([$"drop \"{broken}\"", "wait-until-text \"No books were added from\" 5", "expect-text damaged"]);

        Assert.True(result.Passed, result.Message);
        Assert.False(Directory.Exists(Path.Combine(bed.PacksFolder, KName)));
    }

    private static List<string> Books() => [.. RepositoryManager.BookRepository!.GetAllBooks().Select(b => b.Id)];

    /// <summary>
    /// The caller owns the bed and has to dispose it. Both waits matter: without them an add could
    /// begin before the repository is ready for packs.
    /// </summary>
    private static ExpansionBed ReadyBed(long? freeBytes = null)
    {
        var bed = new ExpansionBed(null, freeBytes: freeBytes);
        bed.UntilStartScene();
        bed.Until(() => RepositoryManager.Instance is { CanTakeInPacks: true }, "the book repository");
        return bed;
    }

    /// <summary>
    /// A true from FromPath says that the add was taken on, not that it worked. The outcome comes
    /// later through the callback, which sets the local that Until watches.
    /// </summary>
    private static AddBooksOutcome Add(ExpansionBed bed, string path)
    {
        AddBooksOutcome? outcome = null;
        Assert.True(AddBooks.FromPath(path, o => outcome = o));
        bed.Until(() => outcome is not null, $"adding {path} to end");
        return outcome!;
    }

    private static IEnumerable<(string Name, byte[] Body)> Unzipped(byte[] archive)
    {
        using var zip = new ZipArchive(new MemoryStream(archive));
        // The collection expression reads every entry now, while the archive is open. A lazy
        // Select would run after the archive was disposed.
        return [.. zip.Entries.Select(e =>
        {
            using var body = new MemoryStream();
            using (var stream = e.Open())
            {
                stream.CopyTo(body);
            }

            return (e.FullName, body.ToArray());
        })];
    }

    private string Archive(string fileName, byte[] bytes)
    {
        var path = _sources.Combine(fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Unpacks the good pack under the given name. Entries may lie in subfolders, so each file's
    /// folder is made first; making one that exists does nothing.
    /// </summary>
    private string Folder(string name)
    {
        var folder = _sources.Combine(name);
        foreach (var (entry, body) in Unzipped(_pack.Archive))
        {
            var file = Path.Combine(folder, entry);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, body);
        }

        return folder;
    }

    private string FolderWith(string name, params (string File, string Text)[] files)
    {
        foreach (var (file, text) in files)
        {
            _sources.Write($"{name}/{file}", text);
        }

        return _sources.Combine(name);
    }

    /// <summary>
    /// The catalogue is readable but lists one picture and no book, so the pack gets past the
    /// catalogue check and is refused for want of books.
    /// </summary>
    private string PackWithoutBooks()
    {
        var folder = _sources.Combine(KName);
        var writer = new PackWriter(folder);
        writer.AddFile("lonely/cover", PackKinds.Sprite, "pictures/cover.png", [1, 2, 3]);
        writer.Save();
        return folder;
    }

    private string FolderWithLink()
    {
        var folder = Folder(KName);
        // The link's target exists, so the refusal is for the link itself and not for a missing
        // file. It lies outside the pack's folder.
        File.CreateSymbolicLink(Path.Combine(folder, "pictures", "elsewhere.png"), Archive("elsewhere.png", [1]));
        return folder;
    }
}
