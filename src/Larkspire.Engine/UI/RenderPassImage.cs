using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>
/// A full picture of a named global texture (say a blurred copy of the screen). Drawing it first runs the
/// world's <see cref="RenderPipeline"/> over what was drawn before it, so the texture shows this frame's
/// picture; its colour tints it (its alpha fades it). Without a pass renderer, or before the texture exists,
/// it draws nothing. On software OpenGL with <see cref="RefreshOnSoftwareRendering"/> off, the passes run once each
/// time the picture is enabled (in its first frame, even while its alpha is still nothing) and the texture made
/// then is shown until it is disabled.
/// </summary>
public sealed class RenderPassImage : Graphic
{
    private static readonly Material Plain = PlainMaterial();
    private bool _ranSinceEnabled;
    private long _enabledInFrame;

    public string TextureName { get; set; } = "_blurTexture";

    public bool RefreshOnSoftwareRendering { get; set; } = true;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _ranSinceEnabled = false;
        _enabledInFrame = World.Time.FrameCount;
    }

    public override void Draw(UIDrawContext context)
    {
        var color = EffectiveColor(context);
        if (context.Renderer is not IPassRenderer passes)
        {
            return;
        }

        var screen = context.Renderer.ScreenSize;
        var refresh = RefreshOnSoftwareRendering || !passes.IsSoftwareRendering;
        if (color.A == 0)
        {
            // A kept picture is made while it is still invisible (a fade starts from nothing), so the frame it
            // first shows in does not pay for the passes on top of its own drawing; not in the frame it was
            // enabled in, where what brought it (a popup being built) has its own cost.
            if (!refresh && !_ranSinceEnabled && World.Time.FrameCount > _enabledInFrame)
            {
                RenderPipeline.For(World).Run(passes, screen);
                _ranSinceEnabled = true;
            }

            return;
        }

        if (refresh || !_ranSinceEnabled || passes.GetGlobalTexture(TextureName) is null)
        {
            RenderPipeline.For(World).Run(passes, screen);
            _ranSinceEnabled = true;
        }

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
