/*
 * Turns a string into placed runs of text, draws them, and tells layout how much room they want.
 * Drawing goes through GetLayout, which shrinks and truncates for a box, while the preferred sizes
 * go through Measure, which does neither. Both paths start from the same parsed runs and keep
 * their last result beside the LayoutKey it was built from, so most properties need no
 * invalidation of their own: a changed value simply stops matching. Without a font provider both
 * paths give null, so nothing is drawn and the preferred sizes are 0.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>
/// Text in its rectangle, with the markup of <see cref="RichText"/> (unless <see cref="RichText"/> is off).
/// Fonts come from the world's <see cref="IFontProvider"/> service. Sizes are in layout units.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private string _text = "";
    /// <summary>
    /// Null means the text must be parsed again on the next read. The runs depend on the text and
    /// the markup switch alone, so only those two setters drop them.
    /// </summary>
    private List<TextRun>? _runs;
    private LayoutKey _cachedKey;
    private TextLayoutResult? _cached;
    // Layout asks for the text's width unbounded and for its height at the label's width, each pass: one kept
    // measure for each, or the two would take turns throwing each other away.
    private LayoutKey _measuredKey;
    private TextLayoutResult? _measured;
    private LayoutKey _measuredUnboundedKey;
    private TextLayoutResult? _measuredUnbounded;
    private bool _reportedMissingFonts;
    private bool _richText = true;

    public Label() => Color = new Color(40, 40, 40);

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value != _text)
            {
                _text = value;
                _runs = null;
                // The two kept measures need no clearing here, because their keys contain the text
                // and stop matching by themselves.
                _cached = null;
            }
        }
    }

    public float FontSize { get; set; } = 24f;

    public FontStyle FontStyle { get; set; } = FontStyle.Regular;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>A multiplier on the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Reads markup; when false the text shows exactly as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (value != _richText)
            {
                _richText = value;
                _runs = null;
                _cached = null;
            }
        }
    }

    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public override string Kind => "Label";

    public override string VisibleText => string.Concat(Runs.Select(r => r.Text));

    public float MinWidth => 0;

    public float PreferredWidth => Measure(float.PositiveInfinity)?.Size.X ?? 0;

    /// <summary>
    /// A negative size means no opinion, and LayoutUtility skips it; the 0 of the minimum sizes
    /// does count as an answer.
    /// </summary>
    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>
    /// Wrapping depends on the width the label has now, so this is right only once widths are set;
    /// LayoutPass sets them before it asks for heights.
    /// </summary>
    public float PreferredHeight => Measure(Transform.Size.X)?.Size.Y ?? 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>Moves the drawn text within the rectangle, in layout units (an input field keeps its caret in view).</summary>
    internal Vector2 ScrollOffset { get; set; }

    /// <summary>
    /// The UI qualifier is needed because plain RichText here means the bool property, not the
    /// parser.
    /// </summary>
    private List<TextRun> Runs => _runs ??= RichText ? UI.RichText.Parse(_text) : [new TextRun(_text)];

    /// <summary>The lines as they are drawn in a box of the given size (layout units), after fitting and truncation.</summary>
    public TextLayoutResult? GetLayout(Vector2 box)
    {
        var fonts = Fonts();
        if (fonts is null)
        {
            return null;
        }

        // Every property that affects the result must be in this key; one left out would keep
        // returning a stale layout after it changes.
        var key = new LayoutKey(_text, RichText, FontSize, FontStyle, box, WordWrap, LineSpacing, Alignment, Overflow, AutoSize, MinFontSize);
        if (_cached is not null && key == _cachedKey)
        {
            return _cached;
        }

        // Fitting comes before truncation, so text is cut only where it still does not fit after
        // shrinking.
        var factor = AutoSize ? FitFactor(fonts, box) : 1f;
        var layout = TextLayout.Layout(Runs, Settings(box.X, factor), fonts);
        if (Overflow != TextOverflow.Overflow)
        {
            layout = TextLayout.Truncate(layout, box.Y, box.X, Overflow == TextOverflow.Ellipsis, Alignment);
        }

        _cachedKey = key;
        _cached = layout;
        return layout;
    }

    /// <summary>The top-left of the text block inside a box of the given size, in layout units.</summary>
    public Vector2 TextOrigin(Vector2 box, TextLayoutResult layout) =>
        new Vector2(0, (box.Y - layout.Size.Y) * Alignment.ToFraction().Y) + ScrollOffset;

    public override void Draw(UIDrawContext context)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var scale = context.Scale;
        // The rectangle is in pixels and the text is laid out in layout units: 300 pixels at scale
        // 1.5 make a box 200 wide. A zero scale gives an empty box instead of a division by zero.
        var box = new Vector2(scale.X == 0 ? 0 : context.Rect.Width / scale.X, scale.Y == 0 ? 0 : context.Rect.Height / scale.Y);
        var layout = GetLayout(box);
        if (layout is null)
        {
            return;
        }

        var origin = TextOrigin(box, layout);
        // A font size takes one scale while positions use both axes. The smaller keeps glyphs
        // within their space: at scales 2 and 1.5, a run of size 24 draws at 36.
        var pixelScale = MathF.Min(scale.X, scale.Y);
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var top = context.Rect.Y + ((origin.Y + line.Y) * scale.Y);
            var bottom = top + (line.Height * scale.Y);
            // Skips only lines wholly above or below the clip; one that is partly visible is still
            // drawn.
            if (bottom < context.Clip.Top || top > context.Clip.Bottom)
            {
                continue;
            }

            // Runs of different sizes on a line share this baseline, and each one's top is found
            // by going up by its own ascent.
            var baseline = origin.Y + line.Y + line.Baseline;
            foreach (var run in line.Runs)
            {
                // A colour from markup replaces the label's colour but still takes its alpha, so
                // fading the label fades coloured words too.
                var runColor = run.Color is { } c ? c.MultiplyAlpha(Color.Alpha) : Color;
                var color = EffectiveColor(runColor, context);
                if (color.A == 0 || run.Text.Length == 0)
                {
                    continue;
                }

                var position = new Vector2(
                    context.Rect.X + ((origin.X + line.X + run.X) * scale.X),
                    context.Rect.Y + ((baseline - run.Font.Ascent(run.Size)) * scale.Y));
                context.Renderer.DrawText(run.Font, run.Text, position, run.Size * pixelScale, color);
            }
        }
    }

    /// <summary>
    /// Nothing to prepare, since the preferred sizes are measured when they are read.
    /// </summary>
    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }

    private TextLayoutResult? Measure(float width)
    {
        var fonts = Fonts();
        if (fonts is null)
        {
            return null;
        }

        // Height, overflow and auto-size are fixed here because a measure ignores them: layout is
        // told the full, unshrunk size, and changing them does not force a new measure.
        var key = new LayoutKey(_text, RichText, FontSize, FontStyle, new Vector2(width, 0), WordWrap, LineSpacing, Alignment, TextOverflow.Overflow, false, 0);
        if (float.IsPositiveInfinity(width))
        {
            if (_measuredUnbounded is null || key != _measuredUnboundedKey)
            {
                _measuredUnboundedKey = key;
                _measuredUnbounded = TextLayout.Layout(Runs, Settings(width, 1f), fonts);
            }

            return _measuredUnbounded;
        }

        if (_measured is null || key != _measuredKey)
        {
            _measuredKey = key;
            _measured = TextLayout.Layout(Runs, Settings(width, 1f), fonts);
        }

        return _measured;
    }

    private TextLayoutSettings Settings(float width, float factor) =>
        new(FontSize, FontStyle, width, WordWrap, LineSpacing, Alignment, factor);

    /// <summary>
    /// Finds by bisection the largest factor, to within 0.002, at which the text fits the box. Each
    /// probe is a full layout, so the cost is paid only when GetLayout misses its cache.
    /// </summary>
    private float FitFactor(IFontProvider fonts, Vector2 box)
    {
        bool Fits(float f)
        {
            var size = TextLayout.Layout(Runs, Settings(box.X, f), fonts).Size;
            return size.Y <= box.Y + 0.01f && size.X <= box.X + 0.01f;
        }

        // Also keeps a zero or negative font size away from the division below.
        if (FontSize <= 0 || Fits(1f))
        {
            return 1f;
        }

        // With a minimum of 10 and a size of 24 the search starts at about 0.417. A minimum above
        // the font size clamps to 1, so the loop does not run and the text is never enlarged.
        var low = Math.Clamp(MinFontSize / FontSize, 0f, 1f);
        var high = 1f;
        for (var i = 0; i < 12 && high - low > 0.002f; i++)
        {
            var mid = (low + high) / 2f;
            if (Fits(mid))
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        // Low moves only to factors that fit. If none did, it is still the minimum, which was not
        // tested, and the text may exceed the box.
        return low;
    }

    /// <summary>
    /// Looks the provider up on each call, so one registered later is picked up; the error is
    /// logged once per label, not on each frame.
    /// </summary>
    private IFontProvider? Fonts()
    {
        var fonts = World.Services.GetOrNull<IFontProvider>();
        if (fonts is null && !_reportedMissingFonts)
        {
            _reportedMissingFonts = true;
            Log.Error($"No fonts for the label {GameObject.Path}: the world has no font provider");
        }

        return fonts;
    }

    /// <summary>
    /// A record struct compares by value, so two keys match when all their fields are equal.
    /// </summary>
    private readonly record struct LayoutKey(
        string Text,
        bool RichText,
        float FontSize,
        FontStyle Style,
        Vector2 Box,
        bool WordWrap,
        float LineSpacing,
        TextAnchor Alignment,
        TextOverflow Overflow,
        bool AutoSize,
        float MinFontSize);
}
