using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Breaks text into lines with HarfBuzz-shaped widths and draws it. Shapers are not shared between threads, so
/// each worker makes its own typesetter.
/// </summary>
internal sealed class Typesetter : IDisposable
{
    private const float LineAdvance = 1.3f;
    private const float ParagraphGap = 0.45f;
    private const float HeadingGap = 0.35f;

    private readonly AndikaFonts _fonts;
    private readonly SKShaper _regular;
    private readonly SKShaper _bold;

    public Typesetter(AndikaFonts fonts)
    {
        _fonts = fonts;
        _regular = new SKShaper(fonts.Regular);
        _bold = new SKShaper(fonts.Bold);
    }

    public LaidOutText Layout(PageText text, float bodySize, float headingScale, float maxWidth)
    {
        var lines = new List<LaidOutLine>();
        var y = 0f;
        var widest = 0f;
        var tooWide = false;

        void AddBlock(IReadOnlyList<string> sourceLines, bool bold, float size)
        {
            using var font = MakeFont(bold, size);
            font.GetFontMetrics(out var metrics);
            var shaper = bold ? _bold : _regular;
            var spaceWidth = shaper.Shape(" ", font).Width;
            foreach (var sourceLine in sourceLines)
            {
                foreach (var (lineText, width) in Remeasure(Wrap(sourceLine, shaper, font, spaceWidth, maxWidth), shaper, font))
                {
                    tooWide |= width > maxWidth && !lineText.Contains(' ', StringComparison.Ordinal);
                    var baseline = lines.Count == 0 ? -metrics.Ascent : y + size * LineAdvance;
                    lines.Add(new LaidOutLine(lineText, bold, size, width, baseline));
                    y = baseline;
                    widest = MathF.Max(widest, width);
                }
            }
        }

        if (!string.IsNullOrWhiteSpace(text.Heading))
        {
            AddBlock(PageText.SplitParagraphs(text.Heading).SelectMany(p => p).ToList(), true, bodySize * headingScale);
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
            using var font = MakeFont(lines[^1].Bold, lines[^1].Size);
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
            using var font = MakeFont(line.Bold, line.Size);
            var x = alignment == TextAlignment.Center ? area.MidX - line.Width / 2 : area.Left;
            canvas.DrawShapedText(line.Bold ? _bold : _regular, line.Text, x, area.Top + line.Baseline, SKTextAlign.Left, font, paint);
        }
    }

    /// <summary>
    /// Where <see cref="Draw"/> puts each word, in reading order. A heading's last word closes a sentence, as the
    /// heading is spoken as one.
    /// </summary>
    public IReadOnlyList<SetWord> Words(LaidOutText block, SKRect area, TextAlignment alignment)
    {
        var words = new List<SetWord>();
        for (var l = 0; l < block.Lines.Count; l++)
        {
            var line = block.Lines[l];
            using var font = MakeFont(line.Bold, line.Size);
            font.GetFontMetrics(out var metrics);
            var shaper = line.Bold ? _bold : _regular;
            var left = alignment == TextAlignment.Center ? area.MidX - line.Width / 2 : area.Left;
            var top = area.Top + line.Baseline + metrics.Ascent;
            var bottom = area.Top + line.Baseline + metrics.Descent;
            var lastOfHeading = line.Bold && (l + 1 == block.Lines.Count || !block.Lines[l + 1].Bold);
            var start = 0;
            while (start < line.Text.Length)
            {
                var end = line.Text.IndexOf(' ', start);
                if (end < 0)
                {
                    end = line.Text.Length;
                }

                if (end > start)
                {
                    var text = line.Text[start..end];
                    var x = start == 0 ? 0 : shaper.Shape(line.Text[..start], font).Width;
                    var width = shaper.Shape(text, font).Width;
                    var closes = ClosesSentence(text) || (lastOfHeading && end == line.Text.Length);
                    words.Add(new SetWord(text, new SKRect(left + x, top, left + x + width, bottom), closes));
                }

                start = end + 1;
            }
        }

        return words;
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    private static bool ClosesSentence(string word)
    {
        var trimmed = word.TrimEnd('"', '\'', '\u201D', '\u2019', ')', '\u00BB');
        return trimmed.Length > 0 && trimmed[^1] is '.' or '!' or '?' or '\u2026';
    }

    private SKFont MakeFont(bool bold, float size) =>
        new(_fonts.Face(bold), size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };

    private static IEnumerable<(string Text, float Width)> Wrap(
        string line, SKShaper shaper, SKFont font, float spaceWidth, float maxWidth)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var current = new List<string>();
        var currentWidth = 0f;
        foreach (var word in words)
        {
            var wordWidth = shaper.Shape(word, font).Width;
            var widthWith = current.Count == 0 ? wordWidth : currentWidth + spaceWidth + wordWidth;
            if (current.Count > 0 && widthWith > maxWidth)
            {
                yield return (string.Join(' ', current), currentWidth);
                current.Clear();
                widthWith = wordWidth;
            }

            current.Add(word);
            currentWidth = widthWith;
        }

        if (current.Count > 0)
        {
            yield return (string.Join(' ', current), currentWidth);
        }
    }

    private static IEnumerable<(string Text, float Width)> Remeasure(
        IEnumerable<(string Text, float Width)> lines, SKShaper shaper, SKFont font) =>
        lines.Select(l => (l.Text, shaper.Shape(l.Text, font).Width));
}
