using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>
/// A full picture of a named global texture (say a blurred copy of the screen). Drawing it first runs the
/// world's <see cref="RenderPipeline"/> over what was drawn before it, so the texture shows this frame's
/// picture; its colour tints it (its alpha fades it). Without a pass renderer, or before the texture exists,
/// it draws nothing. On software OpenGL with <see cref="RefreshOnSoftwareRendering"/> off, the passes run once each
/// time the picture is enabled and the texture made then is shown until it is disabled: while its alpha is still
/// nothing, the screen is copied in the second frame after the one it was enabled in and the passes run in the
/// next.
/// </summary>
public sealed class RenderPassImage : Graphic
{
    private static readonly Material Plain = PlainMaterial();
    private bool _ranSinceEnabled;
    private bool _capturedSinceEnabled;
    private bool? _keepsPicture;
    private long _enabledInFrame;

    public string TextureName { get; set; } = "_blurTexture";

    public bool RefreshOnSoftwareRendering { get; set; } = true;

    /// <summary>
    /// Whether, since it was last enabled, the picture is kept (software OpenGL, or not known yet because it was
    /// never drawn) and not yet made: it is made in the frames drawn next, so what would first show in them too
    /// (a popup over it, or its own fade) may wait and leave those frames to the copy and the passes. Never true
    /// for more than the four frames after enabling.
    /// </summary>
    public bool KeptPictureDue => IsActiveAndEnabled && _keepsPicture != false && !_ranSinceEnabled && World.Time.FrameCount <= _enabledInFrame + 4;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _ranSinceEnabled = false;
        _capturedSinceEnabled = false;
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
        _keepsPicture = !refresh;
        if (color.A == 0)
        {
            // A kept picture is made while it is still invisible (its fade waits for it), so the frame it first
            // shows in does not pay for the passes on top of its own drawing, and the screen is copied once; the
            // copy and the passes get frames of their own. Not in the frame it was enabled in, where what brought
            // it (a popup being built) has its own cost, nor in the next: what changed with it (the reading
            // scene's controls start sliding as the last spread shows) has then settled a frame more.
            if (!refresh && !_ranSinceEnabled && World.Time.FrameCount > _enabledInFrame + 1)
            {
                if (!_capturedSinceEnabled)
                {
                    RenderPipeline.For(World).Capture(passes, screen);
                    _capturedSinceEnabled = true;
                }
                else
                {
                    RenderPipeline.For(World).RunPasses(passes, screen);
                    _ranSinceEnabled = true;
                }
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
