using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.Catalogue;

/// <summary>
/// Puts a book's picture for a library card into an image: its card picture, or, when it has none or that
/// cannot load, its cover decoded no larger than a card picture. When neither loads the image is left as it
/// was, so the card keeps its placeholder. A book with neither picture in any pack is reported once a run, and a
/// picture that failed to load is not tried again.
/// </summary>
public sealed class CardPictureLoader
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    // Pictures that failed once are not tried again this run: their error is in the log already, and a card
    // rebuilt while scrolling would read and log them again each time.
    private readonly HashSet<string> _broken = new(StringComparer.Ordinal);

    /// <summary>The world's loader, made the first time a card asks.</summary>
    public static CardPictureLoader Of(World world)
    {
        if (world.Services.GetOrNull<CardPictureLoader>() is { } loader)
        {
            return loader;
        }

        loader = new CardPictureLoader();
        world.Services.Set(loader);
        return loader;
    }

    /// <summary>
    /// Loads the picture and adds every binding it makes to <paramref name="loadInfo"/> for the caller to
    /// release. <paramref name="done"/> runs once, whether a picture arrived or not, unless the image is destroyed first.
    /// Returns false, without loading or calling back, when the book names no picture any pack has.
    /// </summary>
    public bool Load(BookData book, Image image, List<AddressableImageLoader.SpriteRefImageBinding> loadInfo, Action done)
    {
        var assets = image.World.Services.GetOrNull<AssetLoader>();
        var named = new[] { book.cardPicture, book.thumbnail }
            .Where(r => r.RuntimeKeyIsValid() && assets?.Catalogue.Contains(r.AssetKey) == true)
            .Select(r => r.AssetKey)
            .ToList();
        if (named.Count == 0)
        {
            if (_reported.Add(book.Id))
            {
                Log.Warning($"The book {book} has no card picture or cover in any pack (\"{book.cardPicture.AssetKey}\", \"{book.thumbnail.AssetKey}\"); its card shows its title instead");
            }

            return false;
        }

        var keys = named.Where(k => !_broken.Contains(k)).ToList();
        if (keys.Count == 0)
        {
            return false;
        }

        LoadFrom(assets!, keys, 0, image, loadInfo, done);
        return true;
    }

    private void LoadFrom(AssetLoader assets, List<string> keys, int index, Image image, List<AddressableImageLoader.SpriteRefImageBinding> loadInfo, Action done)
    {
        var handle = assets.LoadPictureAsync(keys[index], PackCardPictures.Height);
        handle.Completed += completed =>
        {
            if (!image.IsAlive)
            {
                completed.Release();
                return;
            }

            loadInfo.Add(new AddressableImageLoader.SpriteRefImageBinding(completed, image));
            if (completed.Status == AsyncOperationStatus.Failed)
            {
                _broken.Add(keys[index]);
            }

            if (completed.Result is Sprite sprite)
            {
                image.Sprite = sprite;
                image.Enabled = true;
                done();
            }
            else if (index + 1 < keys.Count)
            {
                LoadFrom(assets, keys, index + 1, image, loadInfo, done);
            }
            else
            {
                done();
            }
        };
    }
}
