using Platform;

namespace DesktopTests;

/// <summary>Checks on laid-out screens, shared by the headless screen tests.</summary>
internal static class ScreenAssert
{
    /// <summary>Every active graphic under the node lies inside a window of the given size (a pixel of slack).</summary>
    public static void Inside(Node node, float scale, int width, int height)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.GetComponent<Graphic>() is not null)
        {
            RectF b = node.Rect.CanvasBounds;
            float x = b.X * scale, y = height - (b.YMax * scale), w = b.Width * scale, h = b.Height * scale;
            Assert.True(
                x >= -1 && y >= -1 && x + w <= width + 1 && y + h <= height + 1,
                $"\"{node.Name}\" at ({x:0}, {y:0}) size {w:0} x {h:0} leaves the {width} x {height} window");
        }

        foreach (Node child in node.Children)
        {
            Inside(child, scale, width, height);
        }
    }
}
