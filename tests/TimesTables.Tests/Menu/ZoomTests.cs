using System.Numerics;
using Platform;

namespace GameTests.Menu;

public sealed class ZoomTests
{
    private static (Zoom Zoom, Node Grid) Build(MenuHarness menu, float min, float max)
    {
        Node root = menu.Runtime.CreateNode("Zoom");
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
        menu.Runtime.Step();
        return (zoom, grid);
    }

    [Theory]
    [InlineData(0.5f, 2f, 4, 6)]
    [InlineData(0.75f, 1.5f, 2, 3)]
    public void Zoom_steps_by_a_quarter_up_to_the_largest_and_down_to_the_smallest_and_disables_each_button_at_its_limit(float min, float max, int ins, int outs)
    {
        using var menu = new MenuHarness();
        (Zoom zoom, Node grid) = Build(menu, min, max);
        Assert.Equal(1f, zoom.currentSize);
        Assert.True(zoom.zoomInButton!.Interactable && zoom.zoomOutButton!.Interactable);

        for (int i = 0; i < ins; i++)
        {
            zoom.ZoomIn();
        }

        Assert.Equal(new Vector3(max, max, 3), grid.Rect.LocalScale);
        Assert.False(zoom.zoomInButton.Interactable);
        zoom.ZoomIn();
        Assert.Equal(max, zoom.currentSize);

        for (int i = 0; i < outs; i++)
        {
            zoom.ZoomOut();
        }

        Assert.Equal(new Vector3(min, min, 3), grid.Rect.LocalScale);
        Assert.Equal(min, zoom.currentSize);
        Assert.False(zoom.zoomOutButton!.Interactable);
        Assert.True(zoom.zoomInButton.Interactable);
    }

    [Fact]
    public void With_the_smallest_zoom_at_one_zooming_out_is_disabled_from_the_start()
    {
        using var menu = new MenuHarness();
        (Zoom zoom, _) = Build(menu, 1f, 1.5f);

        Assert.False(zoom.zoomOutButton!.Interactable);
        Assert.True(zoom.zoomInButton!.Interactable);
    }
}
