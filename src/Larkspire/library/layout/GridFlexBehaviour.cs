namespace Larkspire.Library;

/// <summary>How a flexible grid, or a two-panel group, sets a cell's height once the width is known.</summary>
public enum GridFlexBehaviour
{
    FitToContainerHeight = 0,
    WidthControlsHeight = 1,
    UseFixedHeight = 2,
    HeightControlsWidth = 3,
}
