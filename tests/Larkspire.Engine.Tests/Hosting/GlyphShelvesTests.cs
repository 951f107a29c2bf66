/*
 * Checks the packing of glyph cells into rows on a fixed-size page. Place returns a cell's
 * top-left corner, or null when there is no room, and each call depends on the cells placed before
 * it. A random fill checks the general rules, while short fixed sequences pin the choice of row.
 */
using Larkspire.Engine.Hosting.Fonts;

namespace Larkspire.Engine.Tests.Hosting;

public sealed class GlyphShelvesTests
{
    [Fact]
    public void Cells_never_overlap_and_stay_on_the_page_until_it_is_full()
    {
        var shelves = new GlyphShelves(256, 256);
        // The fixed seed keeps the sequence repeatable, so a failure can be reproduced. Sizes run
        // from 4 to 59, as the upper bound is exclusive.
        var random = new Random(7);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (var i = 0; i < 400; i++)
        {
            var (w, h) = (random.Next(4, 60), random.Next(4, 60));
            if (shelves.Place(w, h) is { } at)
            {
                placed.Add((at.X, at.Y, w, h));
            }
        }

        Assert.True(placed.Count > 20, $"only {placed.Count} cells fitted");
        Assert.True(placed.Count < 400, "a small page cannot take every cell");
        Assert.All(placed, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= 256 && c.Y + c.H <= 256, $"{c} leaves the page"));
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Two cells are apart if one ends at or before the other's start on either axis,
                // so touching edges are allowed.
                var apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
    }

    [Fact]
    public void Cells_of_one_size_share_a_row_and_a_much_shorter_cell_opens_its_own()
    {
        var shelves = new GlyphShelves(100, 100);
        Assert.Equal((0, 0), shelves.Place(40, 30));
        // A height of 28 fits the 30-high row with little waste. The next cell would end at x =
        // 120, so it opens a row at y = 30.
        Assert.Equal((40, 0), shelves.Place(40, 28));
        Assert.Equal((0, 30), shelves.Place(40, 30));
        // A height of 10 would waste most of a 30-high row, so it opens its own at y = 60 and
        // brings the used height to 70. The following tall cell returns to the second row.
        Assert.Equal((0, 60), shelves.Place(10, 10));
        Assert.Equal((40, 30), shelves.Place(40, 30));
        Assert.Equal(70, shelves.UsedHeight);
    }

    /// <summary>
    /// Empty and negative sizes are refused like those one pixel larger than the page.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(101, 10)]
    [InlineData(10, 101)]
    public void A_cell_that_cannot_fit_any_page_is_refused(int width, int height) =>
        Assert.Null(new GlyphShelves(100, 100).Place(width, height));

    [Fact]
    public void A_full_page_still_fills_the_room_left_at_the_end_of_its_rows()
    {
        var shelves = new GlyphShelves(100, 60);
        Assert.Equal((0, 0), shelves.Place(50, 30));
        Assert.Equal((0, 30), shelves.Place(90, 30));
        // Two 30-high rows use up the page's 60, so a short cell can no longer open its own row
        // and takes the end of a taller one. Once both rows reach x = 100, nothing more fits.
        Assert.Equal((50, 0), shelves.Place(50, 10));
        Assert.Equal((90, 30), shelves.Place(10, 10));
        Assert.Null(shelves.Place(20, 10));
    }
}
