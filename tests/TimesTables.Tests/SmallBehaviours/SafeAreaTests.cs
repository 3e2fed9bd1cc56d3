/*
 * Sets a simulated screen size and inset, then checks which share of the screen SafeArea writes
 * into a panel's anchors. OnPhone builds the same phone and panel for each test, with the axes to
 * conform as its arguments. A share is the safe area's edge in pixels divided by the screen's size
 * on that axis. Most tests then change the screen, or switch the panel off and on, to see when the
 * anchors are written again and when they are left alone.
 */
using System.Numerics;
using Platform;
using VorlaStandardClasses;

namespace GameTests.SmallBehaviours;

public class SafeAreaTests
{
    /// <summary>
    /// Neither value matches a share the safe area yields in these tests, so an anchor still
    /// holding one was not overwritten.
    /// </summary>
    private static readonly Vector2 AuthoredMin = new(0.1f, 0.2f);
    private static readonly Vector2 AuthoredMax = new(0.9f, 0.8f);

    // A 1080 x 2340 phone with 84 px covered at the top and 63 px at the bottom.
    private static (Harness H, Node Panel, SafeArea Safe) OnPhone(bool conformX, bool conformY)
    {
        var h = new Harness();
        h.Runtime.Screen.SetSize(1080, 2340);
        h.Runtime.Screen.SetSimulatedInset(top: 84, right: 0, bottom: 63, left: 0);
        Node panel = h.Runtime.CreateNode("panel");
        panel.Rect.AnchorMin = AuthoredMin;
        panel.Rect.AnchorMax = AuthoredMax;
        panel.Rect.SetOffsets(new Vector2(8, 8), new Vector2(-8, -8));
        return (h, panel, panel.AddComponent(new SafeArea { ConformX = conformX, ConformY = conformY }));
    }

    /// <summary>
    /// The case with neither axis conformed is left to the next test, which also needs the area to
    /// be remembered.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void On_start_only_the_conformed_axes_take_the_safe_areas_share_of_the_screen(bool conformX, bool conformY)
    {
        var (h, panel, _) = OnPhone(conformX, conformY);
        using Harness _h = h;
        // The origin is at the bottom: y starts at the 63 px inset and the height is 2340 - 84 -
        // 63 = 2193.
        Assert.Equal(new RectF(0, 63, 1080, 2193), h.Runtime.Screen.SafeArea);

        h.Runtime.Step();
        Vector2 min = panel.Rect.AnchorMin;
        Vector2 max = panel.Rect.AnchorMax;
        Assert.Equal(conformX ? 0f : AuthoredMin.X, min.X, 4);
        Assert.Equal(conformX ? 1f : AuthoredMax.X, max.X, 4);
        // The bottom edge is 63 / 2340 = 0.0269 and the top edge (63 + 2193) / 2340 = 0.9641. On x
        // nothing is covered, so the share runs from 0 to 1.
        Assert.Equal(conformY ? 0.0269f : AuthoredMin.Y, min.Y, 4);
        Assert.Equal(conformY ? 0.9641f : AuthoredMax.Y, max.Y, 4);
        // Only anchors are rewritten; the authored 8 px margins now count from the safe area's
        // edges.
        Assert.Equal(new Vector2(8, 8), panel.Rect.OffsetMin);
        Assert.Equal(new Vector2(-8, -8), panel.Rect.OffsetMax);
    }

    [Fact]
    public void Without_conformed_axes_applying_keeps_the_anchors_but_remembers_the_area()
    {
        var (h, panel, safe) = OnPhone(false, false);
        using Harness _h = h;
        // Called directly, before any frame has run, so the area is recorded while both axes are
        // still off.
        safe.ApplySafeArea(safe.GetSafeArea());
        Assert.Equal(AuthoredMin, panel.Rect.AnchorMin);
        Assert.Equal(AuthoredMax, panel.Rect.AnchorMax);

        // The area is already recorded, so conforming now waits for the area to change.
        safe.ConformY = true;
        h.Runtime.StepFrames(3);
        Assert.Equal(AuthoredMin, panel.Rect.AnchorMin);

        h.Runtime.Screen.SetSimulatedInset(top: 84, right: 0, bottom: 117, left: 0);
        h.Runtime.Step();
        // The bottom inset went from 63 to 117, a new area, so the axis switched on earlier takes
        // effect: 117 / 2340 = 0.05.
        Assert.Equal(117f / 2340f, panel.Rect.AnchorMin.Y, 5);
    }

    [Fact]
    public void It_follows_the_screens_safe_area_event_and_reapplies_only_when_the_area_itself_changed()
    {
        var (h, panel, safe) = OnPhone(false, true);
        using Harness _h = h;
        h.Runtime.Step();
        panel.Rect.AnchorMin = AuthoredMin; // something else moved the anchors since

        // Frames, an inset written again as it was, and a refresh or a switch off and on again change no area:
        // the anchors stay where they were put.
        h.Runtime.StepFrames(3);
        h.Runtime.Screen.SetSimulatedInset(top: 84, right: 0, bottom: 63, left: 0);
        h.Runtime.StepFrames(3);
        safe.Refresh();
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(AuthoredMin, panel.Rect.AnchorMin);

        // A taller screen changes the area at once, between frames too.
        h.Runtime.Screen.SetSize(1080, 2400);
        // No step comes between the size change and this check. The insets stay in pixels while
        // the height grows, so the top edge is (2400 - 84) / 2400.
        Assert.Equal(63f / 2400f, panel.Rect.AnchorMin.Y, 5);
        Assert.Equal(2316f / 2400f, panel.Rect.AnchorMax.Y, 5);

        h.Runtime.Screen.SetSimulatedInset(top: 144, right: 0, bottom: 0, left: 0);
        Assert.Equal(0f, panel.Rect.AnchorMin.Y);
        Assert.Equal(2256f / 2400f, panel.Rect.AnchorMax.Y, 5);
    }

    [Fact]
    public void A_switched_off_panel_hears_nothing_and_catches_up_when_it_is_switched_on_again()
    {
        var (h, panel, _) = OnPhone(false, true);
        using Harness _h = h;
        h.Runtime.Step();
        panel.SetActive(false);
        h.Runtime.Screen.SetSimulatedInset(top: 0, right: 0, bottom: 117, left: 0);
        // Still the share from before the inset changed, as the panel was off when it did.
        Assert.Equal(63f / 2340f, panel.Rect.AnchorMin.Y, 5);

        panel.SetActive(true);
        Assert.Equal(117f / 2340f, panel.Rect.AnchorMin.Y, 5);
        Assert.Equal(1f, panel.Rect.AnchorMax.Y, 5);
        // Switching off and on leaves one listener, not a second one beside the first.
        Assert.Equal(1, h.Runtime.Screen.SafeAreaChanged.Count);
    }

    [Fact]
    public void A_copy_follows_the_screen_for_itself()
    {
        var (h, panel, _) = OnPhone(false, true);
        using Harness _h = h;
        h.Runtime.Step();
        Node copy = h.Runtime.Clone(panel);
        h.Runtime.Step();
        // With the source gone, only a subscription held by the copy itself can move the copy's
        // anchors.
        h.Runtime.Destroy(panel);
        h.Runtime.Step();

        h.Runtime.Screen.SetSimulatedInset(top: 0, right: 0, bottom: 117, left: 0);
        Assert.Equal(117f / 2340f, copy.Rect.AnchorMin.Y, 5);
        Assert.Equal(1f, copy.Rect.AnchorMax.Y, 5);
        Assert.Equal(1, h.Runtime.Screen.SafeAreaChanged.Count);
    }
}
