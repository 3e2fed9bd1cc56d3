using GameKit;
using Platform;
using VorlaGameManager;

namespace GameTests.Shell;

/// <summary>Two games in one process, stepped in turn, each with its own single objects and its own log.</summary>
public class TwoGamesTests
{
    [Fact]
    public void Pressing_play_in_one_game_loads_the_quiz_in_that_game_only()
    {
        using HeadlessGame first = HeadlessGame.Start("Menu");
        using HeadlessGame second = HeadlessGame.Start("Menu");
        first.Frame();
        Game_Manager? firstManager = Game_Manager.Instance;
        second.Frame();
        Game_Manager? secondManager = Game_Manager.Instance;
        Assert.NotNull(firstManager);
        Assert.NotNull(secondManager);
        Assert.NotSame(firstManager, secondManager);
        Assert.Same(second.Runtime, secondManager!.Runtime);

        // The game started second presses Play: with one loader for the process, the first would load the quiz.
        second.Click("Play");
        second.WaitForScene("Game");
        first.Frames(10);
        Assert.Equal("Game", second.SceneName);
        Assert.Equal("Menu", first.SceneName);
        Assert.Contains("scene Game", second.Events);
        Assert.DoesNotContain("scene Game", first.Events);

        // Each game's debug lines, when a build writes them, land in its own log.
        Assert.DoesNotContain(first.Log.Entries, e => e.Message.StartsWith("quiz ", StringComparison.Ordinal));
        Assert.Empty(first.Errors);
        Assert.Empty(second.Errors);
    }

    [Fact]
    public void Each_runtime_has_its_own_single_instance_and_reads_resolve_through_the_one_that_stepped()
    {
        using var a = new Runtime();
        TestWatcher inA = a.CreateNode("Watcher").AddComponent(new TestWatcher());
        using var b = new Runtime();
        TestWatcher inB = b.CreateNode("Watcher").AddComponent(new TestWatcher());
        b.Step();
        Assert.True(inB.IsAlive); // not taken for a duplicate of the other runtime's

        a.Step();
        Assert.Same(inA, TestWatcher.Instance);
        b.Step();
        Assert.Same(inB, TestWatcher.Instance);

        inB.Node.Destroy();
        b.Step();
        Assert.False(TestWatcher.IsInitialized);
        a.MakeCurrent();
        Assert.True(TestWatcher.IsInitialized);
        Assert.Same(inA, TestWatcher.Instance);
    }
}
