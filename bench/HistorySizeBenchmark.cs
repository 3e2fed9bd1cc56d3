using BenchmarkDotNet.Attributes;
using GameKit;
using Platform;
using TimesTablesApp.Screens;
using VorlaProgress;

namespace Bench;

/// <summary>
/// What grows with the history, at 10, 100,000 and 1,000,000 saved answers (quizzes of 100, every table, a quarter
/// wrong): the report saved whole, the part of it that runs on the frame's thread (the picture's tree built, drawn
/// and encoded), and the map's query.
/// </summary>
[MemoryDiagnoser]
public class HistorySizeBenchmark
{
    private const int AnswersPerQuiz = 100;

    private BenchHistory _bench = null!;

    [Params(10, 100_000, 1_000_000)]
    public int Answers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = BenchHistory.Open(copyFrom: Built(Answers));
        int saved = _bench.Store.ForEachAnswer(_ => { }) ?? -1;
        if (saved != Answers)
        {
            throw new InvalidOperationException($"The history holds {saved} answers, not {Answers}.");
        }
    }

    /// <summary>The whole report, its steps one after the other: the table streamed into its file, then the picture.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public int SaveReport() =>
        ProgressReport.Save(_bench.Game.Runtime, MapPicture.Build)?.Answers ?? throw new InvalidOperationException("No report.");

    /// <summary>The report's one step on the frame's thread: the picture's tree built over the map, drawn and encoded.</summary>
    [Benchmark]
    public int DrawPicture()
    {
        using OffscreenFrame frame = ProgressReport.DrawMap(_bench.Game.Runtime, MapPicture.Build, "Saved 2026-01-01 08:00, from 1 quiz and 10 answers");
        return frame.EncodePng(Color.White)?.Length ?? 0;
    }

    /// <summary>The map's query of each fact's latest three tries, and the map built from them.</summary>
    [Benchmark]
    public int MapQuery() => Mastery.Read(_bench.Store).Count(MasteryState.Known);

    [IterationCleanup(Target = nameof(SaveReport))]
    public void RemoveReports() => _bench.RemoveReports();

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    // Written once through the game's own store and kept in the temp folder, since a million answers take minutes.
    internal static string Built(int answers)
    {
        string cached = Path.Combine(Path.GetTempPath(), $"times-tables-bench-history-{answers}.db");
        if (File.Exists(cached))
        {
            return cached;
        }

        string building = cached + ".building-" + Environment.ProcessId;
        using (SqliteHistoryStore store = SqliteHistoryStore.AtPath(building, new Log(new ConsoleLogSink())))
        {
            var random = new Random(answers);
            DateTimeOffset when = new(2024, 1, 1, 8, 0, 0, TimeSpan.Zero);
            for (int left = answers; left > 0; left -= AnswersPerQuiz)
            {
                if (!store.Save(BenchHistory.MakeQuiz(random, when = when.AddHours(1), Math.Min(left, AnswersPerQuiz), practice: false, thirdSlow: false)))
                {
                    throw new InvalidOperationException("The history could not be written.");
                }
            }
        }

        File.Move(building, cached, overwrite: true);
        return cached;
    }
}
