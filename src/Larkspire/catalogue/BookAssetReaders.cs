using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;

namespace Larkspire.Catalogue;

/// <summary>
/// Teaches the asset loader to load book records and the repository settings from pack files. The readers
/// run off the main thread: they touch nothing but the text, and post their warnings to the main thread.
/// </summary>
public static class BookAssetReaders
{
    public static void Register(AssetLoader loader, MainThreadQueue mainThread)
    {
        loader.RegisterReader(text => ReadBook(text, mainThread), AssetKinds.Record);
        loader.RegisterReader(ReadRepository, AssetKinds.Text);
        ReadAlongTimes.Register(loader, mainThread);
    }

    /// <exception cref="InvalidDataException">The record is not valid; the loader fails the load and logs the reason.</exception>
    public static BookData ReadBook(TextAsset text, MainThreadQueue mainThread)
    {
        var result = PackReader.ReadBook(text.Text);
        if (result.Value is null)
        {
            throw new InvalidDataException(result.ErrorText);
        }

        foreach (var warning in result.Warnings)
        {
            mainThread.Post(() => Log.Warning($"The book record \"{text.Name}\": {warning.Message}"));
        }

        return BookDataFactory.Create(result.Value);
    }

    private static BaseBookRepository ReadRepository(TextAsset text)
    {
        var result = PackReader.ReadBookRepository(text.Text);
        return result.Value is { } settings
            ? new ScriptableBookRepository { dataObjectLabel = settings.DataObjectLabel }
            : throw new InvalidDataException(result.ErrorText);
    }
}
