/*
 * Checks how StateAnimator plays keyed tracks, moves between states and notifies behaviours. Make
 * builds a small node tree with an animator on its root; a test adds its states before the first
 * frame, because the first state added is the one the animator starts in. It then steps the
 * runtime and reads the pose, the state name or a journal. Expected values follow from the number
 * of frames stepped. The nested Journal behaviour writes down enter and exit calls to prove their
 * order, or only counts them where allocation is measured.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Animation;

public class StateAnimatorTests
{
    // The animator starts on the first frame and advances by that frame too, so N frames are N/60 s in.
    private static (Harness H, Node Node, StateAnimator Animator) Make()
    {
        var h = new Harness();
        Node node = h.Runtime.CreateNode("root");
        // The panel sits two levels down, so tracks can reach it both by its bare name and by the
        // path "frame/panel".
        node.CreateChild("frame").CreateChild("panel");
        return (h, node, node.AddComponent(new StateAnimator()));
    }

    [Fact]
    public void The_default_state_plays_its_tracks_then_holds_the_last_pose_and_lets_go()
    {
        var (h, node, animator) = Make();
        using Harness _ = h;
        Node panel = node.Find("frame/panel")!;
        AnimationState appear = animator.AddState("Appear");
        appear.AddScaleTrack().Key(0f, 0f).Key(0.5f, 1f);
        // InQuad squares the progress towards its key: halfway in time gives 0.5 * 0.5 = 0.25 of
        // the way, hence (25, 10) below.
        appear.AddPositionTrack("panel").Key(0f, Vector2.Zero).Key(0.5f, new Vector2(100f, 40f), Ease.InQuad);
        appear.AddAlphaTrack("frame/panel").Key(0.25f, 0f).Key(0.5f, 1f);
        animator.AddState("Other");

        // 15 frames are 0.25 s, half of the 0.5 s that the longest track lasts. The alpha track is
        // only at its first key then, so opacity is still 0.
        h.Runtime.StepFrames(15);
        Assert.Equal("Appear", animator.CurrentState);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        Assert.Equal(0.5f, node.Rect.LocalScale.Z, 4);
        Assert.Equal(25f, panel.Rect.Position.X, 3);
        Assert.Equal(10f, panel.Rect.Position.Y, 3);
        Assert.Equal(0f, panel.Opacity, 4);

        h.Runtime.StepFrames(15);
        Assert.Equal(Vector3.One, node.Rect.LocalScale);
        Assert.Equal(1f, panel.Opacity);

        // A value no track would produce: if the finished state still wrote its pose, the next
        // frames would put opacity back to 1.
        panel.Opacity = 0.3f;
        h.Runtime.StepFrames(5);
        Assert.Equal(0.3f, panel.Opacity); // a finished state no longer writes
        Assert.True(animator.IsInState("Appear"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_looping_state_starts_over_at_its_end()
    {
        var (h, node, animator) = Make();
        using Harness _ = h;
        AnimationState spin = animator.AddState("Spin");
        spin.Loop = true;
        spin.AddPositionTrack().Key(0f, Vector2.Zero).Key(0.5f, new Vector2(60f, 0f));

        // 45 frames are 0.75 s, one and a half rounds of 0.5 s. The pose wraps to the middle of
        // the second round (x = 30), while NormalizedTime keeps counting rounds and reads 1.5.
        h.Runtime.StepFrames(45);
        Assert.Equal(30f, node.Rect.Position.X, 3);
        Assert.Equal(1.5f, animator.NormalizedTime, 4);
    }

    [Theory]
    [InlineData("bool")]
    [InlineData("trigger")]
    public void A_parameter_moves_the_animator_on_the_next_frame(string kind)
    {
        var (h, _, animator) = Make();
        using Harness _h = h;
        animator.AddState("Idle").AddBoolTransition("open", true, "Open").AddTriggerTransition("go", "Open");
        animator.AddState("Open");
        h.Runtime.Step();

        // The bool transition waits for true, so setting false must leave the animator in Idle.
        animator.SetBool("open", false);
        h.Runtime.Step();
        Assert.Equal("Idle", animator.CurrentState);

        if (kind == "bool")
        {
            animator.SetBool("open", true);
        }
        else
        {
            animator.SetTrigger("go");
        }

        // Setting a parameter only stores it; the transition is taken in the next update.
        Assert.Equal("Idle", animator.CurrentState);
        h.Runtime.Step();
        Assert.Equal("Open", animator.CurrentState);
        // GetBool reads a trigger by name too: "open" stays true after its transition, while "go"
        // is back to false.
        Assert.Equal(kind == "bool", animator.GetBool(kind == "bool" ? "open" : "go")); // a trigger is consumed
    }

    [Fact]
    public void An_exit_transition_fires_when_the_state_has_played_through()
    {
        var (h, node, animator) = Make();
        using Harness _ = h;
        AnimationState pop = animator.AddState("Pop");
        pop.AddScaleTrack().Key(0f, 0f).Key(0.5f, 1f, Ease.OutBack);
        pop.AddExitTransition("Idle");
        animator.AddState("Idle");

        // 29 frames are about 0.483 s, just short of the 0.5 s end, where OutBack is still above
        // its target of 1.
        h.Runtime.StepFrames(29);
        Assert.Equal("Pop", animator.CurrentState);
        Assert.True(node.Rect.LocalScale.X > 1f); // overshooting near the end

        // The 30th frame both writes the final key and takes the exit transition. Idle has no
        // tracks, so the scale stays exactly 1.
        h.Runtime.Step();
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(Vector3.One, node.Rect.LocalScale); // the last pose stays for the next state
    }

    [Fact]
    public void Play_jumps_at_once_and_an_unknown_name_is_logged_and_ignored()
    {
        var (h, node, animator) = Make();
        using Harness _ = h;
        animator.AddState("Idle");
        animator.AddState("Big").AddScaleTrack().Key(0f, 2f);
        h.Runtime.Step();

        // No frame is stepped before the asserts: Play itself changes the state and applies its
        // pose at time 0.
        Assert.True(animator.Play("Big"));
        Assert.Equal("Big", animator.CurrentState);
        Assert.Equal(new Vector3(2f), node.Rect.LocalScale);

        Assert.False(animator.Play("Huge"));
        Assert.Equal("Big", animator.CurrentState);
        Assert.Contains(h.Errors, e => e.Contains("Huge", StringComparison.Ordinal));
    }

    [Fact]
    public void Behaviours_hear_the_old_state_exit_before_the_new_one_enters_once_each()
    {
        var (h, _, animator) = Make();
        using Harness _h = h;
        var journal = new List<string>();
        var behaviour = new Journal(journal);
        animator.AddState("Idle").AddBehaviour(behaviour).AddTriggerTransition("tap", "Pressed");
        AnimationState pressed = animator.AddState("Pressed").AddBehaviour(behaviour).AddExitTransition("Idle");
        pressed.AddScaleTrack().Key(0f, 1f).Key(0.05f, 0.9f);
        // Asking for another state while entering one waits until this change has been told.
        animator.AddState("Bounce").AddBehaviour(new Journal(journal) { PlayOnEnter = "Idle" }).AddBehaviour(new Journal(journal, "2nd "));

        h.Runtime.Step();
        animator.SetTrigger("tap");
        // Four frames cover the trigger's change to Pressed and its 0.05 s (three frames), after
        // which the exit transition returns to Idle.
        h.Runtime.StepFrames(4);
        animator.Play("Bounce");

        Assert.Equal(
            new[]
            {
                "enter Idle", "exit Idle", "enter Pressed", "exit Pressed", "enter Idle",
                "exit Idle", "enter Bounce", "2nd enter Bounce", "exit Bounce", "2nd exit Bounce", "enter Idle",
            },
            journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_time_scale_zero_only_an_unscaled_animator_moves(bool unscaled)
    {
        var (h, _, animator) = Make();
        using Harness _h = h;
        animator.UseUnscaledTime = unscaled;
        // A single key at 0.1 s makes the state 0.1 s long, so ten unscaled frames (about 0.167 s)
        // pass its end; with scaled time it never advances.
        animator.AddState("A").AddExitTransition("B").AddScaleTrack().Key(0.1f, 1f);
        animator.AddState("B");
        h.Runtime.Time.TimeScale = 0f;

        h.Runtime.StepFrames(10);
        Assert.Equal(unscaled ? "B" : "A", animator.CurrentState);
    }

    [Fact]
    public void Updating_does_not_allocate_once_running()
    {
        var (h, _, animator) = Make();
        using Harness _h = h;
        // Without a list the behaviour only counts, so its own strings and list growth cannot
        // spoil the measurement.
        var behaviour = new Journal(null);
        AnimationState a = animator.AddState("A").AddBehaviour(behaviour).AddExitTransition("B");
        a.AddScaleTrack("frame/panel", Ease.OutBack).Key(0f, 0f).Key(0.05f, 1f);
        AnimationState b = animator.AddState("B").AddBehaviour(behaviour).AddTriggerTransition("back", "A").AddBoolTransition("stay", false, "A");
        b.Loop = true;
        b.AddAlphaTrack("panel").Key(0f, 1f).Key(0.05f, 0.5f);
        // Keeps B's bool transition from firing, since it waits for false; it is still evaluated,
        // and only "back" leads out of B.
        animator.SetBool("stay", true);
        // The steps up to the measurement run both states and both transitions once, so first-use
        // allocations are already over.
        h.Runtime.StepFrames(10);
        animator.SetTrigger("back");
        h.Runtime.StepFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            if (i % 7 == 0)
            {
                animator.SetTrigger("back");
            }

            // Called directly rather than through a frame step, so only the animator's work is
            // counted and not the rest of the runtime.
            animator.OnUpdate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that states kept changing: an idle animator would also allocate nothing.
        Assert.True(behaviour.Count > 100);
    }

    private sealed class Journal : StateBehaviour
    {
        private readonly List<string>? _journal;
        private readonly string _tag;

        public Journal(List<string>? journal, string tag = "")
        {
            _journal = journal;
            _tag = tag;
        }

        /// <summary>
        /// State to ask for from inside OnStateEnter, to test a change requested while another is
        /// still being told; null asks for none.
        /// </summary>
        public string? PlayOnEnter { get; init; }

        public int Count { get; private set; }

        public override void OnStateEnter(StateAnimator animator, string stateName)
        {
            Count++;
            // With a null journal the ?. skips the argument as well, so the string is never built.
            _journal?.Add($"{_tag}enter {stateName}");
            if (PlayOnEnter is not null)
            {
                animator.Play(PlayOnEnter);
            }
        }

        public override void OnStateExit(StateAnimator animator, string stateName)
        {
            Count++;
            _journal?.Add($"{_tag}exit {stateName}");
        }
    }
}
