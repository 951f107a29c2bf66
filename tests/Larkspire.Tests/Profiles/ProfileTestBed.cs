/*
 * Gives a profile test its own store on disk: a temporary folder, with a storage over it that
 * takes its time from the fixed clock and its file access from the scripted file system. The
 * constructor registers that storage in the world's services, so code given the world works on the
 * same files as the test. The path helpers and write methods reach the folder directly, letting a
 * test plant or inspect files without going through the storage.
 */
using Larkspire.Engine.Core;
using Larkspire.Profiles;

namespace Larkspire.Tests.Profiles;

/// <summary>A fresh data folder, a fixed clock at +01:00 and a world whose log the test can read.</summary>
public class ProfileTestBed : IDisposable
{
    public ProfileTestBed()
    {
        DataFolder = Directory.CreateTempSubdirectory("larkspire-profiles-").FullName;
        Logger = new Logger { WriteToConsole = false };
        World = new World(Logger);
        Storage = new ProfileStorage(DataFolder, Clock, Files);
        World.Services.Set(Storage);
    }

    public string DataFolder { get; }

    public FixedClock Clock { get; } = new();

    public ScriptedFileSystem Files { get; } = new();

    public ProfileStorage Storage { get; }

    public Logger Logger { get; }

    public World World { get; }

    public string ChildFolder => Path.Combine(DataFolder, ProfileDataHandler.ChildFolder);

    public string ParentFolder => Path.Combine(DataFolder, ProfileDataHandler.ParentFolder);

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Profiles", "Fixtures", name);

    public string ChildFile(string id) => Path.Combine(ChildFolder, id + ".json");

    public string ParentFile(string userName) => Path.Combine(ParentFolder, userName + ".json");

    /// <summary>
    /// Writes straight to disk, past Files, so a planted file is not counted in FilesWritten and
    /// RefuseWrites does not stop it.
    /// </summary>
    public void WriteChildFile(string fileName, string json)
    {
        Directory.CreateDirectory(ChildFolder);
        File.WriteAllText(Path.Combine(ChildFolder, fileName), json);
    }

    public void WriteParentFile(string fileName, string json)
    {
        Directory.CreateDirectory(ParentFolder);
        File.WriteAllText(Path.Combine(ParentFolder, fileName), json);
    }

    /// <summary>
    /// The folder goes last, after the world and logger that may still use it have been disposed.
    /// </summary>
    public virtual void Dispose()
    {
        World.Dispose();
        Logger.Dispose();
        Directory.Delete(DataFolder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
