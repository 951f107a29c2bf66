/*
 * Lays children out in equal cells in two stages: the CalculateLayoutInput methods report the size
 * the grid wants, then the SetLayout methods place the children. The horizontal set step only
 * fixes anchors and cell size; the vertical one positions children on both axes, because the cell
 * counts can depend on width and height together. CellCounts and FitCount turn the constraint and
 * the rectangle into counts, which the placement loop uses to map each child's index to a column
 * and row. The vertical input reads the current width, so horizontal layout has to come before it.
 */
using System.Numerics;

namespace Larkspire.Engine.UI;

/// <summary>
/// Places children in equal cells, row by row (or column by column) from a start corner. The cell counts come
/// from the constraint: a fixed number of columns or rows, or as many cells as fit the rectangle.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public Corner StartCorner { get; set; } = Corner.UpperLeft;

    public Axis StartAxis { get; set; } = Axis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns or rows for a fixed constraint; never below 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // The floor of 1 keeps the divisions and remainders by this count away from zero.
        set => _constraintCount = Math.Max(1, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns;
        int preferredColumns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = ConstraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up to whole columns, with 0.001 taken off so float error cannot add one:
                // 7 children in 3 rows give 3 columns, 6 give 2.
                minColumns = preferredColumns = (int)MathF.Ceiling((n / (float)ConstraintCount) - 0.001f);
                break;
            default:
                minColumns = 1;
                // Aims for a roughly square grid: 10 children prefer 4 columns, while the minimum
                // stays at 1.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }

        // Each column counts one gap, so the surplus one is taken off: 3 columns of 100 with
        // spacing 10 need 330 - 10 = 320 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + ((CellSize.X + Spacing.X) * minColumns) - Spacing.X,
            Padding.Horizontal + ((CellSize.X + Spacing.X) * preferredColumns) - Spacing.X,
            -1,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling((n / (float)ConstraintCount) - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = ConstraintCount;
                break;
            default:
                var width = Transform.Size.X;
                // Adding one spacing offsets the missing gap after the last column: 320 wide
                // without padding, with cells of 100 and spacing 10, gives 330 / 110 = 3 columns.
                var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                rows = (int)MathF.Ceiling(n / (float)columns);
                break;
        }

        var height = Padding.Vertical + ((CellSize.Y + Spacing.Y) * rows) - Spacing.Y;
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        // Positions wait for the vertical pass, when the height that CellCounts may need is also
        // set.
        if (axis == 0)
        {
            foreach (var child in children)
            {
                child.AnchorMin = Vector2.Zero;
                child.AnchorMax = Vector2.Zero;
                child.SizeDelta = CellSize;
            }

            return;
        }

        var n = children.Count;
        if (n == 0)
        {
            return;
        }

        var size = Transform.Size;
        var (cellsX, cellsY) = CellCounts(n, size);
        // Relies on the numeric values of Corner: odd ones are on the right, and 2 and above are
        // at the bottom.
        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int perMainAxis;
        int actualX;
        int actualY;
        if (StartAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            // Limits the block to cells in use, so 2 children where 5 columns fit are aligned as 2
            // columns. The early return for n == 0 keeps the clamp's upper bound at 1 or more.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }

        var required = new Vector2(
            (actualX * CellSize.X) + ((actualX - 1) * Spacing.X),
            (actualY * CellSize.Y) + ((actualY - 1) * Spacing.Y));
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int x;
            int y;
            if (StartAxis == Axis.Horizontal)
            {
                // With 3 cells per row, child 4 lands in column 1 of row 1, counting from zero.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }

            if (cornerX == 1)
            {
                // Mirrors within the used columns: of 3, column 0 becomes 2.
                x = actualX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }

            SetChildAlongAxis(children[i], 0, start.X + ((CellSize.X + Spacing.X) * x), CellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + ((CellSize.Y + Spacing.Y) * y), CellSize.Y);
        }
    }

    private (int X, int Y) CellCounts(int n, Vector2 size)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return (ConstraintCount, n > ConstraintCount ? (n / ConstraintCount) + (n % ConstraintCount > 0 ? 1 : 0) : 1);
            case GridConstraint.FixedRowCount:
                return (n > ConstraintCount ? (n / ConstraintCount) + (n % ConstraintCount > 0 ? 1 : 0) : 1, ConstraintCount);
            default:
                return (FitCount(size.X, Padding.Horizontal, CellSize.X, Spacing.X), FitCount(size.Y, Padding.Vertical, CellSize.Y, Spacing.Y));
        }
    }

    /// <summary>
    /// A cell step of zero or less cannot be divided by, so the count is unbounded and
    /// SetCellsAlongAxis clamps it to the children. Otherwise at least 1 is returned, even when no
    /// cell fits, since the result is used as a divisor.
    /// </summary>
    private static int FitCount(float size, float padding, float cell, float spacing) =>
        cell + spacing <= 0
            ? int.MaxValue
            : Math.Max(1, (int)MathF.Floor((size - padding + spacing + 0.001f) / (cell + spacing)));
}
