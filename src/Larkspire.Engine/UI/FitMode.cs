/*
 * Selects which reported size ContentSizeFitter writes to an axis, if any.
 */
namespace Larkspire.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
