/*
 * Checks that the graphics device reuses a destroyed texture of the same size, and that no level
 * of the old picture survives in it. The test creates and destroys a red texture, then uploads a
 * green one that should take its place and a blue one that should not find a spare. Draws shows
 * both in the window, and the screenshot is compared with the uploaded colours. The device's
 * counters are checked at each step, so the order of the create and destroy calls matters.
 */
using Larkspire.Engine.Backends.Raylib;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using StbImageSharp;

namespace Larkspire.WindowTests.Rendering;

/// <summary>
/// A picture uploaded after one of its size was let go of goes into the kept texture: every level must show
/// the new picture, the small ones too, and nothing of the old one.
/// </summary>
[Collection(RaylibCollection.KName)]
public sealed class TextureReuseTests
{
    private const int KSide = 16;

    [WindowFact]
    public void A_kept_texture_shows_the_new_picture_at_every_level()
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-reuse-").FullName;
        try
        {
            var shot = Path.Combine(folder, "reuse.png");
            using (var host = EmptyWindow.Open(folder, Color.White))
            {
                var device = (RaylibGraphicsDevice)host.Graphics;
                // The device may already hold textures of its own, so live and spare counts are
                // compared with these starting values.
                var (live, spares) = (device.LiveTextureCount, device.SpareTextureCount);
                var count = MipChain.FullCount(KSide, KSide);
                var old = device.CreateTexture(KSide, KSide, Levels(count, 220, 30, 30), "old", count);
                device.DestroyTexture(old);
                Assert.Equal(spares + 1, device.SpareTextureCount);

                var picture = device.CreateTexture(KSide, KSide, Levels(count, 30, 170, 60), "new", count);
                // The spare count falls back to its start and one texture was reused, so the green
                // picture went into the red one's texture.
                Assert.Equal((1, spares, live + 1), (device.ReusedTextureCount, device.SpareTextureCount, device.LiveTextureCount));
                // The only matching spare is taken by now, so this texture has to be made afresh
                // and the reuse count stays at 1.
                var lone = device.CreateTexture(KSide, KSide, Levels(count, 30, 60, 220), "another", count);
                Assert.Equal(1, device.ReusedTextureCount);

                host.World.AddSystem(new Draws(picture, lone));
                EmptyWindow.Run(host, "wait 0.2", $"screenshot \"{shot}\"");
                // Both textures are released while the host is still open, because the device
                // belongs to it.
                device.DestroyTexture(picture);
                device.DestroyTexture(lone);
                Assert.Equal((live, spares + 2), (device.LiveTextureCount, device.SpareTextureCount));
            }

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            foreach (var (x, y, what) in new[] { (140, 140, "drawn large, from the first level"), (402, 402, "drawn at a quarter, from a small level") })
            {
                var i = ((y * image.Width) + x) * 3;
                var pixel = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                // The old red (220, 30, 30) is 190 off in the red channel, so a level left over
                // from it fails clearly.
                Assert.True(Math.Abs(pixel.Item1 - 30) < 25 && Math.Abs(pixel.Item2 - 170) < 25 && Math.Abs(pixel.Item3 - 60) < 25, $"{what}: {pixel}");
            }

            var j = ((140 * image.Width) + 640) * 3;
            Assert.True(image.Data[j + 2] > 180 && image.Data[j] < 80, $"the picture made afresh beside it: {(image.Data[j], image.Data[j + 1], image.Data[j + 2])}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Every level of a square picture in one colour.</summary>
    private static byte[] Levels(int count, byte r, byte g, byte b)
    {
        // One buffer holds the levels one after another, 4 bytes per pixel. As they share one
        // colour, the loop needs no level boundaries.
        var pixels = new byte[MipChain.ByteSize(KSide, KSide, count)];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
        }

        return pixels;
    }

    private sealed class Draws(ITexture picture, ITexture lone) : IWorldSystem
    {
        public void Render(World world, IRenderer renderer)
        {
            var whole = new RectF(0, 0, KSide, KSide);
            renderer.DrawTexture(picture, whole, new RectF(100, 100, 80, 80), Color.White);
            // At 4 x 4 pixels the 16 pixel picture is drawn at a quarter, which calls for a
            // smaller level; the 80 x 80 copy above is enlarged and uses the first.
            renderer.DrawTexture(picture, whole, new RectF(400, 400, KSide / 4f, KSide / 4f), Color.White);
            renderer.DrawTexture(lone, whole, new RectF(600, 100, 80, 80), Color.White);
        }
    }
}
