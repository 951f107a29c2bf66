namespace Larkspire.Engine.Hosting.Fonts;

/// <summary>
/// Places glyph cells on a page of fixed size, row by row: a cell goes on the lowest-waste row that is tall
/// enough and still has room, or opens a new row below the others. Cells never move once placed, so a page
/// can take new glyphs while the ones already on it are being drawn.
/// </summary>
public sealed class GlyphShelves
{
    private readonly List<Shelf> _shelves = [];
    private int _nextTop;

    public GlyphShelves(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels of the page covered by rows so far.</summary>
    public int UsedHeight => _nextTop;

    /// <summary>
    /// The top-left corner of a free <paramref name="width"/> by <paramref name="height"/> cell, or null when
    /// the page has no room left for it.
    /// </summary>
    public (int X, int Y)? Place(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Width || height > Height)
        {
            return null;
        }

        Shelf? best = null;
        foreach (var shelf in _shelves)
        {
            // A row much taller than the cell wastes the space above it; a new row is better then.
            if (shelf.Height >= height && shelf.Height <= (height * 3 / 2) + 2 && Width - shelf.Used >= width
                && (best is null || shelf.Height < best.Height))
            {
                best = shelf;
            }
        }

        if (best is null)
        {
            if (Height - _nextTop < height)
            {
                return FirstRowWithRoom(width, height);
            }

            best = new Shelf(_nextTop, height);
            _shelves.Add(best);
            _nextTop += height;
        }

        var x = best.Used;
        best.Used += width;
        return (x, best.Top);
    }

    /// <summary>Once no new row fits, any row tall enough with room at its end will do.</summary>
    private (int X, int Y)? FirstRowWithRoom(int width, int height)
    {
        foreach (var shelf in _shelves)
        {
            if (shelf.Height >= height && Width - shelf.Used >= width)
            {
                var x = shelf.Used;
                shelf.Used += width;
                return (x, shelf.Top);
            }
        }

        return null;
    }

    private sealed class Shelf(int top, int height)
    {
        public int Top { get; } = top;

        public int Height { get; } = height;

        public int Used { get; set; }
    }
}
