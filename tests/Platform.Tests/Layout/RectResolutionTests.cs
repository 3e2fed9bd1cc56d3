/*
 * Checks how anchors, pivot, position and size become a rectangle. On each axis the extent is the
 * parent's span between the anchors plus Size. The pivot point lies at the Pivot fraction of that
 * span, moved by Position, and the lower-left corner is that point less Pivot times the extent.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Layout;

public class RectResolutionTests
{
    // Parent: the 1920x1080 canvas. Expected: the child's rectangle in canvas space (x, y of the lower-left corner).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 910, 515, 100, 50)] // centred
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)] // lower-left corner, offset
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 1810, 1010, 100, 50)] // upper-right corner, inset
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 100, 50, 960, 490, 100, 50)] // pivot at its upper-left
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 1880, 1060)] // stretched, size shrinks the span
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, -10, -100, 80, 50, 990, 1820, 80)] // top bar stretched across
    [InlineData(0, 0, 1, 1, 0, 0, 30, 0, 0, 0, 30, 0, 1920, 1080)] // stretched and moved by its pivot
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var kit = new LayoutKit();
        Node node = kit.CanvasNode.CreateChild("n");
        node.Rect.AnchorMin = new(minX, minY);
        node.Rect.AnchorMax = new(maxX, maxY);
        node.Rect.Pivot = new(pivotX, pivotY);
        node.Rect.Position = new(posX, posY);
        node.Rect.Size = new(sizeX, sizeY);
        kit.Step();

        // For the top bar the width is 1920 - 100 = 1820 and the pivot point is (960, 1070), so
        // the corner is (50, 990).
        LayoutKit.AssertRect(new RectF(x, y, w, h), node.Rect.CanvasBounds);
        // Rect.Rect is the same box measured from its own pivot: the centred 100x50 case starts at
        // (-50, -25).
        LayoutKit.AssertRect(new RectF(-pivotX * w, -pivotY * h, w, h), node.Rect.Rect);
    }

    [Fact]
    public void A_child_is_placed_in_its_parents_rectangle_and_follows_it_when_the_parent_moves()
    {
        using var kit = new LayoutKit();
        Node parent = LayoutKit.Box(kit.CanvasNode, "p", 100, 200, 400, 300);
        Node child = parent.CreateChild("c");
        child.Rect.AnchorMin = new(1, 0);
        child.Rect.AnchorMax = new(1, 0);
        child.Rect.Pivot = new(1, 0);
        child.Rect.Size = new(50, 40);
        kit.Step();
        // The child hangs by its lower-right corner from the parent's: 100 + 400 - 50 = 450.
        LayoutKit.AssertRect(new RectF(450, 200, 50, 40), child.Rect.CanvasBounds);

        // The child is not touched; its bounds must change through the parent alone.
        parent.Rect.Position = new Vector2(0, 0);
        kit.Step();
        LayoutKit.AssertRect(new RectF(350, 0, 50, 40), child.Rect.CanvasBounds);
    }
}
