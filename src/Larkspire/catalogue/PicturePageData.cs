using Larkspire.Engine.Assets;
using Larkspire.Engine.Rendering;

namespace Larkspire.Catalogue;

/// <summary>A page showing one full-page picture, loaded on demand through the record's own reference.</summary>
public sealed class PicturePageData : BasePageData
{
    public AssetReferenceSprite backgroundImage = new("");

    private bool _imageLoaded;

    public override string type => PageTypeNames.PicturePage;

    /// <summary>
    /// Starts loading the picture and returns the handle, which belongs to the caller. The reference also keeps
    /// the load as its own last one, which <see cref="ReleaseImage"/> gives back.
    /// </summary>
    /// <exception cref="InvalidOperationException">The picture reference has no valid key; nothing is started.</exception>
    public AssetHandle<Sprite> PreLoadImage(Action? callback)
    {
        if (!backgroundImage.RuntimeKeyIsValid())
        {
            throw new InvalidOperationException();
        }

        var handle = backgroundImage.LoadAssetAsync<Sprite>();
        handle.Completed += _ =>
        {
            _imageLoaded = true;
            callback?.Invoke();
        };
        return handle;
    }

    public Sprite? GetBackgroundImage() => _imageLoaded ? backgroundImage.Asset as Sprite : null;

    public void ReleaseImage()
    {
        if (backgroundImage.OperationHandle is { } handle && handle.IsValid())
        {
            backgroundImage.ReleaseAsset();
        }
    }
}
