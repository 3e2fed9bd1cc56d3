using DesktopTests.Window;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace DesktopTests;

/// <summary>The window tests' harness: a failing window test leaves no game running and no place taken.</summary>
public sealed class GameProcessTests
{
    private readonly ITestOutputHelper _output;

    public GameProcessTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void A_failed_wait_or_a_failed_start_ends_the_game_at_once_and_the_next_game_starts_without_waiting()
    {
        // Alone on the machine, so every place is this test's to count: none is taken by another test's game.
        using IDisposable alone = GameSlots.Alone(GameSlots.Patience);
        var games = new List<GameProcess>();
        try
        {
            // A wait that runs out, on a game nobody disposes: the game is ended before the exception is thrown.
            GameProcess waited = GameProcess.Start(_output, ["--screen", "Menu"], name: "harness-wait");
            games.Add(waited);
            waited.WaitForEvent("scene Menu");
            TimeoutException timedOut = Assert.Throws<TimeoutException>(() => waited.WaitForEvent("scene Nowhere", TimeSpan.FromSeconds(1)));
            Assert.Contains("\"scene Nowhere...\"", timedOut.Message, StringComparison.Ordinal);
            Assert.Contains("\n  scene Menu", timedOut.Message, StringComparison.Ordinal);
            Assert.Contains("info: Scene loaded: Menu", timedOut.Message, StringComparison.Ordinal);
            AssertEnded(waited);

            // A helper that prepares a game and fails half way (here an assertion): the game never reaches the test.
            GameProcess? prepared = null;
            Assert.Throws<EqualException>(() => GameProcess.Start(_output, ["--screen", "Menu"], name: "harness-start", ready: game =>
            {
                prepared = game;
                games.Add(game);
                game.WaitForEvent("scene Menu");
                Assert.Equal("scene Game", game.Events[^1]);
            }));
            Assert.NotNull(prepared);
            AssertEnded(prepared);

            // The place is free: the next game starts at once and plays.
            Assert.Equal(GameProcess.MaxConcurrentGames, GameProcess.FreeSlots);
            GameProcess next = GameProcess.Start(_output, ["--screen", "Menu"], name: "harness-next");
            games.Add(next);
            Assert.True(next.HoldsSlot);
            next.WaitForEvent("scene Menu");

            // Disposing again, or a game already ended, gives nothing back twice.
            next.Dispose();
            next.Dispose();
            waited.Dispose();
            Assert.Equal(GameProcess.MaxConcurrentGames, GameProcess.FreeSlots);
        }
        finally
        {
            games.ForEach(g => g.Dispose());
        }
    }

    private static void AssertEnded(GameProcess game)
    {
        Assert.True(game.HasExited, "the game still runs");
        Assert.False(IsRunning(game.ProcessId), $"process {game.ProcessId} is still there");
        if (game.ScreenProcessId is int screen)
        {
            Assert.False(IsRunning(screen), $"its virtual screen (process {screen}) is still there");
        }

        Assert.False(game.HoldsSlot, "the game still holds its place");
        Assert.Equal(GameProcess.MaxConcurrentGames, GameProcess.FreeSlots);
    }

    // Window tests run on Linux only.
    private static bool IsRunning(int pid) => Directory.Exists($"/proc/{pid}");
}
