namespace Larkspire.Catalogue;

/// <summary>Where the app finds its content packs: the built-in starter pack, then every pack in the data folder.</summary>
public static class ContentPackFolders
{
    /// <summary>The built-in pack, relative to the app's own folder.</summary>
    public static readonly string BuiltIn = Path.Combine("assets", "packs", "starter");

    /// <summary>The folder of further packs, relative to the data folder.</summary>
    public const string DataPacks = "packs";

    /// <summary>
    /// The pack folders in the order their catalogues are read: the built-in pack when present, then the data
    /// folder's packs by folder name (ordinal; hidden folders skipped), so a book found in two packs is taken from the same one every run.
    /// </summary>
    public static IReadOnlyList<string> Find(string appFolder, string? dataFolder)
    {
        var folders = new List<string>();
        var builtIn = Path.Combine(appFolder, BuiltIn);
        if (Directory.Exists(builtIn))
        {
            folders.Add(builtIn);
        }

        if (dataFolder is null)
        {
            return folders;
        }

        var packs = Path.Combine(dataFolder, DataPacks);
        try
        {
            if (Directory.Exists(packs))
            {
                // A folder whose name starts with "." is hidden: a pack being copied or fetched, not one to read.
                var found = Directory.GetDirectories(packs).Where(f => !Path.GetFileName(f).StartsWith('.')).ToArray();
                Array.Sort(found, StringComparer.Ordinal);
                folders.AddRange(found);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Core.Log.Error($"The content packs in {packs} cannot be listed: {e.Message}");
        }

        return folders;
    }
}
