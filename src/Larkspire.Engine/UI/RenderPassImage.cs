using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>
/// A full picture of a named global texture (say a blurred copy of the screen). Drawing it first runs the
/// world's <see cref="RenderPipeline"/> over what was drawn before it, so the texture shows this frame's
/// picture; its colour tints it (its alpha fades it). Without a pass renderer, or before the texture exists,
/// it draws nothing.
/// </summary>
public sealed class RenderPassImage : Graphic
{
    private static readonly Material Plain = PlainMaterial();

    public string TextureName { get; set; } = "_blurTexture";

    public override void Draw(UIDrawContext context)
    {
        var color = EffectiveColor(context);
        if (context.Renderer is not IPassRenderer passes || color.A == 0)
        {
            return;
        }

        var screen = context.Renderer.ScreenSize;
        RenderPipeline.For(World).Run(passes, screen);
        if (passes.GetGlobalTexture(TextureName) is { } texture)
        {
            var rect = context.Rect;
            var source = new RectF(rect.X / screen.X * texture.Width, (screen.Y - rect.Bottom) / screen.Y * texture.Height, rect.Width / screen.X * texture.Width, rect.Height / screen.Y * texture.Height);
            passes.DrawWithMaterial(Plain, texture, source, rect, color);
        }
    }

    private static Material PlainMaterial()
    {
        var m = new Material(BuiltInShaders.Gradient);
        m.SetColor("_Color", Color.White);
        m.SetColor("_Color2", Color.White);
        return m;
    }
}
