/*
 * Opens a window, lets the gallery draw into it, and checks the screenshot pixel by pixel against
 * the places and colours the gallery uses. Draw does all the work that needs the host and closes
 * it before returning, so the checks run on a decoded image alone. Near compares one pixel with an
 * expected colour, and InkColumns finds how far the line of text reaches. Each sample point
 * follows from a rectangle, radius or thickness in the gallery and has to move with it.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Rendering;
using StbImageSharp;

namespace Larkspire.WindowTests;

/// <summary>The Raylib renderer, drawing into a real window in this process and read back from a screenshot.</summary>
[Collection(RaylibCollection.KName)]
public sealed class RendererTests
{
    [WindowFact]
    public void Draws_shapes_clips_textures_and_text_where_it_was_asked()
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-renderer-").FullName;
        try
        {
            var shot = Path.Combine(folder, "gallery.png");
            var image = Draw(shot, folder);
            Assert.Equal((1280, 800), (image.Width, image.Height));

            // The corner's arc has its centre at (80, 80) and a radius of 40; this point is about
            // 51 away, so it lies outside.
            Near(RendererGallery.Background, image, 44, 44, "the rounded corner is cut away");
            Near(RendererGallery.Background, image, (int)RendererGallery.Fleeting.Center.X, (int)RendererGallery.Fleeting.Center.Y, "a square the first frames drew, cleared since");
            Near(RendererGallery.Red, image, 160, 110, "inside the rounded rectangle");
            Near(RendererGallery.Background, image, 440, 110, "inside a stroked rectangle");
            // A stroke 6 thick centred on the edge at 320 would reach from 317 to 323 and colour
            // this pixel; one kept inside covers 320 to 326.
            Near(RendererGallery.Background, image, 317, 110, "left of a rounded stroke, which stays inside its rectangle");
            Near(RendererGallery.Blue, image, 322, 110, "on the left edge of a rounded stroke");
            Near(RendererGallery.Blue, image, 602, 110, "on the left edge of a stroked rectangle");
            Near(RendererGallery.Background, image, 890, 110, "left of the clip");
            Near(RendererGallery.Green, image, 960, 110, "inside the clip");
            Near(RendererGallery.Background, image, 1030, 110, "right of the clip");
            Near(Color.White, image, 160, 330, "the card above its shadow");
            // Eight pixels below the card the three channels together must be more than 30 darker
            // than the background's 750.
            Assert.True(Sum(Pixel(image, 160, 408)) < Sum(RendererGallery.Background) - 30, "the shadow just below the card is darker");
            // This is 30 pixels below the card, beyond the shadow's softness of 24.
            Near(RendererGallery.Background, image, 160, 430, "the shadow fades out within its softness");
            Near(RendererGallery.Orange, image, 360, 300, "a triangle wound one way");
            Near(RendererGallery.Orange, image, 530, 380, "a triangle wound the other way");
            Near(RendererGallery.Purple, image, 1100, 330, "the circle's centre");
            // The point is about 71 from the centre of a circle with radius 60, though still
            // inside the square around it.
            Near(RendererGallery.Background, image, 1150, 380, "outside the circle");
            // Samples two pills, one lying and one standing. At the lying pill's left end the
            // arc's centre is (430, 730) with radius 30, so (402, 702), about 40 away, must show
            // the background.
            foreach (var (x, y, inside, where) in new[]
            {
                (550, 730, true, "a pill's middle"), (550, 702, true, "just inside its straight top"), (405, 730, true, "near its left end"),
                (430, 702, true, "inside its left end's arc"), (402, 702, false, "the corner its left end rounds off"), (697, 730, true, "near its right end"),
                (698, 758, false, "the corner its right end rounds off"), (1210, 463, true, "near a standing pill's top"),
                (1182, 462, false, "the corner its top rounds off"), (1210, 580, true, "a standing pill's middle"), (1238, 698, false, "the corner its bottom rounds off"),
            })
            {
                // The lying pill is orange and ends at x = 700, the standing one is green and
                // starts at 1180, so x alone tells which colour to expect.
                Near(inside ? (x < 1000 ? RendererGallery.Orange : RendererGallery.Green) : RendererGallery.Background, image, x, y, where);
            }

            // The texture checks allow 90 in place of 40, as neighbouring texels may blend when so
            // few are stretched so far.
            Near(new Color(255, 0, 0), image, 620, 275, "the checker's top-left texel", tolerance: 90);
            Near(new Color(0, 0, 255), image, 620, 385, "the checker's bottom-left texel", tolerance: 90);
            Near(new Color(0, 255, 0), image, 1080, 475, "the textured triangles' top-right texel", tolerance: 90);

            // The host and its fonts are gone by now, so the same font setup is loaded again just
            // for measuring.
            var fonts = FontLibrary.Load(AppSetup.Fonts);
            var width = fonts.Get(FontStyle.Regular).Measure(RendererGallery.KText, RendererGallery.KTextSize).X;
            // The 70 rows end at 530, above the small print that starts at 540.
            var (inkLeft, inkRight) = InkColumns(image, (int)RendererGallery.TextAt.Y, (int)(RendererGallery.TextAt.Y + 70));
            Assert.InRange(inkLeft, RendererGallery.TextAt.X, RendererGallery.TextAt.X + 6);
            Assert.InRange(inkRight, RendererGallery.TextAt.X + width - 14, RendererGallery.TextAt.X + width + 2);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs the gallery in its own host until the screenshot is saved, and fails if the script
    /// failed or an error was logged. The image is read into memory, so it outlives both the window
    /// and the file.
    /// </summary>
    private static ImageResult Draw(string shot, string dataFolder)
    {
        using var host = RaylibHost.Open(AppSetup.Host, HostOptions.Default with { DataDirectory = dataFolder }) ?? throw new InvalidOperationException("No window");
        host.World.Logger.WriteToConsole = false;
        host.World.Scenes.Register("Empty", _ => { });
        host.StartScene = "Empty";
        host.Background = RendererGallery.Background;
        // Four RGBA texels, top row first: red and green, then blue and white.
        var checker = host.Graphics.CreateTexture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255], "checker");
        host.World.AddSystem(new RendererGallery(host.Fonts, checker));
        // The wait must outlast the gallery's first three frames, or the fleeting square would
        // still be in the picture.
        var script = host.RunScript(["wait 0.2", $"screenshot \"{shot}\""]);
        while (!script.IsFinished)
        {
            host.RunFrame();
        }

        Assert.True(script.Result!.Passed, script.Result.ToString());
        Assert.False(host.World.Logger.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", host.World.Logger.Entries));
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    private static (float Left, float Right) InkColumns(ImageResult image, int top, int bottom)
    {
        int left = int.MaxValue, right = -1;
        for (var y = top; y < bottom; y++)
        {
            // Stops at 880 because the textured square starts at 900 in the same rows, and its
            // dark texels would count as ink.
            for (var x = 0; x < 880; x++)
            {
                if (Sum(Pixel(image, x, y)) < 3 * 128)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }

        return (left, right + 1);
    }

    /// <summary>
    /// Adds up the differences of the three channels, so the tolerance is for all of them together.
    /// Against (220, 30, 30), a pixel of (230, 40, 45) is 35 away and passes at the usual 40.
    /// </summary>
    private static void Near(Color expected, ImageResult image, int x, int y, string what, int tolerance = 40)
    {
        var p = Pixel(image, x, y);
        var distance = Math.Abs(p.R - expected.R) + Math.Abs(p.G - expected.G) + Math.Abs(p.B - expected.B);
        Assert.True(distance <= tolerance, $"{what}: at ({x}, {y}) expected about {expected}, found {p}");
    }

    private static int Sum(Color c) => c.R + c.G + c.B;

    private static Color Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return new Color(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
