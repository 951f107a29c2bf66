/*
 * Runs the book and listening scenes on a headless host with a generated pack, so tests can step
 * through narration frame by frame. The constructor writes the pack and registers the scene
 * builders. A test then calls Listen or Read to open a book, advances time with Frames, Seconds or
 * RunUntil, and inspects the objects found in the open scenes. Time is simulated at 60 frames a
 * second, so long waits need no real waiting. Disposing the bed disposes the host.
 */
using System.Buffers.Binary;
using Larkspire.Audio;
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.Reading;
using Larkspire.Tests.Reading;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Audio;

/// <summary>
/// The listening path on the headless host: a pack of small books whose narrated pages have silent WAV clips of
/// given lengths, the long-lived services, "Book" with the real "AudioScene" over it, and the silent clocked
/// audio device, so every clip ends exactly on time.
/// </summary>
public sealed class ListeningTestBed : IDisposable
{
    public const string KStartScene = "ListeningTestStart";

    public ListeningTestBed(string orientation, bool withPing, params (string BookId, float?[] Clips)[] books)
        : this(orientation, withPing, null, books)
    {
    }

    /// <param name="readAlong">Makes the text of a book's read-along timings from its pages, or none.</param>
    public ListeningTestBed(string orientation, bool withPing, Func<string, IReadOnlyList<PageRecord>, string?>? readAlong, params (string BookId, float?[] Clips)[] books)
    {
        (Host, Loader, _) = BookTestHost.Start(KStartScene, orientation, pack => WritePack(pack, withPing, readAlong, books), host =>
        {
            // Both builders are registered while the host starts, so Listen and Read can later
            // open these scenes by name.
            BookSceneBuilder.Register(host.World.Scenes);
            AudioSceneBuilder.Register(host.World.Scenes);
        });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public AssetLoader Loader { get; }

    /// <summary>
    /// Searched for on each access, because the scene object changes as scenes open and close.
    /// Using it before Listen or Read throws.
    /// </summary>
    public BookScene Scene => World.Scenes.FindObjectOfType<BookScene>() ?? throw new InvalidOperationException("The reading scene is not open");

    public PerPageAudioController Player => World.Scenes.FindObjectOfType<PerPageAudioController>() ?? throw new InvalidOperationException("The listening scene is not open");

    /// <summary>
    /// Null while the listening scene is closed, unlike Player, which throws with a message.
    /// </summary>
    public AudioSceneControlsPanelInput Controls => World.Scenes.FindObjectOfType<AudioSceneControlsPanelInput>()!;

    public EditorMockNativeVolumeService Volume => World.Scenes.FindObjectOfType<EditorMockNativeVolumeService>()!;

    public PopUpManager Popups => PopUpManager.Instance!;

    /// <summary>How <see cref="Listen"/> changes scene: at once, or behind an overlay as the app does.</summary>
    public TransitionType Transition { get; set; } = TransitionType.None;

    /// <summary>
    /// WritePack uses the same key for the file and the page record, which ties a page to its clip.
    /// </summary>
    public static string ClipKey(string bookId, int page) => $"audio/{bookId}/{page}";

    /// <summary>Opens the book with the listening scene over it, as the library's Listen button does, and waits for it.</summary>
    public void Listen(string bookId)
    {
        // Books are looked up by id and language joined together. The current book is set before
        // the scene change, so it is already there when the reading scene opens.
        BookManager.Instance!._currentbook = RepositoryManager.BookRepository!.GetBook(bookId + ReadingBooks.Language);
        GameManager.Instance!.StartChangeScene([SceneNames.KBook, SceneNames.KAudioScene], [], Transition, 1f);
        RunUntil(() => World.Scenes.FindObjectOfType<PerPageAudioController>() is not null, "the listening scene to open");
        // The condition above proves no more than that the player exists. These 8 frames, about
        // 0.13 s, let it get going, and count towards any narration already playing.
        Host.RunFrames(8);
    }

    /// <summary>Opens the book for reading alone, as the library's Read button does, and lets its first spread show.</summary>
    public void Read(string bookId)
    {
        BookManager.Instance!._currentbook = RepositoryManager.BookRepository!.GetBook(bookId + ReadingBooks.Language);
        GameManager.Instance!.StartChangeScene([SceneNames.KBook], [], TransitionType.None, 1f);
        RunUntil(() => World.Scenes.FindObjectOfType<BookScene>() is not null, "the reading scene to open");
        Host.RunFrames(8);
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.51 s is 30.6 frames and runs
    /// 31.
    /// </summary>
    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f));

