/*
 * Checks that OffscreenFrame builds and draws a node tree at its own size without disturbing the
 * host runtime it was given. A callback builds the tree, the frame lays it out into its own draw
 * list, and EncodePng hands that list to the renderer set on the host's UI. A recording renderer
 * takes the place of real drawing, so the tests can see what was passed on. Runtime.Current is
 * shared state, so it is checked after a draw that works and after one that throws.
 */
using Platform;

namespace Platform.Tests.UI;

/// <summary>A tree drawn off screen: laid out at the frame's size in a runtime of its own, the host left as it was.</summary>
public sealed class OffscreenFrameTests
{
    /// <summary>
    /// A colour the host's white button doesn't use, so the frame's fill can be picked out of a
    /// list of commands.
    /// </summary>
    private static readonly Color Page = Color.FromHex("#2A6FDB");

    [Fact]
    public void The_tree_starts_and_is_laid_out_at_the_frames_size_and_the_hosts_screen_drawing_and_current_runtime_stay()
    {
        using var host = new WidgetHarness();
        host.Place("Button", 100, 100, 80, 40).AddComponent(new Image(Color.White));
        host.Runtime.Ui.BuildDrawList();
        // A copy from before the offscreen draw, compared later with a freshly built list to show
        // that the host's tree draws the same.
        DrawCommand[] hostDrawing = host.Runtime.Ui.DrawList.Commands.ToArray();
        var renderer = new RecordingOffscreen();
        host.Runtime.Ui.Offscreen = renderer;

        Starts? starts = null;
        using var frame = new OffscreenFrame(host.Runtime, 800, 400);
        frame.Draw(scene =>
        {
            Node canvas = scene.CreateRoot("Picture");
            canvas.AddComponent(new Canvas());
            Node fill = canvas.CreateChild("Fill");
            fill.Rect.Stretch();
            fill.AddComponent(new Image(Page));
            starts = fill.AddComponent(new Starts());
        });

        Assert.Same(host.Runtime, Runtime.Current);
        Assert.True(starts!.Started);
        DrawCommand page = Assert.Single(frame.DrawList.Commands.ToArray(), c => c.Color == Page);
        // The stretched fill is as large as its canvas, so 800 by 400 proves the layout used the
        // frame's size and not the host's 1920 by 1080.
        Assert.Equal(new RectF(0, 0, 800, 400), page.Rect);
        Assert.Equal((1920, 1080), (host.Runtime.Screen.Width, host.Runtime.Screen.Height));
        host.Runtime.Ui.BuildDrawList();
        Assert.Equal(hostDrawing, host.Runtime.Ui.DrawList.Commands.ToArray());

        Assert.Equal([1, 2, 3], frame.EncodePng(Color.White));
        Assert.Equal((800, 400, 1), (renderer.Width, renderer.Height, renderer.Drawn.Count(c => c.Color == Page)));
        host.Runtime.Ui.Offscreen = null;
        // With no renderer on the host the result is null and not an exception, so callers have to
        // handle a missing picture.
        Assert.Null(frame.EncodePng(Color.White));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_build_that_fails_is_an_error_of_the_frame_not_an_empty_picture()
    {
        using var host = new WidgetHarness();
        using var frame = new OffscreenFrame(host.Runtime, 64, 64);
        // The callback's exception comes out as an InvalidOperationException that keeps the first
        // message in its own.
        var thrown = Assert.Throws<InvalidOperationException>(() => frame.Draw(_ => throw new FormatException("no such picture")));
        Assert.Contains("no such picture", thrown.Message, StringComparison.Ordinal);
        Assert.Same(host.Runtime, Runtime.Current);
    }

    /// <summary>
    /// Records whether the component was started, which must have happened by the time Draw
    /// returns.
    /// </summary>
    private sealed class Starts : Component
    {
        public bool Started { get; private set; }

        protected internal override void OnStarted() => Started = true;
    }

    private sealed class RecordingOffscreen : IOffscreenRenderer
    {
        public DrawCommand[] Drawn { get; private set; } = [];

        public int Width { get; private set; }

        public int Height { get; private set; }

        public byte[]? RenderPng(DrawList list, int width, int height, Color background)
        {
            (Drawn, Width, Height) = (list.Commands.ToArray(), width, height);
            // Fixed bytes, so the test can tell that EncodePng returns the renderer's result
            // unchanged.
            return [1, 2, 3];
        }
    }
}
