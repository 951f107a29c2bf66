using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;

namespace Larkspire.Catalogue;

/// <summary>A book's read-along timings as the app uses them: one track per timed page.</summary>
public sealed class ReadAlongTimes
{
    private readonly Dictionary<int, ReadAlongTrack> _pages;

    public ReadAlongTimes(ReadAlongRecord record) => _pages = record.Pages.ToDictionary(p => p.Page, p => new ReadAlongTrack(p));

    /// <summary>
    /// The track of page <paramref name="page"/>, when it was timed for the clip the page plays; times made for
    /// another clip would light the wrong words.
    /// </summary>
    public ReadAlongTrack? For(int page, string? audio) =>
        _pages.TryGetValue(page, out var track) && track.Audio == audio && track.Count > 0 ? track : null;

    /// <summary>Lets the asset loader read timings from text entries; the problems of a page it leaves out go to the log.</summary>
    public static void Register(AssetLoader loader, MainThreadQueue mainThread) =>
        loader.RegisterReader(text => Read(text, mainThread), AssetKinds.Text);

    /// <exception cref="InvalidDataException">The text is not usable timings; the loader fails the load and logs why.</exception>
    public static ReadAlongTimes Read(TextAsset text, MainThreadQueue mainThread)
    {
        var result = ReadAlongReader.Read(text.Text);
        if (result.Value is null)
        {
            throw new InvalidDataException(result.ErrorText);
        }

        foreach (var error in result.Errors)
        {
            mainThread.Post(() => Log.Error($"The read-along timings \"{text.Name}\": {error.Message}"));
        }

        return new ReadAlongTimes(result.Value);
    }
}
