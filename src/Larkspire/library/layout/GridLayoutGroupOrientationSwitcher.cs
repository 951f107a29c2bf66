/*
 * Copies portraitConfig or landscapeConfig onto gridToModify whenever the orientation service
 * reports a turn. Enabling subscribes to the service and starts a routine that applies the current
 * orientation one frame later. Both paths go through HandleScreenOrientationChangedEvent, which
 * picks the set, and ApplyGridConfig, which writes it, asking the flexible-container component for
 * the cell size when the set calls for it. Disabling unsubscribes and forgets the service.
 */
using System.Collections;
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Frame;

namespace Larkspire.Library;

/// <summary>
/// Gives a plain grid one complete set of settings in portrait and another in landscape, following the
/// orientation service, a frame after it is enabled and on every turn.
/// </summary>
public sealed class GridLayoutGroupOrientationSwitcher : Component
{
    public GridLayoutGroup? gridToModify;

    public GridLayoutConfig landscapeConfig = new();

    public GridLayoutConfig portraitConfig = new();

    private GridLayoutGroupFlexibleContainers? _flexer;

    private ScreenOrientationManager? _orientation;

    private Routine? _firstApply;

    public GridLayoutGroup? GridToModify => gridToModify;

    /// <summary>
    /// An orientation that is neither portrait nor landscape leaves the grid as it is.
    /// </summary>
    public void HandleScreenOrientationChangedEvent(ScreenOrientation orientation)
    {
        if (orientation.IsPortrait())
        {
            ApplyGridConfig(portraitConfig);
        }
        else if (orientation.IsLandscape())
        {
            ApplyGridConfig(landscapeConfig);
        }
    }

    public void ApplyGridConfig(GridLayoutConfig config)
    {
        if (gridToModify is not { } grid)
        {
            return;
        }

        if (config.useFlex)
        {
            grid.Constraint = GridConstraint.Flexible;
            grid.ConstraintCount = 0;
            // Looked up here too, for a call that arrives before OnCreated has run.
            _flexer ??= GetComponent<GridLayoutGroupFlexibleContainers>() ?? AddComponent<GridLayoutGroupFlexibleContainers>();
            // Reads padding and spacing from the config, so it can run before they reach the grid.
            // Three columns in a width of 320 with spacing 10 and no padding come out 100 wide.
            // The size reflects the grid's rectangle and children at this moment; a later change
            // to either shows only after another apply.
            grid.CellSize = _flexer.CalculateCellSize(grid, config);
        }
        else
        {
            grid.Constraint = config.constraint;
            grid.ConstraintCount = config.constraintCount;
            grid.CellSize = new Vector2(config.cellSize.X, config.cellSize.Y);
        }

        grid.Padding = config.padding;
        grid.Spacing = new Vector2(config.spacing.X, config.spacing.Y);
        grid.StartCorner = config.startCorner;
        grid.StartAxis = config.startAxis;
        grid.ChildAlignment = config.childAlignment;
    }

    protected override void OnCreated() =>
        _flexer = GetComponent<GridLayoutGroupFlexibleContainers>() ?? AddComponent<GridLayoutGroupFlexibleContainers>();

    protected override void OnEnabled()
    {
        if (ScreenOrientationManager.Instance is not { } orientation)
        {
            Log.Error("No active screen orientation manager found!");
            return;
        }

        // Kept so that OnDisabled detaches from the same manager this call attaches to.
        _orientation = orientation;
        // Leaves a single pending apply when the component is disabled and enabled again in quick
        // succession.
        StopRoutine(_firstApply);
        _firstApply = StartRoutine(ApplyNextFrame());
        orientation.OnScreenOrientationChanged += HandleScreenOrientationChangedEvent;
    }

    protected override void OnDisabled()
    {
        if (_orientation is { IsAlive: true } orientation)
        {
            orientation.OnScreenOrientationChanged -= HandleScreenOrientationChangedEvent;
        }

        // Also turns a first apply that is still waiting into a no-op.
        _orientation = null;
    }

    private IEnumerator ApplyNextFrame()
    {
        yield return null;
        // Checked after the wait, since the component may have been disabled or the manager
        // destroyed meanwhile.
        if (_orientation is { IsAlive: true } orientation)
        {
            HandleScreenOrientationChangedEvent(orientation.Orientation);
        }
    }

    /// <summary>One complete set of a grid's settings.</summary>
    public sealed class GridLayoutConfig
    {
        public RectOffset padding;

        public (int X, int Y) cellSize;

        public (int X, int Y) spacing;

        public Corner startCorner;

        public Axis startAxis;

        public TextAnchor childAlignment;

        public GridConstraint constraint;

        public int constraintCount;

        /// <summary>
        /// When true, flexSettings decides the cell size, and cellSize, constraint and
        /// constraintCount go unread.
        /// </summary>
        public bool useFlex;

        public GridLayoutGroupFlexibleContainers.FlexOrientationSettings flexSettings = new();
    }
}
