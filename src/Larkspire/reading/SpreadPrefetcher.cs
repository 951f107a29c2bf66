using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Rendering;

namespace Larkspire.Reading;

/// <summary>
/// Holds the pictures of the spreads around the one on screen, so a turn either way finds them decoded and
/// uploaded. Each picture is loaded once while it stays near and its handle is released when it moves away or
/// the book closes.
/// </summary>
public sealed class SpreadPrefetcher(AssetLoader loader)
{
    private readonly Dictionary<string, AssetHandle<Sprite>> _held = new(StringComparer.Ordinal);

    public int HeldCount => _held.Count;

    /// <summary>
    /// Keeps the pictures of the pages at the indices in <paramref name="order"/> (those outside the book are
    /// skipped) and lets the others go. New ones are asked for in that order, so the last uploads first.
    /// </summary>
    public void KeepAround(IReadOnlyList<BasePageData> pages, IEnumerable<int> order)
    {
        var wanted = new List<string>();
        foreach (var index in order)
        {
            if (index >= 0 && index < pages.Count && pages[index] is PicturePageData { backgroundImage: var reference }
                && reference.RuntimeKeyIsValid() && !wanted.Contains(reference.AssetKey))
            {
                wanted.Add(reference.AssetKey);
            }
        }

        foreach (var key in _held.Keys.Where(k => !wanted.Contains(k)).ToArray())
        {
            _held.Remove(key, out var handle);
            handle!.Release();
        }

        foreach (var key in wanted.Where(k => !_held.ContainsKey(k)))
        {
            _held[key] = loader.LoadAssetAsync<Sprite>(key);
        }
    }

    public void ReleaseAll()
    {
        foreach (var handle in _held.Values)
        {
            handle.Release();
        }

        _held.Clear();
    }
}
