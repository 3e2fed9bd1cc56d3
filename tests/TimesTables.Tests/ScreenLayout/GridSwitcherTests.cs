/*
 * Checks that the switcher copies its landscape or portrait configuration onto a grid when it is
 * activated and whenever the orientation manager announces a turn. Build attaches a grid and a
 * switcher to one node, and Shows tells from the grid's cell size which configuration was last
 * applied. Activation needs a live manager and takes effect a frame later, so tests that expect it
 * to succeed add the manager before the switcher is enabled. A turn takes two steps to reach the
 * grid. The tests of write order, derived cells and unknown codes call the switcher directly and
 * need no manager.
 */
using System.Numerics;
using GridLayoutGroupOrientationSwitcher;
using Platform;
using VorlaScreenOrientationManager;
using Switcher = GridLayoutGroupOrientationSwitcher.GridLayoutGroupOrientationSwitcher;

namespace GameTests.ScreenLayout;

/// <summary>The grid switcher: which configuration it applies, when, in what order it writes the grid, and its errors.</summary>
public class GridSwitcherTests
{
    /// <summary>
    /// Equal to neither configuration's cell size, so a grid that was not written can be told
    /// apart. Shows matches these numbers literally, and they must change together.
    /// </summary>
    private static readonly Vector2 Authored = new(33, 33);

    /// <summary>
    /// Builds a new object on each call, so a test may alter its configuration without affecting
    /// another. Every field set here differs from the one in Portrait, and the cell size is the one
    /// Shows recognises.
    /// </summary>
    private static Switcher.GridLayoutConfig Landscape() => new()
    {
        padding = new Padding(1, 2, 3, 4),
        cellSize = new Vector2Int(200, 100),
        spacing = new Vector2Int(5, 6),
        startCorner = GridCorner.UpperRight,
        startAxis = GridAxis.Vertical,
        childAlignment = TextAnchor.LowerCenter,
        constraint = GridConstraint.FixedColumnCount,
        constraintCount = 4,
    };

    private static Switcher.GridLayoutConfig Portrait() => new()
    {
        padding = new Padding(7, 8, 9, 10),
        cellSize = new Vector2Int(100, 200),
        spacing = new Vector2Int(11, 12),
        startCorner = GridCorner.LowerLeft,
        startAxis = GridAxis.Horizontal,
        childAlignment = TextAnchor.MiddleRight,
        constraint = GridConstraint.FixedRowCount,
        constraintCount = 3,
    };

    /// <summary>
    /// The grid is made first because the switcher needs a reference to it. Enabled is set before
    /// the switcher is attached, so passing false keeps it from activating at all; otherwise
    /// attaching it activates it.
    /// </summary>
    private static (GridLayoutGroup Grid, Switcher Switcher) Build(Stage stage, bool enabled = true)
    {
        Node node = stage.Box("Grid", 1000, 600, children: 6);
        var grid = node.AddComponent(new GridLayoutGroup { CellSize = Authored });
        var switcher = new Switcher { gridToModify = grid, landscapeConfig = Landscape(), portraitConfig = Portrait(), Enabled = enabled };
        node.AddComponent(switcher);
        return (grid, switcher);
    }

    /// <summary>Which configuration the grid shows, by its cell size.</summary>
    private static string Shows(GridLayoutGroup grid) => grid.CellSize switch
    {
        { X: 200, Y: 100 } => "landscape",
        { X: 100, Y: 200 } => "portrait",
        { X: 33, Y: 33 } => "as authored",
        var other => $"cells of {other}",
    };

