/*
 * Checks the grid, vertical and horizontal layout groups, the content size fitter and the ratio
 * fitter through the rectangles they give their children. A test builds a small object tree on a
 * canvas from the shared fixture, sets the layout properties, runs one frame so that the layout
 * takes effect, and then compares positions and sizes. Grid tests start from the Grid helper and
 * compare corners as one string, so a wrong order shows up as readily as a wrong offset.
 * Coordinates are local to the parent and y grows downwards.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The step between cells is 100 + 10 across and 50 + 10 down. Two columns of five cells fill
    /// 210×170, leaving 90×30 of the 300×200 grid, so MiddleCenter shifts the block by 45,15 and
    /// LowerRight by 90,30. A lower start corner begins at the block's last row, y = 120, and not
    /// at the grid's bottom edge. Two fixed rows need three columns, 320 wide, and the third still
    /// goes to x = 220 though it passes the grid's edge.
    /// </summary>
    public static TheoryData<GridConstraint, Corner, Axis, TextAnchor, string> Grids => new()
    {
        // five 100×50 cells, spacing 10, in a 300×200 grid; expected top-left corners in child order
        { GridConstraint.FixedColumnCount, Corner.UpperLeft, Axis.Horizontal, TextAnchor.UpperLeft, "0,0 110,0 0,60 110,60 0,120" },
        { GridConstraint.FixedColumnCount, Corner.UpperRight, Axis.Horizontal, TextAnchor.UpperLeft, "110,0 0,0 110,60 0,60 110,120" },
        { GridConstraint.FixedColumnCount, Corner.LowerLeft, Axis.Horizontal, TextAnchor.UpperLeft, "0,120 110,120 0,60 110,60 0,0" },
        { GridConstraint.FixedColumnCount, Corner.LowerRight, Axis.Horizontal, TextAnchor.UpperLeft, "110,120 0,120 110,60 0,60 110,0" },
        { GridConstraint.FixedColumnCount, Corner.UpperLeft, Axis.Vertical, TextAnchor.UpperLeft, "0,0 0,60 0,120 110,0 110,60" },
        { GridConstraint.FixedRowCount, Corner.UpperLeft, Axis.Horizontal, TextAnchor.UpperLeft, "0,0 110,0 220,0 0,60 110,60" },
        { GridConstraint.FixedRowCount, Corner.UpperLeft, Axis.Vertical, TextAnchor.UpperLeft, "0,0 0,60 110,0 110,60 220,0" },
        { GridConstraint.Flexible, Corner.UpperLeft, Axis.Horizontal, TextAnchor.UpperLeft, "0,0 110,0 0,60 110,60 0,120" },
        { GridConstraint.Flexible, Corner.UpperLeft, Axis.Vertical, TextAnchor.UpperLeft, "0,0 0,60 0,120 110,0 110,60" },
        { GridConstraint.FixedColumnCount, Corner.UpperLeft, Axis.Horizontal, TextAnchor.MiddleCenter, "45,15 155,15 45,75 155,75 45,135" },
        { GridConstraint.FixedColumnCount, Corner.UpperLeft, Axis.Horizontal, TextAnchor.LowerRight, "90,30 200,30 90,90 200,90 90,150" },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_places_cells_by_constraint_start_corner_start_axis_and_alignment(
        GridConstraint constraint, Corner corner, Axis axis, TextAnchor alignment, string expected)
    {
        var (grid, cells) = Grid(5);
        grid.Constraint = constraint;
        // The count is set for Flexible too, but there the expected cells follow from what fits:
        // across, two cells take 210 of 300 while three would need 320; down, three rows take 170
        // of 200.
        grid.ConstraintCount = 2;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.ChildAlignment = alignment;
        _ui.Frame();

        Assert.Equal(expected, Corners(cells));
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 50), c.Transform.Size));
    }

    [Fact]
    public void Padding_shifts_the_cells_and_inactive_or_ignored_children_take_no_cell()
    {
        var (grid, cells) = Grid(4);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        // The arguments run left, right, top, bottom, so the first cell moves to 20,5.
        grid.Padding = new RectOffset(20, 0, 5, 0);
        cells[0].SetActive(false);
        // The ignored child keeps the rectangle it is given here, 7×7 at 250,150, and leaves no
        // gap in the grid. Cell 1 therefore takes the first place at 20,5 and cell 3 the second at
        // 20 + 110 = 130,5.
        cells[2].AddComponent<LayoutElement>().IgnoreLayout = true;
        cells[2].Transform.Place(Vector2.Zero, new Vector2(7, 7), new Vector2(250, 150));
        _ui.Frame();

        Assert.Equal("20,5 250,150 130,5", Corners(cells[1..]));
    }

    [Fact]
    public void A_size_fitter_makes_a_grid_as_tall_as_its_rows()
    {
        var (grid, _) = Grid(5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.Padding = new RectOffset(0, 0, 8, 12);
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _ui.Frame();

        // Five cells in two columns make three rows: 3 × 50 + 2 × 10 = 170, plus the top and
        // bottom padding. The width stays at 300 because only the vertical fit is set, while the
        // preferred width is 2 × 100 + 10 = 210.
        Assert.Equal(new Vector2(300, 8 + 170 + 12), grid.Transform.Size);
        Assert.Equal(210, grid.PreferredWidth);
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_spacing_and_can_stretch_their_width()
    {
        var canvas = _ui.NewCanvas();
        var column = new GameObject("column", canvas.GameObject);
        column.Transform.Place(Vector2.Zero, new Vector2(200, 400));
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new RectOffset(5, 15, 5, 0);
        // Only the width is handed to the group. Heights stay as the children set them, so the
        // tops fall at 5, then 5 + 30 + 10 = 45, then 45 + 40 + 10 = 95, and the width becomes 200
        // - 5 - 15 = 180.
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        var children = new[] { 30f, 40f, 50f }.Select((h, i) =>
        {
            var child = new GameObject($"c{i}", column);
            child.Transform.SizeDelta = new Vector2(50, h);
            return child;
        }).ToArray();
        _ui.Frame();

        Assert.Equal("5,5 5,45 5,95", Corners(children));
        Assert.All(children, c => Assert.Equal(180, c.Transform.Size.X));
        Assert.Equal(5 + 140, group.PreferredHeight);
    }

    [Fact]
    public void A_horizontal_group_shares_spare_width_by_flexible_weight()
    {
        var canvas = _ui.NewCanvas();
        var row = new GameObject("row", canvas.GameObject);
        row.Transform.Place(Vector2.Zero, new Vector2(400, 50));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        // The 400 units are split 1 : 3 into 100 and 300. Height is not controlled, so the
        // children keep their own 100 although the row is only 50 high.
        group.ChildControlWidth = true;
        var left = new GameObject("left", row);
        left.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var right = new GameObject("right", row);
        right.AddComponent<LayoutElement>().FlexibleWidth = 3;
        _ui.Frame();

        Assert.Equal(new RectF(0, 0, 100, 100), left.Transform.LocalRect);
        Assert.Equal(new RectF(100, 0, 300, 100), right.Transform.LocalRect);
    }

    /// <summary>
    /// The slot is 400×100 and the page sits at its centre, so x = (400 - w) / 2 and y = (100 - h)
    /// / 2. Fitting ratio 8 is limited by the width, 400 / 8 = 50 high; enveloping with ratio 1
    /// takes the larger side, 400×400, and so starts at y = -150.
    /// </summary>
    [Theory]
    [InlineData(RatioFitMode.WidthControlsHeight, 2f, 100, 0, 200, 100)]
    [InlineData(RatioFitMode.HeightControlsWidth, 2f, 150, 25, 100, 50)]
    [InlineData(RatioFitMode.FitInParent, 1f, 150, 0, 100, 100)]
    [InlineData(RatioFitMode.FitInParent, 8f, 0, 25, 400, 50)]
    [InlineData(RatioFitMode.EnvelopeParent, 1f, 0, -150, 400, 400)]
    public void An_aspect_fitter_keeps_the_ratio_in_its_parent(RatioFitMode mode, float ratio, float x, float y, float w, float h)
    {
        var canvas = _ui.NewCanvas();
        var slot = new GameObject("slot", canvas.GameObject);
        slot.Transform.Place(Vector2.Zero, new Vector2(400, 100));
        var page = new GameObject("page", slot);
        page.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        page.AddComponent<RatioFitter>(f =>
        {
            f.RatioFitMode = mode;
            f.AspectRatio = ratio;
        });
        // The side that drives the ratio gets a meaningful size and the other a wrong 10, which
        // the fitter has to replace. The two parent modes ignore both numbers.
        page.Transform.SizeDelta = mode == RatioFitMode.WidthControlsHeight ? new Vector2(200, 10) : new Vector2(10, 50);
        _ui.Frame();

        Assert.Equal(new RectF(x, y, w, h), page.Transform.LocalRect);
    }

    /// <summary>
    /// Builds the 300×200 grid with its cells but runs no frame, so callers can still set
    /// constraint and padding before the layout happens. The array has the same order as the
    /// children.
    /// </summary>
    private (GridLayoutGroup Grid, GameObject[] Cells) Grid(int count)
    {
        var canvas = _ui.NewCanvas();
        var obj = new GameObject("grid", canvas.GameObject);
        obj.Transform.Place(Vector2.Zero, new Vector2(300, 200));
        var grid = obj.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, count).Select(i => new GameObject($"cell{i}", obj)).ToArray();
        return (grid, cells);
    }

    private static string Corners(IEnumerable<GameObject> cells) => string.Join(" ", cells.Select(TopLeft));

    /// <summary>
    /// Rounds to one decimal at most, which keeps tiny float errors out of the compared text.
    /// </summary>
    private static string TopLeft(GameObject cell) => $"{cell.Transform.LocalRect.X:0.#},{cell.Transform.LocalRect.Y:0.#}";
}
