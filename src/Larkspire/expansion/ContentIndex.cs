using System.Text.Json;
using Larkspire.ContentPack;

namespace Larkspire.Expansion;

/// <summary>
/// The list of packs served at the content index's address (a JSON file), with what the app needs to fetch and
/// check each one: its folder name, its archive (relative to the index's address unless absolute), the archive's
/// size and SHA-256, the size of its files once unpacked, and whether the app needs it to start.
/// </summary>
public sealed record ContentIndex(IReadOnlyList<ContentIndexPack> Packs)
{
    public const int KFormat = 1;

    /// <summary>An index is a short list; anything much larger is not one.</summary>
    public const int KMaxBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads an index fetched from <paramref name="address"/>; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static ContentIndex Parse(ReadOnlySpan<byte> json, Uri address)
    {
        IndexFile? file;
        try
        {
            file = JsonSerializer.Deserialize<IndexFile>(json, Json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"the content index is not valid JSON ({e.Message})");
        }

        if (file?.Packs is null)
        {
            throw new FormatException("the content index has no \"packs\" list");
        }

        if (file.Format != KFormat)
        {
            throw new FormatException($"the content index is of format {file.Format}, and this app reads format {KFormat}");
        }

        var packs = new List<ContentIndexPack>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in file.Packs)
        {
            var pack = Check(entry, address);
            if (!names.Add(pack.Name))
            {
                throw new FormatException($"the content index lists the pack \"{pack.Name}\" twice");
            }

            packs.Add(pack);
        }

        return new ContentIndex(packs);
    }

    /// <summary>A pack's folder name: one plain part, not hidden, that every file system takes.</summary>
    public static bool IsPackName(string? name) =>
        name is not null && PackPaths.IsSafeRelativePath(name, out _) && !name.Contains('/') && !name.StartsWith('.') && name.Trim() == name;

    private static ContentIndexPack Check(IndexEntry? entry, Uri address)
    {
        if (entry is null)
        {
            throw new FormatException("the content index has an empty entry");
        }

        if (!IsPackName(entry.Name))
        {
            throw new FormatException($"the content index names a pack \"{entry.Name}\", which cannot be a folder name");
        }

        var file = string.IsNullOrWhiteSpace(entry.File) ? entry.Name + ".zip" : entry.File.Trim();
        if (!Uri.TryCreate(address, file, out var archive) || (archive.Scheme != Uri.UriSchemeHttp && archive.Scheme != Uri.UriSchemeHttps))
        {
            throw new FormatException($"the pack \"{entry.Name}\" has the file \"{file}\", which is not an http or https address");
        }

        if (entry.Size is not > 0 || entry.UnpackedSize is not >= 0)
        {
            throw new FormatException($"the pack \"{entry.Name}\" needs a size above 0 and an unpackedSize of 0 or more");
        }

        if (entry.Sha256 is not { Length: 64 } sha || !sha.All(Uri.IsHexDigit))
        {
            throw new FormatException($"the pack \"{entry.Name}\" needs a sha256 of 64 hexadecimal digits");
        }

        return new ContentIndexPack(entry.Name!, archive, entry.Size.Value, sha.ToLowerInvariant(), entry.UnpackedSize.Value, entry.Required);
    }

    private sealed class IndexFile
    {
        public int Format { get; set; }

        public List<IndexEntry?>? Packs { get; set; }
    }

    private sealed class IndexEntry
    {
        public string? Name { get; set; }

        public string? File { get; set; }

        public long? Size { get; set; }

        public string? Sha256 { get; set; }

        public long? UnpackedSize { get; set; }

        public bool Required { get; set; }
    }
}

/// <param name="Archive">Where the pack's .zip is fetched from.</param>
public sealed record ContentIndexPack(string Name, Uri Archive, long Size, string Sha256, long UnpackedSize, bool Required);
