/*
 * Checks the zoom of the menu's table grid in three settings: by clicks on the real menu, on a
 * bare Zoom component with limits of the test's own, and through the size that ZoomRoom asks of
 * the layout. Scale and Usable read the grid and its two buttons on the menu, while Build puts
 * together the bare component and runs one step before handing it over. Sizes are compared
 * exactly, which works because steps of 0.25 have exact float values.
 */
using System.Numerics;
using GameKit;
using Platform;
using static GameTests.Menu.MenuControls;

namespace GameTests.Menu;

/// <summary>The zoom buttons beside the real menu's table switches.</summary>
public sealed class ZoomTests
{
    private const string ZoomIn = Board + "/Tables/Zoom/ZoomIn";
    private const string ZoomOut = Board + "/Tables/Zoom/ZoomOut";

    /// <summary>
    /// Reads the grid's scale and fails when width and height differ, so each reading also proves
    /// that the zoom does not distort the grid. The depth is not looked at.
    /// </summary>
    private static float Scale(HeadlessGame game)
    {
        Vector3 scale = game.Find(Grid).Rect.LocalScale;
        Assert.Equal(scale.X, scale.Y);
        return scale.X;
    }

    private static bool Usable(HeadlessGame game, string button) => game.Get<Button>(button).Interactable;

    /// <summary>
    /// Builds a zoom over an empty grid. The size of 7 lies outside the limits the tests pass and
    /// the grid's depth of 3 differs from its other two scales, so a start that keeps the one or
    /// overwrites the other shows up.
    /// </summary>
    private static (Zoom Zoom, Node Grid) Build(ComponentBench bench, float min, float max)
    {
        Node root = bench.Runtime.CreateNode("Zoom");
        Node grid = root.CreateChild("Grid");
        grid.Rect.LocalScale = new Vector3(1, 1, 3);
        var zoom = root.AddComponent(new Zoom
        {
            grid = grid,
            minSize = min,
            maxSize = max,
            currentSize = 7,
            zoomInButton = root.CreateChild("In").AddComponent(new Button()),
            zoomOutButton = root.CreateChild("Out").AddComponent(new Button()),
        });
        // The limits and buttons are set before this step, and the tests read what the component
        // made of them after it.
        bench.Runtime.Step();
        return (zoom, grid);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void Zoom_steps_by_a_quarter_up_to_the_largest_and_down_to_the_smallest_and_disables_each_button_at_its_limit(int width, int height)
    {
        using var game = HeadlessGame.Start("Menu", width: width, height: height);
        float startWidth = game.PixelRect(Switch(TimesTables.twoTimesTable)).Width;
        // The start lies two steps below the largest size (1 + 2 x 0.25 = 1.5) and one above the
        // smallest (1 - 0.25 = 0.75), so both buttons must be on.
        Assert.Equal(1f, Scale(game));
        Assert.True(Usable(game, ZoomIn) && Usable(game, ZoomOut));

        game.Click(ZoomIn);
        Assert.Equal(1.25f, Scale(game));
        game.Click(ZoomIn);
        Assert.Equal(1.5f, Scale(game));
        // The switch must grow on screen with the grid's scale. The width taken before the first
        // click is the base, with half a pixel allowed for rounding.
        Assert.Equal(startWidth * 1.5f, game.PixelRect(Switch(TimesTables.twoTimesTable)).Width, 0.5f);
        Assert.False(Usable(game, ZoomIn));
        Assert.True(Usable(game, ZoomOut));

        // A press on the disabled button changes nothing.
        game.ClickAt(game.PixelRect(ZoomIn).Center);
        Assert.Equal(1.5f, Scale(game));

        foreach (float expected in new[] { 1.25f, 1f, 0.75f })
        {
            game.Click(ZoomOut);
            Assert.Equal(expected, Scale(game));
        }

        Assert.False(Usable(game, ZoomOut));
        Assert.True(Usable(game, ZoomIn));
        game.ClickAt(game.PixelRect(ZoomOut).Center);
        Assert.Equal(0.75f, Scale(game));

        // Every switch still takes a tap at the smallest zoom.
        game.Click("x3");
        // Table three is not among the tables on at the start (2, 5 and 10), so finding it here
        // proves that the tap landed.
        Assert.Contains(TimesTables.threeTimesTable, game.TablesShownOn());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1000, 1000)]
    [InlineData(800, 600)]
    public void At_its_largest_zoom_the_grid_covers_nothing_around_it_and_stays_in_the_window(int width, int height)
    {
        using var game = HeadlessGame.Start("Menu", width: width, height: height);
        game.Click(ZoomIn);
        game.Click(ZoomIn);
        // Makes sure that the fit below is judged at the limit and not at a size on the way there.
        Assert.Equal(1.5f, Scale(game));

        // No size rules here: only what leaves the window, lies under a control or overlaps one.
        ScreenFit.Check(game, new FitRules(0, 0, 0), "the menu at its largest zoom");
    }

