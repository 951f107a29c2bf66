using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Popups;

namespace Larkspire.Tests.Monkey;

/// <summary>
/// Looks at the app after every frame of a walk and keeps the first fault it sees: an error in the log, an
/// overlay scene that stays longer than its animation allows, two copies of one scene loaded at once, or live
/// asset handles and textures that are not back at the level the shelf first settled at.
/// </summary>
public sealed class MonkeyWatch : IDisposable
{
    /// <summary>Cover and uncover take a little under one second; loads on the fixed clock add a few frames.</summary>
    public const double KOverlayLimitSeconds = 3;

    /// <summary>Frames with nothing queued and the same counts before the shelf counts as settled.</summary>
    public const int KQuietFrames = 30;

    public const int KSettleLimitFrames = 600;

    private static readonly HashSet<string> OverlayNames =
        [.. Enum.GetNames<TransitionType>().Where(n => n != nameof(TransitionType.None))];

    private readonly HeadlessHost _host;
    private readonly Func<string, bool>? _expectedError;
    private readonly Dictionary<Scene, double> _overlaySince = [];
    private readonly HashSet<string> _scenesSeen = [];
    private readonly HashSet<string> _popupsSeen = [];
    private ShelfLevel? _shelfLevel;
    private bool _wasAtShelf;

    public MonkeyWatch(HeadlessHost host, Func<string, bool>? expectedError = null)
    {
        _host = host;
        _expectedError = expectedError;
        host.World.Logger.Logged += OnLogged;
    }

    public MonkeyFault? Fault { get; private set; }

    /// <summary>The shelf was reached and has not been checked since.</summary>
    public bool ShelfCheckDue { get; private set; }

    /// <summary>Settled arrivals at the shelf, the first one included.</summary>
    public int ArrivalsAtShelf { get; private set; }

    /// <summary>Arrivals after the first one, each compared with the first.</summary>
    public int ReturnsToShelf => Math.Max(0, ArrivalsAtShelf - 1);

    public IReadOnlyCollection<string> ScenesSeen => _scenesSeen;

    public IReadOnlyCollection<string> PopupsSeen => _popupsSeen;

    private World World => _host.World;

    public void Report(MonkeyFaultKind kind, string message) => Fault ??= new MonkeyFault(kind, message);

    public void AfterFrame()
    {
        var scenes = World.Scenes.LoadedScenes;
        foreach (var scene in scenes)
        {
            _scenesSeen.Add(scene.Name);
        }

        if (PopUpManager.Instance is { } popups)
        {
            foreach (var popup in popups.PopUps)
            {
                _popupsSeen.Add(popup.GetType().Name);
            }
        }

        if (scenes.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1) is { } twice)
        {
            Report(MonkeyFaultKind.SceneLoadedTwice, $"{twice.Count()} copies of the scene {twice.Key} are loaded at once ({Describe(scenes)})");
        }

        CheckOverlays(scenes);
        var atShelf = IsAtShelf(scenes);
        if (atShelf && !_wasAtShelf)
        {
            ShelfCheckDue = true;
        }
        else if (!atShelf)
        {
            ShelfCheckDue = false;
        }

