/*
 * Covers a window with black stripes, lays a blur over its left half and compares the two halves
 * in a screenshot. The scene callback builds the objects and hands the effect out through a local
 * variable, while the render pipeline gets the blur feature that does the smoothing. The test
 * drives the frames itself instead of using EmptyWindow.Run, because it has to trigger the effect
 * between two frames while the script is still waiting.
 */
using Larkspire.Effects;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using StbImageSharp;

namespace Larkspire.WindowTests.Rendering;

/// <summary>The popups' blur in a real window: what lies behind it comes out smoothed.</summary>
[Collection(RaylibCollection.KName)]
public sealed class PopupBlurWindowTests
{
    [WindowFact]
    public void Behind_the_blur_sharp_stripes_come_out_smoothed()
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-blur-").FullName;
        try
        {
            var shot = Path.Combine(folder, "blur.png");
            // Declared inside the try block, so the host is disposed before the finally clause
            // deletes its data folder.
            using var host = RaylibHost.Open(AppSetup.Host, HostOptions.Default with { DataDirectory = folder }) ?? throw new InvalidOperationException("No window");
            host.World.Logger.WriteToConsole = false;
            BlurEffect? effect = null;
            host.World.Scenes.Register("Stripes", _ =>
            {
                var root = new GameObject("Root");
                root.AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
                // Stripes 4 wide every 8 pixels leave equal black and white, so a complete blur
                // tends to a grey near 127.
                for (var x = 0; x < 1280; x += 8)
                {
                    var stripe = new GameObject("Stripe", root);
                    stripe.Transform.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(4, 800), new System.Numerics.Vector2(x, 0));
                    stripe.AddComponent<Image>(i => i.Color = Color.Black);
                }

                var blur = new GameObject("Blur", root);
                blur.Transform.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(640, 800), System.Numerics.Vector2.Zero);
                // The image starts disabled, so the blur has to come from the effect's call later
                // on and not from the scene's initial state.
                var image = blur.AddComponent<RenderPassImage>(i => i.Enabled = false);
                effect = blur.AddComponent<BlurEffect>(e => e.Blur = image);
            });
            RenderPipeline.For(host.World).AddFeature(new KawaseBlur
            {
                settings = new KawaseBlur.KawaseBlurSettings { blurMaterial = new Material(BuiltInShaders.KawaseBlurStep), blurPasses = 3, downsample = 2 },
            });
            host.StartScene = "Stripes";
            host.Background = Color.White;
            var script = host.RunScript(["wait 0.1", "wait 0.6", $"screenshot \"{shot}\""]);
            var shown = false;
            while (!script.IsFinished)
            {
                host.RunFrame();
                // The effect stays null until the scene callback has run, and the shown flag keeps
                // the call to a single one. After 0.1 seconds the script still has most of its
                // second wait left, which gives the blur time to appear before the screenshot.
                if (!shown && effect is not null && host.World.Time.TimeSinceStart > 0.1)
                {
                    // Whatever the name suggests, this is the call after which the left half is
                    // expected to be blurred.
                    effect.UnblurImage();
                    shown = true;
                }
            }

            Assert.True(script.Result!.Passed, script.Result.ToString());
            Assert.False(host.World.Logger.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", host.World.Logger.Entries));
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            // Both ranges keep clear of the blur's edge at x = 640. Sharp stripes jump by 255
            // twice in 8 pixels, a mean near 64.
            var sharp = Roughness(image, 700, 1200, 400);
            var blurred = Roughness(image, 100, 600, 400);
            Assert.True(sharp > 40, $"beside the blur the stripes stay sharp ({sharp})");
            Assert.True(blurred < sharp / 4, $"behind the blur the stripes are smoothed ({blurred} against {sharp})");
            // The red value at (300, 400) must be a middling grey, since a solid black or white
            // cover would pass the roughness check as well.
            Assert.InRange(image.Data[((400 * image.Width) + 300) * 3], 60, 200);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Compares red only, which is enough for grey stripes, and reads the pixel at index to as
    /// well, so to must stay below the image width.
    /// </summary>
    private static double Roughness(ImageResult image, int from, int to, int y)
    {
        var sum = 0;
        for (var x = from; x < to; x++)
        {
            sum += Math.Abs(image.Data[((y * image.Width) + x) * 3] - image.Data[((y * image.Width) + x + 1) * 3]);
        }

        return sum / (double)(to - from);
    }
}
