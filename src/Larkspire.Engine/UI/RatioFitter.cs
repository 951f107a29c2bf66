/*
 * Sizes its own rectangle from one side, or from its parent, during the width and height steps of
 * a layout pass. The modes that follow one side act in a single step, while the parent modes run
 * FitParent in both.
 */
using System.Numerics;

namespace Larkspire.Engine.UI;

/// <summary>Keeps its object at a width-to-height ratio (a page, a square cover slot).</summary>
public sealed class RatioFitter : Core.Component, ILayoutSelfController
{
    private float _aspectRatio = 1f;

    public RatioFitMode RatioFitMode { get; set; } = RatioFitMode.None;

    /// <summary>Width divided by height; kept above zero.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        // NaN, infinity and anything too small become 0.001, so the divisions by the ratio never
        // meet zero.
        set => _aspectRatio = float.IsFinite(value) && value > 0.001f ? value : 0.001f;
    }

    public void SetLayoutHorizontal()
    {
        switch (RatioFitMode)
        {
            case RatioFitMode.HeightControlsWidth:
                Transform.SetSize(0, Transform.Size.Y * AspectRatio);
                break;
            case RatioFitMode.FitInParent:
            case RatioFitMode.EnvelopeParent:
                FitParent();
                break;
        }
    }

    public void SetLayoutVertical()
    {
        switch (RatioFitMode)
        {
            case RatioFitMode.WidthControlsHeight:
                Transform.SetSize(1, Transform.Size.X / AspectRatio);
                break;
            case RatioFitMode.FitInParent:
            case RatioFitMode.EnvelopeParent:
                // Repeated because the parent's height may have changed since the width step.
                FitParent();
                break;
        }
    }

    private void FitParent()
    {
        var parent = Transform.ParentRect?.Size ?? World.ScreenSize;
        if (parent.X <= 0 || parent.Y <= 0)
        {
            return;
        }

        var byWidth = new Vector2(parent.X, parent.X / AspectRatio);
        var byHeight = new Vector2(parent.Y * AspectRatio, parent.Y);
        var widthFits = byWidth.Y <= parent.Y;
        // For a 200 by 100 parent and ratio 1, byWidth is 200 by 200 and byHeight 100 by 100:
        // fitting takes the second, enveloping the first.
        var size = (RatioFitMode == RatioFitMode.FitInParent) == widthFits ? byWidth : byHeight;
        Transform.AnchorMin = Vector2.Zero;
        Transform.AnchorMax = Vector2.One;
        Transform.AnchoredPosition = Vector2.Zero;
        // With the anchors stretched over the parent, the delta is the difference from its size:
        // 100 wide in 200 gives -100.
        Transform.SizeDelta = size - parent;
    }
}
