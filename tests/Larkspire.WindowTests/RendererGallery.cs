/*
 * Paints a fixed scene, the same in each frame apart from one square that only the first frames
 * have. The renderer test reads single pixels at places worked out from these coordinates, so
 * moving or recolouring a shape here means changing the checks there too. The public colours and
 * text values are shared with that test. Shapes are kept apart so that a sample near one is not
 * touched by another.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Rendering;

namespace Larkspire.WindowTests;

/// <summary>Draws one of each kind of draw call at known places, for the renderer test to look at.</summary>
internal sealed class RendererGallery(FontLibrary fonts, ITexture checker) : IWorldSystem
{
    public const string KText = "Zoë’s café — “naïve” Łódź";
    public static readonly Color Background = new(250, 250, 250);
    public static readonly Color Red = new(220, 30, 30);
    public static readonly Color Blue = new(30, 60, 220);
    public static readonly Color Green = new(30, 170, 60);
    public static readonly Color Orange = new(240, 140, 20);
    public static readonly Color Purple = new(130, 40, 170);
    public static readonly Color Ink = new(20, 20, 20);
    public static readonly Vector2 TextAt = new(40, 460);
    public const float KTextSize = 40;

    /// <summary>A square drawn in the first frames only: later frames must have cleared it away.</summary>
    public static readonly RectF Fleeting = new(1180, 40, 60, 60);

    public void Render(World world, IRenderer renderer)
    {
        // The screenshot has to come after the third frame for the missing square to prove that
        // frames are cleared.
        if (world.Time.FrameCount <= 3)
        {
            renderer.FillRect(Fleeting, Ink);
        }

        renderer.FillRect(new RectF(40, 40, 240, 140), Red, 40);
        renderer.StrokeRect(new RectF(320, 40, 240, 140), Blue, 6, 24);
        renderer.StrokeRect(new RectF(600, 40, 240, 140), Blue, 6);

        // The fill reaches from 860 to 1160 but the clip only from 900 to 1020, so green must stop
        // at both sides. Without the pop, the clip would cut everything drawn later.
        renderer.PushClip(new RectF(900, 40, 120, 140));
        renderer.FillRect(new RectF(860, 20, 300, 200), Green);
        renderer.PopClip();

        // The shadow has the card's own rectangle and comes first, so the white card hides its
        // middle and only the soft rim shows.
        renderer.DrawShadow(new RectF(40, 260, 240, 140), 24, 24, new Color(0, 0, 0, 140));
        renderer.FillRect(new RectF(40, 260, 240, 140), Color.White, 24);

        renderer.FillTriangles([new(320, 260), new(560, 260), new(320, 400), new(560, 270), new(560, 400), new(330, 400)], Orange);
        // The whole two by two texture is stretched, so each texel covers 120 by 70 pixels.
        renderer.DrawTexture(checker, new RectF(0, 0, 2, 2), new RectF(600, 260, 240, 140), Color.White);
        renderer.FillCircle(new Vector2(1100, 330), 60, Purple);
        // A radius of half the height makes the ends half circles.
        renderer.FillRect(new RectF(400, 700, 300, 60), Orange, 30);
        // The radius of 40 is more than half the width of 60, and the test still expects plain
        // round ends.
        renderer.FillRect(new RectF(1180, 460, 60, 240), Green, 40);

        var font = fonts.Get(FontStyle.Regular);
        renderer.DrawText(font, KText, TextAt, KTextSize, Ink);
        renderer.DrawText(fonts.Get(FontStyle.Bold), "Small print at 16 px: the quick brown fox", new Vector2(40, 540), 16, Ink);
        renderer.DrawText(fonts.Get(FontStyle.BoldItalic), "Big 96", new Vector2(40, 580), 96, Purple);
        // The two triangles make one square of 200 pixels, with the texture's corners on its own
        // corners.
        renderer.DrawTextureTriangles(
            checker,
            [new(900, 460), new(1100, 460), new(900, 660), new(1100, 460), new(1100, 660), new(900, 660)],
            [new(0, 0), new(1, 0), new(0, 1), new(1, 0), new(1, 1), new(0, 1)],
            Color.White);
    }
}
