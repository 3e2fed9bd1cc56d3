using System.Numerics;
using Platform;
using GridLayoutConfig = GridLayoutGroupOrientationSwitcher.GridLayoutGroupOrientationSwitcher.GridLayoutConfig;

namespace GridLayoutGroupOrientationSwitcher;

/// <summary>
/// Derives a grid's cell size from its rectangle: a given number of columns fits the width, and the rows
/// (every child object, active or not, takes a cell) share the height. Holds no state.
/// </summary>
public class GridLayoutGroupFlexibleContainers
{
    public enum GridFlexBehaviour
    {
        FitToContainerHeight = 0,
        SetHeightToWidth = 1,
        UseFixedHeight = 2,
        PreserveAspectScaling = 3,
    }

    public Vector2 CalculateCellSize(GridLayoutGroup activeGrid, GridLayoutConfig config)
    {
        ArgumentNullException.ThrowIfNull(activeGrid);
        ArgumentNullException.ThrowIfNull(config);
        RectF grid = activeGrid.Node.Rect.Rect;
        float w = GetMaxItemWidth(grid, config);
        float h = GetMaxItemHeight(grid, config, activeGrid);
        FlexOrientationSettings settings = config.flexSettings;
        return settings.HeightBehaviour switch
        {
            GridFlexBehaviour.FitToContainerHeight => new Vector2(w, h),
            GridFlexBehaviour.SetHeightToWidth => new Vector2(w, w),
            GridFlexBehaviour.UseFixedHeight => new Vector2(w, settings.FixedHeight),
            GridFlexBehaviour.PreserveAspectScaling => CalculateAspectFittedCellSize(settings.preservedAspectDesiredCellSize, new Vector2(w, h)),
            _ => Vector2.Zero,
        };
    }

    /// <summary>Rows for every child object of the grid, inactive ones included.</summary>
    public int GetNumberOfRows(GridLayoutGroup activeGrid, GridLayoutConfig config)
    {
        ArgumentNullException.ThrowIfNull(activeGrid);
        ArgumentNullException.ThrowIfNull(config);
        return (int)MathF.Ceiling(activeGrid.Node.ChildCount / (float)config.flexSettings.columns);
    }

    public float GetMaxItemWidth(RectF grid, GridLayoutConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return (grid.Width - GetXSpacing(config) - config.padding.Horizontal) / config.flexSettings.columns;
    }

    /// <summary>The rows' share of the height; 0 for a grid without children (no rows to share it).</summary>
    public float GetMaxItemHeight(RectF grid, GridLayoutConfig config, GridLayoutGroup activeGrid)
    {
        ArgumentNullException.ThrowIfNull(config);
        int rows = GetNumberOfRows(activeGrid, config);
        if (rows == 0)
        {
            return 0;
        }

        return (grid.Height - (config.spacing.Y * (rows - 1)) - config.padding.Vertical) / rows;
    }

    public float GetXSpacing(GridLayoutConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.spacing.X * (config.flexSettings.columns - 1);
    }

    public float GetYSpacing(int rows, GridLayoutConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.spacing.Y * (rows - 1);
    }

    /// <summary>
    /// The largest cell of the desired shape inside the maximum: full width when the maximum is at least as
    /// tall for its width as the shape (ties too), otherwise full height. A desired size that is not positive
    /// has no shape to keep, so the cell takes the whole maximum.
    /// </summary>
    public static Vector2 CalculateAspectFittedCellSize(Vector2 desiredSize, Vector2 maxCellSize)
    {
        if (!(desiredSize.X > 0 && desiredSize.Y > 0))
        {
            return maxCellSize;
        }

        float k = desiredSize.Y / desiredSize.X;
        return maxCellSize.Y / maxCellSize.X >= k
            ? new Vector2(maxCellSize.X, maxCellSize.X * k)
            : new Vector2(maxCellSize.Y / k, maxCellSize.Y);
    }

    /// <summary>The settings of one derivation.</summary>
    [Serializable]
    public class FlexOrientationSettings
    {
        private int _columns = 1;

        public GridFlexBehaviour HeightBehaviour = GridFlexBehaviour.FitToContainerHeight;

        /// <summary>Columns of the grid; never below 1 (a smaller value is taken as 1).</summary>
        public int columns
        {
            get => _columns;
            set => _columns = Math.Max(1, value);
        }

        /// <summary>The cell height for <see cref="GridFlexBehaviour.UseFixedHeight"/>.</summary>
        public float FixedHeight;

        /// <summary>The cell shape kept by <see cref="GridFlexBehaviour.PreserveAspectScaling"/>.</summary>
        public Vector2 preservedAspectDesiredCellSize;

        public FlexOrientationSettings Copy() => (FlexOrientationSettings)MemberwiseClone();
    }
}
