using Platform;

namespace DesktopTests;

/// <summary>Checks on laid-out screens, shared by the headless screen tests.</summary>
internal static class ScreenAssert
{
    /// <summary>Every active graphic under the node lies inside a window of the given size (a pixel of slack).</summary>
    public static void Inside(UiSystem ui, Node node, int width, int height)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.GetComponent<Graphic>() is not null)
        {
            RectF r = ui.PixelRect(node);
            float x = r.X, y = r.Y, w = r.Width, h = r.Height;
            Assert.True(
                x >= -1 && y >= -1 && x + w <= width + 1 && y + h <= height + 1,
                $"\"{node.Name}\" at ({x:0}, {y:0}) size {w:0} x {h:0} leaves the {width} x {height} window");
        }

        foreach (Node child in node.Children)
        {
            Inside(ui, child, width, height);
        }
    }
}
