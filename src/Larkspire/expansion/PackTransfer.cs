using System.Security.Cryptography;
using Larkspire.ContentPack;
using Larkspire.Engine.Core;

namespace Larkspire.Expansion;

/// <summary>
/// Fetches packs into the data folder's packs folder, off the main thread. Each archive is downloaded into the
/// hidden staging folder, its size and SHA-256 checked against the index, unpacked into a hidden folder beside
/// it, read with the app's own pack reader, and only then renamed into place in one step: the catalogue never
/// sees half a pack. Whatever fails or is cancelled leaves nothing behind; what a crash leaves in the staging
/// folder is cleared by <see cref="ClearStaging"/> on the next start.
/// </summary>
public sealed class PackTransfer
{
    /// <summary>The hidden folder inside packs/ where archives are fetched and unpacked.</summary>
    public const string KStagingFolder = ".fetching";

    public const string KPartialSuffix = ".zip.part";

    private readonly CancellationTokenSource _cancel = new();
    private long _done;

    private PackTransfer(long total) => BytesTotal = total;

    public enum Result
    {
        Installed,
        NotEnoughSpace,
        Failed,
        Cancelled,
    }

    public long BytesDone => Interlocked.Read(ref _done);

    public long BytesTotal { get; }

    /// <summary>Set on the main thread once the work has ended, whichever way.</summary>
    public bool IsFinished { get; private set; }

    public Result Outcome { get; private set; }

