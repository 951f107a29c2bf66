using System.Numerics;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Reading;

namespace Larkspire.Audio;

/// <summary>
/// A tap on a timed word says it again from the page's clip; a long press says its whole sentence. While the
/// narration is playing that page, a tap moves the narration to the word instead. A press that moves (a pan), lands
/// on a control (the page-turn buttons at the page's edges) or on anything over the page (a popup, the listening
/// controls, a scene change's overlay) is not a tap on a word.
/// </summary>
public sealed class WordTapPlayer : Component
{
    public const float KLongPressSeconds = 0.6f;

    public ReadAlongHighlighter? highlighter;

    public PerPageAudioController? narration;

    /// <summary>The source that says single words and sentences, apart from the narration's own.</summary>
    public AudioSource? voice;

    private BookScene? _scene;

    private Vector2 _pressedAt;

    private float _heldFor;

    private bool _pressing;

    private AssetHandle<AudioClip>? _clip;

    private string? _clipKey;

    private float _stopAt;

    private bool _sayingAlone;

    /// <summary>What the last tap or long press did, for the log and for tests: the page and the words said.</summary>
    public (int Page, int First, int Last)? LastSaid { get; private set; }

    /// <summary>The page whose words <see cref="voice"/> is saying now, or -1.</summary>
    public int SayingPage => voice is { IsPlaying: true } && LastSaid is { } said && _sayingAlone ? said.Page : -1;

    protected override void OnStarted()
    {
        _scene = World.Scenes.FindObjectOfType<BookScene>();
        if (_scene is not null)
        {
            _scene.bookPageChanged += HandlePageChanged;
        }

        // Taps on a word are for hearing it: two of them must not also zoom the book.
        _gestures = World.Scenes.FindObjectOfType<BookSceneGestures>();
        _gestures?.ZoomBlockedAt = IsWordAt;
    }

    private BookSceneGestures? _gestures;

    /// <summary>Whether a word of the spread in view lies under this point of the screen.</summary>
    public bool IsWordAt(Vector2 point)
    {
        if (_scene is not { IsAlive: true } scene || highlighter?.Times is not { } times)
        {
            return false;
        }

        foreach (var shown in ReadAlongSpread.Pages(scene, times))
        {
            if (shown.Picture.Contains(point) && shown.Track.WordAtPoint(shown.ToPicture(point)) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnUpdate()
    {
        if (voice is { IsPlaying: true } source && source.Time >= _stopAt)
        {
            source.Stop();
        }

        var input = World.Input;
        if (input.PointerPressedThisFrame)
        {
            _pressing = _scene is { IsAlive: true } scene && World.GetSystem<UISystem>()?.Raycast(input.PointerPosition) is { } hit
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
        if (_gestures is { IsAlive: true } gestures && gestures.ZoomBlockedAt == IsWordAt)
        {
            gestures.ZoomBlockedAt = null;
        }

        if (_scene is not null)
        {
            _scene.bookPageChanged -= HandlePageChanged;
        }

        ReleaseClip();
    }

    private void Say(Vector2 point, bool sentence)
    {
        if (_scene is not { IsAlive: true } scene || highlighter?.Times is not { } times)
        {
            return;
        }

        foreach (var shown in ReadAlongSpread.Pages(scene, times))
        {
            if (!shown.Picture.Contains(point) || shown.Track.WordAtPoint(shown.ToPicture(point)) is not (var word and >= 0))
            {
                continue;
            }

            var (first, last) = sentence ? shown.Track.Sentence(word) : (word, word);
            LastSaid = (shown.Page, first, last);
            _sayingAlone = false;
            if (!sentence && narration is { IsNarrating: true } playing && playing.PlayingPage == shown.Page && playing.player is { } player)
            {
                player.Time = shown.Track[word].Start;
                return;
            }

            if (narration is { IsNarrating: true })
            {
                // Two voices at once would drown each other: while another page is narrated, a word is not said alone.
                return;
            }

            _sayingAlone = true;
            Play(shown.Page, shown.Track.Audio, shown.Track[first].Start, shown.Track[last].End);
            return;
        }
    }

    private void Play(int page, string audio, float from, float to)
    {
        if (voice is null || World.Services.GetOrNull<AssetLoader>() is not { } loader)
        {
            return;
        }

        voice.Stop();
        _stopAt = to;

        // The narration player already holds the spread's clips: sounding one of those starts in this very frame.
        if (narration?.ClipOfPage(page) is { IsDataLoaded: true } held)
        {
            Start(held, from);
            return;
        }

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
