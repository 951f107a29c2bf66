namespace Larkspire.Engine.UI;

/// <summary>Overrides the sizes its object reports to layout, or takes it out of its parent's layout altogether.</summary>
public sealed class LayoutElement : Core.Component, ILayoutElement
{
    /// <summary>A layout group leaves this object where it is and does not count it.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float FlexibleWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;

    public int LayoutPriority { get; set; } = 1;

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }
}
