using GameKit;
using Microsoft.Data.Sqlite;
using Platform;
using VorlaProgress;

namespace GameTests.Progress;

/// <summary>Small histories for the tests: quizzes made from a few facts, a log to watch, and private folders.</summary>
internal static class Histories
{
    public static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    public static readonly (string Key, int Value)[] NoPractice = [(Settings.PracticeQuestionEnabled.Key, 0)];

    /// <summary>A quiz of these answers: table, multiplier, right or not, seconds.</summary>
    public static QuizRecord Quiz(params (int Table, int Multiplier, bool Right, double Seconds)[] answers) => new(
        Noon,
        answers.Select(a => a.Table).Distinct().Order().ToArray(),
        answers.Length,
        0,
        PracticeQuestion: false,
        WeakFactsFirst: false,
        answers.Select((a, i) => new AnswerRecord(a.Table, a.Multiplier, (a.Right ? a.Table * a.Multiplier : (a.Table * a.Multiplier) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), a.Right, a.Seconds, Noon.AddSeconds(i))).ToArray());

    /// <summary>A history in memory that already holds these quizzes.</summary>
    public static SqliteHistoryStore With(params QuizRecord[] quizzes)
    {
        var store = SqliteHistoryStore.InMemory(new Log(new RecordingLogSink()));
        foreach (QuizRecord quiz in quizzes)
        {
            Assert.True(store.Save(quiz));
        }

        return store;
    }

    /// <summary>The warnings a store gave through its log.</summary>
    public static List<string> Warnings(RecordingLogSink sink) => sink.Messages(LogLevel.Warning).ToList();

    /// <summary>Another connection inside a write transaction on the file, as another copy of the game saving would be.</summary>
    public static SqliteConnection HoldWriteLock(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "BEGIN IMMEDIATE;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>The questions of the game's pool as (table, multiplier), the practice question (if any) last.</summary>
    public static List<(int Table, int Multiplier)> Pool(HeadlessGame game) =>
        game.The<GameManager>().Questions.Select(q => (q.x, q.y)).ToList();
}

/// <summary>A folder of its own under the temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "times-tables-test-" + Guid.NewGuid().ToString("N")[..12]);

    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
