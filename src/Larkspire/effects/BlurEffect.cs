using System.Collections;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Effects;

/// <summary>
/// Fades the full-screen picture of the blurred screen. <see cref="UnblurImage"/> brings it in from nothing
/// over about a third of a second and <see cref="BlurImage"/> takes it away as fast, disabling it at the end;
/// a call during a fade replaces that fade at once.
/// </summary>
public sealed class BlurEffect : Component
{
    private const float KFadeSpeed = 3;

    public Graphic? Blur;
    public float blurTransparency;

    public void BlurImage()
    {
        StopAllRoutines();
        StartRoutine(FadeOut());
    }

    public void UnblurImage()
    {
        StopAllRoutines();
        StartRoutine(FadeIn());
    }

    private IEnumerator FadeOut()
    {
        blurTransparency = 1;
        SetOpacity(blurTransparency);
        yield return null;
        while (true)
        {
            blurTransparency -= KFadeSpeed * World.Time.DeltaTime;
            if (blurTransparency < 0)
            {
                Blur?.Enabled = false;
                yield break;
            }

            SetOpacity(blurTransparency);
            yield return null;
        }
    }

    private IEnumerator FadeIn()
    {
        Blur?.Enabled = true;
        blurTransparency = 0;
        SetOpacity(blurTransparency);
        yield return null;
        // Where the blurred picture is made once, it is made in frames after the one the popup is built in (the
        // copy of the screen in one, the passes in the next), while it is still at nothing: the fade begins when
        // it is made, so no frame copies the screen twice or pays for the passes on top of its own drawing. The
        // picture says when it is made, and is never waited for more than four frames.
        do
        {
            yield return null;
        }
        while (Blur is RenderPassImage { KeptPictureDue: true });

        while (true)
        {
            blurTransparency += KFadeSpeed * World.Time.DeltaTime;
            if (blurTransparency > 1)
            {
                yield break;
            }

            SetOpacity(blurTransparency);
            yield return null;
        }
    }

    private void SetOpacity(float opacity)
    {
        if (Blur is not null)
        {
            Blur.Color = new Color(255, 255, 255, (byte)Math.Round(Math.Clamp(opacity, 0, 1) * 255));
        }
    }
}
