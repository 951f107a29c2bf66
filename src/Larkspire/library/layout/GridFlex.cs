using System.Numerics;
using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>
/// A grid whose cells share the container's width: so many per row in portrait, so many in landscape (portrait
/// being a screen taller than wide), with a height taken from the rule of that orientation.
/// </summary>
public class GridFlex : GridLayoutGroup
{
    public enum FlexBehaviour
    {
        FitToContainerHeight = 0,
        WidthControlsHeight = 1,
        UseFixedHeight = 2,
        HeightControlsWidth = 3,
    }

    public FlexOrientationSettings Portrait = new();

    public FlexOrientationSettings Landscape = new();

    public float HeightPerWidth;

    public int Columns;

    public int Rows;

    /// <summary>The settings of the orientation the screen shows now.</summary>
    public FlexOrientationSettings Current => FlexCells.HeightPerWidth(World.ScreenSize) > 1 ? Portrait : Landscape;

    public virtual void SetChildren()
    {
        var count = 0;
        foreach (var child in GameObject.Children)
        {
            if (child.ActiveSelf && !LayoutUtility.IgnoresLayout(child.Transform))
            {
                count++;
            }
        }

        HeightPerWidth = FlexCells.HeightPerWidth(World.ScreenSize);
        var settings = HeightPerWidth > 1 ? Portrait : Landscape;
        if (settings.ItemsPerRow <= 0)
        {
            settings.ItemsPerRow = 1;
        }

        Columns = settings.ItemsPerRow;
        Rows = (int)MathF.Ceiling(count / (float)Columns);
        var size = Transform.Size;
        var width = FlexCells.Split(size.X, Padding.Left, Padding.Right, Spacing.X, Columns);

        // With no child there is no row; the cells are sized as for one so that the first card to come fits.
        var fitHeight = FlexCells.Split(size.Y, Padding.Top, Padding.Bottom, Spacing.Y, Rows);
        var height = settings.HeightBehaviour switch
        {
            FlexBehaviour.FitToContainerHeight => fitHeight,
            FlexBehaviour.WidthControlsHeight => width,
            FlexBehaviour.UseFixedHeight => Math.Max(0f, settings.FixedHeight),
            _ => fitHeight,
        };
        if (settings.HeightBehaviour == FlexBehaviour.HeightControlsWidth)
        {
            width = fitHeight;
        }

        CellSize = new Vector2(width, height);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        SetChildren();
        base.CalculateLayoutInputHorizontal();
        SetChildren();
    }

    public override void CalculateLayoutInputVertical()
    {
        SetChildren();
        base.CalculateLayoutInputVertical();
        SetChildren();
    }

    public override void SetLayoutHorizontal()
    {
        base.SetLayoutHorizontal();
        SetChildren();
    }

    public override void SetLayoutVertical()
    {
        base.SetLayoutVertical();
        SetChildren();
    }
}
