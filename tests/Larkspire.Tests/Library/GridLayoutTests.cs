/*
 * Checks the arithmetic of the layout groups, and two components that react to the screen. For the
 * groups, Grid builds a root of fixed size with padding and children in the bare world, the test
 * changes settings, Lay runs the layout passes by hand without any frames, and the results are
 * read from the group or its children. The orientation switcher and the safe area panel need
 * services and frames, so those tests start a whole app instead.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Library;

public sealed class GridLayoutTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(GridFlex.FlexBehaviour.WidthControlsHeight, 232.5f, 232.5f)]
    [InlineData(GridFlex.FlexBehaviour.UseFixedHeight, 232.5f, 90f)]
    [InlineData(GridFlex.FlexBehaviour.FitToContainerHeight, 232.5f, 275f)]
    [InlineData(GridFlex.FlexBehaviour.HeightControlsWidth, 275f, 275f)]
    public void A_flexible_grid_shares_the_width_between_its_items_per_row(GridFlex.FlexBehaviour behaviour, float width, float height)
    {
        // 1000 x 600 with padding 20 all round and spacing 10: two rows of four cells.
        var grid = Grid<GridFlex>(new Vector2(1000, 600), children: 8);
        grid.Landscape = new FlexOrientationSettings { ItemsPerRow = 4, HeightBehaviour = behaviour, FixedHeight = 90 };
        Lay(grid);

        // The inside is 960 x 560, so a column is (960 - 3 * 10) / 4 = 232.5 wide and a row (560 -
        // 10) / 2 = 275 high. The behaviour decides whether the height is one of these or the
        // fixed 90, and whether the width follows it.
        Assert.Equal(new Vector2(width, height), grid.CellSize);
        Assert.Equal((4, 2), (grid.Columns, grid.Rows));
    }

    [Theory]
    [InlineData(1280, 800, 5)]
    [InlineData(800, 1280, 3)]
    [InlineData(800, 800, 5)]
    [InlineData(0, 0, 5)]
    public void A_screen_taller_than_wide_takes_the_portrait_settings(int screenWidth, int screenHeight, int columns)
    {
        // Portrait needs a height strictly above the width, so 800 x 800 and 0 x 0 stay with the
        // landscape five. Columns reports the setting even with only four children.
        _world.ScreenSize = new Vector2(screenWidth, screenHeight);
        var grid = Grid<GridFlex>(new Vector2(1000, 600), children: 4);
        grid.Landscape.ItemsPerRow = 5;
        grid.Portrait.ItemsPerRow = 3;
        Lay(grid);

        Assert.Equal(columns, grid.Columns);
    }

    [Fact]
    public void Rows_count_only_the_active_children_and_no_items_per_row_means_one()
    {
        var grid = Grid<GridFlex>(new Vector2(1000, 600), children: 9);
        grid.GameObject.Children[0].SetActive(false);
        grid.GameObject.Children[5].SetActive(false);
        grid.Landscape.ItemsPerRow = 3;
        Lay(grid);
        Assert.Equal(3, grid.Rows);

        // One column makes the row count equal the active children, 7 and not 9, whereas at three
        // per row both counts give 3 rows. The 0 itself has become 1 in the settings afterwards.
        grid.Landscape.ItemsPerRow = 0;
        Lay(grid);
        Assert.Equal(1, grid.Landscape.ItemsPerRow);
        Assert.Equal((1, 7), (grid.Columns, grid.Rows));
    }

    [Theory]
    [InlineData(0, 1000, 600)]
    [InlineData(3, 30, 10)]
    [InlineData(3, 0, 0)]
    public void Odd_sizes_and_empty_grids_give_cells_that_are_finite_and_never_negative(int children, float width, float height)
    {
        // At 30 x 10 the padding of 40 alone exceeds both sides, and with no children there is no
        // row to divide the height by.
        var grid = Grid<GridFlex>(new Vector2(width, height), children);
        grid.Landscape = new FlexOrientationSettings { ItemsPerRow = 4, HeightBehaviour = GridFlex.FlexBehaviour.FitToContainerHeight };
        Lay(grid);

        Assert.True(float.IsFinite(grid.CellSize.X) && float.IsFinite(grid.CellSize.Y), $"cells of {grid.CellSize}");
        Assert.True(grid.CellSize.X >= 0 && grid.CellSize.Y >= 0, $"cells of {grid.CellSize}");
    }

    [Fact]
    public void The_dual_layout_shares_its_width_by_percentages_that_it_normalises()
    {
        var grid = Grid<ExperimentalDualLayout>(new Vector2(1000, 600), children: 2);
        grid.UsePercentages = true;
        grid.LandScapeFlexPercents = [1, 3];
        Lay(grid);

        // The sum 4 turns 1 and 3 into 0.25 and 0.75, which replace the values set. The shares are
        // taken of the full 1000, padding not deducted.
        Assert.Equal([0.25f, 0.75f], grid.LandScapeFlexPercents);
        var (first, second) = (grid.GameObject.Children[0].Transform, grid.GameObject.Children[1].Transform);
        Assert.Equal(250, first.Size.X, 2);
        Assert.Equal(750, second.Size.X, 2);
        Assert.Equal((0f, 1f), (first.Pivot.X, second.Pivot.X));
    }

    [Fact]
    public void The_dual_layout_leaves_its_children_alone_with_percentages_that_sum_to_nothing_and_with_one_child()
    {
        var grid = Grid<ExperimentalDualLayout>(new Vector2(1000, 600), children: 1);
        grid.UsePercentages = true;
        // Dividing by a sum of 0 would give NaN, so the values must come back unchanged.
        grid.LandScapeFlexPercents = [0, 0];
        Lay(grid);
        Assert.Equal([0f, 0f], grid.LandScapeFlexPercents);

        grid.LandScapeFlexPercents = [2];
        Lay(grid);
        var only = grid.GameObject.Children[0].Transform;
        Assert.Equal(1000, only.Size.X, 2);
        Assert.True(float.IsFinite(only.Pivot.X));
    }

    [Theory]
    [InlineData(4, 3, 200, 100, 133.333f, 100)]
    [InlineData(4, 3, 100, 200, 100, 75)]
    [InlineData(0, 3, 100, 200, 100, 200)]
    public void Aspect_scaling_gives_the_largest_cell_of_the_desired_shape(float desiredX, float desiredY, float maxX, float maxY, float x, float y)
    {
        // In 200 x 100 the height limits: 100 * 4 / 3 = 133.33 wide. In 100 x 200 the width
        // limits: 100 * 3 / 4 = 75 high. A desired side of 0 gives no usable ratio, and the whole
        // maximum comes back.
        var size = GridLayoutGroupFlexibleContainers.CalculateAspectFittedCellSize(new Vector2(desiredX, desiredY), new Vector2(maxX, maxY));
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
    }

    [Fact]
    public void The_switchers_cell_size_counts_only_active_children_for_its_rows()
    {
        var grid = Grid<GridLayoutGroup>(new Vector2(420, 420), children: 6);
        foreach (var child in grid.GameObject.Children.Skip(2))
        {
            child.SetActive(false);
        }

        var flexer = grid.GameObject.AddComponent<GridLayoutGroupFlexibleContainers>();
        var config = new GridLayoutGroupOrientationSwitcher.GridLayoutConfig { spacing = (10, 10), useFlex = true };
        config.flexSettings.columns = 2;
        config.flexSettings.HeightBehaviour = GridLayoutGroupFlexibleContainers.GridFlexBehaviour.FitToContainerHeight;

        // Two active children in two columns make one row: (420 - 10) / 2 = 205 wide and the full
        // 420 high, without the grid's padding of 20. Counting all six would give three rows. With
        // none active, below, the height is still that of one row.
        Assert.Equal(new Vector2(205, 420), flexer.CalculateCellSize(grid, config));
        grid.GameObject.Children[0].SetActive(false);
        grid.GameObject.Children[1].SetActive(false);
        Assert.Equal(new Vector2(205, 420), flexer.CalculateCellSize(grid, config));
    }

    [Theory]
    [InlineData(1280, 800, 475, 560)]
    [InlineData(800, 1280, 960, 275)]
    public void Two_panels_stand_side_by_side_in_landscape_and_stacked_in_portrait(int screenWidth, int screenHeight, float width, float height)
    {
        _world.ScreenSize = new Vector2(screenWidth, screenHeight);
        var group = Grid<DuoPanelLayoutGroup>(new Vector2(1000, 600), children: 2);
        group.spacing = new Vector2(10, 10);
        group.itemSettings = [.. group.GameObject.Children.Select(c => new DuoPanelItemSettings { RectTransform = c.Transform })];
        Lay(group);

        var rects = group.GameObject.Children.Select(c => c.Transform).ToList();
        // Inside the padding 960 x 560 remain. Side by side each panel gets (960 - 10) / 2 = 475
        // of the width, stacked (560 - 10) / 2 = 275 of the height.
        Assert.All(rects, r => Assert.Equal(new Vector2(width, height), r.Size));
        Assert.NotEqual(rects[0].LocalRect.Position, rects[1].LocalRect.Position);
    }

    [Fact]
    public void One_panel_alone_fills_the_group()
    {
        var group = Grid<DuoPanelLayoutGroup>(new Vector2(1000, 600), children: 1);
        group.itemSettings = [new DuoPanelItemSettings { RectTransform = group.GameObject.Children[0].Transform }];
        Lay(group);
        Assert.Equal(new Vector2(960, 560), group.GameObject.Children[0].Transform.Size);

        group.constraintCount = 0;
        Assert.Equal(1, group.constraintCount);
    }

    [Fact]
    public void The_orientation_switcher_applies_its_settings_a_frame_after_it_is_enabled_and_on_every_turn()
    {
        using var app = new AppHarness();
        app.Until(() => ScreenOrientationManager.Instance is not null, what: "the orientation service");
        var grid = new GameObject("Grid").AddComponent<GridLayoutGroup>();
        var switcher = grid.GameObject.AddComponent<GridLayoutGroupOrientationSwitcher>(s =>
        {
            s.gridToModify = grid;
            s.landscapeConfig = new() { cellSize = (200, 150), constraint = GridConstraint.FixedColumnCount, constraintCount = 5 };
            s.portraitConfig = new() { cellSize = (120, 90), constraint = GridConstraint.FixedColumnCount, constraintCount = 3 };
        });
        // No frame has run since the switcher was added, so the grid still has its own 100 x 100;
        // the landscape values arrive with the frames below.
        Assert.Equal(new Vector2(100, 100), grid.CellSize);

        app.Frames(2);
        Assert.Equal((new Vector2(200, 150), 5), (grid.CellSize, grid.ConstraintCount));

        switcher.HandleScreenOrientationChangedEvent(ScreenOrientation.PortraitUpsideDown);
        Assert.Equal((new Vector2(120, 90), 3), (grid.CellSize, grid.ConstraintCount));
        // Unknown keeps what was last applied, here the portrait values.
        switcher.HandleScreenOrientationChangedEvent(ScreenOrientation.Unknown);
        Assert.Equal((new Vector2(120, 90), 3), (grid.CellSize, grid.ConstraintCount));

        app.World.Services.Get<ScreenService>().Simulate(ScreenOrientation.Portrait);
        // The direct calls above already left the count at 3, so the wait also asks for the
        // service's orientation; otherwise it could end before the turn had happened.
        app.Until(() => grid.ConstraintCount == 3 && ScreenOrientationManager.Instance!.Orientation == ScreenOrientation.Portrait, what: "the turn");
        app.World.Services.Get<ScreenService>().Simulate(ScreenOrientation.LandscapeRight);
        app.Until(() => grid.ConstraintCount == 5, what: "the turn back");
    }

    [Fact]
    public void A_safe_area_panel_follows_the_screens_free_part_on_the_axes_asked_for()
    {
        using var app = new AppHarness();
        var screen = app.World.Services.Get<ScreenService>();
        var panel = new GameObject("Panel").AddComponent<SafeArea>(s => s.ConformY = false);
        panel.Transform.AnchorMin = new Vector2(0, 0.1f);
        panel.Transform.AnchorMax = new Vector2(1, 0.9f);
        app.Frames(2);
        // Masks the Y anchors so that only X is compared: 0 to 1 without insets.
        Assert.Equal((Vector2.Zero, Vector2.One), (panel.Transform.AnchorMin * new Vector2(1, 0), panel.Transform.AnchorMax * new Vector2(1, 0) + new Vector2(0, 1)));

        screen.SimulateSafeAreaInsets(64, 20, 128, 0);
        app.Frames(2);
        // On X, 64 / 1280 = 0.05 and 1 - 128 / 1280 = 0.9. The vertical inset of 20 changes
        // nothing, as ConformY is off.
        Assert.Equal(new Vector2(0.05f, 0.1f), panel.Transform.AnchorMin);
        Assert.Equal(new Vector2(0.9f, 0.9f), panel.Transform.AnchorMax);
    }

    private static T Grid<T>(Vector2 size, int children) where T : LayoutGroup, new()
    {
        var root = new GameObject("Grid");
        // With both anchors at one point, SizeDelta is the size itself and no parent enters into
        // it.
        root.Transform.AnchorMin = Vector2.Zero;
        root.Transform.AnchorMax = Vector2.Zero;
        root.Transform.SizeDelta = size;
        var grid = root.AddComponent<T>(g => g.Padding = new RectOffset(20));
        if (grid is GridLayoutGroup plain)
        {
            plain.Spacing = new Vector2(10, 10);
        }

        for (var i = 0; i < children; i++)
        {
            _ = new GameObject($"Item{i}", root);
        }

        return grid;
    }

    private static void Lay(LayoutGroup group)
    {
        // The horizontal passes come first because a cell's height may follow from its width, as
        // with WidthControlsHeight.
        group.CalculateLayoutInputHorizontal();
        group.SetLayoutHorizontal();
        group.CalculateLayoutInputVertical();
        group.SetLayoutVertical();
    }
}