    /// <summary>
    /// Both portrait codes share one configuration, as do both landscape codes. AutoRotation
    /// selects neither, so the grid keeps its authored cells without any error. The screen itself
    /// stays 1280 x 720, which shows that the code decides and not the size.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, "portrait")]
    [InlineData(ScreenOrientation.PortraitUpsideDown, "portrait")]
    [InlineData(ScreenOrientation.LandscapeLeft, "landscape")]
    [InlineData(ScreenOrientation.LandscapeRight, "landscape")]
    [InlineData(ScreenOrientation.AutoRotation, "as authored")]
    public void Activated_under_each_orientation_it_applies_that_configuration_on_the_next_frame(ScreenOrientation code, string expected)
    {
        using var stage = new Stage(1280, 720);
        stage.AddManager();
        stage.Screen.SimulateOrientation(code);
        stage.Step();

        (GridLayoutGroup grid, _) = Build(stage);
        // Attaching the switcher only schedules the first application; nothing is written until
        // the next step.
        Assert.Equal("as authored", Shows(grid));
        stage.Step();
        Assert.Equal(expected, Shows(grid));
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// Runs one switcher through a series of turns, then through a spell of being inactive. The
    /// order matters, since each turn starts from the orientation the previous one left.
    /// </summary>
    [Fact]
    public void It_follows_each_announcement_again_for_a_turn_within_landscape_and_leaves_the_grid_alone_under_auto_rotation_or_while_inactive()
    {
        using var stage = new Stage(1280, 720);
        stage.AddManager();
        stage.Step();
        (GridLayoutGroup grid, Switcher switcher) = Build(stage);
        stage.Step();
        Assert.Equal("landscape", Shows(grid));

        // The grid follows the announcement, a frame after the screen turned.
        stage.Screen.SetSize(720, 1280);
        stage.Step();
        Assert.Equal("landscape", Shows(grid));
        stage.Step();
        Assert.Equal("portrait", Shows(grid));

        var steps = new (Action Turn, string Expected)[]
        {
            (() => stage.Screen.SetSize(1280, 720), "landscape"),
            (() => stage.Screen.SimulateOrientation(ScreenOrientation.LandscapeRight), "landscape"),
            (() => stage.Screen.SimulateOrientation(ScreenOrientation.AutoRotation), "cells of <1, 1>"),
            (() => stage.Screen.SimulateOrientation(ScreenOrientation.PortraitUpsideDown), "portrait"),
        };
        foreach ((Action turn, string expected) in steps)
        {
            // Spoiled between turns, so that an application shows even when it writes the same configuration.
            grid.CellSize = Vector2.One;
            turn();
            // One step for the turn to be noticed and announced, and one for the grid to show it.
            stage.Step(2);
            Assert.Equal(expected, Shows(grid));
        }

        // An inactive switcher must ignore the turn, however many frames pass. Passing null ends
        // the simulated portrait, so the 1280 x 720 size counts again and the later activation
        // finds landscape.
        switcher.Enabled = false;
        grid.CellSize = Vector2.One;
        stage.Screen.SimulateOrientation(null);
        stage.Step(10);
        Assert.Equal("cells of <1, 1>", Shows(grid));

        // Each activation applies once more, on its next frame, for the orientation of that moment.
        switcher.Enabled = true;
        Assert.Equal("cells of <1, 1>", Shows(grid));
        stage.Step();
        Assert.Equal("landscape", Shows(grid));
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// A failed activation leaves nothing behind: no pending application and no subscription. That
    /// is why the later manager and the turn to 720 x 1280 do not reach the grid until Enabled is
    /// switched off and on.
    /// </summary>
    [Fact]
    public void Without_a_live_manager_activation_is_an_error_that_schedules_and_subscribes_nothing_and_the_next_activation_tries_again()
    {
        using var stage = new Stage(1280, 720);
        (GridLayoutGroup grid, Switcher switcher) = Build(stage);
        stage.Step(3);
        Assert.Contains(stage.Errors, e => e.Contains("No active screen orientation manager found!", StringComparison.Ordinal));
        Assert.Equal("as authored", Shows(grid));

        // A manager that comes later is not followed by the switcher that failed ...
        stage.AddManager();
        stage.Step();
        stage.Screen.SetSize(720, 1280);
        stage.Step(3);
        Assert.Equal("as authored", Shows(grid));

        // ... until it is activated again. Going inactive without a manager is no error either.
        int errors = stage.Errors.Count();
        switcher.Enabled = false;
        switcher.Enabled = true;
        // A single step is enough here, because activation reads the current orientation and does
        // not wait for an announcement.
        stage.Step();
        Assert.Equal("portrait", Shows(grid));
        stage.Screen.SetSize(1280, 720);
        stage.Step(2);
        Assert.Equal("landscape", Shows(grid));

        // The count was taken before the reactivation, so it also proves that the successful
        // activation, the turn and the manager's removal added no error.
        stage.Runtime.Destroy(ScreenOrientationManager.Instance!.Node);
        stage.Step();
        switcher.Enabled = false;
        Assert.Equal(errors, stage.Errors.Count());
    }

    /// <summary>
    /// The switcher is built inactive, so it reports no missing manager and the handler can be
    /// called directly. It must throw before it writes anything, which the unchanged authored cells
    /// confirm.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void An_unknown_orientation_code_is_rejected_naming_the_argument_and_the_code_and_the_grid_stays(int code)
    {
        using var stage = new Stage(1280, 720);
        (GridLayoutGroup grid, Switcher switcher) = Build(stage, enabled: false);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => switcher.HandleScreenOrientationChangedEvent((ScreenOrientation)code));
        Assert.Equal("newOrientation", error.ParamName);
        Assert.Equal((ScreenOrientation)code, error.ActualValue);
        Assert.Equal("as authored", Shows(grid));
    }

    /// <summary>
    /// Notes the name of each property as the grid reports it changed, which exposes the order of
    /// the writes. The override does not call the base method, so whatever the base does on a
    /// change does not happen in this grid.
    /// </summary>
    private sealed class RecordingGrid : GridLayoutGroup
    {
        /// <summary>
        /// Set by an initializer, which C# runs before the base constructor, so the list already
        /// exists if a property changes that early.
        /// </summary>
        public List<string> Writes { get; } = new();

        protected override void OnPropertyChanged(string property) => Writes.Add(property);
    }

    [Theory]
    [InlineData(true, "ConstraintCount Constraint CellSize Padding Spacing StartCorner StartAxis ChildAlignment")]
    [InlineData(false, "Constraint ConstraintCount CellSize Padding Spacing StartCorner StartAxis ChildAlignment")]
    public void The_grid_is_written_in_order_the_count_before_the_constraint_when_flexible_and_after_it_when_fixed(bool useFlex, string order)
    {
        using var stage = new Stage();
        Node node = stage.Box("Grid", 1000, 600, children: 10);
        // The starting constraint and count differ from both expected results, so each write is a
        // real change in either case.
        var grid = node.AddComponent(new RecordingGrid { Constraint = GridConstraint.FixedRowCount, ConstraintCount = 7 });
        stage.Step();
        // Drops the names recorded while the grid was set up and first laid out, leaving only
        // those from ApplyGridConfig.
        grid.Writes.Clear();

        Switcher.GridLayoutConfig config = Landscape();
        // With useFlex on, the configuration's own constraint and count of 4 are not used: the
        // grid ends up Flexible with a count of 0.
        config.useFlex = useFlex;
        config.flexSettings.columns = 4;
        new Switcher { gridToModify = grid }.ApplyGridConfig(config);

        Assert.Equal(order, string.Join(' ', grid.Writes));
        Assert.Equal(useFlex ? (GridConstraint.Flexible, 0) : (GridConstraint.FixedColumnCount, 4), (grid.Constraint, grid.ConstraintCount));
        Assert.Equal((config.spacing.ToVector2(), config.startCorner, config.startAxis, config.childAlignment), (grid.Spacing, grid.StartCorner, grid.StartAxis, grid.ChildAlignment));
    }

    /// <summary>
    /// Configurations, paddings and flex settings are nested objects, so each level needs its own
    /// copy. The paddings are compared as text because they must be equal in content yet separate
    /// instances.
    /// </summary>
    [Fact]
    public void A_copy_owns_its_configurations_paddings_and_flex_settings()
    {
        using var stage = new Stage();
        (_, Switcher original) = Build(stage);
        stage.Step(2);
        Switcher copy = stage.Runtime.Clone(original.Node, stage.Canvas).GetComponent<Switcher>()!;

        foreach ((Switcher.GridLayoutConfig mine, Switcher.GridLayoutConfig its) in new[]
        {
            (original.landscapeConfig, copy.landscapeConfig), (original.portraitConfig, copy.portraitConfig),
        })
        {
            Assert.NotSame(mine, its);
            Assert.NotSame(mine.padding, its.padding);
            Assert.NotSame(mine.flexSettings, its.flexSettings);
            Assert.Equal(mine.padding.ToString(), its.padding.ToString());

            // The copy's grid shares the copy's padding, so a change there must leave the original alone.
            its.padding.Left += 50;
            its.flexSettings.columns = 7;
            Assert.NotEqual(mine.padding.Left, its.padding.Left);
            // Neither configuration builder sets the flex columns, so 1 is the default and shows
            // that the 7 written to the copy did not get through.
            Assert.Equal(1, mine.flexSettings.columns);
        }
    }

    /// <summary>
    /// Ten children in 4 columns make 3 rows, so the cell is (1000 - 20 - 30) / 4 = 237.5 wide and
    /// (600 - 40 - 40) / 3 = 520 / 3 high. The configuration sets no cell size of its own.
    /// </summary>
    [Fact]
    public void A_derived_cell_comes_from_the_configurations_padding_and_spacing_and_the_grid_then_shares_that_padding()
    {
        using var stage = new Stage();
        Node node = stage.Box("Grid", 1000, 600, children: 10);
        var grid = node.AddComponent(new GridLayoutGroup());
        stage.Step();

        var config = new Switcher.GridLayoutConfig
        {
            padding = new Padding(10, 10, 20, 20),
            spacing = new Vector2Int(10, 20),
            useFlex = true,
        };
        config.flexSettings.columns = 4;
        new Switcher { gridToModify = grid }.ApplyGridConfig(config);
        Assert.Equal(237.5f, grid.CellSize.X, 3);
        Assert.Equal(520f / 3, grid.CellSize.Y, 3);
        Assert.Same(config.padding, grid.Padding);

        // One padding for both: a change to the configuration's moves the grid's cells.
        stage.Step();
        float before = Stage.InParent(node.GetChild(0)).X;
        // Left goes from 10 to 40 without the configuration being applied again, so the shift of
        // 30 can come only from the shared padding object.
        config.padding.Left = 40;
        stage.Step();
        Assert.Equal(before + 30, Stage.InParent(node.GetChild(0)).X, 3);
    }
}
