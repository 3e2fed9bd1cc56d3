/*
 * Checks that music which becomes ready late starts exactly once and keeps playing across scene
 * changes. One test holds the clip back and delivers it by hand through the main-thread queue; the
 * other has the clip made on request, which happens only when sound is on. Both compare the clip
 * by identity and read the count of starts, which a restart would raise to 2.
 */
using GameKit;
using Platform;

namespace GameTests.Shell;

/// <summary>The tune is made while the first scenes are already up: it must start once, wherever the child is.</summary>
public class MusicArrivalTests
{
    private static readonly AudioClip Tune = new("tune", new float[100], 1000);

    [Theory]
    [InlineData("Splash", new string[0])]
    [InlineData("Splash", new[] { "Menu" })]
    [InlineData("Menu", new[] { "Game", "Menu" })]
    public void Music_that_arrives_after_the_first_scene_was_built_starts_once_and_plays_on_through_later_scenes(string first, string[] before)
    {
        var pending = new PendingClip();
        using var game = HeadlessGame.Start(first, masterVolume: 1f, music: pending);
        foreach (string scene in before)
        {
            GoTo(game, scene);
        }

        Assert.False(game.Audio.IsMusicPlaying);
        Assert.Equal(0, game.Audio.MusicStarts);

        // Handed over as the program hands it over: through the main-thread queue, drained in the next frame.
        game.Runtime.MainThread.Post(() => pending.Arrive(Tune));
        game.Frame();
        Assert.Same(Tune, game.Audio.Music);
        Assert.Equal(1, game.Audio.MusicStarts);

        GoTo(game, "Game");
        GoTo(game, "Menu");
        Assert.Same(Tune, game.Audio.Music);
        Assert.True(game.Audio.IsMusicPlaying);
        Assert.Equal(1, game.Audio.MusicStarts);
        Assert.Equal(1, game.Runtime.CountLive<MusicSource>());
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tune_is_made_only_once_sound_is_on_and_only_once(bool storedOn)
    {
        int made = 0;
        PendingClip tune = PendingClip.MakeWhenRequested("tune", () =>
        {
            // The clip can be made while the test thread only waits and steps no frames, so the
            // counter is raised and read in a thread-safe way.
            Interlocked.Increment(ref made);
            return Tune;
        });
        // A stored 1 under this key means sound is on; with 0 nothing asks for the tune until the
        // sound button is clicked.
        using var game = HeadlessGame.Start("Menu", settings: [("Muted", storedOn ? 1 : 0)], masterVolume: 1f, music: tune);
        if (!storedOn)
        {
            game.Frames(30);
            Assert.Equal(0, Volatile.Read(ref made));
            // An empty queue shows that no finished tune is waiting for delivery either.
            Assert.True(game.Runtime.MainThread.IsEmpty);
            Assert.Null(game.Audio.Music);
            game.Click(Menu.MenuControls.SoundButton);
        }

        // Either the clip is ready or its delivery is queued; the frame after this drains the
        // queue.
        Assert.True(SpinWait.SpinUntil(() => tune.IsReady || !game.Runtime.MainThread.IsEmpty, TimeSpan.FromSeconds(10)), "the tune never came");
        game.Frame();
        Assert.Same(Tune, game.Audio.Music);

        // Off and on again: the tune is not made a second time.
        game.Click(Menu.MenuControls.SoundButton);
        game.Click(Menu.MenuControls.SoundButton);
        game.Frames(5);
        Assert.Equal(1, Volatile.Read(ref made));
        Assert.Equal(1, game.Audio.MusicStarts);
        Assert.Empty(game.Errors);
    }

    private static void GoTo(HeadlessGame game, string scene)
    {
        if (game.SceneName != scene)
        {
            game.Runtime.LoadScene(scene);
            game.WaitForScene(scene);
        }
    }
}
