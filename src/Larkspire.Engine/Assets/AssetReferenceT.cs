namespace Larkspire.Engine.Assets;

/// <summary>An asset reference restricted to assets of type <typeparamref name="T"/>.</summary>
public class AssetReferenceT<T>(string? key) : AssetReference(key)
    where T : class
{
    public new T? Asset => base.Asset as T;

    public AssetHandle<T> LoadAssetAsync() => LoadAssetAsync<T>();

    public AssetHandle<T> LoadAssetAsync(AssetLoader loader) => LoadAssetAsync<T>(loader);
}
