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

    private BenchHistory _bench = null!;
    private QuizRecord _quiz = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = BenchHistory.Open();
        var random = new Random(10_000);
        DateTimeOffset when = new(2026, 1, 1, 8, 0, 0, TimeSpan.Zero);
        for (int q = 0; q < Quizzes; q++)
        {
            _quiz = BenchHistory.MakeQuiz(random, when = when.AddHours(3), AnswersPerQuiz, practice: true, thirdSlow: true);
            if (!_bench.Store.Save(_quiz))
            {
                throw new InvalidOperationException("The history could not be written.");
            }
        }

        int saved = _bench.Store.AllAnswers().Count;
        if (saved != Quizzes * AnswersPerQuiz)
        {
            throw new InvalidOperationException($"The history holds {saved} answers.");
        }

        Console.WriteLine($"// History: {saved} answers; the map shows {Mastery.Read(_bench.Store).Count(MasteryState.NotAsked)} facts never asked.");
        ScreenSetup.DrawEveryFrame(_bench.Game);

        // Each call must build the screen afresh, not find the one before still there.
        OpenMapScreen();
        MasteryMapView first = _bench.Game.The<MasteryMapView>();
        OpenMapScreen();
        if (_bench.Game.The<MasteryMapView>() == first || first.IsAlive || _bench.Game.The<MasteryMapView>().Map is null)
        {
            throw new InvalidOperationException("Opening the map did not build a new screen that read the history.");
        }
    }

    /// <summary>The query of each fact's latest tries and the map built from them.</summary>
    [Benchmark]
    public int QueryAndBuild() => Mastery.Read(_bench.Store).Count(MasteryState.Known);

    /// <summary>
    /// From asking for the map's scene to its first frame drawn: the frame that carries out the load (building the
    /// screen), then the frame in which its components start (reading the history) and it is laid out and drawn.
    /// </summary>
    [Benchmark]
    public int OpenMapScreen()
    {
        _bench.Game.Runtime.LoadScene(MasteryScreen.SceneName);
        _bench.Game.Runtime.Step();
        _bench.Game.Runtime.Step();
        return _bench.Game.Runtime.Ui.DrawList.Count;
    }

    /// <summary>The one transaction as a quiz's board appears: a quiz of 25 answers into the history of 10,000.</summary>
    [Benchmark]
    public bool SaveQuiz() => _bench.Store.Save(_quiz);

    /// <summary>
    /// The report: every answer read, the picture's tree built off screen, started, laid out and drawn into its draw
    /// list (the window's drawing of it into pixels aside), the answers written as CSV.
    /// </summary>
    [Benchmark]
    [InvocationCount(1)]
    public string SaveReport() =>
        ProgressReport.Save(_bench.Game.Runtime, MapPicture.Build)?.MapFile ?? throw new InvalidOperationException("No report.");

    [IterationCleanup(Target = nameof(SaveReport))]
    public void RemoveReports() => _bench.RemoveReports();

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();
}
