using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Popups;

namespace Larkspire.Effects;

/// <summary>
/// The blur behind popups: a full-screen picture of the blurred screen at the bottom of the popups' canvas,
/// brought in when a popup shows and taken away when the last one hides. The blur pass runs only while the
/// picture is drawn, so it costs nothing while no popup is open, and nothing at all while the window rests.
/// The screen is copied at the blur's own reduced size. On software OpenGL, where even that is dear, the
/// screen behind a popup is blurred once when the popup shows and the picture kept while it stays; the popups
/// drawn over it wait the frames that takes, so the copy of the screen, the passes and a popup's first
/// drawing never share a frame.
/// </summary>
public sealed class PopupBlur : Component
{
    /// <summary>Scene settings of the blur: steps and how much smaller than the screen it works.</summary>
    public int BlurPasses = 3;
    public int Downsample = 2;

    private BlurEffect? _effect;
    private RenderPassImage? _image;
    private PopUpManager? _popups;
    private CanvasGroup? _content;

    /// <summary>Adds the blurred picture as the first thing drawn on <paramref name="popupCanvas"/>.</summary>
    public static PopupBlur Build(GameObject popupCanvas)
    {
        var obj = new GameObject("Blur", popupCanvas);
        obj.Transform.Stretch();
        var image = obj.AddComponent<RenderPassImage>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
            i.Enabled = false;
            i.RefreshOnSoftwareRendering = false;
        });
        var effect = obj.AddComponent<BlurEffect>(e => e.Blur = image);
        return obj.AddComponent<PopupBlur>(b =>
        {
            b._effect = effect;
            b._image = image;
        });
    }

    /// <summary>Holds <paramref name="content"/>, where the popups go, back in the frames the kept picture is made in.</summary>
    public void HoldBack(GameObject content) => _content = content.GetComponent<CanvasGroup>() ?? content.AddComponent<CanvasGroup>();

    protected override void OnLateUpdate()
    {
        if (_content is not null)
        {
            _content.Alpha = _image is { KeptPictureDue: true } ? 0 : 1;
        }
    }

    protected override void OnStarted()
    {
        var pipeline = RenderPipeline.For(World);
        pipeline.CaptureDownsample = Math.Max(1, Downsample);
        pipeline.AddFeature(new KawaseBlur
        {
            settings = new KawaseBlur.KawaseBlurSettings
            {
                blurMaterial = new Material(BuiltInShaders.KawaseBlurStep),
                blurPasses = BlurPasses,
                downsample = Downsample,
            },
        });
        _popups = PopUpManager.Instance;
        if (_popups is not null && _effect is not null)
        {
            _popups.OnShow += _effect.UnblurImage;
            _popups.OnHide += _effect.BlurImage;
        }
    }

    protected override void OnDestroyed()
    {
        if (_popups is not null && _effect is not null)
        {
            _popups.OnShow -= _effect.UnblurImage;
            _popups.OnHide -= _effect.BlurImage;
        }
    }
}
