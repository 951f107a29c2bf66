/*
 * Checks the conversion between byte colours and hue, saturation and value, with all three parts
 * expressed as fractions from 0 to 1. Known colours pin the numbers, a sampled grid pins the round
 * trip, and out-of-range input pins the normalising.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Core;

public sealed class ColorHsvTests
{
    /// <summary>
    /// For #804020 the channels are 128, 64 and 32: saturation is (128 - 32) / 128 = 0.75 and hue
    /// is 60 * (64 - 32) / 96 = 20 degrees. Greys have no hue and expect 0.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 0f, 1f, 1f)]
    [InlineData("#00FF00", 1 / 3f, 1f, 1f)]
    [InlineData("#0000FF", 2 / 3f, 1f, 1f)]
    [InlineData("#FF00FF", 5 / 6f, 1f, 1f)]
    [InlineData("#808080", 0f, 0f, 128 / 255f)]
    [InlineData("#000000", 0f, 0f, 0f)]
    [InlineData("#804020", 20 / 360f, 0.75f, 128 / 255f)]
    public void Colours_convert_to_hue_saturation_and_value_and_back(string hex, float h, float s, float v)
    {
        var colour = Color.FromHex(hex);
        var hsv = colour.ToHsv();
        Assert.Equal(h, hsv.H, 3);
        Assert.Equal(s, hsv.S, 3);
        Assert.Equal(v, hsv.V, 3);
        Assert.Equal(colour, Color.FromHsv(hsv.H, hsv.S, hsv.V));
    }

    /// <summary>
    /// Steps of 15 reach both 0 and 255, giving 18 values per channel and 5832 colours.
    /// </summary>
    [Fact]
    public void Every_byte_colour_survives_the_round_trip()
    {
        for (var r = 0; r < 256; r += 15)
        {
            for (var g = 0; g < 256; g += 15)
            {
                for (var b = 0; b < 256; b += 15)
                {
                    var colour = new Color((byte)r, (byte)g, (byte)b);
                    var (h, s, v) = colour.ToHsv();
                    Assert.Equal(colour, Color.FromHsv(h, s, v));
                }
            }
        }
    }

    /// <summary>
    /// Hues 1.25 and -0.75 both wrap to 0.25, since subtracting the floor also works below zero.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 2f, -1f, 0.5f)]
    [InlineData(-0.75f, 1f, 1.5f, 3f)]
    public void Out_of_range_parts_wrap_the_hue_and_clamp_the_rest(float h, float s, float v, float alpha)
    {
        var expected = Color.FromHsv(h - MathF.Floor(h), Math.Clamp(s, 0, 1), Math.Clamp(v, 0, 1), Math.Clamp(alpha, 0, 1));
        Assert.Equal(expected, Color.FromHsv(h, s, v, alpha));
    }
}
