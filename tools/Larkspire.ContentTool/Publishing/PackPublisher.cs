using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Larkspire.ContentPack;

namespace Larkspire.ContentTool.Publishing;

/// <summary>
/// Writes what a static web server needs to offer packs to the app: one .zip per pack and the content index
/// (index.json) that names each archive with its size, SHA-256, unpacked size and whether the app needs it.
/// Archives hold the pack's files in name order with a fixed date, so publishing the same pack twice gives the
/// same archive and the same checksum.
/// </summary>
internal static class PackPublisher
{
    public const string KIndexFileName = "index.json";
    public const int KIndexFormat = 1;

    private static readonly DateTimeOffset FixedDate = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A pack that is published: its index entry.</summary>
    public sealed record Published(string Name, string File, long Size, string Sha256, long UnpackedSize, bool Required);

    public static IReadOnlyList<Published> Publish(IReadOnlyList<string> packFolders, string outFolder, IReadOnlySet<string> optional)
    {
        var names = packFolders.Select(NameOf).ToList();
        var twice = names.GroupBy(n => n, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null)
        {
            throw new ToolException($"two packs would be published as \"{twice.Key}\"; give each pack folder its own name");
        }

        if (optional.FirstOrDefault(o => !names.Contains(o, StringComparer.Ordinal)) is { } unknown)
        {
            throw new ToolException($"--optional names \"{unknown}\", which is not one of the packs given");
        }

        Directory.CreateDirectory(outFolder);
        var published = new List<Published>();
        for (var i = 0; i < packFolders.Count; i++)
        {
            published.Add(Archive(packFolders[i], names[i], outFolder, !optional.Contains(names[i])));
        }

        var index = JsonSerializer.Serialize(
            new { format = KIndexFormat, packs = published.Select(p => new { name = p.Name, file = p.File, size = p.Size, sha256 = p.Sha256, unpackedSize = p.UnpackedSize, required = p.Required }) },
            new JsonSerializerOptions { WriteIndented = true });
        WriteAtomically(Path.Combine(outFolder, KIndexFileName), path => File.WriteAllText(path, index + "\n"));
        return published;
    }

    /// <summary>The pack's name in the index and in the app's packs folder: its folder's name.</summary>
    public static string NameOf(string packFolder)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(packFolder)));
        if (!PackPaths.IsSafeRelativePath(name, out _) || name.StartsWith('.') || name.Trim() != name)
        {
            throw new ToolException($"the pack folder {packFolder} has a name (\"{name}\") that the app cannot use for a pack; rename the folder");
        }

        return name;
    }

    private static Published Archive(string packFolder, string name, string outFolder, bool required)
    {
        var root = Path.GetFullPath(packFolder);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        var file = name + ".zip";
        long unpacked = 0;
        WriteAtomically(Path.Combine(outFolder, file), path =>
        {
            using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
            foreach (var relative in files)
            {
                var entry = archive.CreateEntry(relative, CompressionLevel.Optimal);
                entry.LastWriteTime = FixedDate;
                using var source = File.OpenRead(Path.Combine(root, relative));
                using var target = entry.Open();
                source.CopyTo(target);
                unpacked += source.Length;
            }
        });
        var archivePath = Path.Combine(outFolder, file);
        using var stream = File.OpenRead(archivePath);
        var sha = Convert.ToHexStringLower(SHA256.HashData(stream));
        return new Published(name, file, stream.Length, sha, unpacked, required);
    }

    private static void WriteAtomically(string path, Action<string> write)
    {
        var temporary = path + ".tmp";
        File.Delete(temporary);
        write(temporary);
        File.Move(temporary, path, overwrite: true);
    }
}
