using System.Globalization;
using System.Security;
using Platform;

namespace VorlaProgress;

/// <summary>
/// The history in one SQLite database: a file on this machine, or a private in-memory one for tests and tools.
/// Every statement takes its values as parameters. A file is opened afresh for each piece of work and closed
/// after it, so a database deleted or moved while the game runs is simply started again at the next save.
/// A damaged file is moved aside and replaced by a fresh one; a file or folder that cannot be used is skipped.
/// Either way the log gets one warning and the game plays on.
/// </summary>
public sealed class SqliteHistoryStore : IHistoryStore, IDisposable
{
    public const string FolderName = "times-tables";
    public const string FileName = "history.db";

    // Ours is version 1; the version is written together with the tables, in one transaction.
    private const long SchemaVersion = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Another copy of the game writing at the same moment is waited for, but never for long.
    private static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(2);

    private const string LogContext = "history";

    private const string CreateSchema = """
        CREATE TABLE quizzes (
            id                   INTEGER PRIMARY KEY,
            finished_at          TEXT    NOT NULL,
            tables               TEXT    NOT NULL,
            question_count       INTEGER NOT NULL,
            seconds_per_question INTEGER NOT NULL,
            practice_question    INTEGER NOT NULL,
            weak_facts_first     INTEGER NOT NULL
        );
        CREATE TABLE answers (
            id           INTEGER PRIMARY KEY,
            quiz_id      INTEGER NOT NULL REFERENCES quizzes (id),
            position     INTEGER NOT NULL,
            table_number INTEGER NOT NULL,
            multiplier   INTEGER NOT NULL,
            given        TEXT    NOT NULL,
            correct      INTEGER NOT NULL,
            milliseconds INTEGER NOT NULL,
            answered_at  TEXT    NOT NULL
        );
        CREATE INDEX answers_by_fact ON answers (table_number, multiplier, id);
        PRAGMA user_version = 1;
        """;

    private readonly string? _path;
    private readonly SqliteFile? _memory;
    private readonly Log _log;
    private bool _canSave = true;
    private bool _canRead = true;
    private bool _warned;

    private SqliteHistoryStore(string? path, Log log)
    {
        _path = path;
        _log = log;
        if (path is null)
        {
            // An in-memory database lives as long as its one connection.
            _memory = SqliteFile.Open(null, BusyTimeout);
        }
    }

    public string Location => _path ?? "memory (not kept after the game ends)";

    /// <summary>Whether saves still reach the database (false once one could not).</summary>
    public bool IsSaving => _canSave;

