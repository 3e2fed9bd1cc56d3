/*
 * Gives the layout tests a runtime with a canvas, builders for nodes with known rectangles and a
 * tolerant rectangle check. The constructor sizes the screen and adds the canvas; Box and Children
 * then add nodes, whose rectangles are resolved once Step or the engine runs. The runtime comes
 * from the harness, which is disposed with the kit.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Layout;

/// <summary>A headless runtime with one canvas; at 1920x1080 a canvas unit is one pixel.</summary>
internal sealed class LayoutKit : IDisposable
{
    public LayoutKit(int width = 1920, int height = 1080)
    {
        Runtime.Ui.Screen.SetSize(width, height);
        CanvasNode = Runtime.CreateNode("canvas");
        Canvas = CanvasNode.AddComponent<Canvas>();
    }

    /// <summary>
    /// Created by its initializer, before the constructor body, which already reaches the runtime
    /// through it.
    /// </summary>
    public Harness Harness { get; } = new();

    public Runtime Runtime => Harness.Runtime;

    public LayoutEngine Engine => Runtime.Ui.Layout;

    public Node CanvasNode { get; }

    public Canvas Canvas { get; }

    public void Step() => Runtime.Step();

    /// <summary>A child with equal anchors at the parent's lower-left, pivot there too: its size and offset are exact.</summary>
    public static Node Box(Node parent, string name, float x, float y, float width, float height)
    {
        Node node = parent.CreateChild(name);
        node.Rect.AnchorMin = Vector2.Zero;
        node.Rect.AnchorMax = Vector2.Zero;
        node.Rect.Pivot = Vector2.Zero;
        node.Rect.Position = new Vector2(x, y);
        node.Rect.Size = new Vector2(width, height);
        return node;
    }

    public static void Children(Node parent, int count)
    {
        for (int i = 0; i < count; i++)
        {
            parent.CreateChild($"c{i}");
        }
    }

    /// <summary>
    /// Each value may be off by less than 0.01. A NaN fails too, since comparisons with it are
    /// false.
    /// </summary>
    public static void AssertRect(RectF expected, RectF actual)
    {
        const float eps = 0.01f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
            && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }

    public void Dispose() => Harness.Dispose();
}
