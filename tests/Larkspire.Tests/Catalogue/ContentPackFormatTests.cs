/*
 * Checks content packs through a running world rather than through the pack reader alone. One test
 * swaps a pack file for a symbolic link and expects the load to fail; the other starts a
 * CatalogueLoad and steps frames until the loader appears among the world's services.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;

namespace Larkspire.Tests.Catalogue;

public sealed class ContentPackFormatTests : IDisposable
{
    private readonly CatalogueWorld _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The link is put in place either before the catalogue is read or between reading it and
    /// loading the asset. Both must fail with the same reason, so a check made while the catalogue
    /// is read is not enough: the file has to be checked when it is opened.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_that_is_a_link_out_of_the_pack_when_it_is_opened_is_not_read(bool swappedAfterReading)
    {
        // The test needs symbolic links and passes on Windows without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var outside = Path.Combine(_bed.Folder("outside"), "diary.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.WriteAllText(outside, "private");
        var writer = new PackWriter(_bed.Folder("pack"));
        writer.AddFile("diary", PackKinds.Text, "texts/diary.txt", "mine"u8.ToArray());
        writer.Save();
        var file = Path.Combine(writer.Folder, "texts", "diary.txt");
        if (!swappedAfterReading)
        {
            File.Delete(file);
            File.CreateSymbolicLink(file, outside);
        }

        var loader = _bed.Install(writer.Folder);
        if (swappedAfterReading)
        {
            File.Delete(file);
            File.CreateSymbolicLink(file, outside);
        }

        var handle = loader.LoadAssetAsync<TextAsset>("diary");
        _bed.Until(() => handle.IsDone);

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Contains("leads outside the pack", handle.Error);
        handle.Release();
    }

    [Fact]
    public void The_catalogue_is_read_off_the_main_thread_and_the_loader_arrives_with_its_problems_logged()
    {
        using var threaded = new World(deterministic: false);
        threaded.Logger.WriteToConsole = false;
        var writer = new PackWriter(_bed.Folder("pack"));
        writer.AddFile("story", PackKinds.Text, "story.txt", "Once"u8.ToArray());
        writer.Save();
        var catalogue = Path.Combine(writer.Folder, PackFormat.CatalogueFileName);
        // The bad entry goes in front, so it is entries[0] and "story" moves to entries[1]. This
        // relies on the writer's exact spacing; if that changed, nothing would be inserted and the
        // check for the logged error would fail.
        File.WriteAllText(catalogue, File.ReadAllText(catalogue).Replace("\"entries\": [", "\"entries\": [ { \"key\": \"\" },", StringComparison.Ordinal));
        var loadedEvents = 0;

        var load = CatalogueLoad.Start(threaded, [writer.Folder, _bed.Folder("missing")]);
        load.Loaded += () => loadedEvents++;

        Assert.Same(load, threaded.Services.Get<CatalogueLoad>());
        var give = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Frames have to run for the load to reach the main thread. The time limit of ten seconds
        // makes a load that never arrives fail the test instead of hanging it.
        while (!load.IsLoaded && DateTime.UtcNow < give)
        {
            threaded.RunFrame(1 / 60f);
        }

        Assert.True(load.IsLoaded);
        Assert.Equal(1, loadedEvents);
        Assert.True(threaded.Services.Get<AssetLoader>().Catalogue.Contains("story"));
        Assert.True(threaded.Logger.Contains(LogLevel.Error, "entries[0] has an empty or unprintable key"));
        // A missing folder costs an error in the log, while the other pack stays usable.
        Assert.True(threaded.Logger.Contains(LogLevel.Error, $"The content pack {_bed.Folder("missing")} is not used"));
    }
}
