/*
 * Turns page text into positioned lines, then draws them or reports where each word falls. Layout
 * wraps the text and records every line's width and its baseline from the block's top. Draw and
 * Words both take that result, so they agree only when given the same block, area and alignment.
 * Measuring goes through Faces, which pairs a font of one size with the shaper of the same
 * emphasis. The shapers live as long as the typesetter, while fonts go with the Faces that made
 * them.
 */
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Breaks text into lines with HarfBuzz-shaped widths and draws it, each stretch of a line in the face of its
/// emphasis (italic, bold or both). Shapers are not shared between threads, so each worker makes its own
/// typesetter.
/// </summary>
internal sealed class Typesetter : IDisposable
{
    /// <summary>
    /// Distance between baselines as a multiple of the line's own size: at size 20 the next
    /// baseline is 26 lower.
    /// </summary>
    private const float LineAdvance = 1.3f;
    /// <summary>
    /// Added on top of the line advance, in body sizes: at size 20 a new paragraph's first baseline
    /// is 26 + 9 = 35 below the last one.
    /// </summary>
    private const float ParagraphGap = 0.45f;
    private const float HeadingGap = 0.35f;

    private readonly AndikaFonts _fonts;
    /// <summary>
    /// Indexed by the numeric value of an Emphasis, so the order of Faces.All must match those
    /// values.
    /// </summary>
    private readonly SKShaper[] _shapers;

    public Typesetter(AndikaFonts fonts)
    {
        _fonts = fonts;
        _shapers = [.. Faces.All.Select(e => new SKShaper(fonts.Face(e)))];
    }

    public LaidOutText Layout(PageText text, float bodySize, float headingScale, float maxWidth)
    {
        var lines = new List<LaidOutLine>();
        var y = 0f;
        var widest = 0f;
        var tooWide = false;

        // Appends one block and moves the shared y, widest and tooWide along, so blocks must be
        // added in reading order. Between lines y is the last baseline, not the bottom of the last
        // line.
        void AddBlock(IReadOnlyList<StyledText> sourceLines, bool heading, float size)
        {
            using var faces = new Faces(this, size);
            var emphasis = heading ? Emphasis.Bold : Emphasis.None;
            faces.Font(emphasis).GetFontMetrics(out var metrics);
            var spaceWidth = faces.Measure(StyledText.Plain(" "), emphasis);
            foreach (var sourceLine in sourceLines)
            {
                foreach (var lineText in Wrap(sourceLine, faces, emphasis, spaceWidth, maxWidth))
                {
                    var width = faces.Measure(lineText, emphasis);
                    // Wrap does not break inside a word, so an overlong line without a space is
                    // one word that cannot fit. A line with spaces can come out slightly over, as
                    // it was wrapped on the sum of its words, and is let through.
                    tooWide |= width > maxWidth && !lineText.Text.Contains(' ', StringComparison.Ordinal);
                    // Skia gives the ascent as a negative number, so the first line's top lands on
                    // 0, whatever gap y already holds.
                    var baseline = lines.Count == 0 ? -metrics.Ascent : y + size * LineAdvance;
                    lines.Add(new LaidOutLine(lineText, heading, size, width, baseline));
                    y = baseline;
                    widest = MathF.Max(widest, width);
                }
            }
        }

        if (!string.IsNullOrWhiteSpace(text.Heading))
        {
            // The heading's paragraphs are flattened into one list of lines, so no paragraph gap
            // falls between them.
            AddBlock(PageText.SplitParagraphs(StyledText.Plain(text.Heading)).SelectMany(p => p).ToList(), true, bodySize * headingScale);
            y += bodySize * HeadingGap;
        }

        var first = true;
        foreach (var paragraph in text.Paragraphs())
        {
            if (!first)
            {
                y += bodySize * ParagraphGap;
            }

            AddBlock(paragraph, false, bodySize);
            first = false;
        }

        var descent = 0f;
        if (lines.Count > 0)
        {
            // The last line may belong to the heading when there is no body text, so its own size
            // and base emphasis give the descent.
            using var font = MakeFont(lines[^1].Base, lines[^1].Size);
            font.GetFontMetrics(out var metrics);
            descent = metrics.Descent;
        }

        var height = lines.Count == 0 ? 0 : lines[^1].Baseline + descent;
        return new LaidOutText(lines, widest, height, tooWide);
    }

    public void Draw(SKCanvas canvas, LaidOutText block, SKRect area, TextAlignment alignment, SKColor colour)
    {
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        foreach (var line in block.Lines)
        {
            using var faces = new Faces(this, line.Size);
            var x = alignment == TextAlignment.Center ? area.MidX - line.Width / 2 : area.Left;
            foreach (var (piece, own) in line.Text.Pieces())
            {
                // Emphases combine as flags: an italic stretch in a bold heading is drawn bold
                // italic.
                var emphasis = own | line.Base;
                canvas.DrawShapedText(_shapers[(int)emphasis], piece, x, area.Top + line.Baseline, SKTextAlign.Left, faces.Font(emphasis), paint);
                x += faces.Width(piece, emphasis);
            }
        }
    }

