/*
 * Opens a picture book with and without an active child and checks the band's colour and the top
 * bar's gradient material.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Tests.Effects;

public sealed class ReadingControlsColourTests
{
    [Theory]
    [InlineData(true, 61, 125, 216)]
    [InlineData(false, 242, 158, 56)]
    public void The_reading_controls_carry_the_childs_colour_and_draw_their_bar_as_a_gradient(bool withChild, byte r, byte g, byte b)
    {
        using var bed = new Reading.ReadingTestBed(Reading.ReadingBooks.Pictures("tinted", 4));
        // The child is set before the book opens, so the controls find the colour as they appear;
        // without one they fall back to 242, 158, 56.
        if (withChild)
        {
            bed.UseChild();
        }

        bed.Open("tinted");

        var band = bed.Find("ControlsPanel/TopBar/ChildColourBand").GetComponent<Image>()!;
        Assert.Equal(new Color(r, g, b), band.Color);
        var bar = bed.Find("ControlsPanel/TopBar").GetComponent<Image>()!;
        Assert.Equal("Gradient", bar.Material?.Shader.Name);
    }
}
