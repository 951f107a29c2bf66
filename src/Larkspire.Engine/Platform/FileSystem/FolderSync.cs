using System.Runtime.InteropServices;

namespace Larkspire.Engine.Platform;

/// <summary>
/// Flushes a folder's own entries (the names created, renamed or removed in it) to the storage device. Until
/// that happens a rename that replaced a file may be undone by a power cut, bringing the old file back.
/// POSIX systems do it by syncing the folder opened read-only; elsewhere the file system journals names
/// itself, or offers no way, and nothing is done.
/// </summary>
internal static partial class FolderSync
{
    private const int KReadOnly = 0;
    private const int KNoSuchEntry = 2;
    private const int KAccessDenied = 13;
    private const int KNotSupported = 22;

    public static void Flush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        var handle = Open(folder, KReadOnly);
        if (handle < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error switch
            {
                KNoSuchEntry => new DirectoryNotFoundException($"Could not find a part of the path '{folder}'."),
                KAccessDenied => new UnauthorizedAccessException($"Access to the path '{folder}' is denied."),
                _ => new IOException($"Cannot open the folder '{folder}' to sync it: {Marshal.GetPInvokeErrorMessage(error)}"),
            };
        }

        try
        {
            // Some file systems (a few network and FUSE mounts) cannot sync a folder; they say so with EINVAL.
            if (Sync(handle) != 0 && Marshal.GetLastPInvokeError() is var error and not KNotSupported)
            {
                throw new IOException($"Cannot sync the folder '{folder}': {Marshal.GetPInvokeErrorMessage(error)}");
            }
        }
        finally
        {
            _ = Close(handle);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int handle);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int handle);
}
