using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Platform;
using Larkspire.Frame;
using Larkspire.Popups;

namespace Larkspire.Expansion;

/// <summary>
/// Adds books while the app runs: a pack folder or a pack's .zip dropped on the window, or handed to
/// <see cref="FromPath"/> (the settings scene's "Add books"), is checked and installed by <see cref="PackInstall"/>
/// off the main thread, then taken into the running catalogue and the book repository, whose
/// <see cref="RepositoryManager.onBooksAdded"/> tells the library. One pack at a time, in the order handed over;
/// a path already waiting or being added is ignored, and nothing starts while a scene change runs or before the
/// library has loaded. A dropped pack's outcome is shown in a popup once no scene change runs.
/// </summary>
public sealed class AddBooks : Singleton<AddBooks>
{
    private readonly List<(string Path, Action<AddBooksOutcome> Done)> _waiting = [];
    private readonly Queue<string> _messages = new();
    private string? _underWay;
    private FileDrops? _drops;

    /// <summary>True while a pack is being added or waits for its turn.</summary>
    public bool IsBusy => _underWay is not null || _waiting.Count > 0;

    /// <summary>
    /// Adds the pack at <paramref name="path"/> and calls <paramref name="done"/> on the main thread with how it
    /// ended. False, with nothing started, when the same path is already waiting or being added, or the app has no
    /// <see cref="AddBooks"/> service.
    /// </summary>
    public static bool FromPath(string path, Action<AddBooksOutcome> done)
    {
        if (Instance is not { } adder)
        {
            Log.Error($"Cannot add the books at {path}: the app has no AddBooks service");
            return false;
        }

        return adder.Request(path, done);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!IsRegisteredInstance)
        {
            return;
        }

        World.DontDestroyOnLoad(GameObject);
        _drops = World.Services.GetOrNull<FileDrops>();
        if (_drops is not null)
        {
            _drops.Dropped += OnDropped;
        }
    }

    protected override void OnDestroyed()
    {
        if (_drops is not null)
        {
            _drops.Dropped -= OnDropped;
            _drops = null;
        }

        base.OnDestroyed();
    }

    protected override void OnUpdate()
    {
        // While a pack or a message waits for its turn the window keeps drawing frames, or it would rest and hold them.
        if (_waiting.Count > 0 || _messages.Count > 0)
        {
            World.Motion.KeepMoving();
        }

        if (SceneChangeUnderWay())
        {
            return;
        }

        while (_messages.TryDequeue(out var message))
        {
            Show(message);
        }

        if (_underWay is null && _waiting.Count > 0 && RepositoryManager.Instance is { CanTakeInPacks: true })
        {
            var (path, done) = _waiting[0];
            _waiting.RemoveAt(0);
            Begin(path, done);
        }
    }

    private bool Request(string path, Action<AddBooksOutcome> done)
    {
        string full;
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Cannot add the books at \"{path}\": {e.Message}");
            done(new AddBooksOutcome(path, false, 0, "No books were added: that is not a place on this computer."));
            return false;
        }

        if (full == _underWay || _waiting.Any(w => w.Path == full))
        {
            Log.Info($"The pack {full} is already being added; the repeat is ignored");
            return false;
        }

        _waiting.Add((full, done));
        return true;
    }

    private void OnDropped(IReadOnlyList<string> paths)
    {
        foreach (var path in paths)
        {
            Request(path, outcome => _messages.Enqueue(outcome.Message));
        }
    }

    private void Begin(string source, Action<AddBooksOutcome> done)
    {
        _underWay = source;
        var name = PackInstall.NameOf(source);
        var packs = Path.Combine(World.Services.Get<DataFolder>().Path, ContentPackFolders.DataPacks);
        var freeSpace = World.Services.GetOrNull<FreeSpaceProbe>() ?? FreeSpaceProbe.Drive;
        Log.Info($"Adding the books of {source}");
        World.Background.Run(
            () =>
            {
                var folder = PackInstall.Install(source, packs, freeSpace.Available);
                return ContentPackFormat.Instance.Read(folder);
            },
            listing => TakeIn(source, name, listing, done),
            error =>
            {
                var (reason, detail) = error is PackRefused refused
                    ? (refused.Message, refused.Detail)
                    : ("something went wrong while it was copied.", $"{error.GetType().Name}: {error.Message}");
                Log.Error($"The pack {source} is not added: {detail}");
                Finish(new AddBooksOutcome(source, false, 0, $"No books were added from \"{name}\": {reason}"), done);
            });
    }

    private void TakeIn(string source, string name, Engine.Assets.AssetPackListing listing, Action<AddBooksOutcome> done)
    {
        if (RepositoryManager.Instance is not { CanTakeInPacks: true } repositories)
        {
            Finish(new AddBooksOutcome(source, true, 0, $"The books of \"{name}\" are installed and will be in the library when the app next starts."), done);
            return;
        }

        repositories.TakeInPack(listing, books =>
        {
            var message = books.Count switch
            {
                0 => $"The pack \"{name}\" is installed, but its books were already in the library.",
                1 => $"1 book was added to the library from \"{name}\".",
                var n => $"{n} books were added to the library from \"{name}\".",
            };
            Finish(new AddBooksOutcome(source, true, books.Count, message), done);
        });
    }

    private void Finish(AddBooksOutcome outcome, Action<AddBooksOutcome> done)
    {
        _underWay = null;
        if (!IsAlive)
        {
            return;
        }

        done(outcome);
    }

    private void Show(string message)
    {
        if (PopUpManager.Instance is not { DefaultPopup: { } template } popups)
        {
            Log.Info(message);
            return;
        }

        popups.Queue(template).SetDescription(message);
    }

    private static bool SceneChangeUnderWay() => GameManager.Instance?.CurrentTransitionData is { HasEnded: false };
}
