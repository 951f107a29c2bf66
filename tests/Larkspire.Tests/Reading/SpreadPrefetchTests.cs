/*
 * Checks that neighbouring spreads are loaded ahead of a page turn and that what was loaded is
 * given back. The first test removes a picture file before turning to it; the second compares live
 * handle and texture counts with those taken before the book opened.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Tests.Reading;

public sealed class SpreadPrefetchTests
{
    [Theory]
    [InlineData(true, "left:3 | right:4")]
    [InlineData(false, "empty | right:0")]
    public void A_turn_to_a_spread_next_to_the_one_shown_shows_it_in_the_next_frame(bool forwards, string spread)
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("near", 10));
        bed.Open("near");
        bed.Scene.NextPage();
        bed.Settle();
        // The spread shown is 1 and 2, so its neighbours begin at 3 and hold 0. With the file
        // gone, the picture can only come from what was already loaded.
        File.Delete(Path.Combine(bed.PackFolder, ReadingBooks.PictureKey("near", forwards ? 3 : 0) + ".png"));

        if (forwards)
        {
            bed.Scene.NextPage();
        }
        else
        {
            bed.Scene.PreviousPage();
        }

        bed.Frames(1);

        Assert.Equal(spread, bed.DescribeSpread());
        Assert.False(bed.LogContains(LogLevel.Error, "Cannot load"));
    }

    [Fact]
    public void Only_the_spreads_around_the_one_shown_are_held_and_leaving_gives_back_every_handle_and_texture()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("held", 12));
        // Both baselines are taken before opening, so later differences belong to the book.
        var handles = bed.Loader.LiveHandleCount;
        var textures = bed.Host.Graphics.LiveTextureCount;

        bed.Open("held");
        // The turns lead from 0 to 1-2, 3-4, 5-6, back to 3-4, then 5-6 and 7-8, so spreads are
        // dropped and requested again on the way.
        foreach (var forwards in new[] { true, true, true, false, true, true })
        {
            if (forwards)
            {
                bed.Scene.NextPage();
            }
            else
            {
                bed.Scene.PreviousPage();
            }

            bed.Settle();
        }

        // Showing 7-8: pages 5 to 10 are held, each once however many views and prefetches asked for it.
        Assert.Equal("left:7 | right:8", bed.DescribeSpread());
        Assert.Equal(6, bed.Host.Graphics.LiveTextureCount - textures);

        bed.Scene.HandleBackButtonClicked();
        bed.Host.RunFor(3);

        Assert.Equal(handles, bed.Loader.LiveHandleCount);
        Assert.Equal(textures, bed.Host.Graphics.LiveTextureCount);
        Assert.False(bed.LogContains(LogLevel.Error, "released more than once"));
    }
}