    /// <summary>
    /// Where <see cref="Draw"/> puts each word, in reading order, measured with the faces it is drawn in. A
    /// heading's last word closes a sentence, as the heading is spoken as one.
    /// </summary>
    public IReadOnlyList<SetWord> Words(LaidOutText block, SKRect area, TextAlignment alignment)
    {
        var words = new List<SetWord>();
        for (var l = 0; l < block.Lines.Count; l++)
        {
            var line = block.Lines[l];
            using var faces = new Faces(this, line.Size);
            faces.Font(line.Base).GetFontMetrics(out var metrics);
            var left = alignment == TextAlignment.Center ? area.MidX - line.Width / 2 : area.Left;
            var top = area.Top + line.Baseline + metrics.Ascent;
            var bottom = area.Top + line.Baseline + metrics.Descent;
            // Only the line just before the body, or the block's last line, ends the heading;
            // earlier heading lines wrap on.
            var lastOfHeading = line.Heading && (l + 1 == block.Lines.Count || !block.Lines[l + 1].Heading);
            var lineText = line.Text.Text;
            var start = 0;
            while (start < lineText.Length)
            {
                var end = lineText.IndexOf(' ', start);
                if (end < 0)
                {
                    end = lineText.Length;
                }

                if (end > start)
                {
                    var text = lineText[start..end];
                    // The offset is the measured width of everything before the word, spaces
                    // included: in "Hi there." the second word starts at 3, after the width of "Hi
                    // ".
                    var x = start == 0 ? 0 : faces.Measure(line.Text.Slice(0, start), line.Base);
                    var width = faces.Measure(line.Text.Slice(start, end - start), line.Base);
                    var closes = ClosesSentence(text) || (lastOfHeading && end == lineText.Length);
                    words.Add(new SetWord(text, new SKRect(left + x, top, left + x + width, bottom), closes));
                }

                start = end + 1;
            }
        }

        return words;
    }

    public void Dispose()
    {
        foreach (var shaper in _shapers)
        {
            shaper.Dispose();
        }
    }

    private static bool ClosesSentence(string word)
    {
        // Closing quotes and brackets are stripped first, so a word ending in a full stop and then
        // a quote still closes. A word of nothing else becomes empty and does not.
        var trimmed = word.TrimEnd('"', '\'', '\u201D', '\u2019', ')', '\u00BB');
        return trimmed.Length > 0 && trimmed[^1] is '.' or '!' or '?' or '\u2026';
    }

    private SKFont MakeFont(Emphasis emphasis, float size) =>
        new(_fonts.Face(emphasis), size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };

    /// <summary>
    /// Fills lines greedily and runs lazily, so it must be read to the end before faces is
    /// disposed. A line without words yields nothing.
    /// </summary>
    private static IEnumerable<StyledText> Wrap(StyledText line, Faces faces, Emphasis emphasis, float spaceWidth, float maxWidth)
    {
        var words = line.Split(" ").Where(w => w.Length > 0).ToList();
        var current = new List<StyledText>();
        var currentWidth = 0f;
        foreach (var word in words)
        {
            var wordWidth = faces.Measure(word, emphasis);
            // With a limit of 100 and a space of 5, words of 40, 50 and 30 give 40, 95, then 130:
            // the first two are yielded and the third starts a new line at 30.
            var widthWith = current.Count == 0 ? wordWidth : currentWidth + spaceWidth + wordWidth;
            if (current.Count > 0 && widthWith > maxWidth)
            {
                yield return StyledText.JoinWords(current);
                current.Clear();
                widthWith = wordWidth;
            }

            current.Add(word);
            currentWidth = widthWith;
        }

        if (current.Count > 0)
        {
            yield return StyledText.JoinWords(current);
        }
    }

    /// <summary>The four faces at one size, made as they are first needed.</summary>
    private sealed class Faces(Typesetter typesetter, float size) : IDisposable
    {
        public static readonly Emphasis[] All = [Emphasis.None, Emphasis.Italic, Emphasis.Bold, Emphasis.Bold | Emphasis.Italic];

        private readonly SKFont?[] _fonts = new SKFont?[All.Length];

        public SKFont Font(Emphasis emphasis) => _fonts[(int)emphasis] ??= typesetter.MakeFont(emphasis, size);

        public float Width(string text, Emphasis emphasis) => typesetter._shapers[(int)emphasis].Shape(text, Font(emphasis)).Width;

        /// <summary>The shaped width of <paramref name="text"/>, each stretch in its own face over <paramref name="baseEmphasis"/>.</summary>
        public float Measure(StyledText text, Emphasis baseEmphasis) =>
            text.Pieces().Sum(p => Width(p.Text, p.Emphasis | baseEmphasis));

        public void Dispose()
        {
            foreach (var font in _fonts)
            {
                font?.Dispose();
            }
        }
    }
}
