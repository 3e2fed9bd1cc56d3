/*
 * Checks how horizontal, vertical and stack groups divide their box among their children. Each
 * test fills a box at the canvas origin, steps and compares canvas rectangles with numbers worked
 * out by hand. The child-control flags let a group set its children's sizes, the force-expand
 * flags let it hand out spare room, and LayoutElement supplies minimum and preferred sizes. Flags
 * that a test leaves unset keep their defaults, and the expected numbers rest on those as well.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Layout;

public class LinearLayoutTests
{
    [Fact]
    public void Controlled_and_expanded_children_share_the_room_inside_padding_and_spacing()
    {
        using var kit = new LayoutKit();
        Node row = LayoutKit.Box(kit.CanvasNode, "row", 0, 0, 600, 100);
        // The children ask for no width of their own, so the even split relies on width expansion
        // being on by default.
        var group = row.AddComponent(new HorizontalLayoutGroup { Spacing = 10, ChildControlWidth = true, ChildControlHeight = true });
        group.Padding = new Padding(10, 10, 10, 10);
        LayoutKit.Children(row, 3);
        kit.Step();

        // 600 less 20 of padding and 20 of spacing, in three.
        float width = 560f / 3;
        for (int i = 0; i < 3; i++)
        {
            // A width of about 186.67 puts the left edges at 10, 206.67 and 403.33. The height is
            // the box's 100 less 10 of padding at the top and bottom.
            LayoutKit.AssertRect(new RectF(10 + (i * (width + 10)), 10, width, 80), row.GetChild(i).Rect.CanvasBounds);
        }
    }

    [Fact]
    public void Preferred_widths_without_expansion_leave_room_that_the_alignment_shares_out()
    {
        using var kit = new LayoutKit();
        Node row = LayoutKit.Box(kit.CanvasNode, "row", 0, 0, 600, 300);
        row.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = 10,
            ChildControlWidth = true,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
            ChildAlignment = TextAnchor.MiddleCenter,
        });
        foreach (float preferred in new[] { 100f, 200f, 50f })
        {
            row.CreateChild("c").AddComponent(new LayoutElement { PreferredWidth = preferred });
        }

        kit.Step();

        // 370 used of 600: 115 on each side; the children keep their own 100-unit height, centred.
        LayoutKit.AssertRect(new RectF(115, 100, 100, 100), row.GetChild(0).Rect.CanvasBounds);
        // Each left edge is the last one plus that child's width and the gap: 115 + 100 + 10 =
        // 225, then 225 + 200 + 10 = 435.
        LayoutKit.AssertRect(new RectF(225, 100, 200, 100), row.GetChild(1).Rect.CanvasBounds);
        LayoutKit.AssertRect(new RectF(435, 100, 50, 100), row.GetChild(2).Rect.CanvasBounds);
    }

    [Fact]
    public void Short_of_room_children_shrink_from_preferred_towards_minimum()
    {
        using var kit = new LayoutKit();
        Node row = LayoutKit.Box(kit.CanvasNode, "row", 0, 0, 150, 100);
        // Each child gets its minimum plus the same share of the way to its preferred width: (150
        // - 100) / (200 - 100) = 0.5, so 50 + 0.5 x 50 = 75. There is no spacing, so the second
        // starts where the first ends.
        row.AddComponent(new HorizontalLayoutGroup { ChildControlWidth = true, ChildForceExpandWidth = false });
        row.CreateChild("a").AddComponent(new LayoutElement { MinWidth = 50, PreferredWidth = 100 });
        row.CreateChild("b").AddComponent(new LayoutElement { MinWidth = 50, PreferredWidth = 100 });
        kit.Step();

        // Halfway between the minimum total (100) and the preferred total (200).
        Assert.Equal(75, row.GetChild(0).Rect.CanvasBounds.Width, 3);
        Assert.Equal(75, row.GetChild(1).Rect.CanvasBounds.X, 3);
    }

    [Fact]
    public void A_vertical_group_stacks_a_grid_at_its_preferred_height_above_a_fixed_panel()
    {
        using var kit = new LayoutKit();
        Node column = LayoutKit.Box(kit.CanvasNode, "column", 0, 0, 400, 500);
        column.AddComponent(new VerticalLayoutGroup { ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandHeight = false });
        Node gridNode = column.CreateChild("grid");
        // The grid plays two parts: it reports a preferred height to the column, then lays its
        // cells out in the box it is given. Its cells need a width of only 320, but the column's
        // default width expansion gives it all 400.
        gridNode.AddComponent(new GridLayoutGroup
        {
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = 3,
            CellSize = new Vector2(100, 50),
            Spacing = new Vector2(10, 20),
        });
        LayoutKit.Children(gridNode, 5);
        Node panel = column.CreateChild("panel");
        panel.AddComponent(new LayoutElement { PreferredHeight = 40 });
        kit.Step();

        // Two rows of 50 and a gap of 20 from the top; the panel right under; both as wide as the column.
        LayoutKit.AssertRect(new RectF(0, 380, 400, 120), gridNode.Rect.CanvasBounds);
        LayoutKit.AssertRect(new RectF(0, 340, 400, 40), panel.Rect.CanvasBounds);
        // Cells hang from the top of the grid's final box, 500 - 50 = 450, so the grid must be
        // arranged after the column has placed it.
        LayoutKit.AssertRect(new RectF(0, 450, 100, 50), gridNode.GetChild(0).Rect.CanvasBounds);
    }

    [Fact]
    public void A_stack_lays_the_same_children_across_or_down_as_its_one_property_says_and_follows_a_flip()
    {
        using var kit = new LayoutKit();
        Node box = LayoutKit.Box(kit.CanvasNode, "box", 0, 0, 600, 600);
        // Vertical is not set, and the first pair of assertions expects the default to run across.
        var stack = box.AddComponent(new StackLayoutGroup
        {
            Spacing = 20,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        foreach (float side in new[] { 100f, 200f })
        {
            box.CreateChild("c").AddComponent(new LayoutElement { PreferredWidth = side, PreferredHeight = side });
        }

        kit.Step();
        LayoutKit.AssertRect(new RectF(0, 500, 100, 100), box.GetChild(0).Rect.CanvasBounds);
        // Children line up at the top, so the taller one reaches further down: 600 - 200 = 400.
        // Its left edge is 100 + 20.
        LayoutKit.AssertRect(new RectF(120, 400, 200, 200), box.GetChild(1).Rect.CanvasBounds);

        // Flipped: the second child now goes under the first, from the top.
        stack.Vertical = true;
        kit.Step();
        LayoutKit.AssertRect(new RectF(0, 500, 100, 100), box.GetChild(0).Rect.CanvasBounds);
        // The first child ends at 500 and the gap takes 20, so the second spans 480 down to 280.
        LayoutKit.AssertRect(new RectF(0, 280, 200, 200), box.GetChild(1).Rect.CanvasBounds);
    }
}
