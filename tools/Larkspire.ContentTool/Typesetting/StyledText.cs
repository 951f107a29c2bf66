using System.Text;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Words with the stretches of them that are emphasised. <see cref="Runs"/> cover only emphasised text; they are
/// in order, never overlap, and two touching runs never share an emphasis.
/// </summary>
internal sealed class StyledText
{
    private StyledText(string text, IReadOnlyList<EmphasisRun> runs)
    {
        Text = text;
        Runs = runs;
    }

    public string Text { get; }

    public IReadOnlyList<EmphasisRun> Runs { get; }

    public int Length => Text.Length;

    public static StyledText Plain(string text) => new(text, []);

    /// <summary>Joins pieces in order, merging neighbours of the same emphasis.</summary>
    public static StyledText From(IEnumerable<(string Text, Emphasis Emphasis)> pieces)
    {
        var text = new StringBuilder();
        var runs = new List<EmphasisRun>();
        foreach (var (piece, emphasis) in pieces)
        {
            if (piece.Length == 0)
            {
                continue;
            }

            if (emphasis != Emphasis.None)
            {
                if (runs.Count > 0 && runs[^1].End == text.Length && runs[^1].Emphasis == emphasis)
                {
                    runs[^1] = runs[^1] with { Length = runs[^1].Length + piece.Length };
                }
                else
                {
                    runs.Add(new EmphasisRun(text.Length, piece.Length, emphasis));
                }
            }

            text.Append(piece);
        }

        return new StyledText(text.ToString(), runs);
    }

    /// <summary>The parts joined by <paramref name="separator"/>, which is left unemphasised.</summary>
    public static StyledText Join(string separator, IEnumerable<StyledText> parts) =>
        From(parts.SelectMany((part, i) => i == 0 ? part.Pieces() : part.Pieces().Prepend((separator, Emphasis.None))));

    /// <summary>
    /// Words joined by single spaces. A space between two words emphasised alike takes their emphasis, so an
    /// italic phrase stays one italic stretch.
    /// </summary>
    public static StyledText JoinWords(IReadOnlyList<StyledText> words)
    {
        var pieces = new List<(string, Emphasis)>();
        for (var i = 0; i < words.Count; i++)
        {
            if (i > 0)
            {
                pieces.Add((" ", words[i - 1].EmphasisAt(words[i - 1].Length - 1) & words[i].EmphasisAt(0)));
            }

            pieces.AddRange(words[i].Pieces());
        }

        return From(pieces);
    }

    /// <summary>The emphasis of the character at <paramref name="index"/>; none outside the text.</summary>
    public Emphasis EmphasisAt(int index)
    {
        foreach (var run in Runs)
        {
            if (index >= run.Start && index < run.End)
            {
                return run.Emphasis;
            }
        }

        return Emphasis.None;
    }

    /// <summary>The whole text as stretches of one emphasis each, unemphasised ones included, in order.</summary>
    public IEnumerable<(string Text, Emphasis Emphasis)> Pieces()
    {
        var at = 0;
        foreach (var run in Runs)
        {
            if (run.Start > at)
            {
                yield return (Text[at..run.Start], Emphasis.None);
            }

            yield return (Text.Substring(run.Start, run.Length), run.Emphasis);
            at = run.End;
        }

        if (at < Text.Length)
        {
            yield return (Text[at..], Emphasis.None);
        }
    }

    public StyledText Slice(int start, int length)
    {
        if (Runs.Count == 0)
        {
            return Plain(Text.Substring(start, length));
        }

        var end = start + length;
        var pieces = new List<(string, Emphasis)>();
        var at = 0;
        foreach (var (piece, emphasis) in Pieces())
        {
            var from = Math.Max(start, at);
            var to = Math.Min(end, at + piece.Length);
            if (to > from)
            {
                pieces.Add((piece[(from - at)..(to - at)], emphasis));
            }

            at += piece.Length;
        }

        return From(pieces);
    }

    public StyledText Trim()
    {
        var start = 0;
        while (start < Text.Length && char.IsWhiteSpace(Text[start]))
        {
            start++;
        }

        var end = Text.Length;
        while (end > start && char.IsWhiteSpace(Text[end - 1]))
        {
            end--;
        }

        return start == 0 && end == Text.Length ? this : Slice(start, end - start);
    }

    /// <summary>The text cut at each <paramref name="separator"/>, the separators dropped.</summary>
    public IReadOnlyList<StyledText> Split(string separator)
    {
        var parts = new List<StyledText>();
        var start = 0;
        int found;
        while ((found = Text.IndexOf(separator, start, StringComparison.Ordinal)) >= 0)
        {
            parts.Add(Slice(start, found - start));
            start = found + separator.Length;
        }

        parts.Add(Slice(start, Text.Length - start));
        return parts;
    }

    public override string ToString() => Text;
}
