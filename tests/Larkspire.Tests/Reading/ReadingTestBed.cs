using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Profiles;
using Larkspire.Reading;
using Larkspire.Start;
using Larkspire.Tests.Support;
using Larkspire.UI;

namespace Larkspire.Tests.Reading;

/// <summary>
/// The app's reading path on the headless host: a pack of small books in the data folder, the long-lived
/// services, the "Book" scene and stand-ins for "Library" and "AudioScene". Pictures arrive a frame after
/// they are asked for, or only when the test lets them (<see cref="HoldPictureLoads"/>).
/// </summary>
public sealed class ReadingTestBed : IDisposable
{
    public const string KStartScene = "ReadingTestStart";
    public const string KParent = "grown-up";

    public ReadingTestBed(params BookRecord[] books)
        : this("landscape-left", books)
    {
    }

    public ReadingTestBed(string orientation, params BookRecord[] books)
    {
        (Host, Loader, PackFolder) = BookTestHost.Start(KStartScene, orientation, pack => WritePack(pack, books), host =>
        {
            host.World.Services.Set(new ProfileStorage(host.DataFolder.Path, TimeProvider.System));
            BookSceneBuilder.Register(host.World.Scenes);
            host.World.Scenes.Register(SceneNames.KAudioScene, _ => new GameObject("AudioStandIn").SetActive(true));
        });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string PackFolder { get; }

    public AssetLoader Loader { get; }

    public HeldBackgroundWork? Held { get; private set; }

    public BookScene Scene => World.Scenes.FindObjectOfType<BookScene>() ?? throw new InvalidOperationException("The reading scene is not open");

    public BookController Controller => Scene.Controller ?? throw new InvalidOperationException("The reading scene has no controller");

    public ProfileManager Profiles => ProfileManager.Instance!;

    public BookData Book(string bookId) => RepositoryManager.BookRepository!.GetBook(bookId + ReadingBooks.Language)
        ?? throw new InvalidOperationException($"No book {bookId} in the test pack");

    /// <summary>Makes a saved child active, optionally with a saved resume position in a book.</summary>
    public ChildProfile UseChild(string name = "Ada", string? bookId = null, int resumeAt = 0)
    {
        if (!Profiles.HasActiveParent)
        {
            var parent = new ParentProfile(KParent);
            Profiles.SetParent(parent);
            Profiles.SaveParent();
        }

        var child = new ChildProfile(name.ToLowerInvariant(), name, KParent, ReadingLevel.LEVEL1, "3D7DD8FF", null, DateTimeOffset.Now, TimeProvider.System);
        if (bookId is not null)
        {
            child.BookLastPageReadIndex[bookId + ReadingBooks.Language] = resumeAt;
        }

        Profiles.SaveChild(child);
        Profiles.SetActiveChild(child);
        return child;
    }

    /// <summary>Makes the book current and loads "Book" as the library does, then lets its first spread finish.</summary>
    public void Open(string bookId, bool settle = true)
    {
        BookManager.Instance!._currentbook = Book(bookId);
        GameManager.Instance!.StartChangeScene([SceneNames.KBook], [], TransitionType.None, 1f);
        RunUntil(() => World.Scenes.FindObjectOfType<BookScene>() is not null, "the reading scene to open");
        if (settle)
        {
            Settle();
        }
    }

    /// <summary>From now on pictures load only when <see cref="HeldBackgroundWork.ReleaseAll"/> is called.</summary>
    public HeldBackgroundWork HoldPictureLoads()
    {
        Held = new HeldBackgroundWork(World.MainThread);
        World.Background = Held;
        return Held;
    }

    public void Frames(int count = 1) => Host.RunFrames(count);

    /// <summary>Runs a few frames, enough for every picture asked for to arrive and its spread to show.</summary>
    public void Settle() => Host.RunFrames(8);

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 600)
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

    /// <summary>
    /// The spread as the reader sees it: each page entry of the scene in order, "empty" or its slot and page
    /// index, shown or still hidden; then the favourite panel when there is one.
    /// </summary>
    public string DescribeSpread()
    {
        var scene = Scene;
        var content = scene.GetCurrentBookContent()!;
        var parts = new List<string>();
        foreach (var entry in scene.Pages)
        {
            if (entry is null)
            {
                parts.Add("empty");
                continue;
            }

            var record = entry.GetComponent<BasePage>()!.PageData;
            var index = record is null ? "?" : content.GetPageIndex(record).ToString(System.Globalization.CultureInfo.InvariantCulture);
            parts.Add($"{Slot(entry)}:{index}{(entry.ActiveSelf ? "" : " (hidden)")}");
        }

        if (scene.OverlayPanel is { } panel)
        {
            parts.Add($"favourites:{Slot(panel)}");
        }

        return string.Join(" | ", parts);
    }

    /// <summary>Clicks the middle of an object as a finger would, through the pointer routing.</summary>
    public void Click(GameObject target) => Host.Click(target.Transform.ScreenRect.Center.X, target.Transform.ScreenRect.Center.Y);

    /// <summary>The object at a path of names below the reading scene's canvas, such as "ControlsPanel/TopBar/BackButton".</summary>
    public GameObject Find(string path)
    {
        var obj = World.Scenes.GetSceneByName(SceneNames.KBook)?.RootObjects.FirstOrDefault(r => r.Name == "BookCanvas")
            ?? throw new InvalidOperationException("The reading scene is not open");
        foreach (var name in path.Split('/'))
        {
            obj = obj.FindChild(name) ?? throw new InvalidOperationException($"No object {name} on the way to {path}");
        }

        return obj;
    }

    /// <summary>The active child's profile as saved on disk.</summary>
    public ChildProfile SavedChild(string name = "Ada") =>
        ProfileDataHandler.FindChildProfile(World.Services.Get<ProfileStorage>(), KParent).Single(c => c.Name == name);

    public bool LogContains(LogLevel level, string fragment) => World.Logger.Contains(level, fragment);

    public int LogCount(LogLevel level, string fragment) =>
        World.Logger.Entries.Count(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public IReadOnlyList<UIElementInfo> Visible() => Host.VisibleElements();

    public void Dispose() => Host.Dispose();

    private static string Slot(GameObject view) => view.Parent?.Name switch
    {
        "LeftSpawnPosition" => "left",
        "MiddleSpawnPosition" => "middle",
        "RightSpawnPosition" => "right",
        var other => other ?? "none",
    };

    private static void WritePack(string folder, IEnumerable<BookRecord> books)
    {
        var writer = new PackWriter(folder);
        writer.AddBookRepository();
        var shade = 0;
        foreach (var book in books)
        {
            foreach (var page in book.Content.Pages)
            {
                if (page.Picture is { } key && writer.Entries.All(e => e.Key != key))
                {
                    shade = (shade + 37) % 200;
                    writer.AddFile(key, PackKinds.Sprite, key + ".png", TestPictures.Png(8, 8, (byte)(40 + shade), 120, (byte)(220 - shade)));
                }
            }

            writer.AddBook(book);
        }

        writer.Save();
    }
}
