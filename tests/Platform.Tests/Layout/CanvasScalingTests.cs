/*
 * Checks that layouts authored for a 1920x1080 canvas stay inside windows of other sizes and
 * shapes. Each test builds a node tree with LayoutKit, steps it so that the layout is worked out,
 * and compares the resulting rectangles. CanvasBounds is in canvas units, so ToPixels converts it
 * before AssertInside compares it with a window size. Any change to the window or a cell size
 * needs another Step before bounds are read.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Layout;

public class CanvasScalingTests
{
    /// <summary>
    /// Covers landscape in 4:3 and 16:9 and both shapes turned to portrait, where the width becomes
    /// the tight side.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 800, 600 },
        { 1280, 720 },
        { 3840, 2160 },
        { 720, 1280 },
        { 600, 800 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void After_a_resize_from_landscape_nothing_authored_at_1920x1080_leaves_the_window(int width, int height)
    {
        using var kit = new LayoutKit();
        Node full = kit.CanvasNode.CreateChild("full");
        full.Rect.Stretch();
        Node stage = kit.CanvasNode.CreateChild("stage");
        stage.AddComponent<ScaleToFit>();
        Node panel = stage.CreateChild("panel");
        panel.Rect.Size = new Vector2(1800, 1000);
        Node buttons = panel.CreateChild("buttons");
        buttons.Rect.Stretch();
        // Four columns of 450 make 1800 and the 16 children make four rows of 250, or 1000. The
        // grid fills the panel exactly, so a cell that is slightly too large or misplaced would
        // leave it.
        buttons.AddComponent(new GridLayoutGroup { Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 4, CellSize = new Vector2(450, 250) });
        LayoutKit.Children(buttons, 16);
        // Lays everything out at the starting size first, so that the step after SetSize tests a
        // resize and not a first layout.
        kit.Step();

        kit.Runtime.Ui.Screen.SetSize(width, height);
        kit.Step();

        // The stretched node must match the window exactly, which also shows that ToPixels uses
        // the scale factor of the new size.
        LayoutKit.AssertRect(new RectF(0, 0, width, height), ToPixels(kit, full));
        AssertInside(kit, stage, width, height);
        AssertInside(kit, panel, width, height);
        for (int i = 0; i < buttons.ChildCount; i++)
        {
            AssertInside(kit, buttons.GetChild(i), width, height);
        }
    }

    // In portrait the canvas is 1080 units wide, so a landscape-authored panel needs a ScaleToFit stage (above).
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void In_landscape_a_centred_1800x1000_panel_fits_directly_on_the_canvas(int width, int height)
    {
        using var kit = new LayoutKit(width, height);
        Node panel = kit.CanvasNode.CreateChild("panel");
        panel.Rect.Size = new Vector2(1800, 1000);
        kit.Step();
        AssertInside(kit, panel, width, height);
    }

    [Fact]
    public void Scaled_from_its_content_a_grid_fits_its_room_as_its_cells_now_are()
    {
        using var kit = new LayoutKit();
        Node room = LayoutKit.Box(kit.CanvasNode, "room", 0, 0, 600, 400);
        Node keys = room.CreateChild("keys");
        var fit = keys.AddComponent(new ScaleToFit { SizeFromContent = true });
        var grid = keys.AddComponent(new GridLayoutGroup { Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3, CellSize = new Vector2(100, 100), Spacing = new Vector2(50, 50) });
        LayoutKit.Children(keys, 6);
        kit.Step();

        // A block of 400 x 250 grows to the room's width: scale 1.5, centred.
        Assert.Equal(new Vector2(400, 250), fit.DesignSize);
        LayoutKit.AssertRect(new RectF(0, 12.5f, 600, 375), keys.Rect.CanvasBounds);

        // Taller cells make a block that the room's height limits.
        grid.CellSize = new Vector2(100, 300);
        kit.Step();
        // Two rows of 300 and a gap of 50 make 650. Now 400 / 650, about 0.615, is below 1.5, so
        // the block fills the height, is about 246 wide and begins near x = 177.
        Assert.Equal(new Vector2(400, 650), fit.DesignSize);
        float scale = 400f / 650f;
        LayoutKit.AssertRect(new RectF(300 - (200 * scale), 0, 400 * scale, 400), keys.Rect.CanvasBounds);
        AssertInside(kit, keys.GetChild(5), 1920, 1080);
    }

    /// <summary>
    /// Multiplies position and size by the canvas scale factor, turning canvas units into window
    /// pixels.
    /// </summary>
    private static RectF ToPixels(LayoutKit kit, Node node)
    {
        RectF r = node.Rect.CanvasBounds;
        float s = kit.Canvas.ScaleFactor;
        return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    private static void AssertInside(LayoutKit kit, Node node, int width, int height)
    {
        RectF r = ToPixels(kit, node);
        // A hundredth of a pixel of slack, so float rounding does not fail a rectangle that ends
        // exactly on the window's edge.
        const float eps = 0.01f;
        Assert.True(
            r.X >= -eps && r.Y >= -eps && r.XMax <= width + eps && r.YMax <= height + eps,
            $"{node.Name} at {r} leaves the {width}x{height} window");
    }
}
