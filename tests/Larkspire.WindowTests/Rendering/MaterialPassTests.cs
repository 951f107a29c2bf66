/*
 * Opens a real window, lets one world system draw a gradient and a blurred copy of some stripes,
 * and judges the result by pixels of a saved screenshot. The test calls Draw, which runs the
 * frames with Gallery added and decodes the PNG; Pixel, Roughness, Mix and Near then measure it.
 * The coordinates in the test and in Gallery belong together: moving a rectangle means moving the
 * sample points too.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using StbImageSharp;

namespace Larkspire.WindowTests.Rendering;

/// <summary>Materials and passes drawing into a real window, read back from a screenshot.</summary>
[Collection(RaylibCollection.KName)]
public sealed class MaterialPassTests
{
    /// <summary>
    /// Top and Bottom swap red and blue, so a gradient drawn upside down is 380 off at either end
    /// and cannot pass for a correct one.
    /// </summary>
    private static readonly Color Top = new(230, 40, 40);
    private static readonly Color Bottom = new(40, 40, 230);

    [WindowFact]
    public void A_gradient_runs_from_its_first_colour_to_its_second_and_a_captured_stripe_pattern_comes_back_blurred()
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-passes-").FullName;
        try
        {
            var image = Draw(Path.Combine(folder, "passes.png"), folder);

            Near(Top, Pixel(image, 300, 104), "the gradient's top row");
            Near(Bottom, Pixel(image, 300, 396), "the gradient's bottom row");
            Near(Mix(Top, Bottom, 0.5f), Pixel(image, 300, 250), "the gradient's middle");
            Near(Pixel(image, 120, 250), Pixel(image, 480, 250), "a gradient row has one colour");

            // Two black then two white pixels give neighbour differences of 0, 255, 0, 255, a mean
            // near 127.5, so an intact pattern clears 100.
            var sharp = Roughness(image, 620, 880, 200);
            var blurred = Roughness(image, 620, 880, 600);
            Assert.True(sharp > 100, $"the stripes drawn are sharp (neighbours differ by {sharp} on average)");
            Assert.True(blurred < sharp / 5, $"the captured stripes come back smoothed ({blurred} against {sharp})");
            // A flat black or white area would also have a low roughness; a mid grey shows that
            // the stripes were really mixed.
            Assert.InRange(Pixel(image, 750, 600).R, 90, 170);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static ImageResult Draw(string shot, string dataFolder)
    {
        // The host lives until the image is decoded and is disposed on return, before the caller
        // deletes its data folder.
        using var host = EmptyWindow.Open(dataFolder, Color.White);
        host.World.AddSystem(new Gallery());
        EmptyWindow.Run(host, "wait 0.2", $"screenshot \"{shot}\"");
        Assert.False(host.World.Logger.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", host.World.Logger.Entries));
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    /// <summary>The mean difference of horizontally neighbouring pixels along a row.</summary>
    private static double Roughness(ImageResult image, int from, int to, int y)
    {
        var sum = 0;
        for (var x = from; x < to; x++)
        {
            sum += Math.Abs(Pixel(image, x, y).R - Pixel(image, x + 1, y).R);
        }

        return sum / (double)(to - from);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)));

    /// <summary>
    /// The tolerance covers the three channel differences added up: (220, 50, 50) against Top is 30
    /// off and just passes.
    /// </summary>
    private static void Near(Color expected, Color found, string what, int tolerance = 30)
    {
        var distance = Math.Abs(found.R - expected.R) + Math.Abs(found.G - expected.G) + Math.Abs(found.B - expected.B);
        Assert.True(distance <= tolerance, $"{what}: expected about {expected}, found {found}");
    }

    private static Color Pixel(ImageResult image, int x, int y)
    {
        // Three bytes per pixel, row by row from the top: (300, 104) in an image 1280 wide starts
        // at byte 400260.
        var i = ((y * image.Width) + x) * 3;
        return new Color(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// A gradient at (100, 100, 400 x 300); black and white stripes two pixels wide at (600, 100, 300 x 200),
    /// captured, blurred in three Kawase steps and drawn at (600, 500, 300 x 200).
    /// </summary>
    private sealed class Gallery : IWorldSystem
    {
        private readonly Material _gradient = new(BuiltInShaders.Gradient);
        private readonly Material _blur = new(BuiltInShaders.KawaseBlurStep);
        private readonly Material _plain = new(BuiltInShaders.Gradient);
        private IRenderTarget? _screen;
        private IRenderTarget? _a;
        private IRenderTarget? _b;

        public Gallery()
        {
            _gradient.SetColor("_Color", Top);
            _gradient.SetColor("_Color2", Bottom);
            _plain.SetColor("_Color", Color.White);
            _plain.SetColor("_Color2", Color.White);
        }

        public void Render(World world, IRenderer renderer)
        {
            var passes = (IPassRenderer)renderer;
            passes.DrawWithMaterial(_gradient, null, default, new RectF(100, 100, 400, 300), Color.White);
            for (var x = 600; x < 900; x += 4)
            {
                renderer.FillRect(new RectF(x, 100, 2, 200), Color.Black);
            }

            var size = renderer.ScreenSize;
            // The targets are made in the first Render, when a renderer and its screen size are at
            // hand, and reused in later frames.
            _screen ??= passes.CreateRenderTarget((int)size.X, (int)size.Y, "screen copy");
            _a ??= passes.CreateRenderTarget((int)size.X, (int)size.Y, "a");
            _b ??= passes.CreateRenderTarget((int)size.X, (int)size.Y, "b");
            // The capture must follow the gradient and stripes, or the copy would lack them.
            passes.CaptureScreen(_screen);
            // One material serves all three blits, so each offset is set just before its own. The
            // picture goes from _screen to _a, to _b and back to _a, which holds the final result.
            _blur.SetFloat("_offset", 0.5f);
            passes.Blit(_screen, _a, _blur);
            _blur.SetFloat("_offset", 1.5f);
            passes.Blit(_a, _b, _blur);
            _blur.SetFloat("_offset", 2.5f);
            passes.Blit(_b, _a, _blur);
            // The source rectangle counts rows from the bottom: stripes at 100 to 300 from the top
            // of an 800 high screen start at 500. Both colours of _plain are white, so the
            // gradient shader adds no tint.
            passes.DrawWithMaterial(_plain, _a, new RectF(600, size.Y - 300, 300, 200), new RectF(600, 500, 300, 200), Color.White);
        }
    }
}
