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
        // A pool of its own, so every place in it is this test's to count while other tests' games run beside it.
        var slots = new GameSlots(capacity: 2);
        var games = new List<GameProcess>();
        try
        {
            // A wait that runs out, on a game nobody disposes: the game is ended before the exception is thrown.
            GameProcess waited = GameProcess.Start(_output, ["--screen", "Menu"], name: "harness-wait", slots: slots);
            games.Add(waited);
            waited.WaitForEvent("scene Menu");
            TimeoutException timedOut = Assert.Throws<TimeoutException>(() => waited.WaitForEvent("scene Nowhere", TimeSpan.FromSeconds(1)));
            Assert.Contains("\"scene Nowhere...\"", timedOut.Message, StringComparison.Ordinal);
            Assert.Contains("\n  scene Menu", timedOut.Message, StringComparison.Ordinal);
            Assert.Contains("info: Scene loaded: Menu", timedOut.Message, StringComparison.Ordinal);
            AssertEnded(waited, slots);

            // A helper that prepares a game and fails half way (here an assertion): the game never reaches the test.
            GameProcess? prepared = null;
            Assert.Throws<EqualException>(() => GameProcess.Start(_output, ["--screen", "Menu"], name: "harness-start", slots: slots, ready: game =>
            {
                prepared = game;
                games.Add(game);
                game.WaitForEvent("scene Menu");
                Assert.Equal("scene Game", game.Events[^1]);
            }));
            Assert.NotNull(prepared);
            AssertEnded(prepared, slots);

            // The place is free: the next game starts at once and plays.
            Assert.Equal(slots.Capacity, slots.Free);
            GameProcess next = GameProcess.Start(_output, ["--screen", "Menu"], name: "harness-next", slots: slots);
            games.Add(next);
            Assert.True(next.HoldsSlot);
            next.WaitForEvent("scene Menu");

            // Disposing again, or a game already ended, gives nothing back twice.
            next.Dispose();
            next.Dispose();
            waited.Dispose();
            Assert.Equal(slots.Capacity, slots.Free);
        }
        finally
        {
            games.ForEach(g => g.Dispose());
        }
    }

    [Fact]
    public void A_test_alone_waits_for_the_games_running_then_only_its_own_start_until_it_lets_go()
    {
        var slots = new GameSlots(capacity: 2);
        TimeSpan brief = TimeSpan.FromMilliseconds(100);

        // Another test's game runs: the pool is not to be had alone, and that refusal costs the game nothing.
        IDisposable neighbour = slots.TakeOne(brief);
        Assert.Throws<TimeoutException>(() => slots.Alone(brief));
        Assert.Equal(1, slots.Free);
        neighbour.Dispose();
        neighbour.Dispose();
        Assert.Equal(2, slots.Free);

        using (slots.Alone(brief))
        {
            // The holder's own games take places as usual; another test's flow finds none free and waits.
            using IDisposable own = slots.TakeOne(brief);
            Assert.Equal(1, slots.Free);
            Assert.Equal(0, Elsewhere(() => slots.Free));
            Assert.Throws<TimeoutException>(() => Elsewhere(() => slots.TakeOne(brief)));
            Assert.Throws<InvalidOperationException>(() => slots.Alone(brief));
        }

        // Let go: another flow's game starts at once, and the whole pool is free again once it ends.
        Elsewhere(() => slots.TakeOne(brief)).Dispose();
        Assert.Equal(2, slots.Free);
    }

    // Runs on a thread of another test's flow: one that does not inherit this test's hold on the pool.
    private static T Elsewhere<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        Thread thread;
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                try
                {
                    result = work();
                }
                catch (Exception e)
                {
                    failure = e;
                }
            });
            thread.Start();
        }

        thread.Join();
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }

        return result;
    }

    private static void AssertEnded(GameProcess game, GameSlots slots)
    {
        Assert.True(game.HasExited, "the game still runs");
        Assert.False(IsRunning(game.ProcessId), $"process {game.ProcessId} is still there");
        if (game.ScreenProcessId is int screen)
        {
            Assert.False(IsRunning(screen), $"its virtual screen (process {screen}) is still there");
        }

        Assert.False(game.HoldsSlot, "the game still holds its place");
        Assert.Equal(slots.Capacity, slots.Free);
    }

    // Window tests run on Linux only.
    private static bool IsRunning(int pid) => Directory.Exists($"/proc/{pid}");
}
