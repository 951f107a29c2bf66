using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.Catalogue;

/// <summary>
/// Puts pictures into image controls and gives them back. A screen keeps the bindings it is handed and releases
/// them all with <see cref="ReleaseSprites"/> when it goes away.
/// </summary>
public static class AddressableImageLoader
{
    public delegate void Callback();

    /// <summary>
    /// Loads the picture into <paramref name="image"/> and, once it is there, adds its binding to
    /// <paramref name="loadInfo"/>. A missing or invalid reference is skipped silently and the callback never runs.
    /// </summary>
    public static void LoadSpriteIntoImage(AssetReferenceSprite? spriteToLoad, Image image, List<SpriteRefImageBinding> loadInfo, Callback? callback)
    {
        if (spriteToLoad is null || !spriteToLoad.RuntimeKeyIsValid())
        {
            return;
        }

        var handle = spriteToLoad.LoadAssetAsync<Sprite>();
        handle.Completed += completed =>
        {
            if (!image.IsAlive)
            {
                // Nobody holds this handle any more: the binding that would have carried it was never made.
                completed.Release();
                return;
            }

            loadInfo.Add(new SpriteRefImageBinding(completed, image));
            // A picture that failed to load leaves the image as it was: showing it empty would draw a blank box.
            if (completed.Result is { } sprite)
            {
                image.Sprite = sprite;
                image.Enabled = true;
            }

            callback?.Invoke();
        };
    }

    /// <summary>
    /// Loads every picture into its image and calls <paramref name="loaded"/> once, after the last one is in
    /// place, whatever order they complete in. If even one reference is invalid nothing is loaded.
    /// </summary>
    public static void LoadSpritesIntoImages(IReadOnlyDictionary<AssetReferenceSprite, Image> toLoad, List<SpriteRefImageBinding> loadInfo, Callback? loaded)
    {
        if (toLoad.Keys.Any(reference => !reference.RuntimeKeyIsValid()))
        {
            return;
        }

        var remaining = toLoad.Count;
        foreach (var (reference, image) in toLoad)
        {
            LoadSpriteIntoImage(reference, image, loadInfo, () =>
            {
                remaining--;
                if (remaining == 0)
                {
                    loaded?.Invoke();
                }
            });
        }
    }

    /// <summary>
    /// Loads a picture by its key and hands back the binding at once; the caller releases it with
    /// <see cref="ReleaseSprite"/>.
    /// </summary>
    public static void LoadSpriteAdressablyIntoImage(string IconReferance, Image image, out SpriteRefImageBinding binding, Callback? callback)
    {
        var handle = image.World.Services.Get<AssetLoader>().LoadAssetAsync<Sprite>(IconReferance);
        binding = new SpriteRefImageBinding(handle, image);
        handle.Completed += completed =>
        {
            if (!image.IsAlive)
            {
                return;
            }

            image.Sprite = completed.Result;
            image.Enabled = true;
            callback?.Invoke();
        };
    }

    public static void ReleaseSprite(SpriteRefImageBinding binding) => binding.OperationHandle.Release();

    /// <summary>Clears every image still alive, releases every handle, then empties the list.</summary>
    public static void ReleaseSprites(List<SpriteRefImageBinding> loadInfo)
    {
        foreach (var binding in loadInfo)
        {
            if (binding.Image.IsAlive)
            {
                binding.Image.Sprite = null;
            }

            binding.OperationHandle.Release();
        }

        loadInfo.Clear();
    }

    /// <summary>One picture put into one image control: the handle to release and the image it fills.</summary>
    public readonly record struct SpriteRefImageBinding(AssetHandle<Sprite> OperationHandle, Image Image);
}
