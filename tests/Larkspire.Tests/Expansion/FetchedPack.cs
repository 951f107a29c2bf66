/*
 * Builds a small but real pack for the expansion tests and describes it the way a content server
 * would. `Build` writes a one-book pack to a temporary folder, reads its files back and zips them
 * in memory, so nothing stays on disk. `Index` then writes the matching index, and its optional
 * arguments let a test falsify single facts while the rest stay true.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Larkspire.ContentPack;
using Larkspire.Tests.Catalogue;

namespace Larkspire.Tests.Expansion;

/// <summary>A one-book pack as the server offers it: its archive and the content index's entry for it.</summary>
internal sealed record FetchedPack(string Name, byte[] Archive, long UnpackedSize)
{
    public const string KBookId = "fetched";
    public const string KTitle = "The Fetched Book";

    /// <summary>
    /// Computed from `Archive` at each use, so it follows a replaced archive.
    /// </summary>
    public string Sha256 => Convert.ToHexStringLower(SHA256.HashData(Archive));

    public static FetchedPack Build(string name = "more-books")
    {
        using var folder = new TemporaryFolder();
        var writer = new PackWriter(folder.Path);
        var book = PackWriterTests.SampleBook();
        book.BookId = KBookId;
        book.Title = KTitle;
        book.Cover = "fetched/cover";
        // The picture and audio names here must equal the names given to `AddFile` below, which
        // tie them to files in the pack.
        book.Content.Pages[1] = PageRecord.PicturePage(1, PackNames.Toggles.Start, "fetched/page/1", "fetched/audio/1");
        writer.AddFile("fetched/cover", PackKinds.Sprite, "pictures/cover.png", [1, 2, 3]);
        writer.AddFile("fetched/page/1", PackKinds.Sprite, "pictures/1.png", [4, 5, 6]);
        writer.AddFile("fetched/audio/1", PackKinds.Audio, "audio/1.ogg", [7]);
        writer.AddBook(book);
        writer.Save();
        // Read only after `Save`, so that everything the writer produced is included. Separators
        // become '/' to give the same entry names on Windows as elsewhere.
        var files = Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories)
            .Select(f => (Path.GetRelativePath(folder.Path, f).Replace('\\', '/'), File.ReadAllBytes(f)))
            .ToArray();
        return new FetchedPack(name, Zip(files), files.Sum(f => (long)f.Item2.Length));
    }

    /// <summary>A .zip of the given entries, each changed by <paramref name="adjust"/> when given.</summary>
    public static byte[] Zip(IEnumerable<(string Name, byte[] Body)> entries, Action<ZipArchiveEntry>? adjust = null)
    {
        using var bytes = new MemoryStream();
        // The inner scope matters: disposing the `ZipArchive` writes the zip's central directory,
        // so `ToArray` must come after it, and `leaveOpen` keeps the buffer usable.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, body) in entries)
            {
                var entry = zip.CreateEntry(name);
                adjust?.Invoke(entry);
                using var stream = entry.Open();
                stream.Write(body);
            }
        }

        return bytes.ToArray();
    }

    /// <summary>The index listing this pack, with any of its facts changed.</summary>
    public string Index(long? size = null, string? sha256 = null, long? unpackedSize = null, bool required = true) =>
        $$"""
        { "format": 1, "packs": [ { "name": "{{Name}}", "file": "{{Name}}.zip", "size": {{size ?? Archive.Length}},
          "sha256": "{{sha256 ?? Sha256}}", "unpackedSize": {{unpackedSize ?? UnpackedSize}}, "required": {{(required ? "true" : "false")}} } ] }
        """;

    /// <summary>
    /// `UnpackedSize` keeps its old value; only the size and checksum follow the new bytes.
    /// </summary>
    public FetchedPack WithArchive(byte[] archive) => this with { Archive = archive };

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
