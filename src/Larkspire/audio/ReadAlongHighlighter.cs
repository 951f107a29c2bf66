using System.Numerics;
using Larkspire.Catalogue;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Reading;

namespace Larkspire.Audio;

/// <summary>
/// Lights up the word being said while the narration plays: a soft wash of the book's level colour over the
/// word's box that glides from word to word, and a fainter one over the rest of the sentence. The washes are
/// translucent, so the dark letters under them stay as clear as on the page. A word said again on a tap is lit
/// while it sounds. Books without timings, pages timed
/// for another clip, and the grown-ups' setting turned off show nothing.
/// </summary>
public sealed class ReadAlongHighlighter : Component
{
    /// <summary>How long the marker takes to cover most of the way to the next word on its line.</summary>
    public const float KGlideSeconds = 0.06f;

    private const float KWordAlpha = 0.30f;

    private const float KSentenceAlpha = 0.12f;

    public PerPageAudioController? narration;

    /// <summary>A layer over the whole screen that holds the marks.</summary>
    public GameObject? layer;

    private BookScene? _scene;

    private WordTapPlayer? _taps;

    private Image? _word;

    private readonly List<Image> _sentence = [];

    private RectF _shown;

    private Color _colour = Theme.Theme.AccentWarm;

    /// <summary>
    /// The reading scene's word taps, which hold the book's timings; while they say a word, that word is lit
    /// instead of the narration's.
    /// </summary>
    public WordTapPlayer? Taps => _taps is { IsAlive: true } ? _taps : _taps = World.Scenes.FindObjectOfType<WordTapPlayer>();

    /// <summary>The timings once loaded, or null.</summary>
    public ReadAlongTimes? Times => Taps?.Times;

    /// <summary>The page of the word lit up now, or -1.</summary>
    public int HighlightedPage { get; private set; } = -1;

    /// <summary>The word lit up now, or -1.</summary>
    public int HighlightedWord { get; private set; } = -1;

    /// <summary>False when the grown-ups turned read-along off; read from the preferences as the scene starts, and may be changed while it runs.</summary>
    public bool IsOn
    {
        get;
        set
        {
            field = value;
            if (!value)
            {
                Hide();
            }
        }
    }

    protected override void OnStarted()
    {
        _scene = World.Scenes.FindObjectOfType<BookScene>();
        IsOn = ReadAlongSetting.IsOn(World.Services.GetOrNull<PreferenceStore>());
        if (BookManager.Instance?._currentbook?.FilterTagCollection.FindFilterTag(BookTagType.READINGLEVEL)?.Tag is { } tag
            && Enum.TryParse<ReadingLevel>(tag.Replace("READINGLEVEL_", "", StringComparison.Ordinal), out var level) && Enum.IsDefined(level))
        {
            _colour = Theme.Theme.LevelColours[(int)level];
        }
    }

    protected override void OnLateUpdate()
    {
        var target = Target();
        if (target is not { } found)
        {
            HighlightedPage = -1;
            HighlightedWord = -1;
            Hide();
            return;
        }

        var (shown, word) = found;
        var box = shown.ToScreen(shown.Track.Box(word));
        var sameLine = HighlightedPage == shown.Page && HighlightedWord >= 0 && MathF.Abs(_shown.Y - box.Y) < box.Height / 2;
        // Along a line the marker glides; to a new line or page it moves at once, as a sweep back across the
        // words would be read as a highlight of them.
        _shown = sameLine ? Lerp(_shown, box, 1 - MathF.Exp(-World.Time.DeltaTime / KGlideSeconds)) : box;

        if (HighlightedPage != shown.Page || HighlightedWord != word)
        {
            ShowSentence(shown, word);
        }

        HighlightedPage = shown.Page;
        HighlightedWord = word;
        Show(ref _word, "Word", _shown, KWordAlpha);
    }

    private (ReadAlongSpread.ShownPage Page, int Word)? Target()
    {
        if (!IsOn || _scene is not { IsAlive: true } scene || Times is not { } times)
        {
            return null;
        }

        int page;
        AudioSource source;
        if (Taps is { SayingPage: >= 0 and var saying, voice: { } voice })
        {
            (page, source) = (saying, voice);
        }
        else if (narration is { IsAlive: true, player: { } player } && (player.IsPlaying || player.IsPaused))
        {
            (page, source) = (narration.PlayingPage, player);
        }
        else
        {
            return null;
        }

        foreach (var shown in ReadAlongSpread.Pages(scene, times))
        {
            if (shown.Page == page && shown.Track.WordAt(source.Time) is var word and >= 0)
            {
                return (shown, word);
            }
        }

        return null;
    }

    private void ShowSentence(ReadAlongSpread.ShownPage shown, int word)
    {
        var (first, last) = shown.Track.Sentence(word);
        var lines = new List<RectF>();
        for (var i = first; i <= last; i++)
        {
            var box = shown.ToScreen(shown.Track.Box(i));
            if (lines.Count > 0 && MathF.Abs(lines[^1].Y - box.Y) < box.Height / 2)
            {
                var line = lines[^1];
                lines[^1] = new RectF(line.X, line.Y, box.Right - line.X, MathF.Max(line.Height, box.Height));
            }
            else
            {
                lines.Add(box);
            }
        }

        for (var i = 0; i < Math.Max(lines.Count, _sentence.Count); i++)
        {
            if (i >= lines.Count)
            {
                _sentence[i].GameObject.SetActive(false);
                continue;
            }

            Image? mark = i < _sentence.Count ? _sentence[i] : null;
            Show(ref mark, "Sentence", lines[i], KSentenceAlpha);
            if (i >= _sentence.Count)
            {
                _sentence.Add(mark!);
            }
        }
    }

    private void Show(ref Image? mark, string name, RectF screen, float alpha)
    {
        if (layer is null)
        {
            return;
        }

        if (mark is null)
        {
            var obj = new GameObject(name, layer);
            mark = obj.AddComponent<Image>(i => i.RaycastTarget = false);
        }

        var pad = screen.Height * 0.08f;
        var padded = new RectF(screen.X - pad, screen.Y + pad, screen.Width + (2 * pad), screen.Height - (2 * pad));
        var scale = layer.Transform.WorldScale;
        var topLeft = layer.Transform.ScreenToLocal(padded.Position);
        mark.Transform.Place(Vector2.Zero, new Vector2(padded.Width / scale.X, padded.Height / scale.Y), topLeft, Vector2.Zero);
        mark.Color = _colour.WithAlpha(alpha);
        mark.CornerRadius = padded.Height * 0.3f / scale.Y;
        mark.GameObject.SetActive(true);
    }

    private void Hide()
    {
        _word?.GameObject.SetActive(false);
        foreach (var mark in _sentence)
        {
            mark.GameObject.SetActive(false);
        }
    }

    private static RectF Lerp(RectF from, RectF to, float t) =>
        new(from.X + ((to.X - from.X) * t), from.Y + ((to.Y - from.Y) * t), from.Width + ((to.Width - from.Width) * t), from.Height + ((to.Height - from.Height) * t));
}
