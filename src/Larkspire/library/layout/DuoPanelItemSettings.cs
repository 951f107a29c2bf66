using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>One panel of a two-panel group and its height rule.</summary>
public sealed class DuoPanelItemSettings
{
    public GridFlexBehaviour HeightBehaviour = GridFlexBehaviour.FitToContainerHeight;

    public float FixedHeight;

    public float WidthMultiplier = 1;

    public RectTransform? RectTransform;
}
