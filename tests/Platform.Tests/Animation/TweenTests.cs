/*
 * Checks how scale tweens and easing curves behave when a headless runtime is stepped by hand at
 * 60 frames a second. Each tween test builds its own Harness, starts tweens on a node, steps a
 * counted number of frames and then looks at LocalScale and the completion callback, so a duration
 * and the frame counts after it must change together. The last two tests call Easing.Evaluate
 * directly and need no runtime.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Animation;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Default)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutBack)]
    public void A_scale_tween_lands_exactly_on_its_target_at_the_end_and_calls_back_once(Ease ease)
    {
        using var h = new Harness();
        Node node = h.Runtime.CreateNode("n");
        // This start differs from the target on all three axes, so an axis that the tween left
        // alone would show at the end.
        node.Rect.LocalScale = new Vector3(1.2f);
        int calls = 0;
        var target = new Vector3(0.5f, 0.8f, 1f);
        Tween tween = Tween.Scale(node, target, 0.1f, () => calls++, ease);

        h.Runtime.StepFrames(5);
        Assert.NotEqual(target, node.Rect.LocalScale);
        Assert.Equal(0, calls);

        h.Runtime.Step(); // 6 frames of 1/60 s make 0.1 s
        Assert.Equal(target, node.Rect.LocalScale);
        Assert.Equal(1, calls);

        // Running on past the end shows that the callback does not repeat and that the finished
        // tween has left the runtime's list.
        h.Runtime.StepFrames(10);
        Assert.Equal(1, calls);
        Assert.False(tween.IsRunning);
        Assert.Equal(0, h.Runtime.Tweens.Count);
    }

    [Fact]
    public void The_default_ease_is_an_ease_out_ahead_of_linear_halfway()
    {
        using var h = new Harness();
        Node eased = h.Runtime.CreateNode("eased");
        Node linear = h.Runtime.CreateNode("linear");
        Tween.Scale(eased, Vector3.Zero, 0.5f);
        Tween.Scale(linear, Vector3.Zero, 0.5f, ease: Ease.Linear);

        // 15 frames are 0.25 s, half of the duration. The scale falls from 1 to 0, so 1 minus the
        // scale is the eased progress: cubic ease-out gives 1 - 0.5³ = 0.875, which leaves a scale
        // of 0.125.
        h.Runtime.StepFrames(15);
        Assert.Equal(0.5f, linear.Rect.LocalScale.X, 4);
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.5f), 1f - eased.Rect.LocalScale.X, 4);
        Assert.True(eased.Rect.LocalScale.X < 0.2f);
    }

    [Fact]
    public void Overlapping_tweens_on_one_object_all_run_to_the_end()
    {
        using var h = new Harness();
        Node node = h.Runtime.CreateNode("n");
        var done = new List<string>();
        // At 60 frames a second this tween needs 12 frames and the short one 3. The steps below
        // add up to 3 + 3 + 1 + 5 = 12, so the short one ends on frame 6 and the long one on the
        // last.
        Tween.Scale(node, new Vector3(2f), 0.2f, () => done.Add("long"));
        h.Runtime.StepFrames(3);
        Tween.Scale(node, new Vector3(0.5f), 0.05f, () => done.Add("short"));

        h.Runtime.StepFrames(3);
        Assert.Equal(new Vector3(0.5f), node.Rect.LocalScale); // the later one writes last while both run
        Assert.Equal(new[] { "short" }, done);

        h.Runtime.StepFrames(1);
        Assert.NotEqual(new Vector3(0.5f), node.Rect.LocalScale); // the earlier one carries on

        h.Runtime.StepFrames(5);
        Assert.Equal(new Vector3(2f), node.Rect.LocalScale);
        Assert.Equal(new[] { "short", "long" }, done);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_time_scale_zero_only_a_real_time_tween_moves(bool unscaled)
    {
        using var h = new Harness();
        Node node = h.Runtime.CreateNode("n");
        h.Runtime.Time.TimeScale = 0f;
        int calls = 0;
        Tween.Scale(node, new Vector3(3f), 0.25f, () => calls++, useUnscaledTime: unscaled);

        // 30 frames are 0.5 s of real time, twice what the tween needs, while game time does not
        // move at all.
        h.Runtime.StepFrames(30);
        Assert.Equal(unscaled ? new Vector3(3f) : Vector3.One, node.Rect.LocalScale);
        Assert.Equal(unscaled ? 1 : 0, calls);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_calling_back()
    {
        using var h = new Harness();
        Node node = h.Runtime.CreateNode("n");
        int calls = 0;
        Tween tween = Tween.Scale(node, new Vector3(2f), 0.1f, () => calls++);
        h.Runtime.Step();
        node.Destroy();

        h.Runtime.StepFrames(10);
        Assert.Equal(0, calls);
        Assert.False(tween.IsRunning);
        Assert.Empty(h.Errors);
        // Starting a tween on a node that is already destroyed does not throw; it hands back one
        // that is not running.
        Assert.False(Tween.Scale(node, Vector3.Zero, 0.1f).IsRunning);
    }

    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
        // Progress beyond 1 is held at the end value, so a frame that oversteps the duration
        // cannot overshoot.
        Assert.Equal(1f, Easing.Evaluate(ease, 2f), 6);
    }

    [Fact]
    public void Ease_out_back_overshoots_before_settling()
    {
        float peak = 0f;
        for (int i = 0; i <= 100; i++)
        {
            peak = Math.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        }

        Assert.InRange(peak, 1.05f, 1.15f);
    }
}
