using System.Numerics;
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>
/// A tap on a timed word says it from the page's clip; a long press says its whole sentence. It belongs to the
/// reading scene and loads the book's read-along timings; a book without them has no words to tap. While the
/// listening scene narrates the page, a tap moves the narration to the word instead (<see cref="Narration"/>).
/// A press that moves (a pan), lands on a control (the page-turn buttons at the page's edges) or on anything
/// over the page (a popup, the listening controls, a scene change's overlay), or comes while the next spread
/// is being built, is not a tap on a word.
/// </summary>
public sealed class WordTapPlayer : Component
{
    public const float KLongPressSeconds = 0.6f;

    [SetByBuilder]
    public BookScene? Scene;

    /// <summary>Told which points are words, so that a double tap on one is for hearing it and zooms nothing.</summary>
    [SetByBuilder]
    public BookSceneGestures? Gestures;

    /// <summary>The source that says single words and sentences, apart from the narration's own.</summary>
    [SetByBuilder]
    public AudioSource? voice;

    private AssetHandle<ReadAlongTimes>? _times;

    private Vector2 _pressedAt;

    private float _heldFor;

    private bool _pressing;

    private AssetHandle<AudioClip>? _clip;

    private string? _clipKey;

    private float _stopAt;

    private bool _sayingAlone;

    private SpreadClips? _spreadClips;

    private (int First, int Last) _clipsKeptFor = (-1, -1);

    /// <summary>The listening scene's narration while it is open, else null.</summary>
    public IWordNarration? Narration { get; set; }

    /// <summary>The book's read-along timings once loaded, or null (also for a book without them).</summary>
    public ReadAlongTimes? Times => _times is { Status: AsyncOperationStatus.Succeeded } handle ? handle.Result : null;

    /// <summary>What the last tap or long press did, for the log and for tests: the page and the words said.</summary>
    public (int Page, int First, int Last)? LastSaid { get; private set; }

    /// <summary>The page whose words <see cref="voice"/> is saying now, or -1.</summary>
    public int SayingPage => voice is { IsPlaying: true } && LastSaid is { } said && _sayingAlone ? said.Page : -1;

    protected override void OnStarted()
    {
        if (Scene is not null)
        {
            Scene.bookPageChanged += HandlePageChanged;
        }

        Gestures?.ZoomBlockedAt = IsWordAt;
        if (Scene?.GetCurrentBookContent()?.readAlongKey is { Length: > 0 } key && World.Services.GetOrNull<AssetLoader>() is { } loader)
        {
            _times = loader.LoadAssetAsync<ReadAlongTimes>(key);
            _spreadClips = new SpreadClips(loader);
        }
    }

    /// <summary>Whether a word of the spread in view lies under this point of the screen.</summary>
    public bool IsWordAt(Vector2 point) => WordAt(point) is not null;

    protected override void OnUpdate()
    {
        KeepSpreadClips();
        if (voice is { IsPlaying: true } source && source.Time >= _stopAt)
        {
            source.Stop();
        }

        var input = World.Input;
        if (input.PointerPressedThisFrame)
        {
            _pressing = Scene is { IsAlive: true, Controller.IsChangingPages: false } scene
                && World.GetSystem<UISystem>()?.Raycast(input.PointerPosition) is { } hit
                && OnPageView(scene, hit) && !IsControl(hit);
            _pressedAt = input.PointerPosition;
            _heldFor = 0;
            return;
        }

        if (!_pressing)
        {
            return;
        }

        if (Vector2.Distance(input.PointerPosition, _pressedAt) > UISystem.KDragThresholdPixels)
        {
            _pressing = false;
            return;
        }

        _heldFor += World.Time.DeltaTime;
        if (input.PointerDown && _heldFor >= KLongPressSeconds)
        {
            _pressing = false;
            Say(_pressedAt, sentence: true);
        }
        else if (input.PointerReleasedThisFrame)
        {
            _pressing = false;
            Say(_pressedAt, sentence: false);
        }
    }

    protected override void OnDestroyed()
    {
        if (Gestures is { IsAlive: true } gestures && gestures.ZoomBlockedAt == IsWordAt)
        {
            gestures.ZoomBlockedAt = null;
        }

        if (Scene is not null)
        {
            Scene.bookPageChanged -= HandlePageChanged;
        }

        ReleaseClip();
        _spreadClips?.ReleaseAll();
        _times?.Release();
        _times = null;
    }

