namespace Larkspire.Expansion;

/// <summary>
/// How many bytes can still be written in a folder (null when that cannot be told). A world service, so a test
/// can make the disk look full; without one the folder's drive is asked.
/// </summary>
public sealed class FreeSpaceProbe(Func<string, long?> available)
{
    public static FreeSpaceProbe Drive { get; } = new(folder =>
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    });

    public long? Available(string folder) => available(folder);
}
