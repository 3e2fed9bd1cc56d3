/*
 * Checks how GridLayoutScaler derives rows and columns from its child count and fit type, then
 * sizes cells to fill its rectangle. Each test passes a configured scaler to the Scaler helper,
 * which adds padding and spacing and attaches it to a box of children. A call to Step runs the
 * layout, after which the scaler's own fields hold the resulting counts and cell size. Those
 * fields are inputs as well as outputs: a fixed count, or the cell size on an unfitted axis, is
 * read from the same field the results appear in.
 */
using System.Numerics;
using Platform;

namespace GameTests.ScreenLayout;

/// <summary>The grid whose counts follow its children and whose cells fill its rectangle.</summary>
public class GridLayoutScalerTests
{
    /// <summary>
    /// Overwrites the padding and spacing of the scaler passed in, and leaves its fit type, counts,
    /// fit flags and cell size as the caller set them. The padding takes 20 from the width and 40
    /// from the height.
    /// </summary>
    private static GridLayoutScaler Scaler(Stage stage, int children, GridLayoutScaler scaler, float width = 1000, float height = 600)
    {
        Node node = stage.Box("Scaler", width, height, children);
        scaler.Padding = new Padding(10, 10, 20, 20);
        scaler.spacing = new Vector2(10, 20);
        return node.AddComponent(scaler);
    }

