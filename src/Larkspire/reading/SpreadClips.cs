using Larkspire.Engine.Assets;
using Larkspire.Engine.Audio;

namespace Larkspire.Reading;

/// <summary>
/// Holds the narration clips of the timed pages in view, so that the first tap on a word of a page sounds at once
/// instead of waiting for its clip to be read. Each clip is loaded once while its page stays in view and its
/// handle released when the page goes or the book closes; while listening, the loader shares them with the narration.
/// </summary>
public sealed class SpreadClips(AssetLoader loader)
{
    private readonly Dictionary<string, AssetHandle<AudioClip>> _held = new(StringComparer.Ordinal);

    public int HeldCount => _held.Count;

    /// <summary>Keeps the clips with these keys and lets the others go.</summary>
    public void Keep(IReadOnlyCollection<string> keys)
    {
        foreach (var key in _held.Keys.Where(k => !keys.Contains(k)).ToArray())
        {
            _held.Remove(key, out var handle);
            handle!.Release();
        }

        foreach (var key in keys.Where(k => !_held.ContainsKey(k)))
        {
            _held[key] = loader.LoadAssetAsync<AudioClip>(key);
        }
    }

    /// <summary>The clip with this key once it is loaded, else null.</summary>
    public AudioClip? Loaded(string key) =>
        _held.TryGetValue(key, out var handle) && handle is { Status: AsyncOperationStatus.Succeeded, Result: { IsDataLoaded: true } clip } ? clip : null;

    /// <summary>Whether the clip with this key was asked for and could not be loaded (the loader logged why).</summary>
    public bool HasFailed(string key) => _held.TryGetValue(key, out var handle) && handle.Status == AsyncOperationStatus.Failed;

    public void ReleaseAll()
    {
        foreach (var handle in _held.Values)
        {
            handle.Release();
        }

        _held.Clear();
    }
}
