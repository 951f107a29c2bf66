/*
 * Holds the finished lines with their overall size and converts between character indices and
 * positions. CaretAt goes from index to point by finding the line and then the run; IndexAt goes
 * the other way by trying CaretAt for the boundaries of the line at the point's height. Both rely
 * on the lines being in order from top to bottom.
 */
using System.Numerics;

namespace Larkspire.Engine.UI;

/// <summary>Text broken into lines and measured.</summary>
public sealed class TextLayoutResult
{
    internal TextLayoutResult(string plainText, List<TextLine> lines)
    {
        PlainText = plainText;
        Lines = lines;
        var width = 0f;
        var height = 0f;
        foreach (var line in lines)
        {
            width = MathF.Max(width, line.Width);
            height += line.Height;
        }

        Size = new Vector2(width, height);
    }

    public string PlainText { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The widest line and the sum of the line heights.</summary>
    public Vector2 Size { get; }

    /// <summary>The top of the caret before character <paramref name="index"/>, and the caret's height.</summary>
    public (Vector2 Position, float Height) CaretAt(int index)
    {
        if (Lines.Count == 0)
        {
            return (Vector2.Zero, 0);
        }

        index = Math.Clamp(index, 0, PlainText.Length);
        var line = Lines[^1];
        foreach (var l in Lines)
        {
            // The first match wins, so an index where one line ends and the next begins belongs to
            // the earlier line. Blanks dropped at a wrap lie past End and go to the next line. An
            // index past every line uses the last one.
            if (index <= l.End)
            {
                line = l;
                break;
            }
        }

        // Stays at the line's left edge when the line has no runs or the index lies before the
        // first.
        var x = line.X;
        foreach (var run in line.Runs)
        {
            if (index >= run.Start + run.Text.Length)
            {
                x = run.X + run.Width + line.X;
                continue;
            }

            if (index > run.Start)
            {
                x = line.X + run.X + run.Font.Measure(run.Text[..(index - run.Start)], run.Size).X;
            }
            else if (index == run.Start)
            {
                x = line.X + run.X;
            }

            break;
        }

        return (new Vector2(x, line.Y), line.Height);
    }

    /// <summary>The character boundary nearest to a point given from the text's top-left.</summary>
    public int IndexAt(Vector2 point)
    {
        if (Lines.Count == 0)
        {
            return 0;
        }

        var line = Lines[^1];
        foreach (var l in Lines)
        {
            // A point above the text picks the first line, and one below it keeps the last.
            if (point.Y < l.Y + l.Height)
            {
                line = l;
                break;
            }
        }

        var best = line.Start;
        var bestDistance = float.MaxValue;
        for (var i = line.Start; i <= line.End; i++)
        {
            var distance = MathF.Abs(CaretAt(i).Position.X - point.X);
            // On a tie the lower index stays, as only a smaller distance replaces it.
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }
}
