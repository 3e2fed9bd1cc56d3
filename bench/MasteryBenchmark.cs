using BenchmarkDotNet.Attributes;
using GameKit;
using Platform;
using TimesTablesApp.Screens;
using VorlaProgress;

namespace Bench;

/// <summary>
/// The mastery map over a history of 10,000 saved answers (400 quizzes of 25, every table, a quarter wrong and a
/// third slow) in an SQLite file on disk, as the game keeps it: reading the map from it, opening the map's screen,
/// saving one more quiz, and saving the report.
/// </summary>
[MemoryDiagnoser]
public class MasteryBenchmark
{
    public const int Quizzes = 400;
    public const int AnswersPerQuiz = 25;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "times-tables-bench-" + Guid.NewGuid().ToString("N")[..12]);
    private SqliteHistoryStore _store = null!;
    private HeadlessGame _game = null!;
    private QuizRecord _quiz = null!;

    [GlobalSetup]
    public void Setup()
    {
        _store = SqliteHistoryStore.AtPath(Path.Combine(_folder, "history.db"), new Log(new ConsoleLogSink()));
        var random = new Random(10_000);
        DateTimeOffset when = new(2026, 1, 1, 8, 0, 0, TimeSpan.Zero);
        for (int q = 0; q < Quizzes; q++)
        {
            _quiz = MakeQuiz(random, when = when.AddHours(3));
            if (!_store.Save(_quiz))
            {
                throw new InvalidOperationException("The history could not be written.");
            }
        }

        int saved = _store.AllAnswers().Count;
        if (saved != Quizzes * AnswersPerQuiz)
        {
            throw new InvalidOperationException($"The history holds {saved} answers.");
        }

        Console.WriteLine($"// History: {saved} answers; the map shows {Mastery.Read(_store).Count(MasteryState.NotAsked)} facts never asked.");
        _game = HeadlessGame.Start("Menu", width: ScreenSetup.Width, height: ScreenSetup.Height, history: _store, reportFolder: Path.Combine(_folder, "reports"));

        // No window here: the picture is built, laid out and drawn into its draw list as in the game, then handed to a
        // renderer that writes one pixel, so the kit's slow test rasteriser is not what is timed.
        _game.Runtime.Ui.Offscreen = new OnePixel();
        _game.PointerAway();
        ScreenSetup.DrawEveryFrame(_game);

        // Each call must build the screen afresh, not find the one before still there.
        OpenMapScreen();
        MasteryMapView first = _game.The<MasteryMapView>();
        OpenMapScreen();
        if (_game.The<MasteryMapView>() == first || first.IsAlive || _game.The<MasteryMapView>().Map is null)
        {
            throw new InvalidOperationException("Opening the map did not build a new screen that read the history.");
        }
    }

    /// <summary>The query of each fact's latest tries and the map built from them.</summary>
    [Benchmark]
    public int QueryAndBuild() => Mastery.Read(_store).Count(MasteryState.Known);

    /// <summary>
    /// From asking for the map's scene to its first frame drawn: the frame that carries out the load (building the
    /// screen), then the frame in which its components start (reading the history) and it is laid out and drawn.
    /// </summary>
    [Benchmark]
    public int OpenMapScreen()
    {
        _game.Runtime.LoadScene(MasteryScreen.SceneName);
        _game.Runtime.Step();
        _game.Runtime.Step();
        return _game.Runtime.Ui.DrawList.Count;
    }

    /// <summary>The one transaction as a quiz's board appears: a quiz of 25 answers into the history of 10,000.</summary>
    [Benchmark]
    public bool SaveQuiz() => _store.Save(_quiz);

    /// <summary>
    /// The report: every answer read, the picture's tree built off screen, started, laid out and drawn into its draw
    /// list (the window's drawing of it into pixels aside), the answers written as CSV.
    /// </summary>
    [Benchmark]
    [InvocationCount(1)]
    public string SaveReport() =>
        ProgressReport.Save(_game.Runtime, MapPicture.Build)?.MapFile ?? throw new InvalidOperationException("No report.");

    [IterationCleanup(Target = nameof(SaveReport))]
    public void RemoveReports()
    {
        string reports = Path.Combine(_folder, "reports");
        if (Directory.Exists(reports))
        {
            Directory.Delete(reports, recursive: true);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static QuizRecord MakeQuiz(Random random, DateTimeOffset finished)
    {
        var answers = new AnswerRecord[AnswersPerQuiz];
        for (int i = 0; i < answers.Length; i++)
        {
            int table = random.Next(2, 13), multiplier = random.Next(2, 12);
            bool right = random.Next(4) > 0;
            double seconds = random.Next(3) == 0 ? 3 + (random.NextDouble() * 6) : 0.6 + (random.NextDouble() * 2.3);
            string given = (right ? table * multiplier : (table * multiplier) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            answers[i] = new AnswerRecord(table, multiplier, given, right, seconds, finished.AddSeconds(i - AnswersPerQuiz));
        }

        return new QuizRecord(finished, Enumerable.Range(2, 11).ToArray(), AnswersPerQuiz, 0, true, false, answers);
    }

    private sealed class OnePixel : IOffscreenRenderer
    {
        public byte[]? RenderPng(DrawList list, int width, int height, Color background) => Png.Encode([background], 1, 1);
    }
}
