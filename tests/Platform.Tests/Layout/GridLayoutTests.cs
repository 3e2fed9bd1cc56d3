/*
 * Checks where a grid layout group puts its children, what size it asks for and which changes make
 * it lay out again. Each test builds a LayoutKit, makes a grid through MakeGrid, sets properties
 * on it, steps a frame and reads the children's CanvasBounds. A property set on a grid shows up in
 * those bounds after the next kit.Step, so a step stands between each change and its assertions.
 * The y axis points up, so lower rows have smaller y values and expected positions are counted
 * down from GridTop.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Layout;

public class GridLayoutTests
{
    // The grid's box spans x 100..1100 and y 100..700 on the canvas.
    private const float GridLeft = 100;
    private const float GridTop = 700;

    /// <summary>
    /// The box hangs from its top-left corner: y is GridTop - height, so a grid of any height
    /// starts at x 100 and y 700. No frame is stepped here, which lets a test set the group up
    /// before its first layout.
    /// </summary>
    private static (Node Node, GridLayoutGroup Grid) MakeGrid(LayoutKit kit, int children, float width = 1000, float height = 600)
    {
        Node node = LayoutKit.Box(kit.CanvasNode, "grid", GridLeft, GridTop - height, width, height);
        GridLayoutGroup grid = node.AddComponent<GridLayoutGroup>();
        LayoutKit.Children(node, children);
        return (node, grid);
    }

    // Cells as "column,row", counted from the left and from the top of the block.
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, "0,0 1,0 2,0 0,1 1,1")]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, "2,0 1,0 0,0 2,1 1,1")]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, "0,1 1,1 2,1 0,0 1,0")]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, "2,1 1,1 0,1 2,0 1,0")]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, "0,0 0,1 1,0 1,1 2,0")]
    [InlineData(GridCorner.UpperRight, GridAxis.Vertical, "2,0 2,1 1,0 1,1 0,0")]
    [InlineData(GridCorner.LowerLeft, GridAxis.Vertical, "0,1 0,0 1,1 1,0 2,1")]
    [InlineData(GridCorner.LowerRight, GridAxis.Vertical, "2,1 2,0 1,1 1,0 0,1")]
    public void Five_children_in_three_fixed_columns_fill_from_the_start_corner_along_the_start_axis(GridCorner corner, GridAxis axis, string cells)
    {
        using var kit = new LayoutKit();
        var (node, grid) = MakeGrid(kit, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new Padding(5, 7, 11, 13);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        kit.Step();

        // Token i names the cell of child i. In "2,0 1,0 0,0 2,1 1,1" the fourth child starts the
        // second row at the right, and the empty sixth cell is at the left.
        string[] expected = cells.Split(' ');
        for (int i = 0; i < expected.Length; i++)
        {
            int column = int.Parse(expected[i].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);
            int row = int.Parse(expected[i].Split(',')[1], System.Globalization.CultureInfo.InvariantCulture);
            // The pitch is a cell plus its gap: 100 + 10 across, 50 + 20 down. Only the left and
            // top padding count, as the default alignment keeps the block at the upper left. Cell
            // 1,1 gives left 100 + 5 + 110 = 215 and top 700 - 11 - 70 = 619.
            float left = GridLeft + 5 + (column * 110);
            float top = GridTop - 11 - (row * 70);
            // RectF takes the lower-left corner, so the cell height comes off the top: cell 1,1
            // has y 569.
            LayoutKit.AssertRect(new RectF(left, top - 50, 100, 50), node.GetChild(i).Rect.CanvasBounds);
        }
    }

    /// <summary>
    /// A line of n cells needs n x 100 + (n - 1) x 10. Three need 320, so 319 still holds two; 1000
    /// holds nine (980) but not ten (1090).
    /// </summary>
    [Theory]
    [InlineData(GridAxis.Horizontal, 99, 1)] // too narrow for one cell: still one
    [InlineData(GridAxis.Horizontal, 210, 2)] // exactly two cells and a gap
    [InlineData(GridAxis.Horizontal, 319, 2)]
    [InlineData(GridAxis.Horizontal, 320, 3)]
    [InlineData(GridAxis.Horizontal, 1000, 9)]
    [InlineData(GridAxis.Vertical, 210, 2)]
    [InlineData(GridAxis.Vertical, 1000, 9)]
    public void A_flexible_grid_fits_as_many_cells_along_its_start_axis_as_the_rectangle_allows(GridAxis axis, float extent, int expectedAlong)
    {
        using var kit = new LayoutKit();
        bool horizontal = axis == GridAxis.Horizontal;
        var (node, grid) = MakeGrid(kit, 12, horizontal ? extent : 1000, horizontal ? 600 : extent);
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.StartAxis = axis;
        kit.Step();

        // Distinct left edges count the columns, distinct lower edges the rows. The sets compare
        // floats exactly, so cells of one column must come out with the very same X.
        var xs = new HashSet<float>();
        var ys = new HashSet<float>();
        for (int i = 0; i < node.ChildCount; i++)
        {
            xs.Add(node.GetChild(i).Rect.CanvasBounds.X);
            ys.Add(node.GetChild(i).Rect.CanvasBounds.Y);
        }

        int along = horizontal ? xs.Count : ys.Count;
        int across = horizontal ? ys.Count : xs.Count;
        Assert.Equal(expectedAlong, along);
        // Twelve children divided by the cells along the axis, rounded up: 9 along gives 20 / 9 =
        // 2 lines, 1 along gives 12.
        Assert.Equal((12 + expectedAlong - 1) / expectedAlong, across);
    }

    // A 2x2 block of 100-unit cells in a 1000x600 grid padded (left 10, right 20, top 30, bottom 40): 970x530 inside.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 30)]
    [InlineData(TextAnchor.UpperCenter, 395, 30)]
    [InlineData(TextAnchor.MiddleLeft, 10, 195)]
    [InlineData(TextAnchor.MiddleCenter, 395, 195)]
    [InlineData(TextAnchor.MiddleRight, 780, 195)]
    [InlineData(TextAnchor.LowerLeft, 10, 360)]
    [InlineData(TextAnchor.LowerRight, 780, 360)]
    public void The_block_of_cells_is_placed_inside_the_padding_by_the_child_alignment(TextAnchor alignment, float blockLeft, float blockTop)
    {
        using var kit = new LayoutKit();
        var (node, grid) = MakeGrid(kit, 4);
        // ConstraintCount stays at its default, which has to be 2 for the fourth child to land in
        // the second column of the second row.
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.CellSize = new Vector2(100, 100);
        grid.Padding = new Padding(10, 20, 30, 40);
        grid.ChildAlignment = alignment;
        kit.Step();

        // Children 0 and 3 are opposite corners of the block, so together they pin its place and
        // extent. For MiddleCenter the block starts at 10 + (970 - 200) / 2 = 395 and 30 + (530 -
        // 200) / 2 = 195, which puts child 0 at (495, 405).
        LayoutKit.AssertRect(new RectF(GridLeft + blockLeft, GridTop - blockTop - 100, 100, 100), node.GetChild(0).Rect.CanvasBounds);
        LayoutKit.AssertRect(new RectF(GridLeft + blockLeft + 100, GridTop - blockTop - 200, 100, 100), node.GetChild(3).Rect.CanvasBounds);
    }

    [Fact]
    public void Changing_a_shared_padding_re_lays_out_every_grid_that_uses_it()
    {
        using var kit = new LayoutKit();
        var (first, firstGrid) = MakeGrid(kit, 1);
        Node second = LayoutKit.Box(kit.CanvasNode, "second", 0, 0, 500, 500);
        GridLayoutGroup secondGrid = second.AddComponent<GridLayoutGroup>();
        LayoutKit.Children(second, 1);
        var padding = new Padding(10, 0, 0, 0);
        firstGrid.Padding = padding;
        secondGrid.Padding = padding;
        kit.Step();
        Assert.Equal(GridLeft + 10, first.GetChild(0).Rect.CanvasBounds.X, 3);

        // Only the Padding object changes; neither grid's property is assigned again, so both
        // groups must notice a change inside the object they share.
        padding.Left = 50;
        kit.Step();
        Assert.Equal(GridLeft + 50, first.GetChild(0).Rect.CanvasBounds.X, 3);
        Assert.Equal(50, second.GetChild(0).Rect.CanvasBounds.X, 3);
    }

    [Fact]
    public void Inactive_children_are_skipped_and_take_their_cell_again_when_switched_back_on()
    {
        using var kit = new LayoutKit();
        var (node, grid) = MakeGrid(kit, 4);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.CellSize = new Vector2(100, 100);
        // With child 1 off, children 2 and 3 close up to x 200 and 300. Switched on again, child 1
        // regains x 200 and child 3 goes to 400.
        node.GetChild(1).SetActive(false);
        kit.Step();
        Assert.Equal(GridLeft + 100, node.GetChild(2).Rect.CanvasBounds.X, 3);
        Assert.Equal(GridLeft + 200, node.GetChild(3).Rect.CanvasBounds.X, 3);

        node.GetChild(1).SetActive(true);
        kit.Step();
        Assert.Equal(GridLeft + 100, node.GetChild(1).Rect.CanvasBounds.X, 3);
        Assert.Equal(GridLeft + 300, node.GetChild(3).Rect.CanvasBounds.X, 3);
    }

    [Fact]
    public void A_child_stays_in_its_cell_when_its_pivot_changes_after_the_grid_placed_it()
    {
        using var kit = new LayoutKit();
        var (node, grid) = MakeGrid(kit, 2);
        grid.CellSize = new Vector2(120, 80);
        kit.Step();
        RectF before = node.GetChild(1).Rect.CanvasBounds;

        // A rectangle is placed by its pivot, so a new pivot with the old position would shift it;
        // the grid has to place the child again.
        node.GetChild(1).Rect.Pivot = new Vector2(0.2f, 0.9f);
        kit.Step();
        LayoutKit.AssertRect(before, node.GetChild(1).Rect.CanvasBounds);
        // Ties the first layout to literal numbers, so the check above can't pass on two equally
        // wrong rectangles.
        LayoutKit.AssertRect(new RectF(GridLeft + 120, GridTop - 80, 120, 80), before);
    }

    [Fact]
    public void A_grid_asks_for_its_padding_plus_its_block_of_cells()
    {
        using var kit = new LayoutKit();
        var (node, grid) = MakeGrid(kit, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new Padding(5, 7, 11, 13);
        // The fitter sits on the grid's own node and replaces the 1000x600 box with the size the
        // grid asks for.
        node.AddComponent(new FitToContent { HorizontalFit = ContentFit.PreferredSize, VerticalFit = ContentFit.PreferredSize });
        kit.Step();

        // 3 columns: 5 + 7 + 3 x 100 + 2 x 10; 2 rows: 11 + 13 + 2 x 50 + 20.
        Assert.Equal(new Vector2(332, 144), node.Rect.Rect.Size);
        Assert.Equal(332, grid.PreferredWidth, 3);
        // Minimum and preferred height agree here, since rows of fixed cells have nothing to
        // shrink.
        Assert.Equal(144, grid.MinHeight, 3);
    }
}
