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
}
