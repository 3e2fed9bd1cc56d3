/*
 * Checks how GridFlex turns the screen's shape, its active children and its orientation settings
 * into columns, rows and a cell size, and how ExperimentalDualLayout shares out a container by
 * weights. Flex and Dual each put a box of children on a stage, deactivate some of them, then
 * attach the component under test and return it. Sizes are worked out during a layout pass, so
 * each test calls Step before it reads the component or the children's rectangles. A failure
 * inside a pass lands in stage.Errors instead of being thrown by Step, which is why several tests
 * inspect that list.
 */
using System.Numerics;
using GridLayoutGroupOrientationSwitcher;
using Platform;

namespace GameTests.ScreenLayout;

/// <summary>The grids that size their own cells on each layout pass from the screen's shape and their children.</summary>
public class GridFlexTests
{
    /// <summary>
    /// Padding takes 20 from the width and 40 from the height of the 1000 x 600 box. Four columns
    /// have three gaps of 10, so a cell is (1000 - 20 - 30) / 4 = 237.5 wide. When no portrait
    /// settings are passed, portrait gets 2 items per row, a value the copy test relies on.
    /// </summary>
    private static GridFlex Flex(Stage stage, int children, FlexOrientationSettings landscape, FlexOrientationSettings? portrait = null, int inactive = 0)
    {
        Node node = stage.Box("Grid", 1000, 600, children);
        // Here the argument is a count, taken from the first child on; in Dual it is the index of
        // a single child.
        for (int i = 0; i < inactive; i++)
        {
            node.GetChild(i).SetActive(false);
        }

        return node.AddComponent(new GridFlex
        {
            Padding = new Padding(10, 10, 20, 20),
            Spacing = new Vector2(10, 20),
            Landscape = landscape,
            Portrait = portrait ?? new FlexOrientationSettings { ItemsPerRow = 2 },
        });
    }

