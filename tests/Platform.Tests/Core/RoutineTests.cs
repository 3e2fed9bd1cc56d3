/*
 * Pins down when routines, events and posted work run, by stepping a headless runtime a known
 * number of frames. Small components hold the routines and write what happened, often with the
 * frame number, into lists the tests compare. At 60 steps a second, a wait's length converts
 * exactly into frames, so many tests step to one frame short, see nothing, then take the last
 * step.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public class RoutineTests
{
    private sealed class Waiter : Component
    {
        public List<string> Journal { get; } = new();

        public IEnumerator TwoSeconds()
        {
            Journal.Add("begin");
            yield return Wait.Seconds(2);
            // The frame number in the entry lets a test check the exact frame of the resumption,
            // not just that it happened.
            Journal.Add($"after2@{Runtime.Time.FrameCount}");
        }

        public IEnumerator Frames()
        {
            Journal.Add($"f{Runtime.Time.FrameCount}");
            yield return null;
            Journal.Add($"f{Runtime.Time.FrameCount}");
            yield return Wait.Frame;
            Journal.Add($"f{Runtime.Time.FrameCount}");
        }

        public IEnumerator RealWait()
        {
            // 0.1 s is 6 frames of 1/60 s.
            yield return Wait.RealSeconds(0.1f);
            Journal.Add("real");
        }
    }

    [Fact]
    public void Waits_count_game_time_and_stand_still_at_time_scale_zero()
    {
        using var h = new Harness();
        var w = h.Runtime.CreateNode("w").AddComponent(new Waiter());
        // Started by name here, while most other tests pass the enumerator itself.
        w.StartRoutine(nameof(Waiter.TwoSeconds));
        Assert.Equal(new[] { "begin" }, w.Journal); // runs at once up to its first wait
        h.Runtime.StepFrames(60);
        h.Runtime.Time.TimeScale = 0;
        // These 600 frames raise FrameCount but add no game time, so the wait keeps the one second
        // it has left.
        h.Runtime.StepFrames(600);
        Assert.Single(w.Journal);
        h.Runtime.Time.TimeScale = 1;
        h.Runtime.StepFrames(59);
        Assert.Single(w.Journal);
        h.Runtime.Step();
        // 60 frames before the pause, 600 during it and 60 after make 720, of which only 120, or
        // two seconds, counted towards the wait.
        Assert.Equal("after2@720", w.Journal[1]);
    }

    [Fact]
    public void Frame_waits_resume_on_each_following_frame_and_real_waits_ignore_the_time_scale()
    {
        using var h = new Harness();
        var w = h.Runtime.CreateNode("w").AddComponent(new Waiter());
        w.StartRoutine(w.Frames());
        h.Runtime.StepFrames(3);
        // The first entry is written by StartRoutine itself at frame 0. A null and Wait.Frame each
        // cost one frame, and the third step finds the routine finished.
        Assert.Equal(new[] { "f0", "f1", "f2" }, w.Journal);

        w.Journal.Clear();
        h.Runtime.Time.TimeScale = 0;
        w.StartRoutine(w.RealWait());
        // One frame more than the 6 the wait needs; with the time scale at zero, only real time
        // can have ended it.
        h.Runtime.StepFrames(7);
        Assert.Equal(new[] { "real" }, w.Journal);
    }

    [Fact]
    public void A_faster_clock_rate_hurries_game_time_and_its_waits_but_leaves_real_time_and_the_pause_alone()
    {
        using var h = new Harness();
        h.Runtime.Time.ClockRate = 4;
        var w = h.Runtime.CreateNode("w").AddComponent(new Waiter());
        w.StartRoutine(w.TwoSeconds());
        w.StartRoutine(w.RealWait());

        // Two game seconds are half a real second (30 frames of 1/60 s); the real wait of 0.1 s still takes 6 frames.
        h.Runtime.StepFrames(5);
        Assert.Equal(new[] { "begin" }, w.Journal);
        h.Runtime.Step();
        Assert.Equal(new[] { "begin", "real" }, w.Journal);
        Assert.Equal(0.1, h.Runtime.Time.UnscaledTime, 6);
        // Six frames are 0.1 s of real time, and at rate 4 that makes 0.4 s of game time.
        Assert.Equal(0.4, h.Runtime.Time.Time, 6);

        // A pause still stops game time, however fast the clock runs.
        h.Runtime.Time.TimeScale = 0;
        h.Runtime.StepFrames(600);
        Assert.Equal(2, w.Journal.Count);
        h.Runtime.Time.TimeScale = 1;
        // 6 frames ran before the pause, so 23 more make 29, one short of the 30 the two game
        // seconds take.
        h.Runtime.StepFrames(23);
        Assert.Equal(2, w.Journal.Count);
        h.Runtime.Step();
        // 6 + 600 + 24 frames: the paused ones count in the frame number but not in the wait.
        Assert.Equal("after2@630", w.Journal[2]);
        Assert.Equal(4f / 60f, h.Runtime.Time.DeltaTime, 6);
        Assert.Equal(1f / 60f, h.Runtime.Time.UnscaledDeltaTime, 6);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(FrameTime.MinClockRate / 2)]
    [InlineData(FrameTime.MaxClockRate + 0.5)]
    public void A_clock_rate_outside_the_slowest_and_the_fastest_is_refused(double rate)
    {
        using var h = new Harness();
        // NaN needs its own case because it compares false with every bound, so a plain "below the
        // least or above the greatest" check would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Runtime.Time.ClockRate = rate);
        // The refused value must not be stored: the rate is still the 1 it started with.
        Assert.Equal(1, h.Runtime.Time.ClockRate);
    }

    [Fact]
    public void Routines_end_with_their_object_being_deactivated_or_destroyed()
    {
        using var h = new Harness();
        var a = h.Runtime.CreateNode("a").AddComponent(new Waiter());
        var b = h.Runtime.CreateNode("b").AddComponent(new Waiter());
        a.StartRoutine(a.TwoSeconds());
        b.StartRoutine(b.TwoSeconds());
        h.Runtime.Step();
        a.Node.SetActive(false);
        b.Node.Destroy();
        h.Runtime.StepFrames(10);
        a.Node.SetActive(true);
        // Three seconds outlast the two-second wait, so a routine that had merely been paused by
        // the deactivation would show up as a second entry.
        h.Runtime.StepSeconds(3);
        Assert.Equal(new[] { "begin" }, a.Journal);
        Assert.Equal(new[] { "begin" }, b.Journal);
    }

    [Fact]
    public void Starting_an_unknown_routine_by_name_is_logged()
    {
        using var h = new Harness();
        var w = h.Runtime.CreateNode("w").AddComponent(new Waiter());
        // An unknown name gives null and a logged error, not an exception.
        Assert.Null(w.StartRoutine("NoSuchRoutine"));
        Assert.Contains(h.Errors, e => e.Contains("NoSuchRoutine", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_call_the_handlers_added_before_the_raise_in_order()
    {
        var calls = new List<int>();
        var e = new GameEvent<int>();
        e.Add(v => calls.Add(v));
        e.Add(v =>
        {
            calls.Add(v * 10);
            e.Add(x => calls.Add(-1)); // added during the raise: next time
        });
        e.Raise(2);
        // The raise reaches the first two handlers only; a -1 here would mean that the one added
        // meanwhile was called in the same raise.
        Assert.Equal(new[] { 2, 20 }, calls);

        Action removeMe = () => calls.Add(99);
        var plain = new GameEvent();
        plain.Add(removeMe);
        plain.Remove(removeMe);
        plain.Remove(removeMe); // removing what is not there does nothing
        plain.Raise();
        Assert.DoesNotContain(99, calls);
        Assert.True(default(StoredAction).IsEmpty);
        // Invoking an empty action must simply return; an exception here would fail the test.
        default(StoredAction).Invoke();
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        using var h = new Harness();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var thread = new Thread(() => h.Runtime.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        thread.Start();
        // Joining first makes sure the post has happened, so the -1 below shows that the work was
        // queued and not run on the posting thread.
        thread.Join();
        Assert.Equal(-1, ranOn);
        h.Runtime.Step();
        Assert.Equal(mainThread, ranOn);
    }

    private sealed class Sleeper : Component
    {
        public Signal Signal { get; } = new();

        public List<long> Woke { get; } = new();

        public IEnumerator Watch()
        {
            // Has no end of its own; it stops only when its object is deactivated or destroyed, or
            // the runtime goes.
            while (true)
            {
                yield return Signal;
                // A signal stays set until it is reset, so without this the next wait would be met
                // by the same set and the routine would wake again.
                Signal.Reset();
                Woke.Add(Runtime.Time.FrameCount);
            }
        }
    }

    [Fact]
    public void A_routine_waiting_on_a_signal_is_set_aside_and_resumes_once_in_the_frame_after_each_set()
    {
        using var h = new Harness();
        var s = h.Runtime.CreateNode("s").AddComponent(new Sleeper());
        s.StartRoutine(s.Watch());
        h.Runtime.StepFrames(100);
        Assert.Empty(s.Woke);

        // Parked: no routine phase looks at it, yet it still counts as running.
        Assert.Equal(0, h.Runtime.Routines.ListedCount);
        Assert.Equal(1, h.Runtime.Routines.Count);

        // Taken before the signal is set, because the wake is expected in the very next frame: 101
        // after the 100 steps above.
        long next = h.Runtime.Time.FrameCount + 1;
        s.Signal.Set();
        s.Signal.Set();
        h.Runtime.StepFrames(10);
        // Two sets before the routine runs give one wake, since a signal is either set or not and
        // does not count.
        Assert.Equal(new[] { next }, s.Woke);
        Assert.Equal((0, 1), (h.Runtime.Routines.ListedCount, h.Runtime.Routines.ParkedCount));

        // Set and cleared again before it could go on: it goes back to sleep without being woken.
        s.Signal.Set();
        s.Signal.Reset();
        h.Runtime.StepFrames(3);
        Assert.Single(s.Woke);
        Assert.Equal((0, 1), (h.Runtime.Routines.ListedCount, h.Runtime.Routines.ParkedCount));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_signal_set_before_anyone_waits_is_kept_and_a_sleeping_routine_ends_with_its_object()
    {
        using var h = new Harness();
        var s = h.Runtime.CreateNode("s").AddComponent(new Sleeper());
        s.Signal.Set();
        s.StartRoutine(s.Watch());
        h.Runtime.Step();
        Assert.Single(s.Woke);

        // Deactivated while asleep: the routine is over, even if the object comes back before the signal.
        s.Node.SetActive(false);
        // Checked without a step in between: deactivating removes a parked routine at once, not at
        // the next frame.
        Assert.Equal(0, h.Runtime.Routines.Count);
        s.Node.SetActive(true);
        s.Signal.Set();
        h.Runtime.StepFrames(3);
        // The single entry is the wake from before the deactivation; setting the signal now finds
        // no routine waiting on it.
        Assert.Single(s.Woke);
        Assert.Equal(0, h.Runtime.Routines.ParkedCount);
    }
}
