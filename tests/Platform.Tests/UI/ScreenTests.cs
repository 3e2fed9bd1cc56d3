/*
 * Checks how the screen turns window size, simulated orientation and simulated insets into an
 * orientation and a safe area, and when it notifies followers. Most tests call SetSize or a
 * Simulate method directly and collect the announcements in a list, so both the values and their
 * number can be compared. One test goes through a frame's input instead, to show that followers
 * run before that frame's layout, and another checks the scale a canvas takes from the
 * orientation. Followers that throw are registered ahead of well-behaved ones to show that one
 * failure does not stop the rest.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;
using Platform.Tests.Layout;

namespace Platform.Tests.UI;

/// <summary>The screen is the one source of the orientation: it decides it, and says once when it changed.</summary>
public class ScreenTests
{
    /// <summary>
    /// The rule is that only a height greater than the width makes portrait: 1000 by 1001 is
    /// portrait, 1000 by 1000 is not.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft)]
    [InlineData(720, 1280, ScreenOrientation.Portrait)]
    [InlineData(1000, 1000, ScreenOrientation.LandscapeLeft)] // square is landscape
    [InlineData(1000, 1001, ScreenOrientation.Portrait)]
    [InlineData(481, 480, ScreenOrientation.LandscapeLeft)]
    public void The_window_shape_gives_the_orientation(int width, int height, ScreenOrientation expected)
    {
        using var h = new Harness();
        Screen screen = h.Runtime.Screen;
        screen.SetSize(width, height);
        Assert.Equal(expected, screen.Orientation);
        Assert.Equal(expected == ScreenOrientation.Portrait, screen.IsPortrait);
    }

    [Fact]
    public void Each_turn_is_announced_once_and_a_resize_that_keeps_the_shape_or_a_still_window_announces_nothing()
    {
        using var h = new Harness();
        Screen screen = h.Runtime.Screen;
        var heard = new List<ScreenOrientation>();
        screen.OrientationChanged.Add(heard.Add);
        // Traced: 1920x1080 keeps the starting landscape, 720x1280 announces portrait, both
        // 600x800 steps are silent, the square 800x800 announces landscape, and 1280x720 keeps it.
        // That makes two announcements.
        foreach ((int w, int ht) in new[] { (1920, 1080), (720, 1280), (600, 800), (600, 800), (800, 800), (1280, 720) })
        {
            screen.SetSize(w, ht);
        }

        Assert.Equal(new[] { ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft }, heard);
        h.Runtime.StepFrames(120);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void A_simulated_orientation_is_reported_and_announced_and_codes_that_say_nothing_of_the_shape_lay_out_by_the_shape()
    {
        using var h = new Harness();
        Screen screen = h.Runtime.Screen;
        screen.SetSize(1280, 720);
        var heard = new List<ScreenOrientation>();
        screen.OrientationChanged.Add(heard.Add);
        // Each step: a simulation (null: none) or a window size, then what the screen reports and whether it said so.
        var steps = new (Action Act, ScreenOrientation Orientation, bool Portrait, bool Heard)[]
        {
            (() => screen.SimulateOrientation(ScreenOrientation.LandscapeRight), ScreenOrientation.LandscapeRight, false, true),
            (() => screen.SimulateOrientation(ScreenOrientation.PortraitUpsideDown), ScreenOrientation.PortraitUpsideDown, true, true),

            // An upside-down tablet stays portrait whatever the window's sides say.
            (() => screen.SetSize(1920, 1080), ScreenOrientation.PortraitUpsideDown, true, false),
            (() => screen.SimulateOrientation(ScreenOrientation.AutoRotation), ScreenOrientation.AutoRotation, false, true),

            // The code stays, but the layout turns with the window: that is announced too.
            (() => screen.SetSize(720, 1280), ScreenOrientation.AutoRotation, true, true),
            (() => screen.SimulateOrientation(null), ScreenOrientation.Portrait, true, true),
            (() => screen.SimulateOrientation(null), ScreenOrientation.Portrait, true, false),
        };

        // The steps share one screen and build on each other, so their order matters. For example,
        // AutoRotation reports landscape because the step before it left the window at 1920 by
        // 1080.
        foreach (var (act, orientation, portrait, announced) in steps)
        {
            int before = heard.Count;
            act();
            Assert.Equal(orientation, screen.Orientation);
            Assert.Equal(portrait, screen.IsPortrait);
            // Comparing counts before and after catches a repeated announcement as well as a
            // missing one.
            Assert.Equal(announced ? before + 1 : before, heard.Count);
            if (announced)
            {
                Assert.Equal(orientation, heard[^1]);
            }
        }
    }

    [Fact]
    public void A_turn_of_the_window_is_announced_while_the_frame_reads_its_input_so_that_frame_is_laid_out_for_it()
    {
        using var h = new WidgetHarness();
        Node panel = h.Place("Panel", 500, 500, 100, 100);
        // The follower changes a size that layout will use, so the panel's final rectangle reveals
        // whether it ran before or after the layout.
        h.Runtime.Screen.OrientationChanged.Add(_ => panel.Rect.Size = h.Runtime.Screen.IsPortrait ? new Vector2(50, 300) : new Vector2(300, 50));
        h.Frame();

        // Only one frame is run. Had the turn been announced after layout, the panel would still
        // have its old size here.
        h.Frame(f => (f.WindowWidth, f.WindowHeight) = (1080, 1920));
        Assert.Equal(new Vector2(50, 300), panel.Rect.Rect.Size);

        // The harness's window is landscape again on the next frame.
        h.Frame();
        Assert.Equal(new Vector2(300, 50), panel.Rect.Rect.Size);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_follower_that_fails_is_logged_and_the_others_still_hear_of_the_turn()
    {
        using var h = new Harness();
        var heard = new List<ScreenOrientation>();
        // The failing follower is added first, so the second one hears the turn only if the
        // exception is contained.
        h.Runtime.Screen.OrientationChanged.Add(_ => throw new InvalidOperationException("broken follower"));
        h.Runtime.Screen.OrientationChanged.Add(heard.Add);
        h.Runtime.Screen.SetSize(720, 1280);
        Assert.Equal(new[] { ScreenOrientation.Portrait }, heard);
        Assert.Contains(h.Errors, e => e.Contains("broken follower", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scale is the smaller of the two ratios between window and reference. A 1920x1080 window
    /// with the 1080x1920 reference gives 1920 / 1080 = 1.78 and 1080 / 1920 = 0.5625, so 0.5625
    /// wins. AutoRotation follows the window's shape, so the reference matches and the scale is 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, null, 1f)]
    [InlineData(1920, 1080, ScreenOrientation.Portrait, 0.5625f)] // the portrait reference, 1080 x 1920, inside a wide window
    [InlineData(1080, 1920, null, 1f)]
    [InlineData(1080, 1920, ScreenOrientation.LandscapeRight, 0.5625f)]
    [InlineData(1080, 1920, ScreenOrientation.AutoRotation, 1f)]
    public void Canvases_take_the_reference_of_the_screens_orientation(int width, int height, ScreenOrientation? simulated, float scale)
    {
        using var kit = new LayoutKit(width, height);
        // The canvas is stepped once before the simulation, so the test covers a canvas that has
        // to switch its reference, not just one that starts with it.
        kit.Step();
        kit.Runtime.Screen.SimulateOrientation(simulated);
        kit.Step();
        Assert.Equal(scale, kit.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void The_safe_area_is_announced_with_its_new_value_whenever_a_resize_or_an_inset_moves_it_and_never_otherwise()
    {
        using var h = new Harness();
        Screen screen = h.Runtime.Screen;
        screen.SetSize(1280, 720);
        var heard = new List<RectF>();
        screen.SafeAreaChanged.Add(heard.Add);

        // Neither the same size nor an inset of zero moves the area, so both must stay silent, as
        // must the idle frames.
        screen.SetSize(1280, 720);
        screen.SetSimulatedInset(0, 0, 0, 0);
        h.Runtime.StepFrames(60);
        Assert.Empty(heard);

        // The rectangle starts at the left and bottom insets: x 40, y 24, width 1280 - 40 - 60 =
        // 1180, height 720 - 30 - 24 = 666. Repeating the inset is silent, and the resize to 720
        // by 1280 keeps the insets, giving 620 by 1226.
        screen.SetSimulatedInset(top: 30, right: 60, bottom: 24, left: 40);
        screen.SetSimulatedInset(top: 30, right: 60, bottom: 24, left: 40);
        screen.SetSize(720, 1280);
        Assert.Equal(new[] { new RectF(40, 24, 1180, 666), new RectF(40, 24, 620, 1226) }, heard);

        // A follower that fails does not keep the others from hearing.
        screen.SafeAreaChanged.Add(_ => throw new InvalidOperationException("broken follower"));
        // A separate list is added behind the failing follower, so what it receives was delivered
        // after the exception.
        var later = new List<RectF>();
        screen.SafeAreaChanged.Add(later.Add);
        // Clearing the insets gives the whole 720 by 1280 window back, which is a change and so is
        // announced once.
        screen.SetSimulatedInset(0, 0, 0, 0);
        Assert.Equal(new RectF(0, 0, 720, 1280), Assert.Single(later));
        Assert.Contains(h.Errors, e => e.Contains("safe area", StringComparison.Ordinal));
    }
}
