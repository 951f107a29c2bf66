using System.Collections;

namespace Larkspire.Expansion;

/// <summary>The checker's view of the platform's work of finding and fetching the content the app needs.</summary>
public interface IExpansionFileLoader
{
    event Action? DownloadComplete;

    event Action<string>? OSErrorOccured;

    event Action<string>? StorageErrorOccured;

    event Action? DownloadRequired;

    /// <summary>How much of the download has arrived, while one runs; null otherwise.</summary>
    DownloadProgress? Progress { get; }

    void Init(string publicKey);

    /// <summary>Raises one of the events, in a later frame.</summary>
    void CheckForDownloadedFiles();

    /// <summary>A frame-stepped routine for the caller to run: fetches what is missing, then raises one of the events.</summary>
    IEnumerator DownloadFiles();
}