        _wasAtShelf = atShelf;
    }

    /// <summary>
    /// Lets the shelf settle (frames run through <paramref name="runFrame"/>), then records the level on the
    /// first arrival or compares with it on a later one.
    /// </summary>
    public void CheckShelf(Action runFrame)
    {
        ShelfCheckDue = false;
        var quiet = 0;
        var last = Counts();
        for (var frame = 0; quiet < KQuietFrames; frame++)
        {
            if (frame == KSettleLimitFrames)
            {
                Report(MonkeyFaultKind.ShelfNeverSettled, $"the shelf's loads did not settle within {KSettleLimitFrames} frames ({last.Handles} handles, {last.Textures} textures, {World.MainThread.Pending} completions queued)");
                return;
            }

            runFrame();
            if (Fault is not null)
            {
                return;
            }

            if (!IsAtShelf(World.Scenes.LoadedScenes))
            {
                return;
            }

            var now = Counts();
            quiet = now == last && World.MainThread.Pending == 0 && ShelfFilled() ? quiet + 1 : 0;
            last = now;
        }

        ArrivalsAtShelf++;
        var level = ShelfLevel.Take(Loader, _host.GraphicsDevice);
        if (_shelfLevel is null)
        {
            _shelfLevel = level;
            return;
        }

        if (level.Handles.Count != _shelfLevel.Handles.Count || level.Textures.Count != _shelfLevel.Textures.Count)
        {
            Report(MonkeyFaultKind.ShelfLevelChanged,
                $"back on the shelf (return {ReturnsToShelf}) with {level.Handles.Count} live asset handles and {level.Textures.Count} textures " +
                $"instead of {_shelfLevel.Handles.Count} and {_shelfLevel.Textures.Count}; {level.Difference(_shelfLevel)}");
        }
    }

    public void Dispose() => World.Logger.Logged -= OnLogged;

    private AssetLoader Loader => World.Services.Get<AssetLoader>();

    private (int Handles, int Textures) Counts() => (Loader.LiveHandleCount, _host.GraphicsDevice.LiveTextureCount);

    private bool ShelfFilled() =>
        RepositoryManager.BookRepository?.IsReady() == true && World.Scenes.FindObjectOfType<LibraryController>() is { ActiveBookPanel.HasMovedIn: true };

    private void CheckOverlays(IReadOnlyList<Scene> scenes)
    {
        var now = World.Time.TimeSinceStart;
        foreach (var gone in _overlaySince.Keys.Where(s => !scenes.Contains(s)).ToList())
        {
            _overlaySince.Remove(gone);
        }

        foreach (var scene in scenes.Where(s => OverlayNames.Contains(s.Name)))
        {
            if (!_overlaySince.TryGetValue(scene, out var since))
            {
                _overlaySince[scene] = now;
            }
            else if (now - since > KOverlayLimitSeconds)
            {
                Report(MonkeyFaultKind.OverlayStayed, $"the overlay {scene.Name} has covered the window for more than {KOverlayLimitSeconds:0.#} s ({Describe(scenes)})");
            }
        }
    }

    private static bool IsAtShelf(IReadOnlyList<Scene> scenes) =>
        scenes.Count == 1 && scenes[0].Name == SceneNames.Library;

    private void OnLogged(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error && _expectedError?.Invoke(entry.Message) != true)
        {
            Report(MonkeyFaultKind.ErrorLogged, $"an error was logged: {entry.Message}");
        }
    }

    public static string Describe(IReadOnlyList<Scene> scenes) =>
        scenes.Count == 0 ? "no scene loaded" : "loaded: " + string.Join(", ", scenes.Select(s => s.Name));

    /// <summary>
    /// What is alive on the settled library, by name, so a changed level can say what changed. The library's own
    /// card and header pictures are left out: which of them are loaded follows the tab, the scroll and the window's
    /// size (cards far from view give theirs back). What a scene that was left still holds is what counts.
    /// </summary>
    private sealed record ShelfLevel(List<string> Handles, List<string> Textures)
    {
        public static ShelfLevel Take(AssetLoader loader, Engine.Backends.Headless.HeadlessGraphicsDevice graphics) =>
            new(
                [.. loader.DescribeLiveHandles().Where(h => !IsLibraryPicture(h)).Order(StringComparer.Ordinal)],
                [.. graphics.LiveTextures.Select(t => t.DebugName).Where(t => !IsLibraryPicture(t)).Order(StringComparer.Ordinal)]);

        private static bool IsLibraryPicture(string name) =>
            name.Contains("/cover", StringComparison.Ordinal) || name.Contains("/card", StringComparison.Ordinal) || name.Contains("/preview", StringComparison.Ordinal)
            || name.StartsWith("profile/", StringComparison.Ordinal);

        public string Difference(ShelfLevel before) =>
            $"handles {Change(Handles, before.Handles)}; textures {Change(Textures, before.Textures)}";

        private static string Change(List<string> now, List<string> before)
        {
            var added = Without(now, before);
            var removed = Without(before, now);
            return added.Count + removed.Count == 0 ? "the same"
                : string.Join(", ", added.Select(a => "+" + a).Concat(removed.Select(r => "-" + r)));
        }

        private static List<string> Without(List<string> items, List<string> others)
        {
            var left = others.GroupBy(o => o).ToDictionary(g => g.Key, g => g.Count());
            var result = new List<string>();
            foreach (var item in items)
            {
                if (left.TryGetValue(item, out var n) && n > 0)
                {
                    left[item] = n - 1;
                }
                else
                {
                    result.Add(item);
                }
            }

            return result;
        }
    }
}
