/*
 * Turns styled runs into positioned lines and can cut a finished layout to a height. Layout joins
 * the run texts into one string, with a table from each character to its run, and hands both to a
 * LineBuilder made for that one call. Build walks the string in spans of blanks and words,
 * collects measured pieces, and has FinishLine turn them into a TextLine whenever a line ends.
 * Truncate works on the finished result and leaves it unchanged, making new objects where it cuts.
 */
using System.Text;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>
/// Breaks styled runs into lines: at explicit line breaks, and (with word wrap) between words where the next
/// word would pass the box width. A word wider than the whole box is broken between characters. Spaces at a
/// wrapped line's end are dropped from it.
/// </summary>
public static class TextLayout
{
    public const string KEllipsis = "…";

    public static TextLayoutResult Layout(IReadOnlyList<TextRun> runs, TextLayoutSettings settings, IFontProvider fonts)
    {
        var plain = new StringBuilder();
        // Holds one entry per character of the joined text, so an empty run gets no entry and
        // never reaches a line.
        var runOf = new List<int>();
        for (var r = 0; r < runs.Count; r++)
        {
            plain.Append(runs[r].Text);
            for (var k = 0; k < runs[r].Text.Length; k++)
            {
                runOf.Add(r);
            }
        }

        var builder = new LineBuilder(runs, plain.ToString(), runOf, settings, fonts);
        return builder.Build();
    }

    /// <summary>
    /// Keeps the lines whose bottom fits in <paramref name="height"/> (at least the first), optionally ending the
    /// last kept line with an ellipsis that fits the width.
    /// </summary>
    public static TextLayoutResult Truncate(
        TextLayoutResult layout, float height, float width, bool ellipsis, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var keep = 0;
        while (keep < layout.Lines.Count && layout.Lines[keep].Y + layout.Lines[keep].Height <= height + 0.01f)
        {
            keep++;
        }

        keep = Math.Max(1, keep);
        if (keep >= layout.Lines.Count)
        {
            return layout;
        }

        var lines = layout.Lines.Take(keep).ToList();
        if (ellipsis)
        {
            lines[^1] = WithEllipsis(lines[^1], width, alignment.ToFraction().X);
        }

        // The whole text is passed on, so the Start and End of the kept lines still index it
        // correctly.
        return new TextLayoutResult(layout.PlainText, lines);
    }

    /// <summary>
    /// Cuts characters from the end, going back to earlier runs as later ones are used up, until
    /// text and dots fit. A line without runs, such as a blank one, comes back without dots.
    /// </summary>
    private static TextLine WithEllipsis(TextLine line, float width, float align)
    {
        var runs = line.Runs.ToList();
        if (runs.Count == 0)
        {
            return line;
        }

        var last = runs[^1];
        var dotsWidth = last.Font.Measure(KEllipsis, last.Size).X;
        while (runs.Count > 0)
        {
            last = runs[^1];
            var text = last.Text.TrimEnd();
            while (text.Length > 0 && last.X + last.Font.Measure(text, last.Size).X + dotsWidth > width)
            {
                text = text[..^1].TrimEnd();
            }

            // The only run left takes the dots even with no text before them, so a run always
            // remains for the width below.
            if (text.Length > 0 || runs.Count == 1)
            {
                var measured = last.Font.Measure(text + KEllipsis, last.Size).X;
                runs[^1] = last with { Text = text + KEllipsis, Width = measured };
                break;
            }

            runs.RemoveAt(runs.Count - 1);
        }

        var result = new TextLine
        {
            Y = line.Y,
            Height = line.Height,
            Baseline = line.Baseline,
            Start = line.Start,
            End = line.End,
            Width = runs[^1].X + runs[^1].Width,
        };
        // Moves the shortened line by its share of the freed width. In a box of 100, a centred
        // line of 80 has X 10; cut to 60 it gets 10 + 20 * 0.5 = 20.
        result.X = line.X + ((line.Width - result.Width) * align);
        result.Runs.AddRange(runs);
        return result;
    }

