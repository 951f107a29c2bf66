/*
 * Checks `PackArchive.Unpack` directly on zip files written to a temporary folder. One test feeds
 * it entries that would leave the target folder and expects a refusal with nothing written; the
 * other pins the limit on unpacked bytes.
 */
using Larkspire.Expansion;
using Larkspire.Tests.Catalogue;
using static Larkspire.Tests.Expansion.FetchedPack;

namespace Larkspire.Tests.Expansion;

public sealed class PackArchiveTests
{
    /// <summary>
    /// A zip entry holds its Unix mode in the upper 16 bits of the external attributes; 0xA1FF is a
    /// symbolic link with mode 777.
    /// </summary>
    private const int KUnixLink = 0xA1FF << 16;

    public static TheoryData<string, string, bool> RefusedEntries() => new()
    {
        { "climbs out", "../outside.txt", false },
        { "climbs out from inside a folder", "books/../../outside.txt", false },
        { "absolute", "/outside.txt", false },
        { "with a backslash", "books\\..\\..\\outside.txt", false },
        { "with a drive", "C:/outside.txt", false },
        { "a link", "books/link", true },
    };

    [Theory]
    [MemberData(nameof(RefusedEntries))]
    public void An_entry_that_could_reach_outside_the_folder_refuses_the_archive_before_anything_is_written(string what, string name, bool link)
    {
        using var folder = new TemporaryFolder();
        var archive = folder.Combine("pack.zip");
        // The harmless entry comes first, so an unpacker that checked names while writing would
        // leave catalogue.json behind and fail the empty-folder assertion.
        File.WriteAllBytes(archive, Zip([("catalogue.json", Utf8("{}")), (name, Utf8("/etc/passwd"))], e =>
        {
            if (link && e.FullName == name)
            {
                e.ExternalAttributes = KUnixLink;
            }
        }));
        // The target sits inside "inner", so "../outside.txt" would land there, where the last
        // assertion would see it.
        var target = Directory.CreateDirectory(folder.Combine("inner", "pack")).FullName;

        // The limit is far above the few bytes packed, so size cannot be the reason for the
        // refusal.
        var e = Assert.Throws<InvalidDataException>(() => PackArchive.Unpack(archive, target, 1_000_000, CancellationToken.None));

        Assert.True(e.Message.Contains(name, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.Empty(Directory.GetFileSystemEntries(target));
        Assert.Equal(["pack"], Directory.GetFileSystemEntries(folder.Combine("inner")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_pack_unpacks_whole_with_its_folders_and_no_more_than_it_declared()
    {
        using var folder = new TemporaryFolder();
        var pack = Build();
        var archive = folder.Combine("pack.zip");
        File.WriteAllBytes(archive, pack.Archive);

        // The limit is inclusive: exactly `UnpackedSize` bytes pass, and one byte less throws.
        PackArchive.Unpack(archive, Directory.CreateDirectory(folder.Combine("exact")).FullName, pack.UnpackedSize, CancellationToken.None);
        Assert.True(File.Exists(folder.Combine("exact", "catalogue.json")));
        Assert.True(File.Exists(folder.Combine("exact", "pictures", "cover.png")));

        Assert.Throws<InvalidDataException>(() => PackArchive.Unpack(archive, Directory.CreateDirectory(folder.Combine("short")).FullName, pack.UnpackedSize - 1, CancellationToken.None));
    }
}
