namespace Larkspire.Engine.UI;

/// <summary>
/// A component that tells layout groups and size fitters how big its object would like to be, in layout
/// units. A negative value means "no opinion". Among several on one object the highest priority with an
/// opinion wins (the largest value among equals).
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }

    /// <summary>Called children first, before widths are asked for.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called children first, after every width has been set.</summary>
    void CalculateLayoutInputVertical();
}
