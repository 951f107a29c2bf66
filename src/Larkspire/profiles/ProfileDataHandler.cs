using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Profiles;

/// <summary>
/// Reads and writes profile files. Every call goes to disk and returns new objects; nothing is cached.
/// Disk failures and unreadable files are logged with the file's path and never thrown to the caller.
/// </summary>
public static class ProfileDataHandler
{
    public const string ParentFolder = "ParentAccounts";
    public const string ChildFolder = "ChildAccounts";
    public const string JsonExtension = ".json";

    /// <summary>The longest user name or child identifier, in UTF-8 bytes, whose file can be saved.</summary>
    public static readonly int LongestName = AtomicFile.LongestFileName - Encoding.UTF8.GetByteCount(JsonExtension);

    private static readonly char[] WindowsRefusedCharacters = ['<', '>', ':', '"', '/', '\\', '|', '?', '*'];

    /// <returns>Whether the file was written; on failure the previous file is left as it was.</returns>
    public static bool SaveParentProfile(ProfileStorage storage, ParentProfile profile) =>
        Save(storage, ParentFolder, profile.UserName, profile);

    public static ParentProfile? FindParentProfile(ProfileStorage storage, string? username) =>
        FindParentProfile(storage, username, out _);

    /// <returns>Whether the file was written; on failure the previous file is left as it was.</returns>
    public static bool SaveChildProfile(ProfileStorage storage, ChildProfile profile) =>
        Save(storage, ChildFolder, profile.ID, profile);

