using Larkspire.ContentTool.Typesetting;
using SkiaSharp;

namespace Larkspire.ContentTool.Tests;

/// <summary>Where an imported page's words go, from how calm each part of its picture is and how many words there are.</summary>
public sealed class TextPlacementTests
{
    private const string Short = "The kite went up and up.";

    /// <summary>Six lines at the smallest size: more than a panel over a picture holds, not more than a band beneath it.</summary>
    private const string Long =
        "Sizwe ran down the road in the rain. He waved at the postman, who waved back. He waved at the dog at the gate, "
        + "who barked and barked. He waved at the old man on the corner.";

    private static readonly SKSizeI Page = PictureSizes.Page(PageShape.Square);

    public static TheoryData<string, string, string> Cases => new()
    {
        { "calm-top", Short, "top" },
        { "calm-bottom", Short, "bottom" },
        { "busy", Short, "band" },
        { "subject-top-middle", Short, "bottom" },
        { "calm", Long, "band" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Words_go_over_the_calmest_spot_or_onto_a_paper_band_and_never_below_the_reading_size(string picture, string text, string expected)
    {
        using var typesetter = new Typesetter(TestFonts.Andika);
        var calm = Picture(picture);

        var layout = TextPlacer.Place(typesetter, new PageText(null, text, TextPlacement.Auto), TextStyle.ForImportedStory(readingLevel: 3), Page, 0.4f, calm);

        Assert.Equal(expected, !layout.WithPanel ? "band" : layout.Panel.MidY < Page.Height / 2f ? "top" : "bottom");
        Assert.True(layout.Fitted);
        Assert.All(layout.Block.Lines, l => Assert.True(l.Size >= TextStyle.ReadingBodyMinimum * Page.Height - 0.01f, $"a line was set at {l.Size} px"));
        if (layout.WithPanel)
        {
            Assert.True(calm.Busyness(Fraction(layout.Panel)) <= CalmBands.CalmEnough, "the panel covers a busy part of the picture");
        }
        else
        {
            Assert.True(layout.Picture!.Value.Bottom <= layout.Panel.Top, "the shrunk picture runs into the band of words");
        }
    }

    [Fact]
    public void The_smallest_story_size_is_the_reading_scenes_body_text_on_a_spread_at_1280_by_800()
    {
        // The reading scene's body text is 26 px; its book area is 1280 - 2 * (16 + 104 + 16) wide, and a spread
        // of two square pages is twice as wide as tall.
        const float pageOnScreen = (1280 - (2 * (16 + 104 + 16))) / 2f;
        var smallest = TextPanelPainter.Sizes(TextStyle.ForImportedStory(readingLevel: 5), Page.Height, 0.4f).Min();
        Assert.Equal(26f, smallest * pageOnScreen / Page.Height, 0.01f);
    }

    /// <summary>A sampled picture: flat paper, with noise (a busy illustration) where the name says.</summary>
    private static CalmBands Picture(string name)
    {
        var size = CalmBands.Resolution;
        var grey = new float[size * size];
        var random = new Random(7);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var busy = name switch
                {
                    "calm-top" => y >= size / 2,
                    "calm-bottom" => y < size / 2,
                    "busy" => true,
                    "subject-top-middle" => y < size / 3 && x > size / 4 && x < size * 3 / 4,
                    _ => false,
                };
                grey[y * size + x] = busy ? random.Next(0, 256) : 240;
            }
        }

        return new CalmBands(grey, size, size);
    }

    private static SKRect Fraction(SKRect rect) =>
        new(rect.Left / Page.Width, rect.Top / Page.Height, rect.Right / Page.Width, rect.Bottom / Page.Height);
}
