/*
 * Checks the arithmetic that turns a container, its padding, spacing and column count into a cell
 * size. Grid builds a 1000 x 600 node and steps the stage so that its rectangle is laid out,
 * Example supplies the matching configuration, and the tests call the calculator directly. The
 * calculator is one static instance used by all tests, so results must depend on the arguments
 * alone. Row count feeds the vertical spacing, which feeds the greatest cell height, which the
 * height behaviour may then use.
 */
using System.Numerics;
using GridLayoutGroupOrientationSwitcher;
using Platform;
using Behaviour = GridLayoutGroupOrientationSwitcher.GridLayoutGroupFlexibleContainers.GridFlexBehaviour;
using Switcher = GridLayoutGroupOrientationSwitcher.GridLayoutGroupOrientationSwitcher;

namespace GameTests.ScreenLayout;

/// <summary>The cell size that the switcher derives for a configuration that asks for it.</summary>
public class FlexibleContainersTests
{
    private static readonly GridLayoutGroupFlexibleContainers Flexer = new();

    /// <summary>The worked example: a 1000 x 600 grid, padding 10, 10, 20, 20, spacing (10, 20), four columns.</summary>
    private static Switcher.GridLayoutConfig Example(Behaviour behaviour) => new()
    {
        padding = new Padding(10, 10, 20, 20),
        spacing = new Vector2Int(10, 20),
        useFlex = true,
        flexSettings = new GridLayoutGroupFlexibleContainers.FlexOrientationSettings
        {
            HeightBehaviour = behaviour,
            columns = 4,
            FixedHeight = 42,
            preservedAspectDesiredCellSize = new Vector2(100, 50),
        },
    };

    /// <summary>
    /// The first children are the ones switched off, so inactive must not exceed children.
    /// </summary>
    private static GridLayoutGroup Grid(Stage stage, int children, int inactive = 0)
    {
        Node node = stage.Box("Grid", 1000, 600, children);
        for (int i = 0; i < inactive; i++)
        {
            node.GetChild(i).SetActive(false);
        }

        var grid = node.AddComponent(new GridLayoutGroup());
        stage.Step();
        return grid;
    }

    /// <summary>
    /// Width is (1000 - 20 padding - 30 gaps) / 4 = 237.5, and fitted height is (600 - 40 - 40) / 3
    /// = 173.333. Keeping 100:50 at full width gives 118.75, which fits below that. An undefined
    /// behaviour value yields a zero cell.
    /// </summary>
    [Theory]
    [InlineData(Behaviour.FitToContainerHeight, 237.5f, 173.333f)]
    [InlineData(Behaviour.SetHeightToWidth, 237.5f, 237.5f)]
    [InlineData(Behaviour.UseFixedHeight, 237.5f, 42f)]
    [InlineData(Behaviour.PreserveAspectScaling, 237.5f, 118.75f)]
    [InlineData((Behaviour)9, 0f, 0f)]
    public void Ten_children_in_four_columns_give_the_worked_examples_cells(Behaviour behaviour, float width, float height)
    {
        using var stage = new Stage();
        GridLayoutGroup grid = Grid(stage, 10);
        Switcher.GridLayoutConfig config = Example(behaviour);
        // Gaps lie only between cells: four columns have three gaps of 10, and three rows have two
        // of 20. Ten children over four columns round up to three rows.
        Assert.Equal(30f, Flexer.GetXSpacing(config));
        Assert.Equal(3, Flexer.GetNumberOfRows(grid, config));
        Assert.Equal(40f, Flexer.GetYSpacing(3, config));

        Vector2 cell = Flexer.CalculateCellSize(grid, config);
        Assert.Equal(width, cell.X, 3);
        Assert.Equal(height, cell.Y, 3);
    }

    /// <summary>
    /// Five children in two columns need three rows because the last, half-filled row counts. A
    /// column count of 0 or -3 acts as one column, giving seven rows for seven children.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2, 3)] // inactive children take rows too
    [InlineData(5, 0, 2, 3)]
    [InlineData(4, 4, 2, 2)]
    [InlineData(7, 0, 0, 7)] // no column count below 1
    [InlineData(7, 0, -3, 7)]
    public void Every_child_object_counts_as_a_cell_active_or_not(int children, int inactive, int columns, int rows)
    {
        using var stage = new Stage();
        GridLayoutGroup grid = Grid(stage, children, inactive);
        Switcher.GridLayoutConfig config = Example(Behaviour.FitToContainerHeight);
        config.flexSettings.columns = columns;
        Assert.Equal(rows, Flexer.GetNumberOfRows(grid, config));
    }

    /// <summary>
    /// With no height available, the fitted width still stands, but an aspect-preserving cell
    /// shrinks to zero on both axes.
    /// </summary>
    [Theory]
    [InlineData(Behaviour.FitToContainerHeight, 237.5f, 0f)]
    [InlineData(Behaviour.PreserveAspectScaling, 0f, 0f)]
    public void A_grid_without_children_gets_cells_of_no_height_rather_than_a_division_by_zero(Behaviour behaviour, float width, float height)
    {
        using var stage = new Stage();
        GridLayoutGroup grid = Grid(stage, 0);
        Switcher.GridLayoutConfig config = Example(behaviour);
        Assert.Equal(0f, Flexer.GetMaxItemHeight(grid.Node.Rect.Rect, config, grid));
        Assert.Equal(new Vector2(width, height), Flexer.CalculateCellSize(grid, config));
    }

    /// <summary>
    /// The tighter axis decides: 100 x 50 inside 237.5 x 173.333 scales by 2.375 to 237.5 x 118.75.
    /// A zero or negative side in the desired shape defines no ratio, so the maximum is returned
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 200, 100, 100, 100)] // the maximum is wider than the shape: full height
    [InlineData(100, 50, 100, 300, 100, 50)] // taller: full width
    [InlineData(100, 50, 237.5f, 173.333f, 237.5f, 118.75f)]
    [InlineData(0, 0, 200, 100, 200, 100)] // no shape to keep: the whole maximum
    [InlineData(100, 0, 200, 100, 200, 100)]
    [InlineData(-100, 50, 200, 100, 200, 100)]
    public void An_aspect_fitted_cell_keeps_the_desired_shape_inside_the_maximum(float dx, float dy, float mx, float my, float x, float y)
    {
        Vector2 cell = GridLayoutGroupFlexibleContainers.CalculateAspectFittedCellSize(new Vector2(dx, dy), new Vector2(mx, my));
        Assert.Equal(x, cell.X, 3);
        Assert.Equal(y, cell.Y, 3);
    }
}
