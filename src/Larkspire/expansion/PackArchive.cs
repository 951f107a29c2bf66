using System.IO.Compression;
using Larkspire.ContentPack;

namespace Larkspire.Expansion;

/// <summary>
/// Unpacks a fetched pack's .zip into an empty folder. Every entry name is checked as a pack file name before
/// anything is written: one that is absolute, climbs out with "..", holds a backslash or a drive, or is a link
/// refuses the whole archive, as does one that unpacks to more than the index said.
/// </summary>
public static class PackArchive
{
    private const int KUnixFileTypeMask = 0xF000;
    private const int KUnixLink = 0xA000;

    /// <summary>Throws <see cref="InvalidDataException"/> saying what is wrong; the caller removes the folder then.</summary>
    public static void Unpack(string archivePath, string folder, long maxUnpackedBytes, CancellationToken cancel)
    {
        using var archive = ZipFile.OpenRead(archivePath);
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        foreach (var entry in archive.Entries)
        {
            if (!IsSafeEntry(entry, out var reason))
            {
                throw new InvalidDataException(reason);
            }
        }

        long written = 0;
        foreach (var entry in archive.Entries)
        {
            cancel.ThrowIfCancellationRequested();
            var isFolder = entry.FullName.EndsWith('/');
            var target = Path.GetFullPath(Path.Combine(root, entry.FullName.TrimEnd('/')));
            if (!target.StartsWith(root, StringComparison.Ordinal))
            {
                throw new InvalidDataException($"the archive's entry \"{entry.FullName}\" leads out of the pack's folder");
            }

            if (isFolder)
            {
                Directory.CreateDirectory(target);
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using var source = entry.Open();
            using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
            var buffer = new byte[81920];
            int read;
            while ((read = source.Read(buffer)) > 0)
            {
                written += read;
                if (written > maxUnpackedBytes)
                {
                    throw new InvalidDataException($"the archive unpacks to more than the {maxUnpackedBytes} bytes the content index gives");
                }

                output.Write(buffer, 0, read);
            }
        }
    }

    /// <summary>Whether the entry may be unpacked into a pack's folder; the reason, for the log, when not.</summary>
    public static bool IsSafeEntry(ZipArchiveEntry entry, out string reason)
    {
        var name = entry.FullName;
        if (!PackPaths.IsSafeRelativePath(name.EndsWith('/') ? name[..^1] : name, out var why))
        {
            reason = $"the archive's entry \"{name}\" is refused: {why}";
            return false;
        }

        if (((entry.ExternalAttributes >> 16) & KUnixFileTypeMask) == KUnixLink)
        {
            reason = $"the archive's entry \"{name}\" is a link";
            return false;
        }

        reason = "";
        return true;
    }
}
