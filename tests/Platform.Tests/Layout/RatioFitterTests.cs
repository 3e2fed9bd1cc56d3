/*
 * Checks that an aspect ratio fitter derives a node's rectangle from its parent's box or from its
 * own width. Each test puts the fitter on a child, steps and compares the resulting bounds.
 * FitInParent yields the largest rectangle of the ratio that fits inside the parent,
 * EnvelopeParent the smallest that covers it.
 */
using Platform;

namespace Platform.Tests.Layout;

public class AspectRatioFitterTests
{
    // The parent's box has its lower-left corner at (100, 100); the ratio is 2 (twice as wide as high).
    [Theory]
    [InlineData(AspectFit.FitInParent, 1000, 200, 400, 200)] // wide parent: height limits
    [InlineData(AspectFit.FitInParent, 200, 1000, 200, 100)] // tall parent: width limits
    [InlineData(AspectFit.FitInParent, 400, 200, 400, 200)] // same shape: fills it
    [InlineData(AspectFit.EnvelopeParent, 1000, 200, 1000, 500)]
    [InlineData(AspectFit.EnvelopeParent, 200, 1000, 2000, 1000)]
    public void The_fitted_rectangle_keeps_the_ratio_and_is_centred_on_the_parent(AspectFit mode, float parentW, float parentH, float w, float h)
    {
        using var kit = new LayoutKit();
        Node parent = LayoutKit.Box(kit.CanvasNode, "parent", 100, 100, parentW, parentH);
        Node child = LayoutKit.Box(parent, "child", 7, 9, 30, 30); // pivot at its corner: the fit must not care
        child.AddComponent(new AspectRatioFitter { Mode = mode, AspectRatio = 2 });
        kit.Step();

        // Enveloping the 200x1000 parent gives centre (200, 600), so the 2000x1000 result starts
        // at (-800, 100) and sticks out on the left and right.
        float cx = 100 + (parentW / 2), cy = 100 + (parentH / 2);
        LayoutKit.AssertRect(new RectF(cx - (w / 2), cy - (h / 2), w, h), child.Rect.CanvasBounds);
    }

    [Fact]
    public void Fit_in_parent_follows_the_parent_when_it_changes_shape()
    {
        using var kit = new LayoutKit();
        Node parent = LayoutKit.Box(kit.CanvasNode, "parent", 0, 0, 1000, 200);
        Node child = parent.CreateChild("child");
        child.AddComponent(new AspectRatioFitter { Mode = AspectFit.FitInParent, AspectRatio = 2 });
        kit.Step();
        Assert.Equal(400, child.Rect.CanvasBounds.Width, 3);

        // Only the parent is touched. The limit passes from height to width: 200 / 2 = 100 high,
        // centred on y 500, so the lower edge is at 450.
        parent.Rect.Size = new(200, 1000);
        kit.Step();
        LayoutKit.AssertRect(new RectF(0, 450, 200, 100), child.Rect.CanvasBounds);
    }

    [Fact]
    public void Width_controls_height()
    {
        using var kit = new LayoutKit();
        Node child = LayoutKit.Box(kit.CanvasNode, "child", 0, 0, 300, 10);
        child.AddComponent(new AspectRatioFitter { Mode = AspectFit.WidthControlsHeight, AspectRatio = 1.5f });
        kit.Step();
        // 300 / 1.5 = 200, which replaces the height of 10 the box began with.
        Assert.Equal(200, child.Rect.CanvasBounds.Height, 3);
    }
}
