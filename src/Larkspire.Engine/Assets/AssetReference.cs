using Larkspire.Engine.Core;

namespace Larkspire.Engine.Assets;

/// <summary>
/// A value naming one asset by key, as records and scenes hold them. Each load through the reference gives a
/// new handle, which its caller owns; the reference remembers only its own last load in
/// <see cref="OperationHandle"/>, and <see cref="ReleaseAsset"/> releases that one.
/// </summary>
public class AssetReference(string? key)
{
    public string AssetKey { get; } = key ?? "";

    /// <summary>The handle of the last load made through this reference, or null before the first.</summary>
    public AssetHandle? OperationHandle { get; private set; }

    /// <summary>The asset of the last load, once it has succeeded and while it is not released.</summary>
    public object? Asset => OperationHandle is { IsReleased: false, Status: AsyncOperationStatus.Succeeded } handle ? handle.UntypedResult : null;

    /// <summary>
    /// The key could name an asset: it is not blank and holds nothing unprintable, as catalogues require. It says
    /// nothing of whether a pack has that asset; a load of a key no pack has fails with a logged error.
    /// </summary>
    public virtual bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(AssetKey) && !AssetKey.Any(char.IsControl);

    /// <summary>Loads through the current world's <see cref="AssetLoader"/>.</summary>
    public AssetHandle<T> LoadAssetAsync<T>()
        where T : class => LoadAssetAsync<T>(World.Current.Services.Get<AssetLoader>());

    public AssetHandle<T> LoadAssetAsync<T>(AssetLoader loader)
        where T : class
    {
        var handle = loader.LoadAssetAsync<T>(AssetKey);
        OperationHandle = handle;
        return handle;
    }

    /// <summary>Releases the last load made through this reference; a warning when there is none left to release.</summary>
    public void ReleaseAsset()
    {
        if (OperationHandle is not { } handle)
        {
            Log.Warning($"The asset reference \"{AssetKey}\" has no load to release");
            return;
        }

        OperationHandle = null;
        handle.Release();
    }

    public override string ToString() => AssetKey;
}
