using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>Works out the cell size that lets a plain grid show a given number of columns in its rectangle.</summary>
public sealed class GridLayoutGroupFlexibleContainers : Component
{
    public enum GridFlexBehaviour
    {
        FitToContainerHeight = 0,
        SetHeightToWidth = 1,
        UseFixedHeight = 2,
        PreserveAspectScaling = 3,
    }

    public Vector2 CalculateCellSize(GridLayoutGroup grid, GridLayoutGroupOrientationSwitcher.GridLayoutConfig config)
    {
        var settings = config.flexSettings;
        var columns = Math.Max(1, settings.columns);
        var size = grid.Transform.Size;
        var padding = config.padding;
        var maxWidth = FlexCells.Split(size.X, padding.Left, padding.Right, config.spacing.X, columns);

        // Only the children that take part in the layout make rows.
        var children = grid.GameObject.Children.Count(c => c.ActiveSelf && !LayoutUtility.IgnoresLayout(c.Transform));
        var rows = (int)MathF.Ceiling(children / (float)columns);
        var maxHeight = FlexCells.Split(size.Y, padding.Top, padding.Bottom, config.spacing.Y, rows);
        return settings.HeightBehaviour switch
        {
            GridFlexBehaviour.FitToContainerHeight => new Vector2(maxWidth, maxHeight),
            GridFlexBehaviour.SetHeightToWidth => new Vector2(maxWidth, maxWidth),
            GridFlexBehaviour.UseFixedHeight => new Vector2(maxWidth, Math.Max(0f, settings.FixedHeight)),
            _ => CalculateAspectFittedCellSize(settings.preservedAspectDesiredCellSize, new Vector2(maxWidth, maxHeight)),
        };
    }

    /// <summary>The largest size of the desired shape that fits the given one; a shapeless desire gives the space itself.</summary>
    public static Vector2 CalculateAspectFittedCellSize(Vector2 desiredSize, Vector2 maxCellSize)
    {
        if (desiredSize.X <= 0 || desiredSize.Y <= 0 || maxCellSize.X <= 0)
        {
            return Vector2.Max(Vector2.Zero, maxCellSize);
        }

        var ratio = desiredSize.Y / desiredSize.X;
        return maxCellSize.Y / maxCellSize.X >= ratio
            ? new Vector2(maxCellSize.X, maxCellSize.X * ratio)
            : new Vector2(maxCellSize.Y / ratio, maxCellSize.Y);
    }

    /// <summary>The settings of one orientation.</summary>
    public sealed class FlexOrientationSettings
    {
        public GridFlexBehaviour HeightBehaviour;

        public int columns = 1;

        public float FixedHeight;

        public Vector2 preservedAspectDesiredCellSize = new(1, 1);
    }
}
