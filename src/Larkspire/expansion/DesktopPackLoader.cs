using System.Collections;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;

namespace Larkspire.Expansion;

/// <summary>
/// The desktop's expansion files: the packs that the content index marks as required must be installed in the
/// data folder's packs folder. Missing ones are fetched by <see cref="PackTransfer"/>; once they are in place
/// the catalogue is read again, so the app starts with their books.
/// </summary>
public sealed class DesktopPackLoader : IExpansionFileLoader, IDisposable
{
    private readonly World _world;
    private readonly Uri _index;
    private readonly string _dataFolder;
    private readonly FreeSpaceProbe _freeSpace;
    private readonly CancellationTokenSource _checking = new();
    private IReadOnlyList<ContentIndexPack> _missing = [];
    private PackTransfer? _transfer;
    private bool _checked;
    private bool _disposed;

    public DesktopPackLoader(World world, Uri index, string dataFolder, FreeSpaceProbe freeSpace)
    {
        _world = world;
        _index = index;
        _dataFolder = dataFolder;
        _freeSpace = freeSpace;
    }

    public event Action? DownloadComplete;

    public event Action<string>? OSErrorOccured;

    public event Action<string>? StorageErrorOccured;

    public event Action? DownloadRequired;

    public DownloadProgress? Progress => _transfer is { IsFinished: false } t ? new DownloadProgress(t.BytesDone, t.BytesTotal) : null;

    private string PacksFolder => Path.Combine(_dataFolder, ContentPackFolders.DataPacks);

    /// <summary>The desktop has no store to hand a key to.</summary>
    public void Init(string publicKey)
    {
    }

    public void CheckForDownloadedFiles()
    {
        try
        {
            PackTransfer.ClearStaging(PacksFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"What an earlier download left in {PacksFolder} cannot be removed: {e.Message}");
        }

        ContentIndexFetch.Start(ContentHttp.Client, _index, _world.MainThread, _checking.Token, OnIndexRead, OnIndexFailed);
    }

    public IEnumerator DownloadFiles()
    {
        // Never two transfers at once: the earlier one stops and clears up before the next begins.
        if (_transfer is { IsFinished: false } earlier)
        {
            earlier.Cancel();
            while (!earlier.IsFinished)
            {
                yield return null;
            }
        }

        if (_disposed || !_checked)
        {
            yield break;
        }

        // The earlier transfer may have put a pack in place before it heard it was stopped.
        _missing = [.. _missing.Where(p => !PackTransfer.IsInstalled(PacksFolder, p.Name))];
        if (_missing.Count == 0)
        {
            foreach (var step in ReadCatalogueAgain())
            {
                yield return step;
            }

            DownloadComplete?.Invoke();
            yield break;
        }

        var transfer = PackTransfer.Start(ContentHttp.Client, _missing, PacksFolder, _freeSpace.Available, _world.MainThread);
        _transfer = transfer;
        while (!transfer.IsFinished)
        {
            yield return null;
        }

        switch (transfer.Outcome)
        {
            case PackTransfer.Result.Installed:
                Log.Info($"Fetched and installed the packs {string.Join(", ", _missing.Select(p => p.Name))}");
                foreach (var step in ReadCatalogueAgain())
                {
                    yield return step;
                }

                DownloadComplete?.Invoke();
                break;
            case PackTransfer.Result.NotEnoughSpace:
                Log.Error($"The packs cannot be fetched: {transfer.Problem}");
                StorageErrorOccured?.Invoke(transfer.Problem);
                break;
            case PackTransfer.Result.Failed:
                Log.Error($"The packs cannot be fetched: {transfer.Problem}");
                OSErrorOccured?.Invoke(transfer.Problem);
                break;
            case PackTransfer.Result.Cancelled:
                break;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _checking.Cancel();
        _transfer?.Cancel();
    }

    private void OnIndexRead(ContentIndex index)
    {
        if (_disposed)
        {
            return;
        }

        _checked = true;
        _missing = [.. index.Packs.Where(p => p.Required && !PackTransfer.IsInstalled(PacksFolder, p.Name))];
        if (_missing.Count == 0)
        {
            DownloadComplete?.Invoke();
        }
        else
        {
            Log.Info($"The packs {string.Join(", ", _missing.Select(p => p.Name))} are needed and not installed");
            DownloadRequired?.Invoke();
        }
    }

    private void OnIndexFailed(string problem)
    {
        if (_disposed)
        {
            return;
        }

        Log.Error(problem);
        OSErrorOccured?.Invoke(problem);
    }

    private IEnumerable<object?> ReadCatalogueAgain()
    {
        // A read still under way from the start would otherwise install its older catalogue over the new one.
        while (_world.Services.GetOrNull<CatalogueLoad>() is { IsLoaded: false })
        {
            yield return null;
        }

        var load = CatalogueLoad.Start(_world, ContentPackFolders.Find(AppContext.BaseDirectory, _dataFolder));
        while (!load.IsLoaded)
        {
            yield return null;
        }
    }
}