    /// <summary>As soon as the reader moves to a spread (before its pictures are in), asks for its timed pages' clips.</summary>
    private void KeepSpreadClips()
    {
        if (_spreadClips is null || Scene?.Controller is not { } controller || Times is not { } times || Scene.GetCurrentBookContent() is not { } content)
        {
            return;
        }

        var spread = (controller.LowestVisiblePageIndex(), controller.HighestVisiblePageIndex());
        if (spread == _clipsKeptFor)
        {
            return;
        }

        _clipsKeptFor = spread;
        var keys = new List<string>();
        for (var page = spread.Item1; page <= spread.Item2 && page < content.NumberOfPages; page++)
        {
            if (times.For(page, content.pages[page].pageAudio?.AssetKey) is { } track)
            {
                keys.Add(track.Audio);
            }
        }

        _spreadClips.Keep(keys);
    }

    private (ReadAlongSpread.ShownPage Shown, int Word)? WordAt(Vector2 point)
    {
        if (Scene is not { IsAlive: true } scene || Times is not { } times)
        {
            return null;
        }

        foreach (var shown in ReadAlongSpread.Pages(scene, times))
        {
            if (shown.Picture.Contains(point) && shown.Track.WordAtPoint(shown.ToPicture(point)) is var word and >= 0)
            {
                return (shown, word);
            }
        }

        return null;
    }

    private void Say(Vector2 point, bool sentence)
    {
        if (Scene?.Controller is { IsChangingPages: true } || WordAt(point) is not var (shown, word))
        {
            return;
        }

        var (first, last) = sentence ? shown.Track.Sentence(word) : (word, word);
        LastSaid = (shown.Page, first, last);
        _sayingAlone = false;
        var narrated = Narration?.NarratedPage ?? -1;
        if (!sentence && narrated == shown.Page)
        {
            Narration!.MoveTo(shown.Track[word].Start);
            return;
        }

        if (narrated >= 0)
        {
            // Two voices at once would drown each other: while another page is narrated, a word is not said alone.
            return;
        }

        _sayingAlone = true;
        Play(shown.Page, shown.Track.Audio, shown.Track[first].Start, shown.Track[last].End);
    }

    private void Play(int page, string audio, float from, float to)
    {
        if (voice is null || World.Services.GetOrNull<AssetLoader>() is not { } loader)
        {
            return;
        }

        voice.Stop();
        _stopAt = to;

        // The narration already holds the spread's clips while listening: sounding one of those starts in this very frame.
        if (Narration?.LoadedClipOf(page) is { IsDataLoaded: true } held)
        {
            Start(held, from);
            return;
        }

        if (_spreadClips?.Loaded(audio) is { } kept)
        {
            Start(kept, from);
            return;
        }

        if (_spreadClips?.HasFailed(audio) == true)
        {
            return;
        }

        // Tapped before the spread's clip arrived: it is asked for again, which the loader shares with the first ask.
        if (_clip is { Status: AsyncOperationStatus.Succeeded, Result: { } loaded } && _clipKey == audio)
        {
            Start(loaded, from);
            return;
        }

        ReleaseClip();
        var handle = loader.LoadAssetAsync<AudioClip>(audio);
        _clip = handle;
        _clipKey = audio;
        handle.Completed += h =>
        {
            if (IsAlive && ReferenceEquals(h, _clip) && h.Result is { } clip)
            {
                Start(clip, from);
            }
        };
    }

    private void Start(AudioClip clip, float from)
    {
        if (voice is null)
        {
            return;
        }

        voice.Clip = clip;
        voice.Time = from;
        voice.Play();
    }

    private void HandlePageChanged(int page)
    {
        _pressing = false;
        voice?.Stop();
        if (voice is not null)
        {
            voice.Clip = null;
        }

        ReleaseClip();
    }

    private void ReleaseClip()
    {
        _clip?.Release();
        _clip = null;
        _clipKey = null;
    }

    private static bool OnPageView(BookScene scene, GameObject hit)
    {
        for (var obj = hit; obj is not null; obj = obj.Parent)
        {
            if (scene.Pages.Contains(obj))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsControl(GameObject hit)
    {
        for (var obj = hit; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<Selectable>() is not null)
            {
                return true;
            }
        }

        return false;
    }
}
