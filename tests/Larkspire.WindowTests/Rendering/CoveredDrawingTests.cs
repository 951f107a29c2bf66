/*
 * Renders the same set of shapes twice in one frame, side by side, and compares the two halves of
 * the screenshot byte by byte. Cards draws the left half with the plain calls and the right half
 * with the overloads that take a covered area. In both, a shape that hides part of another is
 * drawn after it, which is what makes leaving that part out allowed. The test keeps the largest
 * difference and its place, so a failure says where to look.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using StbImageSharp;

namespace Larkspire.WindowTests.Rendering;

/// <summary>
/// Shadows and fills told what opaque faces drawn over them will hide leave that out; the picture must be the
/// same as when they are drawn whole. Each card is drawn twice, whole on the left half of the window and told
/// what is covered on the right half, at the same place within its half, and the halves are compared.
/// </summary>
[Collection(RaylibCollection.KName)]
public sealed class CoveredDrawingTests
{
    /// <summary>
    /// Half of the window's width of 1280, and so the distance between a shape and its twin.
    /// </summary>
    private const int KHalf = 640;

    [WindowFact]
    public void Shadows_and_fills_that_leave_out_what_is_covered_look_the_same_as_drawn_whole()
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-covered-").FullName;
        try
        {
            var shot = Path.Combine(folder, "covered.png");
            // The block closes the window before the image is examined and before the folder is
            // deleted.
            using (var host = EmptyWindow.Open(folder, new Color(255, 248, 236)))
            {
                var picture = host.Graphics.CreateTexture(2, 2, [200, 60, 40, 255, 40, 160, 80, 255, 60, 90, 200, 255, 240, 220, 90, 255], "picture");
                host.World.AddSystem(new Cards(picture));
                EmptyWindow.Run(host, "wait 0.2", $"screenshot \"{shot}\"");
            }

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            var (worst, at) = (0, (X: 0, Y: 0));
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < KHalf; x++)
                {
                    var whole = ((y * image.Width) + x) * 3;
                    // The twin pixel is 640 pixels further along the same row, or 1920 bytes at
                    // three per pixel.
                    var covered = whole + (KHalf * 3);
                    for (var c = 0; c < 3; c++)
                    {
                        var d = Math.Abs(image.Data[whole + c] - image.Data[covered + c]);
                        if (d > worst)
                        {
                            (worst, at) = (d, (x, y));
                        }
                    }
                }
            }

            // A difference of 2 out of 255 per channel is let through as rounding; a gap or a
            // doubled shadow would show far more.
            Assert.True(worst <= 2, $"the covered drawing differs by {worst} at ({at.X}, {at.Y}) of its half");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A library card, a pill, a round button and a page, at fractional places, on both halves.</summary>
    private sealed class Cards(ITexture picture) : IWorldSystem
    {
        public void Render(World world, IRenderer renderer)
        {
            for (var half = 0; half < 2; half++)
            {
                var covering = half == 1;
                // The shift is a whole number of pixels, so both halves have the same fractional
                // positions and their edges are smoothed alike.
                var dx = half * KHalf;

                var card = new RectF(dx + 43.2f, 40.7f, 340.8f, 340.8f);
                // The inner radius of 18.9 is the card's 27 less this inset of 8.1, which keeps
                // the two outlines parallel.
                var inner = card.Inset(8.1f);
                Shadow(renderer, card with { Y = card.Y + 8.1f }, 27, 21.6f, card, 27, covering);
                // Card and inner face both leave out the area that the opaque picture fills two
                // calls later. The picture must be drawn over exactly that area, or a hole would
                // remain.
                Face(renderer, card, Color.White, 27, covering ? Shapes.SolidInterior(inner, 18.9f) : default);
                Face(renderer, inner, new Color(244, 235, 221), 18.9f, covering ? Shapes.SolidInterior(inner, 18.9f) : default);
                renderer.DrawTexture(picture, new RectF(0.5f, 0.5f, 1, 1), Shapes.SolidInterior(inner, 18.9f), Color.White);

                // The radius of 48.6 is half the height of 97.2. Nothing opaque lies on the pill,
                // so only its shadow has a part to leave out.
                var pill = new RectF(dx + 400.3f, 60.5f, 212.1f, 97.2f);
                Shadow(renderer, pill with { Y = pill.Y + 10.8f }, 48.6f, 24.3f, pill, 48.6f, covering);
                Face(renderer, pill, new Color(242, 169, 59), 48.6f, default);

                var button = new RectF(dx + 450.6f, 220.2f, 108, 108);
                Shadow(renderer, button with { Y = button.Y + 5.4f }, 54, 13.5f, button, 54, covering);
                Face(renderer, button, Color.White, 54, default);

                var page = new RectF(dx + 60.4f, 420.8f, 500.2f, 300.3f);
                Shadow(renderer, page with { Y = page.Y + 8.1f }, 0, 21.6f, page, 0, covering);
                // The picture covers the right 400.2 of the page's 500.2, so a strip of 100 on the
                // left stays white and has to be filled in both halves.
                Face(renderer, page, Color.White, 0, covering ? page with { X = page.X + 100, Width = 400.2f } : default);
                renderer.DrawTexture(picture, new RectF(0.5f, 0.5f, 1, 1), page with { X = page.X + 100, Width = 400.2f }, Color.White);
            }
        }

        /// <summary>
        /// On the covering half the shadow leaves out the inside of the face, so a call to Face
        /// with the same rectangle and radius has to follow. The shadow lies a little lower than
        /// the face, which is why the two are passed separately.
        /// </summary>
        private static void Shadow(IRenderer renderer, RectF shadow, float radius, float softness, RectF face, float faceRadius, bool covering)
        {
            var colour = new Color(40, 30, 20, 60);
            if (covering)
            {
                renderer.DrawShadow(shadow, radius, softness, colour, Shapes.SolidInterior(face, faceRadius));
            }
            else
            {
                renderer.DrawShadow(shadow, radius, softness, colour);
            }
        }

        /// <summary>
        /// A default rectangle has no width and means that nothing is covered, which leads to the
        /// plain overload.
        /// </summary>
        private static void Face(IRenderer renderer, RectF rect, Color colour, float radius, RectF covered)
        {
            if (covered.Width > 0)
            {
                renderer.FillRect(rect, colour, radius, covered);
            }
            else
            {
                renderer.FillRect(rect, colour, radius);
            }
        }
    }
}
