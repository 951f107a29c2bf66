using System.Text.Json;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Assets;

/// <summary>
/// Every asset the app can load: keys mapped to files, kinds and labels, merged from the catalogues of one or
/// more pack folders. Packs are read in the order given; a key that an earlier pack already uses keeps its first
/// entry. An unusable entry (empty key, unknown kind, a file name that leads outside its pack, a key used twice)
/// is left out with a logged error and the rest of its pack stays usable.
/// </summary>
public sealed class AssetCatalogue
{
    /// <summary>The name of a pack's catalogue file, in the pack's folder.</summary>
    public const string KFileName = "catalogue.json";

    /// <summary>The newest catalogue format this engine reads.</summary>
    public const int KFormat = 1;

    private readonly Dictionary<string, ResourceLocation> _byKey = new(StringComparer.Ordinal);
    private readonly List<ResourceLocation> _ordered = [];
    private readonly List<string> _packs = [];

    /// <summary>Locations in pack order, then catalogue order.</summary>
    public IReadOnlyList<ResourceLocation> Locations => _ordered;

    /// <summary>The full paths of the packs that were read.</summary>
    public IReadOnlyList<string> Packs => _packs;

    public static AssetCatalogue FromPacks(IEnumerable<string> packFolders)
    {
        var catalogue = new AssetCatalogue();
        foreach (var folder in packFolders)
        {
            catalogue.AddPack(folder);
        }

        return catalogue;
    }

    /// <summary>
    /// The pack folders directly inside <paramref name="folder"/> (those with a catalogue file), ordered by name so
    /// every run merges them the same way; none when the folder is missing or unreadable.
    /// </summary>
    public static IReadOnlyList<string> PackFoldersIn(string folder)
    {
        try
        {
            return Directory.Exists(folder)
                ? [.. Directory.GetDirectories(folder).Where(d => File.Exists(Path.Combine(d, KFileName))).Order(StringComparer.Ordinal)]
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot look for content packs in {folder}: {e.Message}");
            return [];
        }
    }

    /// <summary>Reads the catalogue of one more pack folder; false, with a logged error, when it cannot be read at all.</summary>
    public bool AddPack(string packFolder)
    {
        var folder = Path.GetFullPath(packFolder);
        var path = Path.Combine(folder, KFileName);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The content pack {folder} cannot be read: {e.Message}");
            return false;
        }

        CatalogueFile? file;
        try
        {
            file = JsonSerializer.Deserialize(bytes, CatalogueJsonContext.Default.CatalogueFile);
        }
        catch (JsonException e)
        {
            Log.Error($"The catalogue {path} is not valid JSON: {e.Message}");
            return false;
        }

        if (file is null)
        {
            Log.Error($"The catalogue {path} is empty");
            return false;
        }

        if (file.Format is < 1 or > KFormat)
        {
            Log.Error($"The catalogue {path} has format {file.Format}; this version reads formats 1 to {KFormat}");
            return false;
        }

        _packs.Add(folder);
        var keysOfPack = new HashSet<string>(StringComparer.Ordinal);
        var entries = file.Entries ?? [];
        for (var i = 0; i < entries.Count; i++)
        {
            if (Check(entries[i], i, folder, keysOfPack, path) is { } location)
            {
                _byKey.Add(location.Key, location);
                _ordered.Add(location);
            }
        }

        return true;
    }

    public bool Contains(string? key) => key is not null && _byKey.ContainsKey(key);

    public bool TryGetLocation(string? key, out ResourceLocation location)
    {
        if (key is not null && _byKey.TryGetValue(key, out var found))
        {
            location = found;
            return true;
        }

        location = null!;
        return false;
    }

    /// <summary>Every location carrying <paramref name="label"/>, in pack order, then catalogue order.</summary>
    public IReadOnlyList<ResourceLocation> LocationsWithLabel(string label) => [.. _ordered.Where(l => l.HasLabel(label))];

    private ResourceLocation? Check(CatalogueFileEntry? entry, int index, string folder, HashSet<string> keysOfPack, string path)
    {
        if (entry is null || string.IsNullOrWhiteSpace(entry.Key) || entry.Key.Any(char.IsControl))
        {
            Log.Error($"{path}: entries[{index}] has an empty or unprintable key; it is left out");
            return null;
        }

        var where = $"{path}: the entry \"{entry.Key}\"";
        if (!AssetKinds.IsKnown(entry.Kind))
        {
            Log.Error($"{where} has kind \"{entry.Kind}\", not one of {string.Join(", ", AssetKinds.All)}; it is left out");
            return null;
        }

        if (!PackFilePath.TryResolve(folder, entry.File, out _, out var reason))
        {
            Log.Error($"{where}: {reason}; it is left out");
            return null;
        }

        if (!keysOfPack.Add(entry.Key))
        {
            Log.Error($"{where} appears more than once; only the first is used");
            return null;
        }

        if (_byKey.TryGetValue(entry.Key, out var earlier))
        {
            Log.Warning($"{where} is already given by the pack {earlier.PackFolder}; that one is used");
            return null;
        }

        var labels = (entry.Labels ?? []).Where(l => !string.IsNullOrWhiteSpace(l)).Select(l => l!).Distinct(StringComparer.Ordinal).ToArray();
        return new ResourceLocation(entry.Key, entry.Kind!, entry.File!, folder, labels);
    }
}
