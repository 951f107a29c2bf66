namespace Larkspire.Engine.UI;

/// <summary>Sizes its own object to what its components report (a label's text, a layout group's children).</summary>
public sealed class ContentSizeFitter : Core.Component, ILayoutSelfController
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        Transform.SetSize(axis, mode == FitMode.MinSize
            ? LayoutUtility.GetMinSize(Transform, axis)
            : LayoutUtility.GetPreferredSize(Transform, axis));
    }
}
