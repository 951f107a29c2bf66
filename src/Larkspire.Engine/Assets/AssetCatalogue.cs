using Larkspire.Engine.Core;

namespace Larkspire.Engine.Assets;

/// <summary>
/// Every asset the app can load: keys mapped to files, kinds and labels, merged from the catalogues of one or
/// more pack folders read through an <see cref="IAssetPackFormat"/>. Packs are merged in the order given; a key
/// that an earlier pack already uses keeps its first entry. A pack the format refuses adds nothing, and the
/// entries it left out are reported; the rest stays usable.
/// </summary>
public sealed class AssetCatalogue
{
    private readonly Dictionary<string, ResourceLocation> _byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ResourceLocation>> _byLabel = new(StringComparer.Ordinal);
    private readonly List<ResourceLocation> _ordered = [];
    private readonly List<string> _packs = [];
    private readonly List<LogEntry> _problems = [];

    private AssetCatalogue(IAssetPackFormat format)
    {
        Format = format;
    }

    /// <summary>The format the packs were read with; the loader opens their files through it.</summary>
    public IAssetPackFormat Format { get; }

    /// <summary>Locations in pack order, then catalogue order.</summary>
    public IReadOnlyList<ResourceLocation> Locations => _ordered;

    /// <summary>The full paths of the packs that were read.</summary>
    public IReadOnlyList<string> Packs => _packs;

    /// <summary>What reading found wrong, in the order found; <see cref="LogProblems"/> writes them to the log.</summary>
    public IReadOnlyList<LogEntry> Problems => _problems;

    /// <summary>A catalogue of no pack, for the time before the packs are read.</summary>
    public static AssetCatalogue Empty(IAssetPackFormat format) => new(format);

    /// <summary>
    /// Reads and merges the packs. It logs nothing, so it may run off the main thread; log <see cref="Problems"/>
    /// on the main thread once it is done.
    /// </summary>
    public static AssetCatalogue Read(IAssetPackFormat format, IEnumerable<string> packFolders)
    {
        var catalogue = new AssetCatalogue(format);
        foreach (var folder in packFolders)
        {
            catalogue.Add(format.Read(Path.GetFullPath(folder)));
        }

        return catalogue;
    }

    /// <summary>Reads and merges the packs on this thread and logs what was wrong.</summary>
    public static AssetCatalogue FromPacks(IAssetPackFormat format, IEnumerable<string> packFolders)
    {
        var catalogue = Read(format, packFolders);
        catalogue.LogProblems();
        return catalogue;
    }

    /// <summary>Writes <see cref="Problems"/> to the log of the world running on this thread.</summary>
    public void LogProblems()
    {
        foreach (var problem in _problems)
        {
            Log.Current.Write(problem.Level, problem.Message);
        }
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
    public IReadOnlyList<ResourceLocation> LocationsWithLabel(string label) =>
        _byLabel.TryGetValue(label, out var found) ? found.ToArray() : [];

    /// <summary>
    /// Takes in one more pack while the app runs, after every pack already read, so an asset already given keeps
    /// its file and the pictures already loaded stay as they are. Main thread only (the loader reads the catalogue
    /// there); read the listing off it with <see cref="Format"/>. Returns the locations the pack added (none when
    /// the format refused it, or it only repeats keys already given), and logs what was wrong with it.
    /// </summary>
    public IReadOnlyList<ResourceLocation> TakeIn(AssetPackListing pack)
    {
        var before = _ordered.Count;
        var problemsBefore = _problems.Count;
        if (_packs.Contains(pack.Folder, StringComparer.Ordinal))
        {
            Log.Current.Write(LogLevel.Warning, $"The content pack {pack.Folder} is already in the catalogue");
            return [];
        }

        Add(pack);
        for (var i = problemsBefore; i < _problems.Count; i++)
        {
            Log.Current.Write(_problems[i].Level, _problems[i].Message);
        }

        return _ordered.GetRange(before, _ordered.Count - before);
    }

    private void Add(AssetPackListing pack)
    {
        if (!pack.IsReadable)
        {
            _problems.AddRange(pack.Problems.Select(p => new LogEntry(LogLevel.Error, $"The content pack {pack.Folder} is not used: {p}")));
            return;
        }

        _packs.Add(pack.Folder);
        _problems.AddRange(pack.Problems.Select(p => new LogEntry(LogLevel.Error, p)));
        _byKey.EnsureCapacity(_byKey.Count + pack.Locations.Count);
        _ordered.EnsureCapacity(_ordered.Count + pack.Locations.Count);
        foreach (var location in pack.Locations)
        {
            if (!_byKey.TryAdd(location.Key, location))
            {
                var earlier = _byKey[location.Key];
                _problems.Add(new LogEntry(
                    LogLevel.Warning,
                    $"{pack.Folder}: the entry \"{location.Key}\" is already given by the pack {earlier.PackFolder}; that one is used"));
                continue;
            }

            _ordered.Add(location);
            foreach (var label in location.Labels)
            {
                if (!_byLabel.TryGetValue(label, out var withLabel))
                {
                    _byLabel.Add(label, withLabel = []);
                }

                withLabel.Add(location);
            }
        }
    }
}
