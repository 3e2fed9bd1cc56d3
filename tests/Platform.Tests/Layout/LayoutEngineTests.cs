/*
 * Checks when the layout engine works: which changes trigger a run, how much of the tree it
 * covers, what it allocates and how it ends when layout keeps feeding itself. Tests change the
 * tree, step the kit and compare counters or rectangles; where a whole frame would blur the
 * result, they call Run or ForceUpdate on the engine directly. The two private groups at the end
 * are probes: one counts its passes, the other disturbs its own parent.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Layout;

public class LayoutEngineTests
{
    [Fact]
    public void Layout_runs_only_after_something_changed()
    {
        using var kit = new LayoutKit();
        Node node = LayoutKit.Box(kit.CanvasNode, "grid", 0, 0, 1000, 500);
        GridLayoutGroup grid = node.AddComponent<GridLayoutGroup>();
        LayoutKit.Children(node, 3);
        kit.Step();
        // Taken after the first step, so that the initial layout is not counted.
        int runs = kit.Engine.Runs;

        kit.Runtime.StepFrames(3);
        grid.Spacing = Vector2.Zero; // unchanged value
        // Box already gave the node this size. A setter that queued layout without comparing
        // values would raise Runs in the next step.
        node.Rect.Size = new Vector2(1000, 500);
        kit.Step();
        Assert.Equal(runs, kit.Engine.Runs);

        grid.Spacing = new Vector2(15, 0);
        kit.Step();
        Assert.Equal(runs + 1, kit.Engine.Runs);
        Assert.Equal(115, node.GetChild(1).Rect.CanvasBounds.X, 3);
    }

    [Fact]
    public void Runs_allocate_nothing_with_two_hundred_widgets_when_steady_or_after_a_change()
    {
        using var kit = new LayoutKit();
        Node node = kit.CanvasNode.CreateChild("grid");
        node.Rect.Stretch();
        var grid = node.AddComponent(new GridLayoutGroup { CellSize = new Vector2(60, 40) });
        LayoutKit.Children(node, 200);
        kit.Step();
        IReadOnlyList<Canvas> canvases = kit.Runtime.Ui.Canvases;
        Screen screen = kit.Runtime.Ui.Screen;
        // Warm-up, so that first-time allocations happen before counting starts. It ends with Left
        // at 1, and the second measured loop begins with 0, so that loop's first pass is a real
        // change too.
        for (int i = 0; i < 4; i++)
        {
            grid.Padding.Left = i % 2;
            kit.Engine.Run(screen, canvases);
        }

        // The counter covers this thread alone, and calling Run directly keeps the rest of a frame
        // out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            kit.Engine.Run(screen, canvases);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            grid.Padding.Left = i % 2;
            // The result must be true, or the zero below could come from runs that had skipped the
            // change.
            Assert.True(kit.Engine.Run(screen, canvases));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Only_the_changed_subtree_is_laid_out_again_and_a_resize_redoes_everything()
    {
        using var kit = new LayoutKit();
        Node a = LayoutKit.Box(kit.CanvasNode, "a", 0, 0, 100, 100);
        Node b = LayoutKit.Box(kit.CanvasNode, "b", 200, 0, 100, 100);
        var counter = b.AddComponent<PassCounter>();
        kit.Step();
        int passes = counter.Arranged;
        // Guards the comparison below: an unchanged count means something only if the counter was
        // reached at all.
        Assert.True(passes > 0);

        a.Rect.Position = new Vector2(10, 0);
        kit.Step();
        Assert.Equal(10, a.Rect.CanvasBounds.X, 3);
        Assert.Equal(passes, counter.Arranged);

        // Nothing touches b itself, so a higher count can come only from the resize.
        kit.Runtime.Ui.Screen.SetSize(1280, 720);
        kit.Step();
        Assert.True(counter.Arranged > passes);
    }

    [Theory]
    [InlineData("reorder")]
    [InlineData("destroy")]
    [InlineData("move away")]
    [InlineData("add")]
    [InlineData("switch off")]
    public void Tree_changes_re_lay_out_the_group(string change)
    {
        using var kit = new LayoutKit();
        Node node = LayoutKit.Box(kit.CanvasNode, "grid", 0, 0, 1000, 100);
        node.AddComponent<GridLayoutGroup>();
        LayoutKit.Children(node, 3);
        kit.Step();

        switch (change)
        {
            case "reorder":
                node.GetChild(2).SetAsFirstSibling();
                break;
            case "destroy":
                node.GetChild(0).Destroy();
                kit.Step(); // carried out at the end of this frame, after its layout
                break;
            case "move away":
                node.GetChild(0).SetParent(kit.CanvasNode);
                break;
            case "add":
                node.CreateChild("new").SetAsFirstSibling();
                break;
            default:
                node.GetChild(0).SetActive(false);
                break;
        }

        kit.Step();
        // Active children must fill consecutive 100-unit cells. An inactive one is passed over
        // without using up a cell: after "switch off", the children at index 1 and 2 are expected
        // at 0 and 100.
        int cell = 0;
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).ActiveInHierarchy)
            {
                Assert.Equal(cell++ * 100, node.GetChild(i).Rect.CanvasBounds.X, 3);
            }
        }
    }

    [Fact]
    public void A_forced_update_makes_rectangles_valid_at_once()
    {
        using var kit = new LayoutKit();
        kit.Step();
        Node node = LayoutKit.Box(kit.CanvasNode, "grid", 0, 0, 1000, 100);
        node.AddComponent<GridLayoutGroup>();
        LayoutKit.Children(node, 2);
        node.Rect.Position = new Vector2(40, 0);

        // No frame is stepped before the assertion. The update is asked for on a child, yet its
        // parent's move and the grid must be resolved as well: 40 + 100 = 140.
        kit.Engine.ForceUpdate(node.GetChild(1));
        LayoutKit.AssertRect(new RectF(140, 0, 100, 100), node.GetChild(1).Rect.CanvasBounds);
    }

    [Fact]
    public void A_feedback_loop_stops_at_the_round_cap_and_warns_once()
    {
        using var kit = new LayoutKit();
        Node parent = LayoutKit.Box(kit.CanvasNode, "parent", 0, 0, 100, 100);
        parent.CreateChild("pusher").AddComponent<ParentPusher>();
        kit.Engine.MaxRoundsPerRun = 5;
        // The loop never settles, so each of the three frames can reach the cap, yet only one
        // warning may be logged.
        kit.Runtime.StepFrames(3);

        Assert.Equal(5, kit.Engine.LastRunRounds);
        // Work is still queued, which shows that the cap ended the run and not a settled layout.
        Assert.True(kit.Engine.PendingCount > 0);
        Assert.Single(kit.Harness.LogSink.Messages(LogLevel.Warning));
        Assert.Empty(kit.Harness.Errors);
    }

    /// <summary>
    /// Counts width passes and moves nothing, so it queues no work of its own.
    /// </summary>
    private sealed class PassCounter : LayoutGroup
    {
        public int Arranged { get; private set; }

        protected override void ArrangeWidth() => Arranged++;
    }

    // Moves its parent after the parent was placed: every round queues the parent again.
    private sealed class ParentPusher : LayoutGroup
    {
        protected override void ArrangeHeight() => Node.Parent!.Rect.Position += new Vector2(1, 0);
    }
}
