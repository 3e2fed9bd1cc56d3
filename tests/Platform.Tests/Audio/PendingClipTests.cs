/*
 * Checks how a clip that is not ready yet reaches a MusicSource, whether a background thread makes
 * it or the test delivers it with Arrive. In the background tests the result is queued on
 * runtime.MainThread and takes effect only when a frame is stepped, so they first wait for the
 * queue to fill and then step. A SilentAudioDevice records what was started, which lets the tests
 * check playback without sound.
 */
using Platform;

namespace Platform.Tests.Audio;

public class PendingClipTests
{
    /// <summary>
    /// One shared instance, so Assert.Same can show that the very clip that was made is the one
    /// that arrives and plays.
    /// </summary>
    private static readonly AudioClip Clip = new("tune", new float[10], 1000);

    [Fact]
    public void A_clip_made_in_the_background_is_made_off_the_main_thread_and_arrives_in_the_next_frame_after_it_is_done()
    {
        var audio = new SilentAudioDevice();
        using var runtime = new Runtime(new RuntimeOptions { Clock = new FixedStepClock(1.0 / 60.0), Audio = audio });
        // Holds the maker on its own thread until the test opens it, so the five frames below are
        // sure to run while the clip is unfinished.
        using var gate = new ManualResetEventSlim();
        int mainThread = Environment.CurrentManagedThreadId;
        int? madeOn = null, arrivedOn = null;
        PendingClip pending = PendingClip.MakeInBackground(runtime, "tune", () =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            gate.Wait();
            return Clip;
        });
        runtime.CreateNode("Music").AddComponent(new MusicSource { Pending = pending });
        pending.WhenReady(_ => arrivedOn = Environment.CurrentManagedThreadId);

        // Frames go on while the clip is being made: nothing waits for it.
        runtime.StepFrames(5);
        Assert.False(pending.IsReady);
        Assert.False(audio.IsMusicPlaying);

        gate.Set();
        // No frame runs during this wait, so the handover stays queued and IsReady is still false
        // after it. Stepping without the wait could run the frame before the maker had posted
        // anything. The time limit turns a lost handover into a failure instead of a hang.
        Assert.True(SpinWait.SpinUntil(() => !runtime.MainThread.IsEmpty, TimeSpan.FromSeconds(10)), "the clip was never handed over");
        Assert.False(pending.IsReady);
        runtime.Step();

        Assert.Same(Clip, pending.Clip);
        Assert.Same(Clip, audio.Music);
        Assert.Equal(1, audio.MusicStarts);
        Assert.NotEqual(mainThread, madeOn);
        Assert.Equal(mainThread, arrivedOn);
    }

    [Fact]
    public void A_clip_that_cannot_be_made_is_reported_once_as_a_warning_and_the_game_goes_on_silent()
    {
        var sink = new RecordingLogSink();
        var audio = new SilentAudioDevice();
        using var runtime = new Runtime(new RuntimeOptions { Clock = new FixedStepClock(1.0 / 60.0), LogSink = sink, Audio = audio });
        PendingClip pending = PendingClip.MakeInBackground(runtime, "tune", () => throw new InvalidOperationException("no room"));
        runtime.CreateNode("Music").AddComponent(new MusicSource { Pending = pending });

        Assert.True(SpinWait.SpinUntil(() => !runtime.MainThread.IsEmpty, TimeSpan.FromSeconds(10)), "the failure was never reported");
        // Stepping more than one frame would bring out a warning that repeats each frame, which
        // Assert.Single below would catch.
        runtime.StepFrames(3);

        Assert.False(pending.IsReady);
        Assert.False(audio.IsMusicPlaying);
        string warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Contains("\"tune\"", warning, StringComparison.Ordinal);
        Assert.Contains("no room", warning, StringComparison.Ordinal);
        Assert.Empty(sink.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_source_still_there_when_the_clip_arrives_plays_it(bool destroyedFirst)
    {
        var audio = new SilentAudioDevice();
        using var runtime = new Runtime(new RuntimeOptions { Clock = new FixedStepClock(1.0 / 60.0), Audio = audio });
        // Made directly, without a maker or a thread, so the test itself picks the moment of
        // arrival.
        var pending = new PendingClip();
        Node music = runtime.CreateNode("Music");
        music.AddComponent(new MusicSource { Pending = pending });
        runtime.StepFrames(2);
        if (destroyedFirst)
        {
            runtime.Destroy(music);
            // Destruction is carried out at the end of a frame, so without this step the source
            // would still be there when the clip arrives.
            runtime.Step();
        }

        // No frame is stepped after this: a waiting source starts its music inside the call to
        // Arrive.
        pending.Arrive(Clip);

        Assert.Equal(!destroyedFirst, audio.IsMusicPlaying);
        Assert.Equal(destroyedFirst ? 0 : 1, audio.MusicStarts);
        // A clip can arrive only once, whether or not a source was there to play it.
        Assert.Throws<InvalidOperationException>(() => pending.Arrive(Clip));
    }

    [Fact]
    public void A_source_started_after_the_clip_arrived_plays_it_from_its_first_frame()
    {
        var audio = new SilentAudioDevice();
        using var runtime = new Runtime(new RuntimeOptions { Clock = new FixedStepClock(1.0 / 60.0), Audio = audio });
        var pending = new PendingClip();
        // Here the clip is there before the source exists, so the source cannot rely on being told
        // of the arrival and has to find the clip when it starts.
        pending.Arrive(Clip);
        runtime.CreateNode("Music").AddComponent(new MusicSource { Pending = pending });
        runtime.Step();

        Assert.Same(Clip, audio.Music);
        Assert.Equal(1, audio.MusicStarts);
    }
}