    /// <summary>
    /// Ten children in fours need 3 rows, so a fitted height is (600 - 40 - 2 * 20) / 3 = 173.333.
    /// The two "Controls" behaviours copy one side to the other to make squares; three children
    /// need one row, hence 560 both ways. The cast value 7 matches none of the four named
    /// behaviours and yields a height of 0, while the width is still computed.
    /// </summary>
    [Theory]
    [InlineData(GridFlex.FlexBehaviour.FitToContainerHeight, 10, 237.5f, 173.333f)]
    [InlineData(GridFlex.FlexBehaviour.WidthControlsHeight, 10, 237.5f, 237.5f)]
    [InlineData(GridFlex.FlexBehaviour.UseFixedHeight, 10, 237.5f, 42f)]
    [InlineData(GridFlex.FlexBehaviour.HeightControlsWidth, 10, 173.333f, 173.333f)]
    [InlineData(GridFlex.FlexBehaviour.HeightControlsWidth, 3, 560f, 560f)] // square, wider than a fitted column
    [InlineData((GridFlex.FlexBehaviour)7, 10, 237.5f, 0f)]
    public void Four_items_per_row_share_the_width_and_the_behaviour_gives_the_height(GridFlex.FlexBehaviour behaviour, int children, float width, float height)
    {
        using var stage = new Stage(1280, 720);
        GridFlex grid = Flex(stage, children, new FlexOrientationSettings { ItemsPerRow = 4, HeightBehaviour = behaviour, FixedHeight = 42 });
        stage.Step();

        // The last argument is a number of decimal places; 173.333 is itself rounded from 520 / 3,
        // so an exact comparison would fail.
        Assert.Equal(width, grid.CellSize.X, 3);
        Assert.Equal(height, grid.CellSize.Y, 3);

        // The grid has placed its children in those cells by the end of the layout.
        Assert.Equal(width, Stage.InParent(grid.Node.GetChild(0)).Width, 3);
        Assert.Equal(height, Stage.InParent(grid.Node.GetChild(0)).Height, 3);
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// Rows round up: 7 children less 2 inactive leaves 5, which in threes makes 2 rows of (600 -
    /// 40 - 20) / 2 = 270. All 7 would make 3 rows.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 2, 270f)] // inactive children take no row
    [InlineData(7, 0, 3, 173.333f)]
    [InlineData(3, 3, 0, 0f)] // no active child: no rows, and cells of no height
    public void Rows_count_the_active_children(int children, int inactive, int rows, float height)
    {
        using var stage = new Stage(1280, 720);
        GridFlex grid = Flex(stage, children, new FlexOrientationSettings { ItemsPerRow = 3 }, inactive: inactive);
        stage.Step();
        Assert.Equal((3, rows), (grid.Columns, grid.Rows));
        Assert.Equal(height, grid.CellSize.Y, 3);
        // A float division by zero rows gives infinity or NaN without throwing, so the finite
        // check is what catches an unguarded division.
        Assert.True(float.IsFinite(grid.CellSize.X) && float.IsFinite(grid.CellSize.Y));
    }

    /// <summary>
    /// Portrait applies only when the height exceeds the width. Eight children divide evenly by
    /// both 4 and 2, so the integer division 8 / columns gives the exact row count. The stage
    /// starts in landscape at another size, so every case goes through a change of screen size
    /// between two passes.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 2, 16f / 9)]
    [InlineData(1280, 720, 4, 9f / 16)]
    [InlineData(1000, 1000, 4, 1f)] // a square screen is landscape
    public void A_turn_of_the_screen_picks_that_orientations_settings_at_the_next_layout(int width, int height, int columns, float heightPerWidth)
    {
        using var stage = new Stage(1920, 1080);
        GridFlex grid = Flex(stage, 8, new FlexOrientationSettings { ItemsPerRow = 4 }, new FlexOrientationSettings { ItemsPerRow = 2 });
        stage.Step();
        stage.Screen.SetSize(width, height);
        stage.Step();
        Assert.Equal(columns, grid.Columns);
        Assert.Equal(8 / columns, grid.Rows);
        Assert.Equal(heightPerWidth, grid.HeightPerWidth, 4);
    }

    /// <summary>
    /// Only zero is replaced. The correction is written into the settings object itself, which the
    /// test still holds and reads after the pass, whereas -2 passes through to Columns unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)] // corrected, and the correction kept
    [InlineData(-2, -2, -2)] // used as it is
    public void No_items_per_row_is_taken_as_one_and_kept_so(int itemsPerRow, int columns, int kept)
    {
        using var stage = new Stage(1280, 720);
        var settings = new FlexOrientationSettings { ItemsPerRow = itemsPerRow };
        GridFlex grid = Flex(stage, 4, settings);
        stage.Step();
        Assert.Equal(columns, grid.Columns);
        Assert.Equal(kept, settings.ItemsPerRow);
    }

    /// <summary>
    /// The settings are objects held by reference, so a clone that copied just the references would
    /// let edits to the copy reach the original. The step after the edits recomputes Columns on
    /// both grids, which shows the separation in the results as well as in the settings.
    /// </summary>
    [Fact]
    public void A_copy_owns_its_orientation_settings()
    {
        using var stage = new Stage(1280, 720);
        GridFlex original = Flex(stage, 4, new FlexOrientationSettings { ItemsPerRow = 4 });
        stage.Step();
        GridFlex copy = stage.Runtime.Clone(original.Node, stage.Canvas).GetComponent<GridFlex>()!;
        copy.Landscape.ItemsPerRow = 1;
        copy.Portrait.ItemsPerRow = 3;
        stage.Step();

        Assert.Equal((4, 2), (original.Landscape.ItemsPerRow, original.Portrait.ItemsPerRow));
        Assert.Equal(4, original.Columns);
        Assert.Equal(1, copy.Columns);
    }

    /// <summary>
    /// No padding or spacing is set here, and the expected shares add up to the full container
    /// length. An inactive index of -1 leaves every child active.
    /// </summary>
    private static ExperimentalDualLayout Dual(Stage stage, float width, float height, int children, string landscape, string portrait, int inactive = -1)
    {
        Node node = stage.Box("Dual", width, height, children);
        if (inactive >= 0)
        {
            node.GetChild(inactive).SetActive(false);
        }

        return node.AddComponent(new ExperimentalDualLayout
        {
            UsePercentages = true,
            Landscape = new FlexOrientationSettings { ItemsPerRow = children },
            Portrait = new FlexOrientationSettings { ItemsPerRow = 1 },
            LandScapeFlexPercents = Weights(landscape),
            PortraitFlexPercents = Weights(portrait),
        });
    }

    /// <summary>
    /// Zero-length text is handled first because Split would return one empty entry, which
    /// float.Parse rejects. The invariant culture keeps "0.5" readable on machines that use a
    /// decimal comma. The expected shares and pivots are parsed here too.
    /// </summary>
    private static List<float> Weights(string text) =>
        text.Length == 0 ? new List<float>() : text.Split(' ').Select(w => float.Parse(w, System.Globalization.CultureInfo.InvariantCulture)).ToList();

    // Screen size, container, children, the weights of each orientation, an inactive child (-1: none), then each
    // child's share along the weighted axis (height in portrait, width in landscape) and its pivot on that axis.
    [Theory]
    [InlineData(1080, 1920, 400, 1000, 2, "1 1", "30 70", -1, "300 700", "1 0")]
    [InlineData(1920, 1080, 800, 300, 3, "1 1 2", "5", -1, "200 200 400", "0 0.5 1")]
    [InlineData(1920, 1080, 800, 300, 3, "1 1 2", "", 1, "200 200 400", "0 0.5 1")] // inactive children take their share
    [InlineData(1000, 1000, 800, 300, 2, "1 3", "1 1", -1, "200 600", "0 1")] // square: the landscape weights
    [InlineData(1920, 1080, 800, 300, 1, "7", "", -1, "800", "0.5")] // a lone child sits in the middle
    [InlineData(1080, 1920, 400, 1000, 1, "", "3", -1, "1000", "0.5")]
    [InlineData(1920, 1080, 800, 300, 2, "0 0", "", -1, "400 400", "0 1")] // weights of nothing: equal shares
    public void Weighted_children_get_their_share_of_the_container_and_pivots_from_first_edge_to_last(
        int screenWidth, int screenHeight, float width, float height, int children, string landscape, string portrait, int inactive, string shares, string pivots)
    {
        using var stage = new Stage(screenWidth, screenHeight);
        ExperimentalDualLayout dual = Dual(stage, width, height, children, landscape, portrait, inactive);
        stage.Step();

        // The same strict comparison the layout is expected to use, so a square screen is checked
        // against the landscape weights.
        bool tall = screenHeight > screenWidth;
        float[] expectedShares = Weights(shares).ToArray();
        float[] expectedPivots = Weights(pivots).ToArray();
        for (int i = 0; i < children; i++)
        {
            // For weights "1 1 2" over a width of 800, the sum is 4 and the shares are 200, 200
            // and 400. Child i of n has its pivot at i / (n - 1) in landscape, giving 0, 0.5 and
            // 1; portrait runs from 1 down to 0. The other axis stays at 0.5.
            LayoutRect child = dual.Node.GetChild(i).Rect;
            Assert.Equal(expectedShares[i], tall ? child.Size.Y : child.Size.X, 3);
            Assert.Equal(tall ? new Vector2(0.5f, expectedPivots[i]) : new Vector2(expectedPivots[i], 0.5f), child.Pivot);
        }

        // The weights used are kept normalised; they sum to 1 from the first pass on.
        Assert.Equal(1f, (tall ? dual.PortraitFlexPercents : dual.LandScapeFlexPercents).Sum(), 4);
        Assert.Equal((float)screenHeight / screenWidth, dual.HeightPerWidth, 4);
        // The cast reads the ratio through the GridFlex type, so code that holds the component as
        // a GridFlex must see the same value.
        Assert.Equal(dual.HeightPerWidth, ((GridFlex)dual).HeightPerWidth);
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// Only the list for the current orientation is rewritten: 30 and 70 become 0.3 and 0.7, while
    /// the landscape weights stay 1 and 1.
    /// </summary>
    [Fact]
    public void Weights_are_normalised_in_place_and_stay_so_over_later_passes()
    {
        using var stage = new Stage(1080, 1920);
        ExperimentalDualLayout dual = Dual(stage, 400, 1000, 2, "1 1", "30 70");
        stage.Step();
        Assert.Equal(new[] { 0.3f, 0.7f }, dual.PortraitFlexPercents);
        Assert.Equal(new[] { 1f, 1f }, dual.LandScapeFlexPercents);

        // A new size brings another pass over weights that are already normalised. They must come
        // through unchanged, so the first child gets 0.3 * 500 = 150.
        dual.Node.Rect.Size = new Vector2(400, 500);
        stage.Step();
        Assert.Equal(0.3f, dual.PortraitFlexPercents[0], 5);
        Assert.Equal(150f, dual.Node.GetChild(0).Rect.Size.Y, 3);
    }

    /// <summary>
    /// The lone weight normalises to 1, so the first child takes all 800 and the first pivot, 0,
    /// before the lookup for the second child fails. What was already written to the first child
    /// stays.
    /// </summary>
    [Fact]
    public void Fewer_weights_than_children_stop_the_pass_at_the_first_child_without_one()
    {
        using var stage = new Stage(1920, 1080);
        ExperimentalDualLayout dual = Dual(stage, 800, 300, 3, "1", "");
        stage.Step();
        Assert.Contains(stage.Errors, e => e.Contains("Index was out of range", StringComparison.Ordinal));
        Assert.Equal(800f, dual.Node.GetChild(0).Rect.Size.X, 3);
        Assert.Equal(0f, dual.Node.GetChild(0).Rect.Pivot.X);
    }

    [Fact]
    public void Without_percentages_the_children_keep_the_grids_cells()
    {
        using var stage = new Stage(1920, 1080);
        ExperimentalDualLayout dual = Dual(stage, 800, 300, 2, "1 3", "");
        // Switched off before the first step, so no weighted pass has run and the weights must
        // still read 1 and 3, not 0.25 and 0.75.
        dual.UsePercentages = false;
        stage.Step();
        Assert.Equal(new[] { 1f, 3f }, dual.LandScapeFlexPercents);
        Assert.Equal(dual.CellSize, dual.Node.GetChild(1).Rect.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), dual.Node.GetChild(1).Rect.Pivot);
    }
}
