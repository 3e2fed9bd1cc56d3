/*
 * Drives keyboard and pointer input through a harness and checks which control the UI system holds
 * as focused, and whether the focus is marked as visible. Buttons are placed at known coordinates,
 * and components on their parent nodes (ArrowNavigation, FocusOrder, FocusReturn) change how focus
 * travels among the children. A frame is run after the nodes are built and before input is sent,
 * so that navigation works on laid-out positions. KeyWentDown is read afterwards to tell whether
 * navigation used up a key or left it for other code.
 */
using Platform;

namespace Platform.Tests.UI;

/// <summary>Arrow keys inside a group, a Tab order set by groups, and a panel that gives the focus back to its opener.</summary>
public class FocusNavigationTests
{
    private static Button MakeButton(WidgetHarness h, string name, float x, float y, Node? parent = null)
    {
        Node node = h.Place(name, x, y, 100, 80);
        if (parent is not null)
        {
            // Reparenting puts the button under the node whose component governs it; without a
            // parent it stays where Place put it and belongs to no group.
            node.SetParent(parent);
        }

        node.AddComponent(new Image(Color.White));
        return node.AddComponent(new Button());
    }

    [Fact]
    public void Arrows_move_to_the_nearest_control_ahead_inside_the_group_and_stop_at_its_edges()
    {
        using var h = new WidgetHarness();
        Node group = h.Canvas.CreateChild("Group");
        group.AddComponent(new ArrowNavigation());

        // a b c
        // d . f      and "outside" to the right of c, in no group.
        Button a = MakeButton(h, "a", 200, 200, group), b = MakeButton(h, "b", 400, 200, group), c = MakeButton(h, "c", 600, 200, group);
        Button d = MakeButton(h, "d", 200, 400, group), f = MakeButton(h, "f", 600, 400, group);
        // This button lies 200 to the right of c, the nearest thing ahead of it, so Right on c
        // would reach it if the search were not confined to the group.
        MakeButton(h, "outside", 800, 200);
        h.Frame();

        (Button From, Key Key, Button To)[] moves =
        [
            (a, Key.Right, b), (b, Key.Right, c), (c, Key.Right, c), (a, Key.Down, d), (d, Key.Right, f),
            (f, Key.Up, c), (b, Key.Down, d), (d, Key.Left, d), (a, Key.Up, a), (f, Key.Left, d),
        ];
        // Focus is set afresh for each row, so rows do not depend on one another. Two rows are
        // less obvious: Down from b at x 400 finds d at 200 and f at 600 equally far away and
        // takes d, and Left from f crosses the gap in the middle to reach d.
        foreach ((Button from, Key key, Button to) in moves)
        {
            h.Runtime.Ui.SetFocus(from);
            h.Keys(key);
            Assert.True(to == h.Runtime.Ui.Focused, $"{from.Node.Name} {key}: {h.Runtime.Ui.Focused?.Node.Name}");
            // The key is used up even where the focus stays put, as with Right on c, so a group's
            // edge does not pass the arrow on to the screen.
            Assert.False(h.Runtime.Ui.KeyWentDown(key));
        }

        Assert.True(h.Runtime.Ui.FocusVisible);
    }

    [Fact]
    public void Arrows_on_a_control_in_no_group_are_left_for_the_screen()
    {
        using var h = new WidgetHarness();
        Button lone = MakeButton(h, "lone", 200, 200);
        MakeButton(h, "other", 400, 200);
        h.Frame();
        h.Runtime.Ui.SetFocus(lone);
        h.Keys(Key.Right);
        Assert.Same(lone, h.Runtime.Ui.Focused);
        Assert.True(h.Runtime.Ui.KeyWentDown(Key.Right));
    }

    [Fact]
    public void Tab_visits_lower_orders_first_and_keeps_reading_order_within_an_order()
    {
        using var h = new WidgetHarness();
        // The l buttons are created first and sit highest, at y 100, so neither creation nor
        // reading order would put them last; only Order 1 does. Likewise "first" is lowest on the
        // screen and comes first only through its -1. The m buttons have no FocusOrder and rank
        // between the two, as 0 would.
        Node late = h.Canvas.CreateChild("Late");
        late.AddComponent(new FocusOrder { Order = 1 });
        Button l1 = MakeButton(h, "l1", 200, 100, late), l2 = MakeButton(h, "l2", 400, 100, late);
        Button m1 = MakeButton(h, "m1", 200, 300), m2 = MakeButton(h, "m2", 400, 300);
        Button first = MakeButton(h, "first", 600, 500);
        first.Node.AddComponent(new FocusOrder { Order = -1 });
        h.Frame();

        var visited = new List<Selectable?>();
        // Six presses over five controls, so the last one shows that Tab wraps round to the start.
        for (int i = 0; i < 6; i++)
        {
            h.Keys(Key.Tab);
            visited.Add(h.Runtime.Ui.Focused);
        }

        Assert.Equal<Selectable?>([first, m1, m2, l1, l2, first], visited);
    }

    [Fact]
    public void A_panel_takes_the_focus_when_shown_and_gives_it_back_to_an_opener_that_returns_with_its_closing()
    {
        using var h = new WidgetHarness();
        Button opener = MakeButton(h, "opener", 200, 200);
        Node panel = h.Canvas.CreateChild("Panel");
        Button inside = MakeButton(h, "inside", 600, 200, panel);
        MakeButton(h, "second", 800, 200, panel);
        panel.AddComponent(new FocusReturn());
        // The panel is hidden before the first frame, which leaves the opener as the only control
        // Tab can reach.
        panel.SetActive(false);
        h.Frame();
        h.Keys(Key.Tab);
        Assert.Same(opener, h.Runtime.Ui.Focused);

        // As a pause button does: the opener hides while the panel shows.
        panel.SetActive(true);
        // Both flags change before the next frame runs, so the panel must still remember the
        // opener although it is already inactive when that frame comes.
        opener.Node.SetActive(false);
        h.Frame();
        Assert.Same(inside, h.Runtime.Ui.Focused);
        Assert.True(h.Runtime.Ui.FocusVisible);

        panel.SetActive(false);
        opener.Node.SetActive(true);
        h.Frame();
        Assert.Same(opener, h.Runtime.Ui.Focused);
        Assert.True(h.Runtime.Ui.FocusVisible);
    }

    [Fact]
    public void A_panel_opened_by_a_press_gives_the_focus_to_the_pressed_control_without_the_ring()
    {
        using var h = new WidgetHarness();
        Button elsewhere = MakeButton(h, "elsewhere", 200, 600);
        Button opener = MakeButton(h, "opener", 200, 200);
        Node panel = h.Canvas.CreateChild("Panel");
        MakeButton(h, "inside", 600, 200, panel);
        panel.AddComponent(new FocusReturn());
        panel.SetActive(false);
        opener.Clicked.Add(() => panel.SetActive(!panel.ActiveSelf));
        h.Frame();
        // With the focus parked on another control, the final check can tell the pressed button
        // from whatever was focused before the press.
        h.Runtime.Ui.SetFocus(elsewhere);

        h.Click(200, 200);
        h.Frame();
        Assert.True(panel.ActiveSelf);
        panel.SetActive(false);
        h.Frame();
        Assert.Same(opener, h.Runtime.Ui.Focused);
        // The focus came by pointer, so it returns without the ring, unlike the Tab case above,
        // where it stays visible.
        Assert.False(h.Runtime.Ui.FocusVisible);
    }
}
