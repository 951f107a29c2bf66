/*
 * Draws a card that grows over the first frames, then a shape with a new corner radius, while
 * reading the renderer's mask counters. Growing does the drawing and keeps the counts by frame
 * number; the test runs the window, then checks those counts and the screenshot taken in the frame
 * where the new shape first appears. The results are read after the host is closed, so Growing is
 * declared outside the using block.
 */
using Larkspire.Engine.Backends.Raylib;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Rendering;
using StbImageSharp;

namespace Larkspire.WindowTests.Rendering;

/// <summary>
/// A card that scales in, as a popup does, draws from a handful of masks rather than one for every size it
/// passes through; and a mask made in the middle of a frame already looks right in that frame.
/// </summary>
[Collection(RaylibCollection.KName)]
public sealed class ShapeMaskTests
{
    private static readonly Color Face = new(200, 40, 40);

    [WindowFact]
    public void A_card_scaling_in_makes_few_masks_and_a_new_mask_shows_in_the_frame_it_is_made()
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-masks-").FullName;
        try
        {
            var shot = Path.Combine(folder, "masks.png");
            Growing growing;
            using (var host = EmptyWindow.Open(folder, Color.White))
            {
                growing = new Growing(host.Window, shot);
                host.World.AddSystem(growing);
                // The wait has to span at least 24 frames: 0 to 20 grow the card, 22 takes the
                // screenshot and 23 is the first to set WaitingAfter.
                EmptyWindow.Run(host, "wait 0.8");
                Assert.True(growing.Shot, "the screenshot was taken");
            }

            // 21 sizes of radius 36-40 and softness 54-60 drawn: a mask for each would be some 17.
            Assert.InRange(growing.MadeWhileGrowing, 1, 6);
            Assert.True(growing.WaitingInShotFrame >= 1, "the new mask waited in a texture of its own in the frame it was made");
            Assert.Equal(0, growing.WaitingAfter);

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Near(Face, image, 1150, 450, "inside the shape drawn from the new mask");
            Near(Face, image, 1010, 450, "at its straight left edge");
            // The corner's circle has its centre at (1097, 397) and radius 97. The point (1003,
            // 303) is about 133 away from it, so it lies outside the shape and shows the
            // background.
            Near(Color.White, image, 1003, 303, "in its cut-away corner");
            Near(Face, image, 400, 300, "inside the grown card");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each channel must be within 30 by itself; the differences are not added up.
    /// </summary>
    private static void Near(Color expected, ImageResult image, int x, int y, string what)
    {
        var i = ((y * image.Width) + x) * 3;
        var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        Assert.True(Math.Abs(r - expected.R) < 30 && Math.Abs(g - expected.G) < 30 && Math.Abs(b - expected.B) < 30, $"{what}: ({r}, {g}, {b}) where {expected} was drawn");
    }

    private sealed class Growing(IHostWindow window, string shot) : IWorldSystem
    {
        private const int KSteps = 20;
        private int _frame;
        /// <summary>
        /// The mask count before the card is first drawn; masks made earlier are thereby left out
        /// of MadeWhileGrowing.
        /// </summary>
        private int _before = -1;

        public int MadeWhileGrowing { get; private set; }

        public int WaitingInShotFrame { get; private set; }

        /// <summary>
        /// Starts at -1 so that the check for 0 fails if no frame followed the screenshot frame.
        /// </summary>
        public int WaitingAfter { get; private set; } = -1;

        public bool Shot { get; private set; }

        public void Render(World world, IRenderer renderer)
        {
            var raylib = (RaylibRenderer)renderer;
            var step = Math.Min(_frame, KSteps);
            // Runs from 0.9 to 1 and then stays there: step 10 gives 0.95, a card of 475 x 285
            // with radius 38 and softness 57.
            var scale = 0.9f + (0.1f * step / KSteps);
            var card = RectF.FromCenter(new System.Numerics.Vector2(400, 300), new System.Numerics.Vector2(500, 300) * scale);
            if (_frame == 0)
            {
                _before = raylib.ShapeMasks.Made;
            }

            renderer.DrawShadow(card, 40 * scale, 60 * scale, new Color(0, 0, 0, 90));
            renderer.FillRect(card, Face, 40 * scale);
            if (_frame == KSteps)
            {
                MadeWhileGrowing = raylib.ShapeMasks.Made - _before;
            }

            if (_frame == KSteps + 2)
            {
                // Radius 97 is far from the card's 36 to 40, so no mask made for the card fits.
                // Waiting is read after the draw call, since that call is what asks for the mask.
                renderer.FillRect(new RectF(1000, 300, 300, 300), Face, 97);
                WaitingInShotFrame = raylib.ShapeMasks.Waiting;
                window.RequestScreenshot(shot, _ => Shot = true);
            }
            else if (_frame > KSteps + 2)
            {
                renderer.FillRect(new RectF(1000, 300, 300, 300), Face, 97);
                // Overwritten in each later frame, so the test sees the value of the last one.
                WaitingAfter = raylib.ShapeMasks.Waiting;
            }

            _frame++;
        }
    }
}
