using System.Numerics;
using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>
/// A grid whose cells share the container's width: so many per row in portrait, so many in landscape (portrait
/// being a screen taller than wide), with a height taken from the rule of that orientation.
/// <para>
/// Given an <see cref="ItemCount"/>, the grid is as tall as that many cells and puts each child in the cell
/// set for it with <see cref="SetSlot"/>, so a long list needs objects only for the cells near the view.
/// </para>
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

    private readonly Dictionary<RectTransform, int> _slots = [];

    /// <summary>How many cells the grid holds whatever its children; null to make a cell of each child.</summary>
    public int? ItemCount { get; set; }

    /// <summary>The settings of the orientation the screen shows now.</summary>
    public FlexOrientationSettings Current => FlexCells.HeightPerWidth(World.ScreenSize) > 1 ? Portrait : Landscape;

    /// <summary>Puts a child in the cell of this index (counted row by row) while <see cref="ItemCount"/> is set.</summary>
    public void SetSlot(RectTransform child, int index) => _slots[child] = index;

    public void ClearSlot(RectTransform child) => _slots.Remove(child);

    public void ClearSlots() => _slots.Clear();

    /// <summary>The top of a row in the grid's own units, from the top of the grid.</summary>
    public float RowTop(int row) => Padding.Top + ((CellSize.Y + Spacing.Y) * row);

    public virtual void SetChildren()
    {
        var count = ItemCount ?? 0;
        if (ItemCount is null)
        {
            foreach (var child in GameObject.Children)
            {
                if (child.ActiveSelf && !LayoutUtility.IgnoresLayout(child.Transform))
                {
                    count++;
                }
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
        if (ItemCount is null)
        {
            base.CalculateLayoutInputVertical();
        }
        else
        {
            var height = Padding.Vertical + ((CellSize.Y + Spacing.Y) * Rows) - Spacing.Y;
            SetLayoutInputForAxis(height, height, -1, 1);
        }

        SetChildren();
    }

    public override void SetLayoutHorizontal()
    {
        base.SetLayoutHorizontal();
        SetChildren();
    }

    public override void SetLayoutVertical()
    {
        if (ItemCount is null)
        {
            base.SetLayoutVertical();
        }
        else
        {
            PlaceInSlots();
        }

        SetChildren();
    }

    private void PlaceInSlots()
    {
        var children = RectChildren;
        var columns = Math.Max(1, Columns);
        var across = Math.Clamp(ItemCount ?? 0, 1, columns);
        var left = GetStartOffset(0, (across * CellSize.X) + ((across - 1) * Spacing.X));
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var slot = _slots.TryGetValue(child, out var set) ? set : i;
            SetChildAlongAxis(child, 0, left + ((CellSize.X + Spacing.X) * (slot % columns)), CellSize.X);
            SetChildAlongAxis(child, 1, RowTop(slot / columns), CellSize.Y);
        }
    }
}
