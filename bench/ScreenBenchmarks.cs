using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameKit;
using Platform;

namespace Bench;

/// <summary>
/// One frame of a real screen of the game, reached through the headless kit as a player would reach it: input,
/// updates, layout and the draw list (built, then discarded; nothing reaches a GPU). The pointer is outside the
/// window and no key is pressed, so these are the frames of a child looking at the screen.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmark
{
    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = ScreenSetup.Start("Menu");

        // Past the menu's entrance, so the frames measured are those of a menu at rest.
        _game.RealSeconds(3);
        ScreenSetup.DrawEveryFrame(_game);
    }

    [Benchmark]
    public int IdleFrame() => ScreenSetup.Step(_game);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}

/// <summary>A question waiting for its answer with the countdown running (10 s a question).</summary>
[MemoryDiagnoser]
public class QuestionFrameBenchmark
{
    /// <summary>Frames in one iteration: 8 s of game time, inside the 10 s the countdown gives.</summary>
    public const int FramesPerIteration = 480;

    private HeadlessGame _game = null!;
    private Timer _timer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = ScreenSetup.Start("Game", ("NumberOfQuestions", 3), ("PracticeQuestionEnabled", 0), ("SecondsPerQuestion", 10));
        _game.Click("Start");
        _game.WaitForEvent("ready ");
        _timer = _game.The<Timer>();
        if (!_timer.timerOn)
        {
            throw new InvalidOperationException("The countdown is not running on the question.");
        }

        ScreenSetup.DrawEveryFrame(_game);
    }

    // The countdown is filled up again before every iteration, so no frame measured is the time running out.
    [IterationSetup]
    public void FillCountdown()
    {
        _timer.TimeRemaining = _timer.Length;
        _game.Frame();
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public int CountdownFrame() => ScreenSetup.Step(_game);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}

/// <summary>
/// The results board as full as one quiz can make it. 3 x 4 and 4 x 3 share a marker, and 12 is a table but
/// never a multiplier, so of the board's 110 cells at most 65 ever hold one (55 pairs of 2 to 11, and 12 x 2
/// to 12 x 11); a quiz of 100 questions (the longest) with every table on reaches all 65 for some seeds.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmark
{
    private HeadlessGame _game = null!;

    /// <summary>How many markers the board shows (printed in the setup, so a smaller board never passes unseen).</summary>
    public int Markers { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        (string, int)[] settings = [.. ScreenSetup.AllTablesOn(), ("NumberOfQuestions", GameManager.MaxQuizLength), ("PracticeQuestionEnabled", 0), ("SecondsPerQuestion", 0)];
        int seed = FullestSeed(settings, out int distinct);
        _game = ScreenSetup.Start("Game", seed, settings);
        _game.Click("Start");
        int asked = _game.The<GameManager>().QuizLength;
        for (int i = 1; i <= asked; i++)
        {
            _game.WaitForEvent(string.Create(CultureInfo.InvariantCulture, $"ready {i}"), 30);
            string[] parts = _game.Events.Last(e => e.StartsWith("question ", StringComparison.Ordinal)).Split(' ');
            int product = int.Parse(parts[2], CultureInfo.InvariantCulture) * int.Parse(parts[4], CultureInfo.InvariantCulture);

            // Mostly right, some wrong, so the board shows all three kinds of marker.
            _game.Type((i % 4 == 0 ? product + 1 : product).ToString(CultureInfo.InvariantCulture));
            _game.Press(Key.Return);
        }

        _game.WaitUntilClickable("GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton", 30);

        // Past the board's entrance and the markers' arrival.
        _game.RealSeconds(3);
        Markers = _game.Visible<Marker>().Count(m => m.Node.Parent?.Name.StartsWith("Cell", StringComparison.Ordinal) == true);
        Console.WriteLine($"// Results board: {asked} questions asked (seed {seed}), {distinct} distinct in the pool, {Markers} markers shown.");
        ScreenSetup.DrawEveryFrame(_game);
    }

    [Benchmark]
    public int BoardFrame() => ScreenSetup.Step(_game);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>The first seed whose pool asks the most distinct questions (all 65 if any of the first 300 does).</summary>
    private static int FullestSeed((string, int)[] settings, out int distinct)
    {
        const int Possible = 65;
        int bestSeed = 1;
        distinct = 0;
        for (int seed = 1; seed <= 300 && distinct < Possible; seed++)
        {
            using HeadlessGame probe = HeadlessGame.Start("Game", settings, seed: seed, width: ScreenSetup.Width, height: ScreenSetup.Height);
            GameManager manager = probe.The<GameManager>();
            int count = manager.Questions.Take(manager.QuizLength).Select(q => (Math.Min(q.x, q.y), Math.Max(q.x, q.y))).Distinct().Count();
            if (count > distinct)
            {
                distinct = count;
                bestSeed = seed;
            }
        }

        return bestSeed;
    }
}

/// <summary>What the screen benchmarks share: the window of the desktop program, and a frame that draws.</summary>
internal static class ScreenSetup
{
    // The desktop program's window opens at 1280 x 720.
    public const int Width = 1280;
    public const int Height = 720;

    public static HeadlessGame Start(string scene, params (string Key, int Value)[] settings) => Start(scene, 1, settings);

    public static HeadlessGame Start(string scene, int seed, params (string Key, int Value)[] settings)
    {
        HeadlessGame game = HeadlessGame.Start(scene, settings, seed: seed, width: Width, height: Height);
        game.PointerAway();
        return game;
    }

    public static (string Key, int Value)[] AllTablesOn() =>
        Enum.GetValues<TimesTables>().Where(t => t != TimesTables.practiceQuestions).Select(t => (t.ToString(), 1)).ToArray();

    /// <summary>
    /// Makes the frames those of the desktop program as a child runs it: the kit's scripted input gives way to a
    /// still one, a renderer takes the draw list (the kit alone builds none), and nobody listens to the game's
    /// events any more (the program listens only with --events; the menu describes itself every frame while
    /// someone does).
    /// </summary>
    public static void DrawEveryFrame(HeadlessGame game) => DrawEveryFrame(game, new DiscardingRenderer());

    /// <summary>As <see cref="DrawEveryFrame(HeadlessGame)"/>, with the given renderer taking the draw list.</summary>
    public static void DrawEveryFrame(HeadlessGame game, IRenderer renderer)
    {
        game.Runtime.Ui.Attach(new StillInput(), renderer, null);
        GameEvents.Of(game.Runtime).Reported.Clear();

        // Warm up: the first layout after the swap, text layouts, list growth.
        game.Frames(30);
    }

    public static int Step(HeadlessGame game)
    {
        game.Runtime.Step();
        return game.Runtime.Ui.DrawList.Count;
    }

    private sealed class StillInput : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            frame.WindowWidth = Width;
            frame.WindowHeight = Height;
            frame.Pointer = new Vector2(-1, -1);
            frame.PointerHeld = false;
        }
    }

    private sealed class DiscardingRenderer : IRenderer
    {
        public void Render(DrawList list)
        {
        }
    }
}