    /// <summary>What went wrong, for the log; empty when the packs were installed.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>Starts fetching the packs, one after another; the result arrives on the main thread.</summary>
    public static PackTransfer Start(HttpClient http, IReadOnlyList<ContentIndexPack> packs, string packsFolder, Func<string, long?> freeSpace, MainThreadQueue mainThread)
    {
        var transfer = new PackTransfer(packs.Sum(p => p.Size));
        var cancel = transfer._cancel.Token;
        _ = Task.Run(async () =>
        {
            (Result, string) outcome;
            try
            {
                await transfer.RunAsync(http, packs, packsFolder, freeSpace, cancel);
                outcome = (Result.Installed, "");
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                outcome = (Result.Cancelled, "");
            }
            catch (TransferFailure e)
            {
                outcome = (e.IsStorage ? Result.NotEnoughSpace : Result.Failed, e.Message);
            }
            catch (OperationCanceledException)
            {
                outcome = (Result.Failed, "the server stopped sending");
            }
            catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                outcome = (Result.Failed, e.Message);
            }

            mainThread.Post(() =>
            {
                (transfer.Outcome, transfer.Problem) = outcome;
                transfer.IsFinished = true;
            });
        });
        return transfer;
    }

    /// <summary>Removes what an earlier run left half done: partial archives and half-unpacked folders.</summary>
    public static void ClearStaging(string packsFolder)
    {
        var staging = Path.Combine(packsFolder, KStagingFolder);
        if (Directory.Exists(staging))
        {
            Directory.Delete(staging, recursive: true);
        }
    }

    /// <summary>Whether the pack's folder is in place with its catalogue: a pack being fetched never is.</summary>
    public static bool IsInstalled(string packsFolder, string packName) =>
        File.Exists(Path.Combine(packsFolder, packName, PackFormat.CatalogueFileName));

    /// <summary>Stops the work as soon as it can; it then removes what it wrote and finishes as cancelled.</summary>
    public void Cancel() => _cancel.Cancel();

    private async Task RunAsync(HttpClient http, IReadOnlyList<ContentIndexPack> packs, string packsFolder, Func<string, long?> freeSpace, CancellationToken cancel)
    {
        var staging = Path.Combine(packsFolder, KStagingFolder);
        try
        {
            Directory.CreateDirectory(staging);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TransferFailure($"the folder {staging} cannot be made: {e.Message}", isStorage: true);
        }

        // The archive and its unpacked files are both on disk until the archive is deleted.
        var needed = packs.Sum(p => p.Size + p.UnpackedSize);
        if (freeSpace(staging) is { } free && free < needed)
        {
            throw new TransferFailure($"{needed} bytes are needed in {packsFolder} and only {free} are free", isStorage: true);
        }

        foreach (var pack in packs)
        {
            await InstallAsync(http, pack, packsFolder, staging, cancel);
        }
    }

    private async Task InstallAsync(HttpClient http, ContentIndexPack pack, string packsFolder, string staging, CancellationToken cancel)
    {
        var archive = Path.Combine(staging, pack.Name + KPartialSuffix);
        var unpacked = Path.Combine(staging, pack.Name);
        var target = Path.Combine(packsFolder, pack.Name);
        try
        {
            DeleteFileAndFolder(archive, unpacked);
            await DownloadAsync(http, pack, archive, cancel);
            Directory.CreateDirectory(unpacked);
            try
            {
                PackArchive.Unpack(archive, unpacked, pack.UnpackedSize, cancel);
            }
            catch (InvalidDataException e)
            {
                throw new TransferFailure($"the archive of the pack \"{pack.Name}\" is broken: {e.Message}");
            }

            var read = PackReader.ReadCatalogue(unpacked);
            if (read.Errors.Any())
            {
                throw new TransferFailure($"the pack \"{pack.Name}\" is not a pack the app can read: {read.ErrorText}");
            }

            cancel.ThrowIfCancellationRequested();
            if (Directory.Exists(target))
            {
                throw new TransferFailure($"the folder {target} is in the way: it is there but holds no pack catalogue; move it away to fetch the pack \"{pack.Name}\"");
            }

            Directory.Move(unpacked, target);
        }
        finally
        {
            DeleteFileAndFolder(archive, unpacked);
        }
    }

    private async Task DownloadAsync(HttpClient http, ContentIndexPack pack, string archive, CancellationToken cancel)
    {
        using var waiting = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        waiting.CancelAfter(ContentHttp.KAnswerTimeout);
        using var response = await http.GetAsync(pack.Archive, HttpCompletionOption.ResponseHeadersRead, waiting.Token);
        if (!response.IsSuccessStatusCode)
        {
            throw new TransferFailure($"the server answered {(int)response.StatusCode} {response.ReasonPhrase} for {pack.Archive}");
        }

        if (response.Content.Headers.ContentLength is { } length && length != pack.Size)
        {
            throw new TransferFailure($"the server offers {length} bytes for the pack \"{pack.Name}\" and the content index says {pack.Size}");
        }

        await using var body = await response.Content.ReadAsStreamAsync(waiting.Token);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long received = 0;
        await using (var file = new FileStream(archive, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
        {
            var buffer = new byte[81920];
            while (true)
            {
                waiting.CancelAfter(ContentHttp.KAnswerTimeout);
                var read = await body.ReadAsync(buffer, waiting.Token);
                if (read == 0)
                {
                    break;
                }

                received += read;
                if (received > pack.Size)
                {
                    throw new TransferFailure($"the server sent more than the {pack.Size} bytes the content index gives for the pack \"{pack.Name}\"");
                }

                hash.AppendData(buffer, 0, read);
                await file.WriteAsync(buffer.AsMemory(0, read), cancel);
                Interlocked.Add(ref _done, read);
            }

            await file.FlushAsync(cancel);
        }

        if (received != pack.Size)
        {
            throw new TransferFailure($"the server sent {received} of the {pack.Size} bytes of the pack \"{pack.Name}\"");
        }

        var sha = Convert.ToHexStringLower(hash.GetHashAndReset());
        if (sha != pack.Sha256)
        {
            throw new TransferFailure($"the pack \"{pack.Name}\" arrived with the SHA-256 {sha}, and the content index gives {pack.Sha256}");
        }
    }

    private static void DeleteFileAndFolder(string file, string folder)
    {
        try
        {
            File.Delete(file);
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start's clearing of the staging folder.
        }
    }
}
