namespace Larkspire.Engine.UI;

/// <summary>How an <see cref="RatioFitter"/> keeps its shape.</summary>
public enum RatioFitMode
{
    None,

    /// <summary>The height follows the width.</summary>
    WidthControlsHeight,

    /// <summary>The width follows the height.</summary>
    HeightControlsWidth,

    /// <summary>The largest rectangle of the ratio inside the parent, centred on the pivot's side.</summary>
    FitInParent,

    /// <summary>The smallest rectangle of the ratio that covers the parent.</summary>
    EnvelopeParent,
}
