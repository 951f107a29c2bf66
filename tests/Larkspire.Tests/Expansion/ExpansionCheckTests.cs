/*
 * Runs the app on a headless host against a local content server and checks the start-up step that
 * offers, fetches and installs a content pack. A test first sets what `_server` answers, then
 * builds an `ExpansionBed`; the bed's constructor starts the app, so served files and prepared
 * folders must be in place by then. From there `bed.Until` runs frames until a panel or scene
 * appears, and buttons are clicked by their text. The outcome is read from three places: the data
 * folder, the server's list of requests and the logged errors.
 */
using System.IO.Compression;
using Larkspire.Catalogue;
using Larkspire.Expansion;
using Larkspire.Frame;
using Larkspire.Tests.Support;
using static Larkspire.Tests.Expansion.FetchedPack;

namespace Larkspire.Tests.Expansion;

public sealed class ExpansionCheckTests : IDisposable
{
    /// <summary>
    /// Serves both as the address of the index and as the entry expected in `_server.Requests`, so
    /// a list equal to `[KIndex]` proves that no archive was asked for.
    /// </summary>
    private const string KIndex = "index.json";
    /// <summary>
    /// A fragment of the download-needed panel's text, used to tell that panel from the access,
    /// storage and download-complete panels.
    /// </summary>
    private const string KDownloadNeeded = "your device is connected";

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the request list starts empty and
    /// exact comparisons with it hold.
    /// </summary>
    private readonly ContentServer _server = new();
    private readonly FetchedPack _pack = Build();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Without_a_content_index_the_start_scene_is_the_first_and_nothing_is_checked()
    {
        using var bed = new ExpansionBed(contentIndex: null);

        // No frames are run first: the start scene must be loaded as soon as `Host.Start` returns,
        // which shows that no check scene came before it.
        Assert.True(bed.World.Scenes.IsLoaded(SceneNames.Start));
        Assert.Null(bed.Checker);
        Assert.Empty(_server.Requests);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_required_pack_already_installed_or_a_pack_not_required_goes_straight_on_without_a_panel(bool required, bool installed)
    {
        Serve(_server, _pack, _pack.Index(required: required));
        using var bed = new ExpansionBed(_server.Address(KIndex), prepare: data =>
        {
            if (installed)
            {
                // Goes into the packs folder under the pack's own name, before the app starts, so
                // the check finds it installed.
                Unzip(_pack.Archive, Path.Combine(data, ContentPackFolders.DataPacks, _pack.Name));
            }
        });

        // Gathers over the whole wait whether a panel appeared. `|=` is evaluated before the scene
        // test, so the frame in which the start scene arrives is sampled too, and a panel ends the
        // wait at once instead of running into the timeout.
        var panelSeen = false;
        bed.Until(() => (panelSeen |= bed.Shows("Download")) || bed.World.Scenes.IsLoaded(SceneNames.Start), "the start scene");

        Assert.False(panelSeen);
        Assert.Equal([KIndex], _server.Requests);
        // The check scene may outlast the loading of the start scene by some frames, so its going
        // is waited for rather than asserted.
        bed.Until(() => !bed.World.Scenes.IsLoaded(ExpansionSceneBuilder.KSceneName), "the check scene to go");
    }

    [Fact]
    public void A_missing_pack_is_offered_downloaded_checked_and_its_books_are_in_the_library_on_start()
    {
        ServeIndexAndArchive();
        using var bed = new ExpansionBed(_server.Address(KIndex));

        bed.Until(() => bed.Shows(KDownloadNeeded), "the download-needed panel");
        Assert.True(bed.Shows("Download later"));
        bed.Host.ClickText("Download Now");
        bed.Until(() => bed.Shows(ExpansionFileChecker.KNoDownloadNeededText), "the download-complete panel");

        Assert.True(File.Exists(Path.Combine(bed.PacksFolder, _pack.Name, "catalogue.json")));
        // Passes whether the staging folder is gone or merely empty, because `FilesIn` gives an
        // empty array for a missing folder.
        Assert.Empty(FilesIn(bed.StagingFolder));
        Assert.False(bed.Shows("Download later"));
        bed.Host.ClickText("Start");
        bed.UntilStartScene();
        // The repository can become ready later than the start scene loads, and its books can only
        // be listed after that.
        bed.Until(() => RepositoryManager.BookRepository?.IsReady() == true, "the book repository");
        // The library's id carries the language after the book's own id, here "fetched" + "en" =
        // "fetcheden".
        Assert.Contains(RepositoryManager.BookRepository!.GetAllBooks(), b => b.Id == KBookId + "en");
        Assert.False(bed.World.Scenes.IsLoaded(ExpansionSceneBuilder.KSceneName));
        Assert.Empty(bed.Errors);
    }

    /// <summary>
    /// Hands xUnit only the names, which are plain strings it can show for each case; the test
    /// looks up the matching action itself.
    /// </summary>
    public static TheoryData<string> BadDownloads() => [.. BadDownloadCases.Keys];

    /// <summary>
    /// Each action leaves an index good enough for the pack to be offered, so the fault shows only
    /// after Download Now. Cases built with `Serve` make the index and the transfer disagree, such
    /// as a size 10 bytes too large or a body stopped halfway. Cases built with `ServeArchive`
    /// derive size and checksum from the bad bytes, so those agree and the refusal has to come from
    /// unpacking. The 404 case serves the index alone.
    /// </summary>
    private static readonly Dictionary<string, Action<ContentServer, FetchedPack>> BadDownloadCases = new()
    {
        ["a checksum other than the index's"] = (s, p) => Serve(s, p, p.Index(sha256: new string('0', 64))),
        ["a size other than the index's"] = (s, p) => Serve(s, p, p.Index(size: p.Archive.Length + 10)),
        ["a body cut short"] = (s, p) => Serve(s, p, p.Index(), stopAfter: p.Archive.Length / 2),
        ["no archive at the address (404)"] = (s, p) => s.Serve(KIndex, Utf8(p.Index())),
        ["a server error (500)"] = (s, p) => Serve(s, p, p.Index(), status: 500),
        ["bytes that are not a zip"] = (s, p) => ServeArchive(s, p, [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 7))]),
        ["an entry that climbs out of the folder"] = (s, p) => ServeArchive(s, p, Zip([("catalogue.json", Utf8("{}")), ("../escaped.txt", Utf8("x"))])),
        ["an archive that holds no pack"] = (s, p) => ServeArchive(s, p, Zip([("readme.txt", Utf8("hello"))])),
        ["more unpacked than the index says"] = (s, p) => Serve(s, p, p.Index(unpackedSize: 10)),
    };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_download_that_cannot_be_trusted_shows_the_access_panel_and_leaves_no_pack(string fault)
    {
        BadDownloadCases[fault](_server, _pack);
        using var bed = new ExpansionBed(_server.Address(KIndex));

        bed.Until(() => bed.Shows(KDownloadNeeded), "the download-needed panel");
        bed.Host.ClickText("Download Now");
        bed.Until(() => bed.Shows(ExpansionFileChecker.KOSErrorTitleText), "the access panel");

        Assert.True(bed.Shows("cannot get them from the book server"));
        Assert.True(bed.Shows("Download later"));
        Assert.False(bed.Shows(KDownloadNeeded));
        // Staging is the one folder allowed to remain beside the packs. `GetDirectories` throws
        // when the packs folder is missing, so this also relies on the attempt having created it.
        Assert.Equal([], Directory.GetDirectories(bed.PacksFolder).Select(Path.GetFileName).Where(n => n != PackTransfer.KStagingFolder));
        Assert.Empty(FilesIn(bed.StagingFolder));
        // With the archive unpacked to a folder inside staging, "../escaped.txt" would land one
        // level up, directly in staging.
        Assert.False(File.Exists(Path.Combine(bed.PacksFolder, PackTransfer.KStagingFolder, "escaped.txt")));
        Assert.Contains(bed.Errors, e => e.Contains("cannot be fetched", StringComparison.Ordinal));
    }

    public static TheoryData<string> BadIndexes() => ["nothing listening", "no index (404)", "an index that is not JSON"];

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void An_index_that_cannot_be_read_shows_the_access_panel_with_the_way_on_later(string fault)
    {
        // The first case uses a port with no listener, so the connection itself fails. The other
        // two reach `_server`, which for the 404 case has been given nothing to serve.
        var address = fault == "nothing listening" ? new Uri($"http://127.0.0.1:{LoopbackListener.FreePort()}/{KIndex}") : _server.Address(KIndex);
        if (fault == "an index that is not JSON")
        {
            _server.Serve(KIndex, Utf8("<html>Welcome</html>"));
        }

        using var bed = new ExpansionBed(address);

        bed.Until(() => bed.Shows(ExpansionFileChecker.KOSErrorTitleText), "the access panel");
        Assert.Contains(bed.Errors, e => e.Contains("content index", StringComparison.Ordinal));
        // A failed check must not lock the reader out: the access panel still leads to the start
        // scene.
        bed.Host.ClickText("Download later");
        bed.UntilStartScene();
    }

    [Fact]
    public void Too_little_room_for_the_archive_and_its_unpacked_files_shows_the_storage_panel_before_downloading()
    {
        ServeIndexAndArchive();
        // One byte more than the archive needs: the zip alone would fit, but not the zip together
        // with its unpacked files, so a check that counted only the download would let this
        // through.
        using var bed = new ExpansionBed(_server.Address(KIndex), freeBytes: _pack.Archive.Length + 1);

        bed.Until(() => bed.Shows(KDownloadNeeded), "the download-needed panel");
        bed.Host.ClickText("Download Now");
        bed.Until(() => bed.Shows(ExpansionFileChecker.KStorageErrorTitleText), "the storage panel");

        Assert.True(bed.Shows("clear some storage space"));
        // Only the index was requested, so the room was checked before the archive's transfer
        // began.
        Assert.Equal([KIndex], _server.Requests);
        bed.Host.ClickText("Quit");
        bed.Until(() => bed.Host.QuitRequested, "the quit");
    }

    [Fact]
    public void What_an_interrupted_download_left_is_cleared_on_the_next_start_and_never_read_as_a_pack()
    {
        ServeIndexAndArchive();
        using var bed = new ExpansionBed(_server.Address(KIndex), prepare: data =>
        {
            var staging = Path.Combine(data, ContentPackFolders.DataPacks, PackTransfer.KStagingFolder);
            Directory.CreateDirectory(staging);
            // Leaves both kinds of remains: the first 100 bytes of an archive under the partial
            // suffix and, next to it, a fully unpacked pack that would be readable if staging were
            // searched for packs.
            File.WriteAllBytes(Path.Combine(staging, _pack.Name + PackTransfer.KPartialSuffix), _pack.Archive[..100]);
            Unzip(_pack.Archive, Path.Combine(staging, _pack.Name));
        });

        Assert.DoesNotContain(ContentPackFolders.Find(AppContext.BaseDirectory, bed.DataDirectory), f => f.Contains(PackTransfer.KStagingFolder, StringComparison.Ordinal));
        bed.Until(() => bed.Shows(KDownloadNeeded), "the download-needed panel");
        // Clearing has to be finished by the time the panel shows, so that the new download starts
        // without the old remains.
        Assert.False(Directory.Exists(bed.StagingFolder));

        bed.Host.ClickText("Download Now");
        bed.Until(() => bed.Shows(ExpansionFileChecker.KNoDownloadNeededText), "the download-complete panel");
        Assert.True(File.Exists(Path.Combine(bed.PacksFolder, _pack.Name, "catalogue.json")));
    }

    [Fact]
    public void Download_pressed_again_on_a_slow_server_stops_the_first_transfer_and_the_second_installs_the_pack()
    {
        // Holds the archive's response open until `SetResult`. Continuations run asynchronously so
        // that the server's waiting code does not run inside that call on the test's thread.
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _server.Serve(KIndex, Utf8(_pack.Index()));
        _server.Serve(_pack.Name + ".zip", _pack.Archive, holdUntil: hold);
        using var bed = new ExpansionBed(_server.Address(KIndex));
        var archive = _pack.Name + ".zip";

        bed.Until(() => bed.Shows(KDownloadNeeded), "the download-needed panel");
        bed.Host.ClickText("Download Now");
        bed.Until(() => _server.Requests.Contains(archive), "the first request");
        // The total is formatted as the panel does, in millions of bytes with one decimal; a pack
        // of 1,500 bytes therefore reads "MB of 0.0 MB (".
        bed.Until(() => bed.Shows($"MB of {_pack.Archive.Length / 1e6:0.0} MB ("), "the progress to show");
        bed.Host.ClickText("Download Now");
        // The second request must have arrived before the hold is released; otherwise the first
        // transfer could complete and the test would no longer show that the second one installs
        // the pack.
        bed.Until(() => _server.Requests.Count(r => r == archive) == 2, "the second request");
        hold.SetResult();
        bed.Until(() => bed.Shows(ExpansionFileChecker.KNoDownloadNeededText), "the download-complete panel");

        Assert.True(File.Exists(Path.Combine(bed.PacksFolder, _pack.Name, "catalogue.json")));
        Assert.Empty(FilesIn(bed.StagingFolder));
        // Stopping a transfer by pressing the button again is not reported as an error.
        Assert.Empty(bed.Errors);
    }

    [Fact]
    public void Download_later_during_a_download_stops_it_and_starts_the_app_without_the_pack()
    {
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _server.Serve(KIndex, Utf8(_pack.Index()));
        // The hold is not released in this test, so the archive cannot complete and the transfer
        // can end only by being stopped.
        _server.Serve(_pack.Name + ".zip", _pack.Archive, holdUntil: hold);
        using var bed = new ExpansionBed(_server.Address(KIndex));

        bed.Until(() => bed.Shows(KDownloadNeeded), "the download-needed panel");
        bed.Host.ClickText("Download Now");
        bed.Until(() => _server.Requests.Contains(_pack.Name + ".zip"), "the archive's request");
        bed.Host.ClickText("Download later");
        // A second press must not load a second start scene, which the `Assert.Single` at the end
        // checks.
        bed.Host.ClickText("Download later");
        bed.UntilStartScene();

        // The transfer stops on its own thread, so the partial archive may outlive the scene
        // change by a moment.
        bed.Until(() => FilesIn(bed.StagingFolder).Length == 0, "the partial archive to go");
        Assert.False(Directory.Exists(Path.Combine(bed.PacksFolder, _pack.Name)));
        Assert.Single(bed.World.Scenes.LoadedScenes, s => s.Name == SceneNames.Start);
    }

    /// <summary>
    /// The index text is passed separately from the pack, which lets a case declare facts that its
    /// archive does not match.
    /// </summary>
    private static void Serve(ContentServer server, FetchedPack pack, string index, int status = 200, int? stopAfter = null)
    {
        server.Serve(KIndex, Utf8(index));
        server.Serve(pack.Name + ".zip", pack.Archive, status, stopAfter);
    }

    /// <summary>
    /// Both the served body and the index come from the replaced archive, so checksum and size
    /// match it.
    /// </summary>
    private static void ServeArchive(ContentServer server, FetchedPack pack, byte[] archive) =>
        Serve(server, pack.WithArchive(archive), pack.WithArchive(archive).Index());

    private static void Unzip(byte[] archive, string folder)
    {
        using var zip = new ZipArchive(new MemoryStream(archive));
        zip.ExtractToDirectory(folder);
    }

    /// <summary>
    /// Lists folders as well as files at every depth, so an empty result also rules out a leftover
    /// empty subfolder.
    /// </summary>
    private static string[] FilesIn(string folder) =>
        Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories) : [];

    private void ServeIndexAndArchive() => Serve(_server, _pack, _pack.Index());
}
