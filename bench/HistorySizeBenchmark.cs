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

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "times-tables-bench-" + Guid.NewGuid().ToString("N")[..12]);
    private SqliteHistoryStore _store = null!;
    private HeadlessGame _game = null!;

    [Params(10, 100_000, 1_000_000)]
    public int Answers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "history.db");
        File.Copy(Built(Answers), path);
        _store = SqliteHistoryStore.AtPath(path, new Log(new ConsoleLogSink()));
        int saved = _store.ForEachAnswer(_ => { }) ?? -1;
        if (saved != Answers)
        {
            throw new InvalidOperationException($"The history holds {saved} answers, not {Answers}.");
        }

        _game = HeadlessGame.Start("Menu", width: ScreenSetup.Width, height: ScreenSetup.Height, history: _store, reportFolder: Path.Combine(_folder, "reports"));
        _game.Runtime.Ui.Offscreen = new OnePixel();
        _game.PointerAway();
    }

    /// <summary>The whole report, its steps one after the other: the table streamed into its file, then the picture.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public int SaveReport() =>
        ProgressReport.Save(_game.Runtime, MapPicture.Build)?.Answers ?? throw new InvalidOperationException("No report.");

    /// <summary>The report's one step on the frame's thread: the picture's tree built over the map, drawn and encoded.</summary>
    [Benchmark]
    public int DrawPicture()
    {
        using OffscreenFrame frame = ProgressReport.DrawMap(_game.Runtime, MapPicture.Build, "Saved 2026-01-01 08:00, from 1 quiz and 10 answers");
        return frame.EncodePng(Color.White)?.Length ?? 0;
    }

    /// <summary>The map's query of each fact's latest three tries, and the map built from them.</summary>
    [Benchmark]
    public int MapQuery() => Mastery.Read(_store).Count(MasteryState.Known);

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
                if (!store.Save(MakeQuiz(random, when = when.AddHours(1), Math.Min(left, AnswersPerQuiz))))
                {
                    throw new InvalidOperationException("The history could not be written.");
                }
            }
        }

        File.Move(building, cached, overwrite: true);
        return cached;
    }

    private static QuizRecord MakeQuiz(Random random, DateTimeOffset finished, int count)
    {
        var answers = new AnswerRecord[count];
        for (int i = 0; i < count; i++)
        {
            int table = random.Next(2, 13), multiplier = random.Next(2, 12);
            bool right = random.Next(4) > 0;
            string given = (right ? table * multiplier : (table * multiplier) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            answers[i] = new AnswerRecord(table, multiplier, given, right, 0.6 + (random.NextDouble() * 6), finished.AddSeconds(i - count));
        }

        return new QuizRecord(finished, Enumerable.Range(2, 11).ToArray(), count, 0, false, false, answers);
    }

    internal sealed class OnePixel : IOffscreenRenderer
    {
        public byte[]? RenderPng(DrawList list, int width, int height, Color background) => Png.Encode([background], 1, 1);
    }
}
