using System.Text.Json;
using Larkspire.Engine.Platform;

namespace Larkspire.Profiles;

/// <summary>
/// Where profile files live and how they are reached: the app's data folder, the disk and the local clock.
/// The app registers one in the world's services; tests give each case its own folder and clock.
/// </summary>
public sealed class ProfileStorage(string dataFolder, TimeProvider clock, IFileSystem? fileSystem = null)
{
    public string DataFolder { get; } = dataFolder;

    public TimeProvider Clock { get; } = clock;

    public IFileSystem Files { get; } = fileSystem ?? PhysicalFileSystem.Instance;

    private readonly HashSet<string> _foldersInUse = new(StringComparer.Ordinal);

    internal JsonSerializerOptions Json { get; } = ProfileJson.CreateOptions(clock);

    /// <returns>True the first time the folder is used through this storage, which is the run's start for it.</returns>
    internal bool FirstUseOf(string folder) => _foldersInUse.Add(folder);
}
