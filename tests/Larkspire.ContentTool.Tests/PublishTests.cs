/*
 * Follows packs from the publish command to the app that downloads them. ValidateTests.WritePack
 * makes the packs, and ToolRun publishes them into a site folder holding one archive per pack and
 * an index.json. The tests then check the archives against the index, check that bad requests are
 * refused with nothing written, and finally serve the site over HTTP to a headless app. RunUntil
 * drives that app frame by frame, and Listing compares folders by content.
 */
using System.Diagnostics;
using Larkspire.Catalogue;
using Larkspire.Config;
using Larkspire.Engine.Hosting;
using Larkspire.Expansion;
using Larkspire.Settings;
using Larkspire.Tests.Expansion;

namespace Larkspire.ContentTool.Tests;

public sealed class PublishTests : IDisposable
{
    /// <summary>
    /// Serves only as the base from which the archive addresses in the index are resolved; the test
    /// that uses it reads files from disk.
    /// </summary>
    private static readonly Uri Site = new("https://books.example.org/larkspire/index.json");

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Published_packs_are_archives_the_app_checks_and_unpacks_to_the_same_files_and_the_same_bytes_every_time()
    {
        var first = ValidateTests.WritePack(_temp.Combine("class-books"), (_, _, _) => { });
        // The callback changes the book before the pack is written, so the two packs differ in
        // content as well as in name.
        var second = ValidateTests.WritePack(_temp.Combine("extra"), (b, _, _) => b.Title = "Extra");
        var site = _temp.Combine("site");

        var run = ToolRun.Of("publish", first, second, "--optional", "extra", "--out", site);

        Assert.True(run.ExitCode == 0, run.Output);
        var index = ContentIndex.Parse(File.ReadAllBytes(Path.Combine(site, "index.json")), Site);
        Assert.Equal([("class-books", true), ("extra", false)], index.Packs.Select(p => (p.Name, p.Required)));
        // Pairing by position is sound because the check above has fixed the order of the packs in
        // the index.
        foreach (var (pack, source) in index.Packs.Zip([first, second]))
        {
            var archive = Path.Combine(site, pack.Name + ".zip");
            Assert.Equal(new Uri(Site, pack.Name + ".zip"), pack.Archive);
            Assert.Equal(new FileInfo(archive).Length, pack.Size);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(archive))), pack.Sha256);
            var unpacked = _temp.Combine("unpacked", pack.Name);
            Directory.CreateDirectory(unpacked);
            PackArchive.Unpack(archive, unpacked, pack.UnpackedSize, CancellationToken.None);
            Assert.Equal(Listing(source), Listing(unpacked));
        }

        // Read before the second publish, which writes into the same folder.
        var archives = index.Packs.Select(p => File.ReadAllBytes(Path.Combine(site, p.Name + ".zip"))).ToList();
        Assert.Equal(0, ToolRun.Of("publish", first, second, "--optional", "extra", "--out", site).ExitCode);
        Assert.Equal(archives, index.Packs.Select(p => File.ReadAllBytes(Path.Combine(site, p.Name + ".zip"))));
        // Publishing again over an existing site must also leave no extra files behind.
        Assert.Equal(["class-books.zip", "extra.zip", "index.json"], Directory.GetFiles(site).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each row gives a description for failure messages, the arguments, the exit code and a part
    /// of the expected message.
    /// </summary>
    public static TheoryData<string, string[], int, string> Refusals() => new()
    {
        { "an invalid pack", ["good", "bad"], ContentToolApp.BookFailed, "it is not published" },
        { "two packs of one name", ["good", "again/good"], ContentToolApp.ToolFailed, "two packs would be published as \"good\"" },
        { "an optional pack not given", ["good", "--optional", "other"], ContentToolApp.ToolFailed, "--optional names \"other\"" },
        { "a hidden folder name", [".hidden"], ContentToolApp.ToolFailed, "cannot use for a pack" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_publish_that_cannot_be_right_says_why_and_writes_nothing(string what, string[] args, int exit, string message)
    {
        // All four packs are written for every row, so the arguments alone decide the outcome. The
        // two "good" packs are in different folders but would have the same published name.
        ValidateTests.WritePack(_temp.Combine("good"), (_, _, _) => { });
        ValidateTests.WritePack(_temp.Combine("again", "good"), (_, _, _) => { });
        ValidateTests.WritePack(_temp.Combine(".hidden"), (_, _, _) => { });
        // The page now names a picture that the pack does not hold, which makes the pack invalid.
        ValidateTests.WritePack(_temp.Combine("bad"), (b, _, _) => b.Content.Pages[1].Picture = "x/nope");
        var site = _temp.Combine("site");

        // Options and the name "other" are passed on as they are; anything else becomes a path in
        // the temporary folder, with "again/good" split into two folder names.
        var run = ToolRun.Of(["publish", .. args.Select(a => a.StartsWith("--", StringComparison.Ordinal) || a == "other" ? a : _temp.Combine(a.Split('/'))), "--out", site]);

        Assert.True(run.ExitCode == exit && run.Output.Contains(message, StringComparison.Ordinal), $"{what}: {run.Output}");
        // A site folder that was created but left empty still counts as nothing written.
        Assert.False(Directory.Exists(site) && Directory.EnumerateFileSystemEntries(site).Any(), $"{what}: something was written");
    }

    [Fact]
    public void Publish_without_an_output_folder_is_refused()
    {
        var run = ToolRun.Of("publish", ValidateTests.WritePack(_temp.Combine("good"), (_, _, _) => { }));

        Assert.Equal(ContentToolApp.ToolFailed, run.ExitCode);
        Assert.Contains("--out DIR", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Published_packs_served_over_http_are_fetched_by_the_app_and_their_books_are_in_its_library()
    {
        var site = _temp.Combine("site");
        Assert.Equal(0, ToolRun.Of("publish", ValidateTests.WritePack(_temp.Combine("class-books"), (_, _, _) => { }), "--out", site).ExitCode);
        using var server = new ContentServer();
        foreach (var file in Directory.GetFiles(site))
        {
            // Served by bare file name, so the archives lie beside index.json, where the index
            // expects them.
            server.Serve(Path.GetFileName(file), File.ReadAllBytes(file));
        }

        var data = Directory.CreateDirectory(_temp.Combine("data")).FullName;
        // The settings must be on disk before the host starts, as they tell the app where its
        // index is. In this literal a single brace is plain JSON and a double one opens an
        // interpolation.
        File.WriteAllText(Path.Combine(data, AppSettings.KFileName), $$"""{ "contentIndex": "{{server.Address("index.json")}}" }""");
        using var host = new HeadlessHost(AppSetup.Host, HostOptions.Default with { DataDirectory = data });
        host.World.Logger.WriteToConsole = false;
        AppSetup.Configure(host);
        host.Start();

        // The download takes many frames, so each button is clicked only after the text of its
        // panel has been found.
        RunUntil(host, () => host.Steps.FindText("Download Now") is not null, "the download-needed panel");
        host.ClickText("Download Now");
        RunUntil(host, () => host.Steps.FindText("The books are here") is not null, "the download-complete panel");
        host.ClickText("Start");
        RunUntil(host, () => RepositoryManager.BookRepository?.IsReady() == true, "the library");

        Assert.Contains(RepositoryManager.BookRepository!.GetAllBooks(), b => b.Id == "xen");
        Assert.True(File.Exists(Path.Combine(data, "packs", "class-books", "catalogue.json")));
    }

    /// <summary>
    /// The app moves on only when a frame is run, so this runs frames until the condition holds.
    /// The short sleep leaves time for work outside the frame, and after 20 seconds the test fails
    /// with the name of what it waited for.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"Gave up waiting for {what}");
            host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Gives one line per file, its relative path and hash, in ordinal order, so two folders are
    /// equal when they hold the same files with the same bytes. Empty folders do not show.
    /// </summary>
    private static string[] Listing(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}")];
}
