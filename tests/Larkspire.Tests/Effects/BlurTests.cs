/*
 * Checks the Kawase blur, from the render passes it runs to the fading of the picture that shows
 * its result. Show builds a scene with a white page under a RenderPassImage driven by a
 * BlurEffect, adds the KawaseBlur feature and starts a headless host. The tests then run frames
 * and read the renderer's record of passes, draw calls and render targets. Passes covers the
 * latest frame only, so tests that follow work over time look after each frame.
 */
using Larkspire.Effects;
using Larkspire.Engine.Backends.Headless;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.Tests.Effects;

public sealed class BlurTests : IDisposable
{
    private readonly HeadlessHost _host = new(AppSetup.Host);
    private BlurEffect _effect = null!;
    private RenderPassImage _image = null!;

    public BlurTests() => _host.World.Logger.WriteToConsole = false;

    public void Dispose() => _host.Dispose();

    /// <summary>Each step as "source>destination@offset"; the last names the texture published.</summary>
    [Theory]
    [InlineData(1, false, "_CameraColorTexture>tmpBlurRT1@1.5 tmpBlurRT1>tmpBlurRT2@0.5", "tmpBlurRT2")]
    [InlineData(2, false, "_CameraColorTexture>tmpBlurRT1@1.5 tmpBlurRT1>tmpBlurRT2@1.5", "tmpBlurRT2")]
    [InlineData(3, false, "_CameraColorTexture>tmpBlurRT1@1.5 tmpBlurRT1>tmpBlurRT2@1.5 tmpBlurRT2>tmpBlurRT1@2.5", "tmpBlurRT1")]
    [InlineData(4, false, "_CameraColorTexture>tmpBlurRT1@1.5 tmpBlurRT1>tmpBlurRT2@1.5 tmpBlurRT2>tmpBlurRT1@2.5 tmpBlurRT1>tmpBlurRT2@3.5", "tmpBlurRT2")]
    [InlineData(1, true, "_CameraColorTexture>tmpBlurRT1@1.5 tmpBlurRT1>_CameraColorTexture@0.5", null)]
    public void The_blur_steps_and_their_offsets_follow_the_number_of_passes(int passes, bool copyToFramebuffer, string expected, string? published)
    {
        // The first step uses offset 1.5, later ones 0.5 + i for i = 1, 2 and so on, and the last
        // 0.5 + passes - 1. Four passes give 1.5, 1.5, 2.5 and 3.5. One pass still makes two
        // steps, at 1.5 and 0.5. The two textures swap roles at every step, so three passes end in
        // tmpBlurRT1 and four in tmpBlurRT2.
        Show(new KawaseBlur.KawaseBlurSettings { blurMaterial = new Material(BuiltInShaders.KawaseBlurStep), blurPasses = passes, copyToFramebuffer = copyToFramebuffer });

        var records = _host.Renderer.Passes;
        // The screen is captured before any blur step, so the checks below skip this record.
        Assert.Equal((RenderPassKind.Capture, "_CameraColorTexture"), (records[0].Kind, records[0].Destination));
        var steps = records.Skip(1).Select(r => $"{r.Source}>{r.Destination}@{r.Floats["_offset"].ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        Assert.Equal(expected, string.Join(' ', steps));
        Assert.All(records.Skip(1), r => Assert.Equal("KawaseBlurStep", r.Shader));
        // When the last step writes back to the camera texture, nothing is published and the name
        // is null.
        Assert.Equal(published, (_host.Renderer.GetGlobalTexture("_blurTexture") as IRenderTarget)?.Name);
    }

    [Theory]
    [InlineData(1, 1280, 800)]
    [InlineData(0, 1280, 800)]
    [InlineData(-3, 1280, 800)]
    [InlineData(3, 426, 266)]
    public void The_working_textures_are_kept_across_frames_and_sized_by_the_downsample(int downsample, int width, int height)
    {
        // A downsample below 1 counts as 1. Sizes are cut to whole pixels: with 3, 1280 x 800
        // becomes 426 x 266.
        Show(new KawaseBlur.KawaseBlurSettings { blurMaterial = new Material(BuiltInShaders.KawaseBlurStep), downsample = downsample });
        var made = _host.Renderer.RenderTargetsCreated;
        _host.RunFrames(5);

        Assert.Equal(3, made);
        Assert.Equal(made, _host.Renderer.RenderTargetsCreated);
        var blurred = (IRenderTarget)_host.Renderer.GetGlobalTexture("_blurTexture")!;
        Assert.Equal((width, height), (blurred.Width, blurred.Height));

        _host.Window.Resize(1000, 700);
        _host.RunFrames(3);
        Assert.Equal(3, _host.Renderer.LiveRenderTargetCount);
        // Resizing replaces all three targets, so six have been made in total while only three are
        // alive.
        Assert.Equal(6, _host.Renderer.RenderTargetsCreated);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void On_software_rendering_the_picture_is_blurred_once_each_time_it_is_enabled(bool software, int runs)
    {
        _host.Renderer.IsSoftwareRendering = software;
        Show(new KawaseBlur.KawaseBlurSettings { blurMaterial = new Material(BuiltInShaders.KawaseBlurStep) });
        _image.RefreshOnSoftwareRendering = false;
        // Turning the picture off for a frame and on again starts the count afresh, since Show has
        // already run frames with it enabled.
        _image.Enabled = false;
        _host.RunFrame();
        _image.Enabled = true;

        var seen = 0;
        for (var i = 0; i < 3; i++)
        {
            _host.RunFrame();
            // Counts frames in which any pass ran, not the passes themselves.
            seen += _host.Renderer.Passes.Count > 0 ? 1 : 0;
        }

        Assert.Equal(runs, seen);
        // In software rendering the passes ran in only one of the three frames, yet the picture is
        // still drawn in the last, from the kept texture.
        Assert.Contains(_host.Renderer.Calls, c => c.Kind == DrawCallKind.Material && c.Text == "tmpBlurRT2");
        _image.Enabled = false;
        _host.RunFrame();
        _image.Enabled = true;
        _host.RunFrame();
        // Enabling the picture again must discard the kept blur and make a new one.
        Assert.NotEmpty(_host.Renderer.Passes);
    }

    /// <summary>
    /// What ran in the second and third frames after the picture was enabled at nothing (never anything in the
    /// frame it was enabled in or the next), and in the frame it shows: a kept picture copies the screen in one
    /// frame and runs the passes over it in the next.
    /// </summary>
    [Theory]
    [InlineData(true, "Capture", "Blit", "")]
    [InlineData(false, "", "", "Capture Blit")]
    public void A_kept_picture_is_made_while_still_invisible(bool software, string firstInvisible, string secondInvisible, string whenShown)
    {
        _host.Renderer.IsSoftwareRendering = software;
        Show(new KawaseBlur.KawaseBlurSettings { blurMaterial = new Material(BuiltInShaders.KawaseBlurStep) });
        _image.RefreshOnSoftwareRendering = false;
        _image.Enabled = false;
        _host.RunFrame();

        // Posting makes the change happen inside the next frame, so that frame is the first of the
        // two in which no pass may run.
        _host.World.MainThread.Post(() =>
        {
            _image.Enabled = true;
            _image.Color = Color.Clear;
        });
        _host.RunFrames(2);
        Assert.Empty(_host.Renderer.Passes);
        _host.RunFrame();
        Assert.Equal(firstInvisible, Kinds());
        _host.RunFrame();
        Assert.Equal(secondInvisible, Kinds());
        // The blur may be prepared while the picture is clear, but it must not be drawn.
        Assert.DoesNotContain(_host.Renderer.Calls, c => c.Kind == DrawCallKind.Material && c.Text == "tmpBlurRT2");

        _image.Color = Color.White;
        _host.RunFrame();
        // With software rendering the result is ready, so showing it costs no passes; otherwise
        // the capture and the blur happen in this very frame.
        Assert.Equal(whenShown, Kinds());
        Assert.Contains(_host.Renderer.Calls, c => c.Kind == DrawCallKind.Material && c.Text == "tmpBlurRT2");
    }

    /// <summary>
    /// Repeated kinds are folded into one, so a capture and several blur steps read "Capture Blit";
    /// a frame without passes gives an empty string.
    /// </summary>
    private string Kinds() => string.Join(" ", _host.Renderer.Passes.Select(p => p.Kind).Distinct());

    [Fact]
    public void Unblur_brings_the_picture_in_and_blur_takes_it_away()
    {
        Show(new KawaseBlur.KawaseBlurSettings { blurMaterial = new Material(BuiltInShaders.KawaseBlurStep) });

        // UnblurImage enables the picture and fades it in, while BlurImage fades it out and then
        // disables it.
        _effect.UnblurImage();
        _host.RunFrames(2);
        Assert.True(_image.Enabled);
        Assert.InRange(_effect.blurTransparency, 0.01f, 0.2f);
        _host.RunFor(0.5);
        Assert.True(_image.Enabled);
        Assert.InRange(_image.Color.A, 230, 255);

        _effect.BlurImage();
        // BlurImage sets the value to full at once, so the fade-out starts from there.
        Assert.Equal(1f, _effect.blurTransparency);
        _host.RunFor(0.5);
        Assert.False(_image.Enabled);
    }

    [Fact]
    public void Blur_followed_at_once_by_unblur_leaves_the_picture_enabled_and_fading_in_from_nothing()
    {
        Show(new KawaseBlur.KawaseBlurSettings { blurMaterial = new Material(BuiltInShaders.KawaseBlurStep) });

        _effect.BlurImage();
        // Both calls come before any frame runs. The later one must win: the fade-out may not
        // disable the picture afterwards, and the fade-in starts from alpha 0 although the picture
        // was opaque.
        _effect.UnblurImage();

        Assert.True(_image.Enabled);
        Assert.Equal(0, _image.Color.A);
        _host.RunFrames(3);
        Assert.InRange(_image.Color.A, 1, 200);
    }

    /// <summary>
    /// Call it once per test, before touching _image or _effect, which are filled in when the scene
    /// is built. xUnit makes a new instance for every test case, so each has its own host.
    /// </summary>
    private void Show(KawaseBlur.KawaseBlurSettings settings)
    {
        _host.World.Scenes.Register("Blurred", _ =>
        {
            var root = new GameObject("Root");
            root.AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
            var backdrop = new GameObject("Page", root);
            backdrop.Transform.Stretch();
            backdrop.AddComponent<Image>(i => i.Color = Color.White);
            var blur = new GameObject("Blur", root);
            blur.Transform.Stretch();
            _image = blur.AddComponent<RenderPassImage>(i => i.Color = Color.White);
            // The picture has to exist before the effect that refers to it.
            _effect = blur.AddComponent<BlurEffect>(e => e.Blur = _image);
        });
        RenderPipeline.For(_host.World).AddFeature(new KawaseBlur { settings = settings });
        _host.StartScene = "Blurred";
        _host.Start();
        // Two frames are run so that passes and render targets are already recorded when Show
        // returns.
        _host.RunFrames(2);
    }
}
