using System.Collections;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Platform;
using Larkspire.Frame;
using Larkspire.Profiles;

namespace Larkspire.Reading;

/// <summary>
/// Starts the app straight in the reading scene (<c>--open-book ID</c>, optionally <c>--child NAME</c>), for
/// development and tests: once the catalogue is loaded it makes the book current, and the named saved child
/// active, and changes scene exactly as the library does. An unknown book or child ends the app with a
/// message and a non-zero exit code.
/// </summary>
public sealed class OpenBookDeepLink : Component
{
    public const string KOpenBookOption = "open-book";
    public const string KChildOption = "child";
    public const string KListenOption = "listen";
    public const int KExitUnknown = 4;

    /// <summary>How long to wait for the catalogue before giving up.</summary>
    public const float KCatalogueTimeoutSeconds = 60f;

    public string BookId = "";

    public string? ChildName;

    /// <summary>Opens the listening scene over the book, as the library's Listen button does.</summary>
    public bool Listen;

    public static IReadOnlyList<AppOption> Options { get; } =
    [
        new(KOpenBookOption, "ID", "open the book with this Id (its BookID followed by its LanguageID) in the reading scene"),
        new(KChildOption, "NAME", "with --open-book, read as the saved child of this name"),
        new(KListenOption, null, "with --open-book, listen to the book: its narration plays and can turn the pages"),
    ];

    /// <summary>Schedules the deep link when the command line asks for one; call it while setting up the host.</summary>
    public static OpenBookDeepLink? Schedule(Host host)
    {
        if (host.Options.Get(KOpenBookOption) is not { } bookId)
        {
            foreach (var other in new[] { KChildOption, KListenOption })
            {
                if (host.Options.Has(other))
                {
                    Log.Warning($"--{other} is used only together with --{KOpenBookOption}; it is ignored");
                }
            }

            return null;
        }

        return Schedule(host.World, bookId, host.Options.Get(KChildOption), host.Options.Has(KListenOption));
    }

    public static OpenBookDeepLink Schedule(World world, string bookId, string? childName, bool listen = false)
    {
        world.MakeCurrent();
        var obj = new GameObject(world, nameof(OpenBookDeepLink), null);
        world.DontDestroyOnLoad(obj);
        return obj.AddComponent<OpenBookDeepLink>(d =>
        {
            d.BookId = bookId.Trim();
            d.ChildName = string.IsNullOrWhiteSpace(childName) ? null : childName.Trim();
            d.Listen = listen;
        });
    }

    protected override void OnStarted() => StartRoutine(Open());

    private IEnumerator Open()
    {
        var waited = 0f;
        while (RepositoryManager.BookRepository is not { } repository || !repository.IsReady() || GameManager.Instance is null || BookManager.Instance is null)
        {
            if (waited > KCatalogueTimeoutSeconds)
            {
                Fail($"Cannot open the book \"{BookId}\": the book catalogue did not load within {KCatalogueTimeoutSeconds:0} seconds");
                yield break;
            }

            waited += World.Time.DeltaTime;
            yield return null;
        }

        var books = RepositoryManager.BookRepository!.GetAllBooks();
        var book = books.FirstOrDefault(b => b.Id == BookId);
        if (book is null)
        {
            var known = string.Join(", ", books.Select(b => b.Id).Order(StringComparer.Ordinal).Take(40));
            Fail($"There is no book with the Id \"{BookId}\" (an Id is a BookID followed directly by its LanguageID). Known Ids: {(known.Length == 0 ? "none" : known)}");
            yield break;
        }

        if (ChildName is not null && !MakeChildActive(ChildName))
        {
            yield break;
        }

        BookManager.Instance!._currentbook = book;
        var unload = World.Scenes.LoadedScenes.Where(s => s.Name == SceneNames.Start).Select(s => s.Name).ToArray();
        string[] load = Listen ? [SceneNames.KBook, SceneNames.KAudioScene] : [SceneNames.KBook];
        GameManager.Instance!.StartChangeScene(load, unload, TransitionType.CurtainClose, 1.0f);
        GameObject.Destroy(GameObject);
    }

    private bool MakeChildActive(string name)
    {
        // A grown-up who signed in on an earlier run is remembered; their children are the saved ones.
        if (ProfileManager.Instance is { HasActiveParent: false } manager
            && !string.IsNullOrEmpty(World.Services.Get<PreferenceStore>().GetString(ProfileManager.KActiveUserNameKey)))
        {
            manager.OnParentIdentified();
        }

        if (ProfileManager.Instance is not { HasActiveParent: true } profiles)
        {
            Fail($"Cannot read as \"{name}\": no grown-up's profile is active, so there are no saved children to choose from");
            return false;
        }

        var children = profiles.Children;
        var child = children.FirstOrDefault(c => string.Equals(c.Name, name, StringComparison.Ordinal))
            ?? children.FirstOrDefault(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));
        if (child is null)
        {
            var known = string.Join(", ", children.Select(c => $"\"{c.Name}\""));
            Fail($"There is no saved child named \"{name}\". Saved children: {(known.Length == 0 ? "none" : known)}");
            return false;
        }

        profiles.SetActiveChild(child);
        return true;
    }

    private void Fail(string message)
    {
        Log.Error(message);
        Application.Quit(KExitUnknown);
        GameObject.Destroy(GameObject);
    }
}