    /// <summary>The children of a parent, in the order of the folder listing (which is not defined).</summary>
    public static List<ChildProfile> FindChildProfile(ProfileStorage storage, string? parentId)
    {
        var children = new List<ChildProfile>();
        if (string.IsNullOrWhiteSpace(parentId) || !IsUsableName(parentId))
        {
            return children;
        }

        IReadOnlyList<string> files;
        try
        {
            files = storage.Files.ListFiles(FolderPath(storage, ChildFolder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot list the child profiles in {Path.Combine(storage.DataFolder, ChildFolder)}: {e.Message}");
            return children;
        }

        foreach (var file in files)
        {
            if (string.Equals(Path.GetExtension(file), JsonExtension, StringComparison.Ordinal)
                && IsSaveableChildFile(file)
                && Read<ChildProfile>(storage, file) is { } child
                && string.Equals(child.ParentId, parentId, StringComparison.Ordinal))
            {
                TakeIdentityFromFileName(child, file);
                children.Add(child);
            }
        }

        return children;
    }

    /// <returns>Whether no file is left for the child; deleting a file that is already gone succeeds.</returns>
    public static bool DeleteChildProfile(ProfileStorage storage, ChildProfile profile)
    {
        string? path = null;
        try
        {
            path = CreatePath(storage, ChildFolder, profile.ID);
            if (path is null)
            {
                return false;
            }

            storage.Files.DeleteFile(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot delete the profile file {path ?? ChildFolder}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The folder's full path under the data folder, created when missing, or null (logged) when the folder
    /// is not a plain file name and so could lead out of the data folder. Throws when it cannot be created.
    /// </summary>
    public static string? CreateFolderPath(ProfileStorage storage, string? folder)
    {
        if (!IsPlainFileName(folder))
        {
            Log.Error($"\"{folder}\" is not a plain folder name, so no profile folder is made or used for it");
            return null;
        }

        return FolderPath(storage, folder);
    }

    /// <summary>
    /// The path of <paramref name="fileName"/> + ".json" in the folder (created when missing), or null when
    /// the folder or the name is not a plain file name: then no path is built and nothing may be read,
    /// written or deleted.
    /// </summary>
    public static string? CreatePath(ProfileStorage storage, string? folder, string? fileName) =>
        IsUsableName(fileName) && CreateFolderPath(storage, folder) is { } folderPath ? Path.Combine(folderPath, fileName + JsonExtension) : null;

    /// <summary>
    /// True for a name that stays a single file inside its folder on every platform the app runs on: not
    /// empty, not "." or "..", without a path separator, control character or character Windows refuses.
    /// </summary>
    public static bool IsPlainFileName([NotNullWhen(true)] string? name) =>
        !string.IsNullOrEmpty(name)
        && name is not ("." or "..")
        && name.IndexOfAny(WindowsRefusedCharacters) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.Any(char.IsControl);

    /// <param name="fileInTheWay">
    /// True when a file exists under the name but gave no profile of that name (unreadable, not valid JSON,
    /// empty or another user's), so that it must not be replaced by a new record without the adult's doing.
    /// </param>
    internal static ParentProfile? FindParentProfile(ProfileStorage storage, string? username, out bool fileInTheWay)
    {
        fileInTheWay = false;
        string? path = null;
        try
        {
            path = CreatePath(storage, ParentFolder, username);
            if (path is null || !storage.Files.FileExists(path))
            {
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot look for the parent profile file {path ?? ParentFolder}: {e.Message}");
            fileInTheWay = true;
            return null;
        }

        var parent = Read<ParentProfile>(storage, path);
        if (parent is not null && !string.Equals(parent.UserName, username, StringComparison.Ordinal))
        {
            Log.Warning($"The parent profile file {path} belongs to \"{parent.UserName}\", not \"{username}\"; it is not used");
            parent = null;
        }

        fileInTheWay = parent is null;
        return parent;
    }

    /// <summary>
    /// A child whose "ID" is missing or names another file (copied or renamed by hand) would otherwise be
    /// refused at every save, or saved to a second file and then listed twice.
    /// </summary>
    private static void TakeIdentityFromFileName(ChildProfile child, string file)
    {
        var fileName = Path.GetFileNameWithoutExtension(file);
        if (!string.Equals(child.ID, fileName, StringComparison.Ordinal))
        {
            Log.Warning($"The child profile file {file} has {(child.ID is null ? "no ID" : $"the ID \"{child.ID}\"")}; the file name \"{fileName}\" is used, and written at the next save");
            child.ID = fileName;
        }
    }

    private static string FolderPath(ProfileStorage storage, string folder)
    {
        var path = Path.GetFullPath(Path.Combine(storage.DataFolder, folder));
        storage.Files.CreateDirectory(path);
        if (storage.FirstUseOf(path))
        {
            RemoveUnfinishedSaves(storage, path);
        }

        return path;
    }

    /// <summary>A save killed before its rename leaves its temporary file; the first use of a folder in a run clears them.</summary>
    private static void RemoveUnfinishedSaves(ProfileStorage storage, string folder)
    {
        try
        {
            if (AtomicFile.RemoveLeftovers(folder, storage.Files) is var removed and > 0)
            {
                Log.Info($"Removed {removed} temporary files left in {folder} by saves that never finished");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot remove the temporary files left in {folder} by unfinished saves: {e.Message}");
        }
    }

    private static bool IsUsableName([NotNullWhen(true)] string? name)
    {
        if (NameProblem(name) is { } problem)
        {
            Log.Error($"\"{name}\" {problem}, so no profile file is read, written or deleted for it");
            return false;
        }

        return true;
    }

    /// <summary>
    /// A child file whose own name could not be saved under would be listed and played with, and then
    /// lose every change; it is left alone for a grown-up to rename instead.
    /// </summary>
    private static bool IsSaveableChildFile(string file)
    {
        if (NameProblem(Path.GetFileNameWithoutExtension(file)) is { } problem)
        {
            Log.Error($"The child profile file {file} is skipped and left as it is: its name {problem}, so it could never be saved");
            return false;
        }

        return true;
    }

    private static string? NameProblem([NotNullWhen(false)] string? name)
    {
        if (!IsPlainFileName(name))
        {
            return "is not a plain file name";
        }

        var length = Encoding.UTF8.GetByteCount(name);
        return length > LongestName ? $"is {length} bytes long in UTF-8, longer than the {LongestName} a profile file can be saved under" : null;
    }

    private static bool Save<T>(ProfileStorage storage, string folder, string? name, T profile)
    {
        string? path = null;
        try
        {
            path = CreatePath(storage, folder, name);
            if (path is null)
            {
                return false;
            }

            AtomicFile.WriteAllBytes(path, ProfileJson.Serialize(profile, storage.Json), storage.Files);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the profile file {path ?? Path.Combine(storage.DataFolder, folder)}: {e.Message}");
            return false;
        }
    }

    private static T? Read<T>(ProfileStorage storage, string path) where T : class
    {
        try
        {
            ReadOnlySpan<byte> bytes = storage.Files.ReadAllBytes(path);
            // Tolerated because a text editor on Windows may add one when an adult repairs a file by hand.
            if (bytes.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }

            var profile = JsonSerializer.Deserialize<T>(bytes, storage.Json);
            if (profile is null)
            {
                Log.Error($"The profile file {path} holds no profile; it is skipped");
            }

            return profile;
        }
        catch (Exception e)
        {
            // Whatever a damaged or hand-edited file makes the disk or the serializer throw, it costs that
            // file alone: the other profiles of the family must stay listed.
            Log.Error($"Cannot read the profile file {path}; it is skipped and left as it is: {e.Message}");
            return null;
        }
    }
}