    // Limits other than the menu's: the zoom starts at one whatever it held, and leaves the depth alone.
    [Fact]
    public void With_limits_of_its_own_zoom_reaches_both_and_disables_each_button_there()
    {
        using var bench = new ComponentBench();
        (Zoom zoom, Node grid) = Build(bench, 0.5f, 2f);
        Assert.Equal(1f, zoom.currentSize);
        Assert.True(zoom.zoomInButton!.Interactable && zoom.zoomOutButton!.Interactable);

        // Each way one press more than it takes: the zoom stays at the limit.
        for (int i = 0; i < 5; i++)
        {
            zoom.ZoomIn();
        }

        // From 1 to 2 takes four steps of 0.25. The fifth call goes straight to the component,
        // past the disabled button, so ZoomIn has to hold the limit itself.
        Assert.Equal(new Vector3(2, 2, 3), grid.Rect.LocalScale);
        Assert.Equal(2f, zoom.currentSize);
        Assert.False(zoom.zoomInButton.Interactable);
        Assert.True(zoom.zoomOutButton.Interactable);

        // From 2 down to 0.5 takes six steps, and the seventh must change nothing.
        for (int i = 0; i < 7; i++)
        {
            zoom.ZoomOut();
        }

        Assert.Equal(new Vector3(0.5f, 0.5f, 3), grid.Rect.LocalScale);
        Assert.Equal(0.5f, zoom.currentSize);
        Assert.False(zoom.zoomOutButton.Interactable);
        Assert.True(zoom.zoomInButton.Interactable);
    }

    [Fact]
    public void With_the_smallest_zoom_at_one_zooming_out_is_disabled_from_the_start()
    {
        using var bench = new ComponentBench();
        (Zoom zoom, _) = Build(bench, 1f, 1.5f);

        // The starting size of 1 is already the lower limit, so the button has to be off before
        // any press.
        Assert.False(zoom.zoomOutButton!.Interactable);
        Assert.True(zoom.zoomInButton!.Interactable);
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0.5f, 1f)] // a zoom that only shrinks asks for the grid's own size, never less
    public void The_room_asks_for_the_grid_at_the_largest_zoom_needs_only_the_grid_and_wins_over_the_nodes_own_measure(float largest, float factor)
    {
        using var stage = new GameTests.ScreenLayout.Stage();
        Node cells = stage.Box("Cells", 400, 300, children: 6);
        var grid = cells.AddComponent(new GridLayoutGroup { CellSize = new Vector2(100, 50), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3 });
        Node room = stage.Box("Room", 500, 400);
        // This zoom sits on no node; the test gives it nothing but its largest size.
        var zoomRoom = room.AddComponent(new ZoomRoom { grid = grid, zoom = new Zoom { maxSize = largest } });
        room.AddComponent(new LayoutElement { MinWidth = 5000, PreferredWidth = 5000, MinHeight = 5000, PreferredHeight = 5000, SizePriority = 0 });
        stage.Step();
        // Six cells in three columns make two rows: 3 x 100 wide and 2 x 50 high.
        Assert.Equal((300f, 100f), (grid.PreferredWidth, grid.PreferredHeight));
        // The factor is the largest zoom but at least 1: 1.5 asks for 450 x 150, while 0.5 still
        // asks for 300 x 100.
        Assert.Equal((300 * factor, 100 * factor), (zoomRoom.PreferredWidth, zoomRoom.PreferredHeight));

        // The minimum stays at the unscaled grid and only the preferred size grows, so a tight
        // window may squeeze the room down to 300. The 5000 of the LayoutElement on the same node
        // must not show in either.
        Assert.Equal(new LayoutSize(300, 300 * factor, 0), LayoutSizes.Get(room, vertical: false));
        Assert.Equal(new LayoutSize(100, 100 * factor, 0), LayoutSizes.Get(room, vertical: true));
    }
}
