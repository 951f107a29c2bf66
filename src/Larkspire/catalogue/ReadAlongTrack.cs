using System.Numerics;
using Larkspire.ContentPack;
using Larkspire.Engine.Core;

namespace Larkspire.Catalogue;

/// <summary>
/// The timed words of one narrated page: which word is being said at a moment of its clip, which word lies under
/// a point of the page picture, and the words of each sentence.
/// </summary>
public sealed class ReadAlongTrack
{
    private readonly ReadAlongWord[] _words;

    public ReadAlongTrack(ReadAlongPage page)
    {
        Page = page.Page;
        Audio = page.Audio;
        PictureSize = new Vector2(page.Width, page.Height);
        _words = [.. page.Words];
    }

    public int Page { get; }

    /// <summary>Key of the clip the times belong to.</summary>
    public string Audio { get; }

    /// <summary>The size of the space the boxes are measured in, the page picture's pixels.</summary>
    public Vector2 PictureSize { get; }

    public int Count => _words.Length;

    public ReadAlongWord this[int index] => _words[index];

    /// <summary>
    /// The word being said at <paramref name="seconds"/> into the clip: the last one that has started, so a pause
    /// keeps the word just said; -1 before the first.
    /// </summary>
    public int WordAt(float seconds)
    {
        int low = 0, high = _words.Length - 1, found = -1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            if (_words[middle].Start <= seconds)
            {
                found = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return found;
    }

    /// <summary>
    /// The word under a point in picture pixels, or -1. A point in the space between two words of a line goes to
    /// the nearer one, as a finger rarely lands inside a small word's box; a point beyond a line's ends hits nothing.
    /// </summary>
    public int WordAtPoint(Vector2 point)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _words.Length; i++)
        {
            var box = Box(i);
            if (point.Y < box.Top || point.Y >= box.Bottom)
            {
                continue;
            }

            if (box.Contains(point))
            {
                return i;
            }

            var distance = point.X < box.Left ? box.Left - point.X : point.X - box.Right;
            if (distance < bestDistance && HasNeighbourBeyond(i, point.X))
            {
                bestDistance = distance;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The first and last word of the sentence of word <paramref name="index"/>.</summary>
    public (int First, int Last) Sentence(int index)
    {
        var sentence = _words[index].Sentence;
        int first = index, last = index;
        while (first > 0 && _words[first - 1].Sentence == sentence)
        {
            first--;
        }

        while (last + 1 < _words.Length && _words[last + 1].Sentence == sentence)
        {
            last++;
        }

        return (first, last);
    }

    /// <summary>The box of word <paramref name="index"/> in picture pixels.</summary>
    public RectF Box(int index)
    {
        var box = _words[index].Box;
        return new RectF(box[0], box[1], box[2], box[3]);
    }

    /// <summary>True when another word of the same line lies beyond <paramref name="x"/> from word <paramref name="index"/>: the point is between words.</summary>
    private bool HasNeighbourBeyond(int index, float x)
    {
        var box = Box(index);
        var toTheLeft = x < box.Left;
        for (var i = 0; i < _words.Length; i++)
        {
            var other = Box(i);
            if (i == index || MathF.Abs(other.Top - box.Top) > box.Height / 2)
            {
                continue;
            }

            if (toTheLeft ? other.Right <= x : other.Left >= x)
            {
                return true;
            }
        }

        return false;
    }
}
