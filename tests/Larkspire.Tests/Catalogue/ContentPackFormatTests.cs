using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;

namespace Larkspire.Tests.Catalogue;

public sealed class ContentPackFormatTests : IDisposable
{
    private readonly CatalogueWorld _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_that_is_a_link_out_of_the_pack_when_it_is_opened_is_not_read(bool swappedAfterReading)
    {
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
}