    /// <summary>
    /// The square root of 10 rounds up to 4 columns, and 10 / 4 rounds up to 3 rows.
    /// </summary>
    [Fact]
    public void Ten_children_fill_the_worked_examples_grid()
    {
        using var stage = new Stage();
        GridLayoutScaler scaler = Scaler(stage, 10, new GridLayoutScaler());
        stage.Step();

        Assert.Equal((3, 4, true, true), (scaler.rows, scaler.columns, scaler.fitX, scaler.fitY));
        Assert.Equal(237.5f, scaler.cellSize.X, 3);
        Assert.Equal(173.333f, scaler.cellSize.Y, 3);
        // Index 5 is the second cell of the second row: x = 10 + 237.5 + 10 = 257.5 and y = 20 +
        // 173.333 + 20 = 213.333.
        RectF sixth = Stage.InParent(scaler.Node.GetChild(5));
        Assert.Equal(257.5f, sixth.X, 3);
        Assert.Equal(213.333f, sixth.Y, 3);
        Assert.Equal(237.5f, sixth.Width, 3);
        Assert.Equal(173.333f, sixth.Height, 3);
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// The square root of 5 rounds up to 3. Width gives that count to the columns and Height gives
    /// it to the rows; the other count is 5 / 3 rounded up, 2. A fixed count is kept and the other
    /// follows from it: 1 row needs 5 columns, and 4 columns need 2 rows.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutScaler.FitType.Uniform, 0, 0, 2, 3)]
    [InlineData(GridLayoutScaler.FitType.Width, 0, 0, 2, 3)]
    [InlineData(GridLayoutScaler.FitType.Height, 0, 0, 3, 2)]
    [InlineData(GridLayoutScaler.FitType.FixedRows, 1, 0, 1, 5)]
    [InlineData(GridLayoutScaler.FitType.FixedColumns, 0, 4, 2, 4)]
    public void Five_children_take_rows_and_columns_by_the_fit_type(GridLayoutScaler.FitType fit, int rows, int columns, int expectedRows, int expectedColumns)
    {
        using var stage = new Stage();
        GridLayoutScaler scaler = Scaler(stage, 5, new GridLayoutScaler { fitType = fit, rows = rows, columns = columns, fitX = true, fitY = true });
        stage.Step();
        Assert.Equal((expectedRows, expectedColumns), (scaler.rows, scaler.columns));

        // The cells, gaps and padding fill the rectangle exactly on both fitted axes.
        Assert.Equal(1000f, (expectedColumns * scaler.cellSize.X) + ((expectedColumns - 1) * 10) + 20, 2);
        Assert.Equal(600f, (expectedRows * scaler.cellSize.Y) + ((expectedRows - 1) * 20) + 40, 2);
    }

    /// <summary>
    /// All four children set the 2 x 2 counts, but only three are placed, so child 2 moves up into
    /// the second cell and the last cell stays empty.
    /// </summary>
    [Fact]
    public void Inactive_children_count_towards_the_grid_and_the_active_ones_fill_it_row_by_row()
    {
        using var stage = new Stage();
        GridLayoutScaler scaler = Scaler(stage, 4, new GridLayoutScaler());
        scaler.Node.GetChild(1).SetActive(false);
        stage.Step();

        Assert.Equal((2, 2), (scaler.rows, scaler.columns));
        // The distance from one cell's start to the next, cell plus gap: 485 + 10 = 495 across and
        // 270 + 20 = 290 down.
        float column = scaler.cellSize.X + 10;
        float row = scaler.cellSize.Y + 20;
        var expected = new[] { (0, new Vector2(10, 20)), (2, new Vector2(10 + column, 20)), (3, new Vector2(10, 20 + row)) };
        foreach ((int child, Vector2 at) in expected)
        {
            RectF r = Stage.InParent(scaler.Node.GetChild(child));
            Assert.Equal(at.X, r.X, 3);
            Assert.Equal(at.Y, r.Y, 3);
        }
    }

    /// <summary>
    /// The last case has no active child at all, and its counts are still 1 x 2.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 2, 3)]
    [InlineData(5, 2, 2, 3)] // three active would make 2 x 2
    [InlineData(10, 9, 3, 4)]
    [InlineData(2, 2, 1, 2)]
    public void The_counts_follow_every_child_object_active_or_not(int children, int inactive, int rows, int columns)
    {
        using var stage = new Stage();
        GridLayoutScaler scaler = Scaler(stage, children, new GridLayoutScaler());
        for (int i = 0; i < inactive; i++)
        {
            scaler.Node.GetChild(i).SetActive(false);
        }

        stage.Step();
        Assert.Equal((rows, columns), (scaler.rows, scaler.columns));
    }

    /// <summary>
    /// Six children in 2 fixed rows make 3 columns. The fitted height replaces the authored 5 with
    /// (600 - 40 - 20) / 2 = 270, and with (400 - 40 - 20) / 2 = 170 after the resize. The width
    /// stays 120 throughout because fitX is false.
    /// </summary>
    [Fact]
    public void An_unfitted_axis_keeps_its_authored_cell_size_and_a_new_rectangle_resizes_only_the_cells()
    {
        using var stage = new Stage();
        GridLayoutScaler scaler = Scaler(stage, 6, new GridLayoutScaler
        {
            fitType = GridLayoutScaler.FitType.FixedRows,
            rows = 2,
            fitX = false,
            fitY = true,
            cellSize = new Vector2(120, 5),
        });
        stage.Step();
        Assert.Equal((2, 3), (scaler.rows, scaler.columns));
        Assert.Equal(new Vector2(120, 270), scaler.cellSize);
        Assert.Equal(120f, Stage.InParent(scaler.Node.GetChild(4)).Width, 3);

        scaler.Node.Rect.Size = new Vector2(1000, 400);
        stage.Step();
        Assert.Equal((2, 3), (scaler.rows, scaler.columns));
        Assert.Equal(new Vector2(120, 170), scaler.cellSize);
        Assert.Equal(170f, Stage.InParent(scaler.Node.GetChild(4)).Height, 3);
    }

    /// <summary>
    /// A fixed column count survives having no children, while the rows come to 0. The cell height
    /// must then be exactly 0, and the width must stay finite even where there are 0 columns to
    /// divide by.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutScaler.FitType.Uniform)]
    [InlineData(GridLayoutScaler.FitType.Height)]
    [InlineData(GridLayoutScaler.FitType.FixedColumns)]
    public void Without_children_there_are_no_rows_or_columns_and_fitted_cells_have_no_size(GridLayoutScaler.FitType fit)
    {
        using var stage = new Stage();
        GridLayoutScaler scaler = Scaler(stage, 0, new GridLayoutScaler { fitType = fit, columns = 3, fitX = true, fitY = true });
        stage.Step();
        Assert.Equal(0, scaler.rows);
        Assert.Equal(fit == GridLayoutScaler.FitType.FixedColumns ? 3 : 0, scaler.columns);
        Assert.Equal(0f, scaler.cellSize.Y);
        Assert.True(float.IsFinite(scaler.cellSize.X));
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// Neither case sets its fixed count, so it stays at 0. The layout reports this through the
    /// stage's errors, naming the axis at fault.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutScaler.FitType.FixedRows, "keeps rows fixed at 0; a fixed count must be at least 1.")]
    [InlineData(GridLayoutScaler.FitType.FixedColumns, "keeps columns fixed at 0; a fixed count must be at least 1.")]
    public void A_fixed_count_below_one_is_an_error(GridLayoutScaler.FitType fit, string message)
    {
        using var stage = new Stage();
        Scaler(stage, 3, new GridLayoutScaler { fitType = fit });
        stage.Step();
        Assert.Contains(stage.Errors, e => e.Contains(message, StringComparison.Ordinal));
    }
}