    public void Frames(int count = 1) => Host.RunFrames(count);

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no time. The
    /// default limit is 20 simulated seconds.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Host.RunFrame();
        }

        throw new TimeoutException($"Gave up waiting for {what}");
    }

    public bool LogContains(LogLevel level, string fragment) => World.Logger.Contains(level, fragment);

    public bool HasErrors => World.Logger.Entries.Any(e => e.Level == LogLevel.Error);

    public void Dispose() => Host.Dispose();

    /// <summary>A silent mono WAV of the given length, small enough for a test pack.</summary>
    public static byte[] SilentWav(float seconds)
    {
        // At one byte per sample, this is also the byte rate. Half a second gives 4000 samples and
        // a file of 4044 bytes, 44 of them header.
        const int rate = 8000;
        var samples = (int)(seconds * rate);
        var wav = new byte[44 + samples];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the 8 bytes up to and including this field, so it is 44 +
        // samples - 8.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + samples);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        // The format block is 16 bytes long: PCM, one channel, the sample rate, the byte rate, one
        // byte per sample frame, 8 bits per sample.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 8);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), samples);
        // 8-bit WAV samples are unsigned, so silence is the midpoint 128, not zero.
        wav.AsSpan(44).Fill(128);
        return wav;
    }

    private static void WritePack(string folder, bool withPing, Func<string, IReadOnlyList<PageRecord>, string?>? readAlong, IEnumerable<(string BookId, float?[] Clips)> books)
    {
        var writer = new PackWriter(folder);
        writer.AddBookRepository();
        // Without the ping its key is simply absent from the pack, which lets tests cover a failed
        // lookup.
        if (withPing)
        {
            writer.AddFile(AudioSceneBuilder.KPingKey, PackKinds.Audio, "audio/ping.wav", SilentWav(0.5f));
        }

        foreach (var (bookId, clips) in books)
        {
            var pages = new List<PageRecord>();
            for (var i = 0; i < clips.Length; i++)
            {
                var picture = ReadingBooks.PictureKey(bookId, i);
                writer.AddFile(picture, PackKinds.Sprite, picture + ".png", TestPictures.Png(8, 8, 90, 120, 200));
                string? audio = null;
                // A null length writes no clip and leaves the page's audio key null, which makes
                // the page silent.
                if (clips[i] is { } length)
                {
                    audio = ClipKey(bookId, i);
                    writer.AddFile(audio, PackKinds.Audio, audio + ".wav", SilentWav(length));
                }

                pages.Add(PageRecord.PicturePage(i, PackNames.Toggles.None, picture, audio));
            }

            string? timingsKey = null;
            // Called after the loop, because the timings are made from the finished page list.
            // Without a function, or when it returns null, the book gets no read-along key.
            if (readAlong?.Invoke(bookId, pages) is { } timings)
            {
                timingsKey = $"read-along/{bookId}";
                writer.AddFile(timingsKey, PackKinds.Text, timingsKey + ".json", System.Text.Encoding.UTF8.GetBytes(timings));
            }

            writer.AddBook(new BookRecord
            {
                ReadAlong = timingsKey,
                BookId = bookId,
                LanguageId = ReadingBooks.Language,
                Title = $"The {bookId} book",
                Content = new ContentRecord { BookType = PackNames.BookTypes.Picture, Pages = pages },
            });
        }

        writer.Save();
    }
}
