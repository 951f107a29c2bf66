/*
 * Sizes and places the active panels of itemSettings, picking one or two columns from the screen's
 * shape. The two Calculate methods report the space wanted, using the cell size left by the last
 * placement. SetLayoutHorizontal then refreshes the shape, sizes each panel by its own rule, and
 * places it on both axes, so SetLayoutVertical has only the shape to refresh. m_CellSize links
 * these steps: placement overwrites it, and the cell counts and the next size report read it.
 */
using System.Numerics;
using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>
/// Lays two panels side by side in landscape and one above the other in portrait (portrait being a screen
/// taller than wide), each panel sized by its own height rule.
/// </summary>
public sealed class DuoPanelLayoutGroup : LayoutGroup
{
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    public List<DuoPanelItemSettings> itemSettings = [];

    /// <summary>
    /// Rewritten by UpdateShape during layout, as are Columns and Rows, so a value set from outside
    /// does not last.
    /// </summary>
    public float HeightPerWidth;

    public int Columns = 1;

    public int Rows = 1;

    private Corner m_StartCorner = Corner.UpperLeft;
    private Axis m_StartAxis = Axis.Horizontal;
    private Vector2 m_CellSize = new(100, 100);
    private Vector2 m_Spacing = Vector2.Zero;
    private Constraint m_Constraint = Constraint.Flexible;
    private int m_ConstraintCount = 2;

    // The UI system lays every group out each frame, so a changed setting needs no rebuild of its own.
    public Corner startCorner { get => m_StartCorner; set => m_StartCorner = value; }

    public Axis startAxis { get => m_StartAxis; set => m_StartAxis = value; }

    /// <summary>
    /// Counts only until panels are placed, since SetLayoutHorizontal replaces it with a computed
    /// size.
    /// </summary>
    public Vector2 cellSize { get => m_CellSize; set => m_CellSize = value; }

    public Vector2 spacing { get => m_Spacing; set => m_Spacing = value; }

    public Constraint constraint { get => m_Constraint; set => m_Constraint = value; }

    /// <summary>
    /// Kept at 1 or more because the row and column counts divide by it.
    /// </summary>
    public int constraintCount { get => m_ConstraintCount; set => m_ConstraintCount = Math.Max(1, value); }

