using System.Collections;
using Platform;
using VorlaScreenOrientationManager;

namespace GridLayoutGroupOrientationSwitcher;

/// <summary>
/// Drives a grid beside it with one configuration for landscape and one for portrait: the matching one is
/// applied on the frame after the switcher becomes active and on every orientation change that the
/// <see cref="ScreenOrientationManager"/> announces. Auto-rotation leaves the grid as it is.
/// </summary>
public class GridLayoutGroupOrientationSwitcher : Component
{
    private const string NoManager = "No active screen orientation manager found!";

    public GridLayoutGroup? gridToModify;

    /// <summary>Applied for landscape left and right ("LandscapeModeConfig").</summary>
    public GridLayoutConfig landscapeConfig = new();

    /// <summary>Applied for portrait and portrait upside down ("PortraitModeConfig").</summary>
    public GridLayoutConfig portraitConfig = new();

    private GridLayoutGroupFlexibleContainers _flexer = new();
    private Action<ScreenOrientation>? _handler;

    public GridLayoutGroup? GridToModify => gridToModify;

    protected override void OnEnabled()
    {
        if (!ScreenOrientationManager.IsInitialized)
        {
            throw new InvalidOperationException(NoManager);
        }

        ScreenOrientationManager manager = ScreenOrientationManager.Instance!;
        StartRoutine(UpdateVisualsOnNextFrame(manager.Orientation));
        _handler ??= HandleScreenOrientationChangedEvent;
        manager.OnScreenOrientationChanged += _handler;
    }

    protected override void OnDisabled()
    {
        if (ScreenOrientationManager.IsInitialized && _handler is not null)
        {
            ScreenOrientationManager.Instance!.OnScreenOrientationChanged -= _handler;
        }
    }

    /// <summary>Waits a frame, then applies the configuration for the manager's orientation at that moment (the argument is not used).</summary>
    public IEnumerator UpdateVisualsOnNextFrame(ScreenOrientation newOrientation)
    {
        yield return null;
        if (ScreenOrientationManager.Instance is { IsAlive: true } manager)
        {
            HandleScreenOrientationChangedEvent(manager.Orientation);
        }
    }

    /// <summary>Applies the configuration for the orientation; auto-rotation keeps the grid as it is.</summary>
    public void HandleScreenOrientationChangedEvent(ScreenOrientation newOrientation)
    {
        switch (newOrientation)
        {
            case ScreenOrientation.Portrait:
            case ScreenOrientation.PortraitUpsideDown:
                ApplyGridConfig(portraitConfig);
                break;
            case ScreenOrientation.LandscapeLeft:
            case ScreenOrientation.LandscapeRight:
                ApplyGridConfig(landscapeConfig);
                break;
            case ScreenOrientation.AutoRotation:
                return;
            default:
                throw new ArgumentOutOfRangeException(
                    nameof(newOrientation),
                    newOrientation,
                    "The grid has a configuration for portrait (1, 2) and landscape (3, 4) only; auto-rotation (5) keeps it as it is.");
        }
    }

    /// <summary>
    /// Writes a configuration into the grid: its count constraint first (with a derived cell size, the count
    /// before the constraint; otherwise the constraint before the count), then the cell size, the padding
    /// (the configuration's own, shared from then on), the spacing, the start corner, the start axis and the
    /// child alignment.
    /// </summary>
    public void ApplyGridConfig(GridLayoutConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        GridLayoutGroup grid = gridToModify ?? throw new InvalidOperationException(
            $"{nameof(GridLayoutGroupOrientationSwitcher)} on \"{Node.Name}\" has no grid to drive; set {nameof(gridToModify)} when the screen is built.");

        System.Numerics.Vector2 cellSize;
        if (config.useFlex)
        {
            grid.ConstraintCount = 0;
            grid.Constraint = GridConstraint.Flexible;

            // From the configuration's padding and spacing, before they are written into the grid.
            cellSize = _flexer.CalculateCellSize(grid, config);
        }
        else
        {
            grid.Constraint = config.constraint;
            grid.ConstraintCount = config.constraintCount;
            cellSize = config.cellSize;
        }

        grid.CellSize = cellSize;
        grid.Padding = config.padding;
        grid.Spacing = config.spacing;
        grid.StartCorner = config.startCorner;
        grid.StartAxis = config.startAxis;
        grid.ChildAlignment = config.childAlignment;
    }

    protected override void OnCloned(CloneMap map)
    {
        // A copy owns its configurations (and so its paddings), as the original does.
        landscapeConfig = landscapeConfig.Copy();
        portraitConfig = portraitConfig.Copy();
        _flexer = new GridLayoutGroupFlexibleContainers();
        _handler = null;
    }

    /// <summary>One grid configuration, authored per screen.</summary>
    [Serializable]
    public class GridLayoutConfig
    {
        public Padding padding = new();
        public Vector2Int cellSize = Vector2Int.Zero;
        public Vector2Int spacing = Vector2Int.Zero;
        public GridCorner startCorner;
        public GridAxis startAxis;
        public TextAnchor childAlignment;
        public GridConstraint constraint;
        public int constraintCount;

        /// <summary>Derive the cell size with <see cref="GridLayoutGroupFlexibleContainers"/> instead of <see cref="cellSize"/>.</summary>
        public bool useFlex;
        public GridLayoutGroupFlexibleContainers.FlexOrientationSettings flexSettings = new();

        /// <summary>A configuration with the same values and a padding and settings of its own.</summary>
        public GridLayoutConfig Copy()
        {
            var copy = (GridLayoutConfig)MemberwiseClone();
            copy.padding = padding.Copy();
            copy.flexSettings = flexSettings.Copy();
            return copy;
        }
    }
}
