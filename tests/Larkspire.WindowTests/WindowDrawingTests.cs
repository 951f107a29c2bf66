/*
 * Starts the app as a separate process with a visible window, lets a script take a screenshot and
 * quit, and then examines the picture. One corner pixel serves as the background, and a grid of
 * samples is counted against it.
 */
using StbImageSharp;

namespace Larkspire.WindowTests;

public sealed class WindowDrawingTests
{
    [WindowFact]
    public async Task The_app_opens_its_window_and_draws_a_frame_that_is_not_blank()
    {
        using var app = new AppProcess();
        var shot = Path.Combine(app.Folder, "shots", "start.png");
        var run = await app.RunScriptAsync(headless: false, "wait-until-text Larkspire 10", "wait 0.3", $"screenshot {shot}", "quit");
        Assert.True(run.ExitCode == 0, run.ToString());

        var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 800), (image.Width, image.Height));

        // The corner is taken to be free of content; black there would mean that nothing was
        // painted.
        var background = Pixel(image, 5, 5);
        Assert.NotEqual((0, 0, 0), background);
        var differing = 0;
        var dark = 0;
        // Every second pixel in both directions gives 256000 samples, so more than 1280 must
        // differ and more than 640 must be dark.
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var p = Pixel(image, x, y);
                if (p != background)
                {
                    differing++;
                }

                // Dark means a channel average below 160, so pale decoration counts as differing
                // but not as dark.
                if (p.R + p.G + p.B < 3 * 160)
                {
                    dark++;
                }
            }
        }

        // The title's letters: clearly darker than the background, covering a visible share of the window.
        var sampled = image.Width * image.Height / 4;
        Assert.True(differing > sampled / 200, $"only {differing} of {sampled} sampled pixels differ from the background {background}");
        Assert.True(dark > sampled / 400, $"only {dark} of {sampled} sampled pixels are dark");
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