    private sealed class LineBuilder(
        IReadOnlyList<TextRun> runs, string plain, List<int> runOf, TextLayoutSettings settings, IFontProvider fonts)
    {
        private readonly List<TextLine> _lines = [];
        /// <summary>
        /// The measured parts of the current line in text order; each lies within one run and is
        /// either all blanks or part of a word.
        /// </summary>
        private readonly List<(int Run, int Start, int Length, float Width)> _pieces = [];
        private float _x;
        /// <summary>
        /// FinishLine reads this but does not advance it, so a caller that goes on must set it
        /// afterwards.
        /// </summary>
        private int _lineStart;
        private float _y;

        public TextLayoutResult Build()
        {
            var wrap = settings.WordWrap && float.IsFinite(settings.Width) && settings.Width > 0;
            var i = 0;
            while (i < plain.Length)
            {
                var c = plain[i];
                if (c == '\n')
                {
                    // The break character belongs to neither line: "a\nb" gives the index ranges 0
                    // to 1 and 2 to 3.
                    FinishLine(i);
                    _lineStart = i + 1;
                    i++;
                    continue;
                }

                var isSpace = c == ' ' || c == '\t';
                var end = i;
                while (end < plain.Length && plain[end] != '\n' && (plain[end] == ' ' || plain[end] == '\t') == isSpace)
                {
                    end++;
                }

                // Blanks are added without a width check, so they may pass the box edge; only a
                // later wrap drops them.
                if (isSpace)
                {
                    AddSpan(i, end);
                    i = end;
                    continue;
                }

                var wordWidth = SpanWidth(i, end);
                // With characters 10 wide and a box of 40, "aa bb" reaches 30 after the space, and
                // 30 + 20 is too wide. The first line becomes 0 to 2, the next starts at 3, and
                // the space is on neither.
                if (wrap && _x + wordWidth > settings.Width && HasWord())
                {
                    DropTrailingSpaces();
                    FinishLine(PiecesEnd());
                    _lineStart = i;
                }

                if (wrap && wordWidth > settings.Width)
                {
                    BreakLongWord(i, end);
                }
                else
                {
                    AddSpan(i, end);
                }

                i = end;
            }

            // Runs even with nothing collected, so empty text gives one empty line and a final
            // line break gives an empty last line.
            FinishLine(plain.Length);
            return new TextLayoutResult(plain, _lines);
        }

        private void BreakLongWord(int start, int end)
        {
            var k = start;
            while (k < end)
            {
                var w = SpanWidth(k, k + 1);
                // A character wider than the box still gets placed, because a line without pieces
                // is not ended here.
                if (_x + w > settings.Width && _pieces.Count > 0)
                {
                    DropTrailingSpaces();
                    FinishLine(PiecesEnd());
                    _lineStart = k;
                }

                AddSpan(k, k + 1);
                k++;
            }
        }

        /// <summary>
        /// Leading blanks alone do not count, or a word they push past the edge would leave a line
        /// with nothing on it.
        /// </summary>
        private bool HasWord()
        {
            foreach (var p in _pieces)
            {
                if (!string.IsNullOrWhiteSpace(plain.Substring(p.Start, p.Length)))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Must be read before FinishLine clears the pieces and before the line start moves on.
        /// </summary>
        private int PiecesEnd() => _pieces.Count == 0 ? _lineStart : _pieces[^1].Start + _pieces[^1].Length;

        private void DropTrailingSpaces()
        {
            // Loops because blanks that cross a style change are stored as several pieces.
            while (_pieces.Count > 0 && string.IsNullOrWhiteSpace(plain.Substring(_pieces[^1].Start, _pieces[^1].Length)))
            {
                _x -= _pieces[^1].Width;
                _pieces.RemoveAt(_pieces.Count - 1);
            }
        }

        /// <summary>
        /// Splits the span where the run changes, since each run may have its own font and size. A
        /// word "abcd" with only "ab" bold becomes two pieces.
        /// </summary>
        private void AddSpan(int start, int end)
        {
            var k = start;
            while (k < end)
            {
                var run = runOf[k];
                var stop = k;
                while (stop < end && runOf[stop] == run)
                {
                    stop++;
                }

                var width = Measure(run, plain.Substring(k, stop - k));
                _pieces.Add((run, k, stop - k, width));
                _x += width;
                k = stop;
            }
        }

        /// <summary>
        /// Splits at the same places as AddSpan, so the width tested for wrapping is the width
        /// later added.
        /// </summary>
        private float SpanWidth(int start, int end)
        {
            var width = 0f;
            var k = start;
            while (k < end)
            {
                var run = runOf[k];
                var stop = k;
                while (stop < end && runOf[stop] == run)
                {
                    stop++;
                }

                width += Measure(run, plain.Substring(k, stop - k));
                k = stop;
            }

            return width;
        }

        private float Measure(int run, string text) => FontOf(run).Measure(text, SizeOf(run)).X;

        private IFont FontOf(int run) => fonts.Get(run < 0 ? settings.Style : runs[run].StyleOver(settings.Style));

        /// <summary>
        /// The factor applies to tagged sizes too: with a base of 20 and a factor of 0.5, untagged
        /// text is 10 and a run of size 30 is 15.
        /// </summary>
        private float SizeOf(int run) => (run < 0 ? settings.FontSize : runs[run].Size ?? settings.FontSize) * settings.SizeFactor;

        private void FinishLine(int end)
        {
            var line = new TextLine { Start = _lineStart, End = Math.Max(_lineStart, end), Y = _y };
            var lineHeight = 0f;
            var ascent = 0f;
            var x = 0f;
            foreach (var (run, start, length, width) in _pieces)
            {
                var font = FontOf(run);
                var size = SizeOf(run);
                lineHeight = MathF.Max(lineHeight, font.LineHeight(size));
                ascent = MathF.Max(ascent, font.Ascent(size));
                // Joins neighbouring pieces of one run into a single placed run. An earlier piece
                // exists here, so start - 1 is a valid index.
                if (line.Runs.Count > 0 && line.Runs[^1].Start + line.Runs[^1].Text.Length == start && runOf[start - 1] == run)
                {
                    var prev = line.Runs[^1];
                    var text = prev.Text + plain.Substring(start, length);
                    line.Runs[^1] = prev with { Text = text, Width = prev.Width + width };
                }
                else
                {
                    line.Runs.Add(new PlacedRun(plain.Substring(start, length), font, size, runs[run].Color, x, width, start));
                }

                x += width;
            }

            // An empty line has no run to take a height from, so the base style and size, chosen
            // by -1, provide it.
            if (_pieces.Count == 0)
            {
                var font = FontOf(-1);
                lineHeight = font.LineHeight(SizeOf(-1));
                ascent = font.Ascent(SizeOf(-1));
            }

            var spacing = MathF.Max(0f, settings.LineSpacing);
            line.Height = lineHeight * spacing;
            // Splits the extra spacing evenly above and below. A line height of 20 with ascent 16
            // and spacing 1.5 gives a height of 30 and a baseline at 21.
            line.Baseline = ascent + ((line.Height - lineHeight) / 2f);
            line.Width = x;
            // Without a finite width the line is its own box and X is 0. A line wider than a
            // finite box gets a negative X when centred or right-aligned.
            var box = float.IsFinite(settings.Width) ? settings.Width : x;
            line.X = (box - x) * settings.Alignment.ToFraction().X;
            _lines.Add(line);
            _y += line.Height;
            _pieces.Clear();
            _x = 0;
        }
    }
}