    /// <summary>Where the history lives for this user: <c>times-tables/history.db</c> under XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="DefaultPath()"/>, reading environment variables through <paramref name="getEnvironmentVariable"/>.</summary>
    public static string DefaultPath(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);

        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        string? dataRoot = getEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataRoot) || !Path.IsPathFullyQualified(dataRoot))
        {
            dataRoot = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(UserFolders.Home(getEnvironmentVariable), ".local", "share");
        }

        return Path.Combine(dataRoot, FolderName, FileName);
    }

    /// <summary>The history in the file at <paramref name="path"/>; nothing is opened until it is first used.</summary>
    public static SqliteHistoryStore AtPath(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        return new SqliteHistoryStore(Path.GetFullPath(path), log);
    }

    /// <summary>A history of its own in memory, gone when disposed: for tests and tools.</summary>
    public static SqliteHistoryStore InMemory(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new SqliteHistoryStore(null, log);
    }

    public bool Save(QuizRecord quiz)
    {
        ArgumentNullException.ThrowIfNull(quiz);
        if (!_canSave)
        {
            return false;
        }

        bool saved = Run(connection => Insert(connection, quiz), fallback: false, onFailure: reason =>
        {
            _canSave = false;
            return $"The history will not be saved: {reason}";
        });
        return saved;
    }

    public IReadOnlyList<FactTry> RecentTries(int perFact)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(perFact);
        return Read(Array.Empty<FactTry>(), db =>
        {
            // Each fact's latest tries straight from the index (a few seeks a fact): ranking every answer with a
            // window function instead reads and sorts the whole table, about ten times slower at 10,000 answers.
            using SqliteFile.Statement row = db.Prepare("""
                SELECT a.table_number, a.multiplier, a.correct, a.milliseconds
                FROM (SELECT DISTINCT table_number, multiplier FROM answers) AS f
                JOIN answers AS a ON a.id IN (
                    SELECT id FROM answers
                    WHERE table_number = f.table_number AND multiplier = f.multiplier
                    ORDER BY id DESC LIMIT $perFact)
                ORDER BY a.table_number, a.multiplier, a.id DESC;
                """).Bind("$perFact", perFact);
            var tries = new List<FactTry>();
            while (row.Step())
            {
                tries.Add(new FactTry(row.Int32(0), row.Int32(1), row.Int64(2) != 0, row.Int64(3) / 1000.0));
            }

            return tries;
        });
    }

    public IReadOnlyList<SavedAnswer> AllAnswers() => Read(Array.Empty<SavedAnswer>(), AllAnswers);

    private static List<SavedAnswer> AllAnswers(SqliteFile db)
    {
        using SqliteFile.Statement row = db.Prepare("""
            SELECT a.quiz_id, q.finished_at, a.position, a.table_number, a.multiplier, a.given, a.correct, a.milliseconds, a.answered_at
            FROM answers AS a JOIN quizzes AS q ON q.id = a.quiz_id
            ORDER BY a.quiz_id, a.position;
            """);
        var answers = new List<SavedAnswer>();
        while (row.Step())
        {
            var answer = new AnswerRecord(row.Int32(3), row.Int32(4), row.Text(5), row.Int64(6) != 0, row.Int64(7) / 1000.0, ParseTime(row.Text(8)));
            answers.Add(new SavedAnswer(row.Int64(0), ParseTime(row.Text(1)), row.Int32(2), answer));
        }

        return answers;
    }

    public IReadOnlyList<SavedQuiz> Quizzes() => Read(Array.Empty<SavedQuiz>(), db =>
    {
        var quizzes = new List<(long Id, QuizRecord Quiz)>();
        using (SqliteFile.Statement row = db.Prepare("""
            SELECT id, finished_at, tables, question_count, seconds_per_question, practice_question, weak_facts_first
            FROM quizzes ORDER BY id;
            """))
        {
            while (row.Step())
            {
                int[] tables = row.Text(2).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
                quizzes.Add((row.Int64(0), new QuizRecord(ParseTime(row.Text(1)), tables, row.Int32(3), row.Int32(4), row.Int64(5) != 0, row.Int64(6) != 0, [])));
            }
        }

        ILookup<long, AnswerRecord> answers = AllAnswers(db).ToLookup(a => a.QuizId, a => a.Answer);
        return quizzes.Select(q => new SavedQuiz(q.Id, q.Quiz with { Answers = answers[q.Id].ToList() })).ToList();
    });

    public bool Forget() => Run(
        db =>
        {
            db.InTransaction(() =>
            {
                db.Execute("DELETE FROM answers; DELETE FROM quizzes;");
                return true;
            });

            // Rewrites the file without the freed pages, so nothing forgotten lingers in it.
            db.Execute("VACUUM;");
            return true;
        },
        fallback: false,
        onFailure: reason => $"The history could not be cleared: {reason}");

    public void Dispose() => _memory?.Dispose();

    private IReadOnlyList<T> Read<T>(IReadOnlyList<T> empty, Func<SqliteFile, IReadOnlyList<T>> work)
    {
        if (!_canRead)
        {
            return empty;
        }

        return Run(work, empty, reason =>
        {
            _canRead = false;
            _canSave = false;
            return $"The history cannot be read and will not be kept: {reason}";
        });
    }

    /// <summary>
    /// Runs one piece of work on an open database. A damaged file is moved aside and the work runs again on a
    /// fresh one; any other storage failure gives <paramref name="fallback"/> and is reported (once) as the
    /// message <paramref name="onFailure"/> makes of its reason.
    /// </summary>
    private T Run<T>(Func<SqliteFile, T> work, T fallback, Func<string, string> onFailure)
    {
        try
        {
            return RunOnce(work);
        }
        catch (Exception e) when (IsDamage(e) && _path is not null)
        {
            string? movedTo = MoveAside(out string? problem);
            if (movedTo is null)
            {
                Warn(onFailure($"{_path} is damaged ({Reason(e)}) and could not be moved aside ({problem})"));
                return fallback;
            }

            Warn($"{_path} was damaged ({Reason(e)}); moved it to {movedTo} and started a fresh history");
            try
            {
                return RunOnce(work);
            }
            catch (Exception again) when (IsStorageFailure(again))
            {
                _canRead = _canSave = false;
                _log.Info($"The fresh history could not be used either: {Reason(again)}", LogContext);
                return fallback;
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Warn(onFailure($"{Location}: {Reason(e)}"));
            return fallback;
        }
    }

    private T RunOnce<T>(Func<SqliteFile, T> work)
    {
        if (_memory is not null)
        {
            EnsureSchema(_memory);
            return work(_memory);
        }

        // Opened for this piece of work only: no handle keeps a deleted or moved file alive.
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        using SqliteFile db = SqliteFile.Open(_path, BusyTimeout);
        EnsureSchema(db);
        return work(db);
    }

    private static void EnsureSchema(SqliteFile db)
    {
        long found = db.Scalar("PRAGMA user_version;");
        if (found == SchemaVersion)
        {
            return;
        }

        if (found != 0)
        {
            throw new HistoryFormatException($"it holds a history of version {found.ToString(CultureInfo.InvariantCulture)}, which this game does not know", isDamage: false);
        }

        db.InTransaction(() =>
        {
            if (db.Scalar("SELECT count(*) FROM sqlite_master;") != 0)
            {
                throw new HistoryFormatException("it is an SQLite database of something else", isDamage: true);
            }

            db.Execute(CreateSchema);
            return true;
        });
    }

    private static bool Insert(SqliteFile db, QuizRecord quiz) => db.InTransaction(() =>
    {
        long quizId;
        using (SqliteFile.Statement insertQuiz = db.Prepare("""
            INSERT INTO quizzes (finished_at, tables, question_count, seconds_per_question, practice_question, weak_facts_first)
            VALUES ($finishedAt, $tables, $questionCount, $seconds, $practice, $weakFacts)
            RETURNING id;
            """))
        {
            insertQuiz.Bind("$finishedAt", FormatTime(quiz.FinishedAt))
                .Bind("$tables", string.Join(',', quiz.Tables.Select(t => t.ToString(CultureInfo.InvariantCulture))))
                .Bind("$questionCount", quiz.QuestionCount)
                .Bind("$seconds", quiz.SecondsPerQuestion)
                .Bind("$practice", quiz.PracticeQuestion ? 1 : 0)
                .Bind("$weakFacts", quiz.WeakFactsFirst ? 1 : 0);
            quizId = insertQuiz.Step() ? insertQuiz.Int64(0) : throw new InvalidOperationException("The new quiz got no id.");
            insertQuiz.Run();
        }

        using SqliteFile.Statement insertAnswer = db.Prepare("""
            INSERT INTO answers (quiz_id, position, table_number, multiplier, given, correct, milliseconds, answered_at)
            VALUES ($quiz, $position, $table, $multiplier, $given, $correct, $milliseconds, $answeredAt);
            """);
        for (int i = 0; i < quiz.Answers.Count; i++)
        {
            AnswerRecord answer = quiz.Answers[i];
            insertAnswer.Bind("$quiz", quizId)
                .Bind("$position", i + 1)
                .Bind("$table", answer.Table)
                .Bind("$multiplier", answer.Multiplier)
                .Bind("$given", answer.Given)
                .Bind("$correct", answer.Correct ? 1 : 0)
                .Bind("$milliseconds", (long)Math.Round(Math.Max(0, answer.Seconds) * 1000, MidpointRounding.AwayFromZero))
                .Bind("$answeredAt", FormatTime(answer.AnsweredAt))
                .Run();
        }

        return true;
    });

    /// <summary>Moves the damaged file (and a journal left beside it) to a new name; returns the new name, or null with the problem.</summary>
    private string? MoveAside(out string? problem)
    {
        problem = null;
        string path = _path!;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                string target = attempt == 0 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{attempt.ToString(CultureInfo.InvariantCulture)}";
                if (Path.Exists(target))
                {
                    continue;
                }

                File.Move(path, target, overwrite: false);
                string journal = path + "-journal";
                if (File.Exists(journal))
                {
                    File.Move(journal, target + "-journal", overwrite: false);
                }

                return target;
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            problem = e.Message;
            _canRead = _canSave = false;
            return null;
        }
    }

    private void Warn(string message)
    {
        // One warning for the first problem; anything after it is a consequence and only noted.
        if (_warned)
        {
            _log.Info(message, LogContext);
            return;
        }

        _warned = true;
        _log.Warning(message, LogContext);
    }

    private static string FormatTime(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    private static bool IsDamage(Exception e) =>
        e is HistoryFormatException { IsDamage: true } or SqliteFailure { Code: SqliteCorrupt or SqliteNotADatabase };

    private static bool IsStorageFailure(Exception e) =>
        e is SqliteFailure or HistoryFormatException or IOException or UnauthorizedAccessException or NotSupportedException or SecurityException
            or InvalidCastException or FormatException or OverflowException;

    private static string Reason(Exception e) => e.Message;

    /// <summary>A database that is sound SQLite but not a history this game can use.</summary>
    private sealed class HistoryFormatException : Exception
    {
        public HistoryFormatException(string message, bool isDamage)
            : base(message) => IsDamage = isDamage;

        /// <summary>Another program's database is set aside like a damaged one; a later version's history is left alone.</summary>
        public bool IsDamage { get; }
    }
}
