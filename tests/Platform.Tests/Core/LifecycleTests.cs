/*
 * Pins down when component hooks run and in what order: on creation, on activation, within a frame
 * and on destruction. Most tests attach Recorder components that share a journal, step the runtime
 * and compare the whole journal, so one extra, missing or swapped hook fails them. The order they
 * rely on is that created and enabled run at once on an active node, started and then update run
 * in a frame, and destruction comes at the end of it. The remaining tests cover lookup, logging of
 * exceptions and how Clone redirects references.
 */
using Platform;

namespace Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_lifecycle_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        using var h = new Harness();
        var journal = new List<string>();
        Node node = h.Runtime.CreateNode("a");
        var rec = node.AddComponent(new Recorder { Journal = journal });
        // Both hooks have run inside AddComponent, before any frame was stepped.
        Assert.Equal(new[] { "r.created", "r.enabled" }, journal);

        h.Runtime.Step();
        h.Runtime.Step();
        // The first frame both starts and updates the component; the second only updates it.
        Assert.Equal(new[] { "r.created", "r.enabled", "r.started", "r.update", "r.update" }, journal);

        // The journal is cleared after this switch, and the list checked below holds no second
        // "r.started": enabling again does not start a component again.
        node.SetActive(false);
        node.SetActive(true);
        journal.Clear();
        node.Destroy();
        // Destroy only marks the node. It stays alive, gets its update in the coming frame and is
        // disabled and destroyed after that.
        Assert.True(node.IsAlive);
        h.Runtime.Step();
        Assert.Equal(new[] { "r.update", "r.disabled", "r.destroyed" }, journal);
        Assert.False(node.IsAlive);
        Assert.False(rec.IsAlive);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_scene_creates_every_component_before_enabling_any_and_starts_them_next_frame()
    {
        using var h = new Harness();
        var journal = new List<string>();
        h.Runtime.Scenes.Register("S", scene =>
        {
            Node a = scene.CreateRoot("a");
            a.AddComponent(new Recorder { Journal = journal, Tag = "a" });
            Node b = a.CreateChild("b");
            b.AddComponent(new Recorder { Journal = journal, Tag = "b" });
            Assert.Empty(journal); // nothing is created while the scene is still being built
        });
        h.Runtime.LoadScene("S");
        // The load is carried out at the end of this frame, too late for its start and update
        // phases, so only created and enabled appear until the next step.
        h.Runtime.Step();
        Assert.Equal(new[] { "a.created", "b.created", "a.enabled", "b.enabled" }, journal);
        h.Runtime.Step();
        Assert.Equal(new[] { "a.created", "b.created", "a.enabled", "b.enabled", "a.started", "b.started", "a.update", "b.update" }, journal);
    }

    [Fact]
    public void Components_on_inactive_objects_wait_to_be_created_and_one_added_mid_frame_starts_next_frame()
    {
        using var h = new Harness();
        var journal = new List<string>();
        Node parent = h.Runtime.CreateNode("p");
        // The child itself stays active; being under an inactive parent is enough to hold back
        // even its created hook.
        parent.SetActive(false);
        Node child = parent.CreateChild("c");
        child.AddComponent(new Recorder { Journal = journal, Tag = "c" });
        h.Runtime.Step();
        Assert.Empty(journal);

        var adder = h.Runtime.CreateNode("adder").AddComponent(new ActionOnUpdate());
        adder.Action = () =>
        {
            adder.Node.AddComponent(new Recorder { Journal = journal, Tag = "late" });
            // Clears itself so that only one "late" recorder is added, though the adder goes on
            // updating.
            adder.Action = null;
        };
        // Runs c.created and c.enabled right here, so c is in time for the start phase of the next
        // frame. "late" is added in the update phase, after the starts of that frame are over, and
        // so neither starts nor updates until the frame after.
        parent.SetActive(true);
        h.Runtime.Step(); // adder updates first (it was enabled first) and adds "late": created and enabled at once
        Assert.Equal(new[] { "c.created", "c.enabled", "c.started", "late.created", "late.enabled", "c.update" }, journal);
        journal.Clear();
        h.Runtime.Step();
        Assert.Equal(new[] { "late.started", "c.update", "late.update" }, journal);
    }

    [Fact]
    public void Updates_reach_an_inherited_override_and_a_component_added_by_one_that_never_updates()
    {
        using var h = new Harness();
        var journal = new List<string>();
        Node node = h.Runtime.CreateNode("a");
        node.AddComponent(new InheritedRecorder { Journal = journal, Tag = "inherited" });
        // The component is added during the start phase, yet its own start still waits for the
        // next frame: "late.started" is missing from the first list and opens the second.
        node.AddComponent(new AddsOnStart { Add = () => node.AddComponent(new Recorder { Journal = journal, Tag = "late" }) });
        h.Runtime.Step();
        Assert.Equal(new[] { "inherited.created", "inherited.enabled", "inherited.started", "late.created", "late.enabled", "inherited.update" }, journal);
        journal.Clear();
        h.Runtime.Step();
        Assert.Equal(new[] { "late.started", "inherited.update", "late.update" }, journal);

        // Switched off and on, each keeps its turn.
        journal.Clear();
        node.SetActive(false);
        node.SetActive(true);
        h.Runtime.Step();
        // The first four entries come from the two SetActive calls, one whole pass for disabling
        // and one for enabling. Neither component starts again, and "inherited" still updates
        // before "late".
        Assert.Equal(new[] { "inherited.disabled", "late.disabled", "inherited.enabled", "late.enabled", "inherited.update", "late.update" }, journal);
    }

    [Fact]
    public void A_disabled_component_neither_starts_nor_updates_until_enabled()
    {
        using var h = new Harness();
        var journal = new List<string>();
        // Enabled is already false when the component is added. Its node is active, so it is
        // created, but enabled, started and update are all held back.
        var rec = h.Runtime.CreateNode("a").AddComponent(new Recorder { Journal = journal, Enabled = false });
        h.Runtime.StepFrames(3);
        Assert.Equal(new[] { "r.created" }, journal);
        rec.Enabled = true;
        h.Runtime.Step();
        Assert.Equal(new[] { "r.created", "r.enabled", "r.started", "r.update" }, journal);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var h = new Harness();
        var journal = new List<string>();
        // Added before the good recorder and so enabled first, which puts the exception ahead of
        // the good one's update in the frame.
        h.Runtime.CreateNode("bad").AddComponent(new ActionOnUpdate { Action = () => throw new InvalidOperationException("boom") });
        h.Runtime.CreateNode("good").AddComponent(new Recorder { Journal = journal });
        h.Runtime.StepFrames(2);
        Assert.Contains("r.update", journal);
        Assert.Contains(h.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_siblings()
    {
        using var h = new Harness();
        Node node = h.Runtime.CreateNode("a");
        var first = node.AddComponent(new Recorder());
        var second = node.AddComponent(new ActionOnUpdate());
        // Destroys this component alone; the node and its other component must come through the
        // end of the frame untouched.
        first.Destroy();
        Assert.Same(first, node.GetComponent<Recorder>()); // still there until the end of the frame
        h.Runtime.Step();
        Assert.Null(node.GetComponent<Recorder>());
        Assert.Same(second, node.GetComponent<ActionOnUpdate>());
        Assert.True(node.IsAlive);
    }

    [Fact]
    public void Find_first_and_count_live_see_inactive_objects_but_not_destroyed_ones()
    {
        using var h = new Harness();
        Node a = h.Runtime.CreateNode("a");
        a.AddComponent(new Recorder { Tag = "a" });
        Node b = h.Runtime.CreateNode("b");
        // Made inactive before the recorder is added, so that recorder never gets its created hook
        // and is still counted and found.
        b.SetActive(false);
        b.AddComponent(new Recorder { Tag = "b" });
        Assert.Equal(2, h.Runtime.CountLive<Recorder>());
        a.Destroy();
        Assert.Equal(2, h.Runtime.CountLive<Recorder>()); // until the end of the frame
        h.Runtime.Step();
        Assert.Equal(1, h.Runtime.CountLive<Recorder>());
        // Only "b" is left, on an inactive node, so this also shows that the search does not skip
        // inactive ones.
        Assert.Equal("b", h.Runtime.FindFirst<Recorder>()!.Tag);
    }

    [Fact]
    public void A_copy_points_its_references_at_the_copy_and_keeps_outside_ones()
    {
        using var h = new Harness();
        Node outside = h.Runtime.CreateNode("outside");
        Node template = h.Runtime.CreateNode("template");
        Node label = template.CreateChild("label");
        var inner = label.AddComponent(new Recorder { Tag = "inner" });
        var linker = template.AddComponent(new Linker { Target = inner, Outside = outside, Many = new Component[] { inner } });
        // The handler is bound to the template's own linker. The copy has to bind it to itself, or
        // raising the copy's event would count on the template.
        linker.Clicked.Add(linker.Count);
        linker.Parts.Add(inner);

        Node copy = h.Runtime.Clone(template);
        var copiedLinker = copy.GetComponent<Linker>()!;
        // Looked up by name under the copy, which gives the counterpart of inner that the copied
        // references are compared with.
        var copiedInner = copy.Find("label")!.GetComponent<Recorder>()!;
        Assert.NotSame(linker, copiedLinker);
        Assert.Same(copiedInner, copiedLinker.Target);
        Assert.Same(copiedInner, copiedLinker.Many![0]);
        Assert.Same(outside, copiedLinker.Outside);
        // Raises only the copy's event: its counter goes to 1 and the template's stays at 0.
        copiedLinker.Clicked.Raise();
        Assert.Equal(1, copiedLinker.Counted);
        Assert.Equal(0, linker.Counted);
        // No frame has been stepped, so the created hook ran inside Clone.
        Assert.True(copiedInner.IsCreated);

        // Lists are the copy's own: what the copy records never shows in its template.
        copiedLinker.Notes.Add(7);
        Assert.Empty(linker.Notes);
        Assert.Same(copiedInner, copiedLinker.Parts[0]);
        Assert.Same(inner, linker.Parts[0]);
    }

    /// <summary>
    /// Runs whatever a test puts in Action on each update. A null Action does nothing, which lets
    /// an action switch itself off.
    /// </summary>
    internal sealed class ActionOnUpdate : Component
    {
        public Action? Action { get; set; }

        protected internal override void OnUpdate() => Action?.Invoke();
    }

    /// <summary>Updates only through the override of its base class.</summary>
    internal sealed class InheritedRecorder : Recorder
    {
    }

    /// <summary>Has no update of its own; adds a component as it starts.</summary>
    internal sealed class AddsOnStart : Component
    {
        public Action? Add { get; set; }

        protected internal override void OnStarted() => Add?.Invoke();
    }

    /// <summary>
    /// Holds the kinds of reference that a copy must sort out: a single component, an array, a
    /// list, an event handler and a node outside the copied tree. Notes holds plain values and
    /// shows whether the lists themselves are shared.
    /// </summary>
    internal sealed class Linker : Component
    {
        public Component? Target { get; set; }

        public Node? Outside { get; set; }

        public Component[]? Many { get; set; }

        public GameEvent Clicked { get; } = new();

        public List<int> Notes { get; } = new();

        public List<Component> Parts { get; } = new();

        public int Counted { get; private set; }

        public void Count() => Counted++;
    }
}
