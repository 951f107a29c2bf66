namespace Larkspire.Engine.UI;

/// <summary>
/// A component that sets sizes and positions: its own object's (<see cref="ILayoutSelfController"/>) or its
/// children's (layout groups). Called parents first: all widths, then all heights.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
