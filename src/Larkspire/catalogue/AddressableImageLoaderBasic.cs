using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.Catalogue;

/// <summary>Fills one background image from a picture reference and gives the picture back when destroyed.</summary>
public sealed class AddressableImageLoaderBasic : Component
{
    public Image? backgroundImageHolder;

    private AssetReferenceSprite? _spriteReference;

    // This component's own load. A reference's last load may belong to another screen that loaded through
    // the same shared record, so the handle kept here is the one given back.
    private AssetHandle<Sprite>? _handle;

    public void LoadBackground(AssetReferenceSprite? spriteToLoad)
    {
        if (spriteToLoad is null)
        {
            return;
        }

        // The picture replaced here would otherwise stay loaded for the rest of the run.
        ReleaseHandle();
        _spriteReference = spriteToLoad;
        var handle = spriteToLoad.LoadAssetAsync();
        _handle = handle;
        handle.Completed += completed =>
        {
            if (!ReferenceEquals(_handle, completed) || backgroundImageHolder is not { IsAlive: true } holder)
            {
                return;
            }

            holder.PreserveAspect = true;
            holder.Sprite = completed.Result;
        };
    }

    protected override void OnDestroyed()
    {
        if (_spriteReference is not null && backgroundImageHolder is { IsAlive: true } holder)
        {
            holder.Sprite = null;
        }

        ReleaseHandle();
        _spriteReference = null;
    }

    private void ReleaseHandle()
    {
        _handle?.Release();
        _handle = null;
    }
}