    /// <summary>
    /// Filtered afresh on each read and kept in list order. Entries without a rectangle or inactive
    /// in the hierarchy drop out, which is why SetLayoutHorizontal can take RectTransform as
    /// non-null.
    /// </summary>
    private List<DuoPanelItemSettings> Items => [.. itemSettings.Where(i => i.RectTransform is { } r && r.GameObject.ActiveInHierarchy)];

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = Items.Count;
        int min;
        int preferred;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                min = preferred = m_ConstraintCount;
                break;
            case Constraint.FixedRowCount:
                // The small subtraction stops rounding error from adding a column to an exact
                // quotient: 4 panels in 2 rows give 2 columns, and 3 panels also give 2.
                min = preferred = (int)MathF.Ceiling((n / (float)m_ConstraintCount) - 0.001f);
                break;
            default:
                min = 1;
                preferred = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }

        // Each column brings one gap and the surplus one is taken off again: 2 columns of 100 with
        // spacing 10 need 210 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + ((m_CellSize.X + m_Spacing.X) * min) - m_Spacing.X,
            Padding.Horizontal + ((m_CellSize.X + m_Spacing.X) * preferred) - m_Spacing.X,
            -1,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = Items.Count;
        var rows = m_Constraint switch
        {
            Constraint.FixedRowCount => m_ConstraintCount,
            Constraint.FixedColumnCount => (int)MathF.Ceiling((n / (float)m_ConstraintCount) - 0.001f),
            _ => (int)MathF.Ceiling(n / (float)FitCount(Transform.Size.X, Padding.Horizontal, m_CellSize.X, m_Spacing.X)),
        };
        // Uses the cell height from the last placement, or the initial 100 if no panel has been
        // placed yet.
        var height = Padding.Vertical + ((m_CellSize.Y + m_Spacing.Y) * rows) - m_Spacing.Y;
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        var items = Items;
        // Must come before the sizing loop, which divides the container by Columns and Rows.
        UpdateShape(items.Count);
        var n = items.Count;
        // With n at 0 the Math.Clamp calls below would get a maximum under their minimum and
        // throw.
        if (n == 0)
        {
            return;
        }

        var size = Transform.Size;
        var cells = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var item = items[i];
            var width = FlexCells.Split(size.X, Padding.Left, Padding.Right, m_Spacing.X, Columns);
            // WidthMultiplier scales this fitted height; it reaches the width only under
            // HeightControlsWidth, where the cell becomes a square of this side.
            var fit = FlexCells.Split(size.Y, Padding.Top, Padding.Bottom, m_Spacing.Y, Rows) * item.WidthMultiplier;
            var height = item.HeightBehaviour switch
            {
                GridFlexBehaviour.FitToContainerHeight => fit,
                GridFlexBehaviour.WidthControlsHeight => width,
                GridFlexBehaviour.UseFixedHeight => Math.Max(0f, item.FixedHeight),
                _ => fit,
            };
            if (item.HeightBehaviour == GridFlexBehaviour.HeightControlsWidth)
            {
                width = fit;
            }

            cells[i] = new Vector2(Math.Max(0f, width), Math.Max(0f, height));
            // The last panel's size remains after the loop and stands for all of them in the cell
            // counts and the block size below.
            m_CellSize = cells[i];
        }

        // For two panels in a landscape container 1000 wide, without padding or spacing, each cell
        // is 500 wide, so two fit across and the second starts 500 after the first.
        var (cellsX, cellsY) = CellCounts(n, size);
        int perMainAxis;
        int actualX;
        int actualY;
        if (m_StartAxis == Axis.Horizontal)
        {
            perMainAxis = Math.Max(1, cellsX);
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = Math.Max(1, cellsY);
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }

        var required = new Vector2(
            (actualX * m_CellSize.X) + ((actualX - 1) * m_Spacing.X),
            (actualY * m_CellSize.Y) + ((actualY - 1) * m_Spacing.Y));
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            // The index runs along the start axis first: with 2 per line, panel 1 is at (1, 0) on
            // a horizontal axis and at (0, 1) on a vertical one.
            var (x, y) = m_StartAxis == Axis.Horizontal ? (i % perMainAxis, i / perMainAxis) : (i / perMainAxis, i % perMainAxis);
            if (m_StartCorner is Corner.UpperRight or Corner.LowerRight)
            {
                // Mirrors the column for a right-hand start: of 2 columns, 0 becomes 1.
                x = actualX - 1 - x;
            }

            if (m_StartCorner is Corner.LowerLeft or Corner.LowerRight)
            {
                y = actualY - 1 - y;
            }

            var rect = items[i].RectTransform!;
            // Capped at half the cell so that the width cannot turn negative: a 400 wide cell with
            // inset 30 leaves 340, and with inset 250 leaves 0.
            var inset = Rows > 1 ? Math.Clamp(items[i].StackedSideInset, 0f, cells[i].X / 2) : 0f;
            SetChildAlongAxis(rect, 0, start.X + ((cells[i].X + m_Spacing.X) * x) + inset, cells[i].X - (2 * inset));
            SetChildAlongAxis(rect, 1, start.Y + ((cells[i].Y + m_Spacing.Y) * y), cells[i].Y);
        }
    }

    public override void SetLayoutVertical() => UpdateShape(Items.Count);

    /// <summary>
    /// Depends on the screen's shape, not the container's. A square screen counts as landscape, and
    /// more than two panels get the same shape as two.
    /// </summary>
    private void UpdateShape(int n)
    {
        HeightPerWidth = FlexCells.HeightPerWidth(World.ScreenSize);
        var portrait = HeightPerWidth > 1;

        // One panel alone takes the whole row in either orientation.
        (Columns, Rows) = n < 2 ? (1, 1) : portrait ? (1, 2) : (2, 1);
    }

    private (int X, int Y) CellCounts(int n, Vector2 size)
    {
        int Ceil(int count) => n <= count ? 1 : (int)MathF.Ceiling(n / (float)count);
        return m_Constraint switch
        {
            Constraint.FixedColumnCount => (m_ConstraintCount, Ceil(m_ConstraintCount)),
            Constraint.FixedRowCount => (Ceil(m_ConstraintCount), m_ConstraintCount),
            _ => (FitCount(size.X, Padding.Horizontal, m_CellSize.X, m_Spacing.X), FitCount(size.Y, Padding.Vertical, m_CellSize.Y, m_Spacing.Y)),
        };
    }

    /// <summary>
    /// One spacing is added to the length because the last cell needs no gap after it: 210 holds
    /// two cells of 100 with spacing 10, as 220 / 110 is 2. The 0.001 absorbs rounding error. A
    /// cell and spacing that add up to nothing would divide by zero, so the count becomes the
    /// largest integer, which callers clamp or divide by.
    /// </summary>
    private static int FitCount(float size, float padding, float cell, float spacing) =>
        cell + spacing <= 0
            ? int.MaxValue
            : Math.Max(1, (int)MathF.Floor((size - padding + spacing + 0.001f) / (cell + spacing)));
}
