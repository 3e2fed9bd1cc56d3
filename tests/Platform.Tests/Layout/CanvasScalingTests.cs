using System.Numerics;
using Platform;

namespace Platform.Tests.Layout;

public class CanvasScalingTests
{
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
        buttons.AddComponent(new GridLayoutGroup { Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 4, CellSize = new Vector2(450, 250) });
        LayoutKit.Children(buttons, 16);
        kit.Step();

        kit.Runtime.Ui.Screen.SetSize(width, height);
        kit.Step();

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

    private static RectF ToPixels(LayoutKit kit, Node node)
    {
        RectF r = node.Rect.CanvasBounds;
        float s = kit.Canvas.ScaleFactor;
        return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    private static void AssertInside(LayoutKit kit, Node node, int width, int height)
    {
        RectF r = ToPixels(kit, node);
        const float eps = 0.01f;
        Assert.True(
            r.X >= -eps && r.Y >= -eps && r.XMax <= width + eps && r.YMax <= height + eps,
            $"{node.Name} at {r} leaves the {width}x{height} window");
    }
}
