using Larkspire.Engine.Backends.Headless;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.Tests.Reading;

namespace Larkspire.Tests.Effects;

public sealed class PopupBlurTests
{
    [Fact]
    public void A_popup_brings_the_blurred_screen_in_behind_it_and_its_closing_takes_it_away()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("behind", 4));
        bed.Open("behind");
        var popups = PopUpManager.Instance!;
        var blur = popups.GameObject.FindChild("Blur")!.GetComponent<RenderPassImage>()!;
        Assert.False(blur.Enabled);
        Assert.Empty(bed.Host.Renderer.Passes);

        var popup = popups.OpenDefault("Time for bed")!;
        bed.Host.RunFor(0.5);

        Assert.True(blur.Enabled);
        Assert.InRange(blur.Color.A, 230, 255);
        Assert.Contains(bed.Host.Renderer.Passes, p => p.Kind == RenderPassKind.Blit);
        Assert.NotNull(bed.Host.Renderer.GetGlobalTexture(blur.TextureName));

        popups.Close(popup);
        bed.Host.RunFor(0.6);

        Assert.False(blur.Enabled);
        Assert.Empty(bed.Host.Renderer.Passes);
    }

    /// <summary>
    /// On software OpenGL the blurred picture is made once, as the popup opens, and the popup waits for those
    /// frames to pass so the copy and the passes do not share them with its first drawing; elsewhere it waits
    /// a frame at most, and only for the first popup, before the blur knows which way it is drawn.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_software_rendering_a_popup_first_shows_once_its_blurred_picture_is_made(bool software)
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("behind", 4));
        bed.Open("behind");
        bed.Host.Renderer.IsSoftwareRendering = software;
        var blur = PopUpManager.Instance!.GameObject.FindChild("Blur")!.GetComponent<RenderPassImage>()!;
        PopUpManager.Instance.OpenDefault("Time for bed");

        var frames = new List<(bool Passes, bool Popup, byte Blur)>();
        var copies = 0;
        for (var i = 0; i < 8; i++)
        {
            bed.Host.RunFrame();
            frames.Add((bed.Host.Renderer.Passes.Count > 0, bed.Host.Renderer.Calls.Any(c => c.Kind == DrawCallKind.Text && c.Text == "Time for bed"), blur.Color.A));
            copies += bed.Host.Renderer.Passes.Count(p => p.Kind == RenderPassKind.Capture);
        }

        var firstPopup = frames.FindIndex(f => f.Popup);
        Assert.True(frames.Skip(firstPopup).All(f => f.Popup), $"once shown the popup stays: {string.Join(", ", frames)}");
        if (software)
        {
            // The copy of the screen in one frame, the passes in the next, the popup and the blur's fade after
            // them; the screen is copied once, as each copy waits for everything drawn before it.
            var first = frames.FindIndex(f => f.Passes);
            Assert.Equal(2, frames.Count(f => f.Passes));
            Assert.Equal(1, copies);
            Assert.True(frames[first + 1].Passes);
            Assert.Equal(first + 2, firstPopup);
            Assert.All(frames.Take(first + 2), f => Assert.Equal(0, f.Blur));
            Assert.True(frames[firstPopup].Blur > 0, string.Join(", ", frames));
        }
        else
        {
            Assert.InRange(firstPopup, 0, 1);
        }
    }
}
