using System.IO.Compression;
using Larkspire.Catalogue;
using Larkspire.ContentPack;

namespace Larkspire.Expansion;

/// <summary>
/// Installs a pack that a grown-up hands over, a pack folder or a pack's .zip (as the content tool publishes it),
/// into the data folder's packs folder, checked as a fetched pack is: a name that can be a folder, no file that
/// would land outside the pack or is a link, room for it on the disk, and a catalogue the app's own reader takes
/// with at least one book. It is copied or unpacked into a hidden folder and then renamed into place in one step,
/// so the catalogue never sees half a pack; whatever fails leaves nothing behind. A pack whose name is already
/// installed is refused, never merged.
/// </summary>
public static class PackInstall
{
    /// <summary>The hidden folder inside packs/ where a pack is copied or unpacked before it is renamed into place.</summary>
    public const string KStagingFolder = ".adding";

    public const string KArchiveExtension = ".zip";

    private const int KBytesPerMegabyte = 1024 * 1024;

    /// <summary>The name a pack at <paramref name="source"/> is installed under: its folder's name, or its archive's without ".zip".</summary>
    public static string NameOf(string source)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(source));
        return name.EndsWith(KArchiveExtension, StringComparison.OrdinalIgnoreCase) && !Directory.Exists(source)
            ? name[..^KArchiveExtension.Length]
            : name;
    }

    /// <summary>
    /// Installs the pack and returns its folder. Runs off the main thread; one install at a time, since it clears
    /// what an earlier one left in the hidden folder. Throws <see cref="PackRefused"/> saying why it did not.
    /// </summary>
    public static string Install(string source, string packsFolder, Func<string, long?> freeSpace)
    {
        source = Path.TrimEndingDirectorySeparator(Path.GetFullPath(source));
        packsFolder = Path.GetFullPath(packsFolder);
        var isFolder = Directory.Exists(source);
        if (!isFolder && !File.Exists(source))
        {
            throw new PackRefused("nothing is there any more.", $"{source} does not exist");
        }

        if (!isFolder && !source.EndsWith(KArchiveExtension, StringComparison.OrdinalIgnoreCase))
        {
            throw new PackRefused("only a pack folder or a pack's .zip file can add books.", $"{source} is neither a folder nor a .zip");
        }

        var name = NameOf(source);
        if (!ContentIndex.IsPackName(name))
        {
            throw new PackRefused("its name cannot be a folder name; rename it (letters, digits and dashes are safest).", $"\"{name}\" is not a pack name");
        }

        if (isFolder && IsWithin(packsFolder, source))
        {
            throw new PackRefused("that folder holds the app's own packs.", $"{packsFolder} is inside {source}");
        }

        // A folder without a catalogue is no pack: refused before a large folder dropped by mistake is copied.
        if (isFolder && !File.Exists(Path.Combine(source, PackFormat.CatalogueFileName)))
        {
            throw new PackRefused("it is not a book pack this app can read.", $"{source} has no {PackFormat.CatalogueFileName}");
        }

        RefuseIfInstalled(packsFolder, name);
        var staging = Path.Combine(packsFolder, KStagingFolder);
        try
        {
            ClearStaging(packsFolder);
            var staged = Path.Combine(staging, name);
            Directory.CreateDirectory(staged);
            if (isFolder)
            {
                CopyFolder(source, staged, freeSpace(packsFolder));
            }
            else
            {
                staged = Unpack(source, staged, freeSpace(packsFolder));
            }

            var read = PackReader.ReadCatalogue(staged);
            if (read.Value is not { } catalogue || read.Errors.Any())
            {
                throw new PackRefused("it is not a book pack this app can read.", $"its catalogue is refused: {read.ErrorText}");
            }

            if (!catalogue.Entries.Any(e => e.Kind == PackKinds.Book))
            {
                throw new PackRefused("it holds no books.", "its catalogue lists no book record");
            }

            RefuseIfInstalled(packsFolder, name);
            var target = Path.Combine(packsFolder, name);
            Directory.Move(staged, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackRefused("it could not be copied into the app's folder.", e.Message);
        }
        finally
        {
            try
            {
                ClearStaging(packsFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Cleared again before the next pack is added; hidden folders are never read as packs.
            }
        }
    }

    /// <summary>Removes what an earlier add left half done.</summary>
    public static void ClearStaging(string packsFolder)
    {
        var staging = Path.Combine(packsFolder, KStagingFolder);
        if (Directory.Exists(staging))
        {
            Directory.Delete(staging, recursive: true);
        }
    }

    private static void RefuseIfInstalled(string packsFolder, string name)
    {
        // Names are compared as the content index compares them, so two packs never differ only by case.
        if (Directory.Exists(packsFolder)
            && Directory.EnumerateDirectories(packsFolder).Any(d => string.Equals(Path.GetFileName(d), name, StringComparison.OrdinalIgnoreCase)))
        {
            throw new PackRefused($"a pack called \"{name}\" is already installed. Rename the new one to add it beside the other.", $"the pack {name} is already installed");
        }
    }

    private static void CopyFolder(string source, string staged, long? free)
    {
        var files = new List<(string From, string To, long Bytes)>();
        List(source, staged, "", files);
        var needed = files.Sum(f => f.Bytes);
        RefuseIfNoRoom(needed, free);
        foreach (var (from, to, _) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to);
        }
    }

    /// <summary>Lists the files under a folder, refusing a link (which could lead anywhere) or a name a pack cannot hold.</summary>
    private static void List(string folder, string staged, string relative, List<(string From, string To, long Bytes)> files)
    {
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            var path = relative.Length == 0 ? entry.Name : relative + "/" + entry.Name;
            if (entry.LinkTarget is not null)
            {
                throw new PackRefused("it holds a link to somewhere else, which a pack may not.", $"\"{path}\" is a link");
            }

            if (!PackPaths.IsSafeRelativePath(path, out var reason))
            {
                throw new PackRefused("it holds a file whose name a pack may not use.", $"\"{path}\" is refused: {reason}");
            }

            if (entry is DirectoryInfo sub)
            {
                List(sub.FullName, staged, path, files);
            }
            else if (entry is FileInfo file)
            {
                files.Add((file.FullName, Path.Combine(staged, path), file.Length));
            }
        }
    }

    /// <summary>Unpacks the archive; returns the pack's folder (the archive's only folder when it holds one folder and no catalogue of its own).</summary>
    private static string Unpack(string source, string staged, long? free)
    {
        long declared;
        try
        {
            using var archive = ZipFile.OpenRead(source);
            foreach (var entry in archive.Entries)
            {
                if (!PackArchive.IsSafeEntry(entry, out var reason))
                {
                    throw new PackRefused("it holds a file that would land outside the pack, or a link.", reason);
                }
            }

            declared = archive.Entries.Sum(e => e.Length);
        }
        catch (InvalidDataException e)
        {
            throw new PackRefused("the file is damaged or is not a pack archive.", e.Message);
        }

        RefuseIfNoRoom(declared, free);
        try
        {
            // An archive may not unpack to more than it says it holds: its sizes are what the free space was checked against.
            PackArchive.Unpack(source, staged, declared, CancellationToken.None);
        }
        catch (InvalidDataException e)
        {
            throw new PackRefused("the file is damaged or is not a pack archive.", e.Message);
        }

        if (!File.Exists(Path.Combine(staged, PackFormat.CatalogueFileName))
            && Directory.GetFiles(staged).Length == 0
            && Directory.GetDirectories(staged) is [var only]
            && File.Exists(Path.Combine(only, PackFormat.CatalogueFileName)))
        {
            return only;
        }

        return staged;
    }

    private static void RefuseIfNoRoom(long needed, long? free)
    {
        if (free is { } available && available < needed)
        {
            throw new PackRefused(
                $"it needs {Megabytes(needed)} MB and only {Megabytes(available)} MB are free on this computer.",
                $"{needed} bytes are needed and {available} are free");
        }
    }

    private static string Megabytes(long bytes) => Math.Ceiling(bytes / (double)KBytesPerMegabyte).ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    private static bool IsWithin(string inner, string outer)
    {
        var prefix = outer + Path.DirectorySeparatorChar;
        return inner == outer || inner.StartsWith(prefix, StringComparison.Ordinal);
    }
}
