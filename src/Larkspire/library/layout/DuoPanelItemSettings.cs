using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>One panel of a two-panel group and its height rule.</summary>
public sealed class DuoPanelItemSettings
{
    public GridFlexBehaviour HeightBehaviour = GridFlexBehaviour.FitToContainerHeight;

    public float FixedHeight;

    public float WidthMultiplier = 1;

    /// <summary>
    /// Room kept free on either side of the panel while the panels are stacked, for something that sits in a
    /// top corner above them (a close button, say); the panel stays centred.
    /// </summary>
    public float StackedSideInset;

    public RectTransform? RectTransform;
}
