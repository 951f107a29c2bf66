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
}
