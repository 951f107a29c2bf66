/*
 * Names the look a control shows; Disabled outranks Pressed, then Highlighted, then Normal.
 */
namespace Larkspire.Engine.UI;

public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
