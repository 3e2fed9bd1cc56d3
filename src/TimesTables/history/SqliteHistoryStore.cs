using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Security;
using Platform;
using Platform.Storage;

namespace VorlaProgress;

/// <summary>
/// The history in one SQLite database: a file on this machine, or a private in-memory one for tests and tools.
/// Every statement takes its values as parameters. A file is opened afresh for each piece of work and closed
/// after it, so a database deleted or moved while the game runs is simply started again at the next save.
/// A damaged file is moved aside and replaced by a fresh one; a file or folder that cannot be used is skipped.
/// Either way the log gets one warning and the game plays on. Nothing gives up for good: a quiz that could not be
/// written (the file busy, the folder unusable) waits in memory and goes in with the next save, or as the store is
/// disposed when the game closes, and every later save and read tries the file again.
/// A file's saves can be handed to a worker of the store's own (<see cref="SaveInBackground"/>), so the frame never
/// waits on the disk: they are written one at a time in the order handed over, every read first waits for the saves
/// handed over before it, and disposing waits for the one being written before it saves what still waits.
/// Safe to use from a worker thread (the report's table) while the main thread reads the map or saves.
/// </summary>
public sealed class SqliteHistoryStore : IHistoryStore, IDisposable
{
    public const string FolderName = "times-tables";
    public const string FileName = "history.db";

    // Ours is version 1; the version is written together with the tables, in one transaction.
    private const long SchemaVersion = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Another copy of the game committing on a slow disk holds the file for a few fsyncs (about 3 s at 1 s each):
    // waited for, but no longer than a child would bear a still board; a quiz that still finds it busy waits in memory.
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    // As the game closes nothing is on screen to freeze, so the quizzes still waiting get longer.
    private static readonly TimeSpan ClosingBusyTimeout = TimeSpan.FromSeconds(15);

    private const string LogContext = "history";

    private const string SaveFailure = "A finished quiz could not be saved just now ({0}); it is kept in memory and saved with the next quiz or when the game closes.";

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
    private readonly TimeSpan _busyTimeout;

    // Finished quizzes not yet in the file, oldest first, with the count of saves handed over and of those tried
    // (written, or left waiting in memory); all guarded by _gate, which is pulsed whenever saves are settled.
    private readonly List<QuizRecord> _waiting = [];
    private readonly Queue<(long Number, TaskCompletionSource<bool> Done)> _outcomes = new();
    private readonly object _gate = new();
    private long _handedOver;
    private long _settled;
    private bool _workerRunning;
    private bool _closing;

    // One write at a time, whoever asks (the worker, a direct save, the closing save), so quizzes go in in order.
    private readonly object _writeGate = new();

    private readonly object _warnGate = new();
    private readonly object _memoryGate = new();
    private bool _warned;
    private volatile bool _isSaving = true;
    private bool _disposed;

    private SqliteHistoryStore(string? path, Log log, TimeSpan busyTimeout)
    {
        _path = path;
        _log = log;
        _busyTimeout = busyTimeout;
        if (path is null)
        {
            // An in-memory database lives as long as its one connection.
            _memory = SqliteFile.Open(null, busyTimeout);
        }
    }

    public string Location => _path ?? "memory (not kept after the game ends)";

    /// <summary>Whether the last save reached the database (false while a quiz waits in memory for the next try).</summary>
    public bool IsSaving => _isSaving;

    /// <summary>How many finished quizzes wait in memory for the database.</summary>
    public int Waiting
    {
        get
        {
            lock (_gate)
            {
                return _waiting.Count;
            }
        }
    }

    /// <summary>Runs inside every write transaction just before it commits: lets tests stand in for a slow disk.</summary>
    internal Action? BeforeCommit { get; set; }

    /// <summary>Where the history lives for this user: <c>times-tables/history.db</c> in the data root of <see cref="UserFolders"/>.</summary>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="DefaultPath()"/>, reading environment variables through <paramref name="getEnvironmentVariable"/>.</summary>
    public static string DefaultPath(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        return DefaultPath(UserPlaces.ForThisMachine(getEnvironmentVariable));
    }

    /// <summary>As <see cref="DefaultPath()"/>, in the data root <paramref name="places"/> names for its system.</summary>
    public static string DefaultPath(UserPlaces places) => Path.Combine(UserFolders.DataRoot(places), FolderName, FileName);

    /// <summary>The history in the file at <paramref name="path"/>; nothing is opened until it is first used.</summary>
    public static SqliteHistoryStore AtPath(string path, Log log) => AtPath(path, log, DefaultBusyTimeout);

    /// <summary>As <see cref="AtPath(string, Log)"/>, waiting at most <paramref name="busyTimeout"/> for another writer.</summary>
    public static SqliteHistoryStore AtPath(string path, Log log, TimeSpan busyTimeout)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(busyTimeout, TimeSpan.Zero);
        return new SqliteHistoryStore(Path.GetFullPath(path), log, busyTimeout);
    }

    /// <summary>A history of its own in memory, gone when disposed: for tests and tools.</summary>
    public static SqliteHistoryStore InMemory(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new SqliteHistoryStore(null, log, DefaultBusyTimeout);
    }

    /// <summary>
    /// Writes the quiz, after any still waiting, in one transaction. False when it could not: the quiz then waits
    /// in memory and goes in with the next save or as the store is disposed (it is not kept until then).
    /// </summary>
    public bool Save(QuizRecord quiz)
    {
        ArgumentNullException.ThrowIfNull(quiz);
        lock (_writeGate)
        {
            HandOver(quiz);
            return SaveWaiting(_busyTimeout, reason => string.Format(CultureInfo.InvariantCulture, SaveFailure, reason));
        }
    }

    /// <summary>
    /// Hands the quiz to the store's worker and returns at once: it is written after every quiz handed over before
    /// it, as <see cref="Save"/> writes it, and the task says whether it went in (false: it waits in memory as
    /// there). A history in memory has no disk to wait on and saves it before returning.
    /// </summary>
    public Task<bool> SaveInBackground(QuizRecord quiz)
    {
        ArgumentNullException.ThrowIfNull(quiz);
        if (_memory is not null)
        {
            return Task.FromResult(Save(quiz));
        }

        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            long number = HandOver(quiz);
            _outcomes.Enqueue((number, done));
            if (!_workerRunning && !_closing)
            {
                _workerRunning = true;
                _ = Task.Run(WriteHandedOver);
            }
        }

        return done.Task;
    }

    private long HandOver(QuizRecord quiz)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _waiting.Add(quiz);
            return ++_handedOver;
        }
    }

    // The worker: writes until every save handed over is settled, or the store starts closing (which saves the rest).
    private void WriteHandedOver()
    {
        try
        {
            while (true)
            {
                lock (_gate)
                {
                    if (_closing || _settled >= _handedOver)
                    {
                        _workerRunning = false;
                        return;
                    }
                }

                lock (_writeGate)
                {
                    SaveWaiting(_busyTimeout, reason => string.Format(CultureInfo.InvariantCulture, SaveFailure, reason));
                }
            }
        }
        catch (Exception e)
        {
            // Not a storage problem (those are caught inside): the quizzes stay in memory for the next save or the close.
            _log.Error($"Saving the history stopped after an unexpected error: {e}", LogContext);
            lock (_gate)
            {
                _workerRunning = false;
            }

            Settle(long.MaxValue, saved: false);
        }
    }

    // Under the write gate: writes every quiz waiting, then settles the saves handed over before it began.
    private bool SaveWaiting(TimeSpan busyTimeout, Func<string, string> onFailure)
    {
        QuizRecord[] batch;
        long through;
        lock (_gate)
        {
            batch = [.. _waiting];
            through = _handedOver;
        }

        bool saved = batch.Length == 0 || Run(db => Insert(db, batch), fallback: false, onFailure, busyTimeout, makesSchema: true);
        _isSaving = saved;
        if (saved)
        {
            lock (_gate)
            {
                // Quizzes handed over while this batch was written stay behind it.
                _waiting.RemoveRange(0, batch.Length);
            }

            if (batch.Length > 1)
            {
                _log.Info(string.Create(CultureInfo.InvariantCulture, $"{batch.Length - 1} earlier finished {(batch.Length == 2 ? "quiz that was" : "quizzes that were")} waiting in memory are saved now."), LogContext);
            }
        }

        Settle(through, saved);
        return saved;
    }

    private void Settle(long through, bool saved)
    {
        var done = new List<TaskCompletionSource<bool>>();
        lock (_gate)
        {
            _settled = Math.Max(_settled, Math.Min(through, _handedOver));
            while (_outcomes.TryPeek(out (long Number, TaskCompletionSource<bool> Done) next) && next.Number <= through)
            {
                done.Add(_outcomes.Dequeue().Done);
            }

            Monitor.PulseAll(_gate);
        }

        foreach (TaskCompletionSource<bool> outcome in done)
        {
            outcome.TrySetResult(saved);
        }
    }

    /// <summary>
    /// Before a read or a clearing: waits for the saves handed over so far to be tried, so a quiz just finished is
    /// read (or cleared) with the rest. Bounded by what one save may take (the busy time-out, twice for a damaged
    /// file started afresh); past that the read goes on without it.
    /// </summary>
    private void WaitForSaves()
    {
        lock (_gate)
        {
            long target = _handedOver;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            TimeSpan bound = (_busyTimeout * 2) + TimeSpan.FromSeconds(1);
            while (_settled < target && waited.Elapsed < bound)
            {
                Monitor.Wait(_gate, bound - waited.Elapsed);
            }
        }
    }

    public IReadOnlyList<FactTry> RecentTries(int perFact)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(perFact);
        WaitForSaves();
        return Read(Array.Empty<FactTry>(), db =>
        {
            // Fact by fact through the index: one seek finds the next fact asked, a few more its latest tries, so the
            // cost follows the number of facts (at most a few hundred), not of answers. A DISTINCT over the table
            // instead walks the whole index: 25 ms at a million answers.
            // The next fact is the next multiplier of this table, else the first of a later one: two seeks. (A row
            // value's "greater than" seeks on the table only and then walks every answer of it.)
            using SqliteFile.Statement nextFact = db.Prepare("""
                SELECT * FROM (
                    SELECT table_number, multiplier FROM answers
                    WHERE table_number = $table AND multiplier > $multiplier
                    ORDER BY multiplier LIMIT 1)
                UNION ALL
                SELECT * FROM (
                    SELECT table_number, multiplier FROM answers
                    WHERE table_number > $table
                    ORDER BY table_number, multiplier LIMIT 1)
                LIMIT 1;
                """);
            using SqliteFile.Statement latest = db.Prepare("""
                SELECT correct, milliseconds FROM answers
                WHERE table_number = $table AND multiplier = $multiplier
                ORDER BY id DESC LIMIT $perFact;
                """);
            var tries = new List<FactTry>();
            long table = long.MinValue, multiplier = long.MinValue;
            while (true)
            {
                nextFact.Bind("$table", table).Bind("$multiplier", multiplier);
                if (!nextFact.Step())
                {
                    break;
                }

                table = nextFact.Int64(0);
                multiplier = nextFact.Int64(1);
                nextFact.Reset();
                latest.Bind("$table", table).Bind("$multiplier", multiplier).Bind("$perFact", perFact);
                while (latest.Step())
                {
                    tries.Add(new FactTry(checked((int)table), checked((int)multiplier), latest.Int64(0) != 0, latest.Int64(1) / 1000.0));
                }

                latest.Reset();
            }

            return tries;
        });
    }

    /// <summary>
    /// Hands every saved answer, oldest quiz first and in the order asked, to <paramref name="visit"/> straight from
    /// a cursor, so no list of them is ever held; returns how many, or null when the history could not be read (the
    /// log says why). What <paramref name="visit"/> throws stops the reading and is thrown on.
    /// </summary>
    public int? ForEachAnswer(Action<SavedAnswer> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        WaitForSaves();
        Exception? visitFailed = null;
        int count = 0;
        bool read = Run(
            db =>
            {
                using SqliteFile.Statement row = PrepareAllAnswers(db);
                while (row.Step())
                {
                    try
                    {
                        visit(AnswerAt(row));
                    }
                    catch (Exception e)
                    {
                        visitFailed = e;
                        return false;
                    }

                    count++;
                }

                return true;
            },
            fallback: false,
            onFailure: reason => $"The history could not be read: {reason}",
            _busyTimeout);
        if (visitFailed is not null)
        {
            ExceptionDispatchInfo.Throw(visitFailed);
        }

        return read ? count : null;
    }

    public IReadOnlyList<SavedAnswer> AllAnswers()
    {
        WaitForSaves();
        return Read(Array.Empty<SavedAnswer>(), AllAnswers);
    }

    private static List<SavedAnswer> AllAnswers(SqliteFile db)
    {
        using SqliteFile.Statement row = PrepareAllAnswers(db);
        var answers = new List<SavedAnswer>();
        while (row.Step())
        {
            answers.Add(AnswerAt(row));
        }

        return answers;
    }

    private static SqliteFile.Statement PrepareAllAnswers(SqliteFile db) => db.Prepare("""
        SELECT a.quiz_id, q.finished_at, a.position, a.table_number, a.multiplier, a.given, a.correct, a.milliseconds, a.answered_at
        FROM answers AS a JOIN quizzes AS q ON q.id = a.quiz_id
        ORDER BY a.quiz_id, a.position;
        """);

    private static SavedAnswer AnswerAt(SqliteFile.Statement row)
    {
        var answer = new AnswerRecord(row.Int32(3), row.Int32(4), row.Text(5), row.Int64(6) != 0, row.Int64(7) / 1000.0, ParseTime(row.Text(8)));
        return new SavedAnswer(row.Int64(0), ParseTime(row.Text(1)), row.Int32(2), answer);
    }

    public IReadOnlyList<SavedQuiz> Quizzes()
    {
        WaitForSaves();
        return Read(Array.Empty<SavedQuiz>(), ReadQuizzes);
    }

    private static List<SavedQuiz> ReadQuizzes(SqliteFile db)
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
    }

    /// <summary>
    /// Removes every quiz and answer, a quiz handed over just before among them, and the quizzes waiting in memory
    /// for the file (they would come back with the next save); false when it could not, and then nothing is dropped.
    /// </summary>
    public bool Forget()
    {
        WaitForSaves();
        lock (_writeGate)
        {
            int waiting = Waiting;
            bool forgotten = ForgetSaved();
            if (forgotten && waiting > 0)
            {
                lock (_gate)
                {
                    _waiting.RemoveRange(0, waiting);
                }
            }

            return forgotten;
        }
    }

    private bool ForgetSaved() => Run(
        db =>
        {
            InTransaction(db, () =>
            {
                db.Execute("DELETE FROM answers; DELETE FROM quizzes;");
                return true;
            });

            // Rewrites the file without the freed pages, so nothing forgotten lingers in it.
            db.Execute("VACUUM;");
            return true;
        },
        fallback: false,
        onFailure: reason => $"The history could not be cleared: {reason}",
        _busyTimeout);

    /// <summary>
    /// Waits for the save being written (at most its busy time-out), then saves every quiz still waiting, waiting
    /// longer for a busy file than a save does (15 s), and closes.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed || _closing)
            {
                return;
            }

            // The worker stops after the save it is writing; the rest goes in here.
            _closing = true;
        }

        lock (_writeGate)
        {
            if (!SaveWaiting(ClosingBusyTimeout, reason => $"The history could not be saved as the game closed: {reason}"))
            {
                int lost = Waiting;
                _log.Warning(string.Create(CultureInfo.InvariantCulture, $"{lost} finished {(lost == 1 ? "quiz" : "quizzes")} could not be saved and {(lost == 1 ? "is" : "are")} lost."), LogContext);
            }

            lock (_gate)
            {
                _disposed = true;
            }

            lock (_memoryGate)
            {
                _memory?.Dispose();
            }
        }
    }

    private IReadOnlyList<T> Read<T>(IReadOnlyList<T> empty, Func<SqliteFile, IReadOnlyList<T>> work) =>
        Run(work, empty, reason => $"The history could not be read: {reason}", _busyTimeout);

    /// <summary>
    /// Runs one piece of work on an open database. A damaged file is moved aside and the work runs again on a
    /// fresh one; any other storage failure gives <paramref name="fallback"/> and is reported (once) as the
    /// message <paramref name="onFailure"/> makes of its reason.
    /// </summary>
    private T Run<T>(Func<SqliteFile, T> work, T fallback, Func<string, string> onFailure, TimeSpan busyTimeout, bool makesSchema = false)
    {
        try
        {
            T result = RunOnce(work, busyTimeout, makesSchema);
            Recovered();
            return result;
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
                return RunOnce(work, busyTimeout, makesSchema);
            }
            catch (Exception again) when (IsStorageFailure(again))
            {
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

    // A writer that makes the tables itself (in its own transaction) skips the glance before it.
    private T RunOnce<T>(Func<SqliteFile, T> work, TimeSpan busyTimeout, bool makesSchema)
    {
        if (_memory is not null)
        {
            // One connection for every thread: its pieces of work take turns.
            lock (_memoryGate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                if (!makesSchema)
                {
                    EnsureSchema(_memory);
                }

                return work(_memory);
            }
        }

        // Opened for this piece of work only: no handle keeps a deleted or moved file alive.
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        using SqliteFile db = SqliteFile.Open(_path, busyTimeout);
        if (!makesSchema)
        {
            EnsureSchema(db);
        }

        return work(db);
    }

    private T InTransaction<T>(SqliteFile db, Func<T> work) => db.InTransaction(() =>
    {
        T result = work();
        BeforeCommit?.Invoke();
        return result;
    });

    // Before a read: a glance at the version; the tables are made only for a file that has none.
    private void EnsureSchema(SqliteFile db)
    {
        if (db.Scalar("PRAGMA user_version;") == SchemaVersion)
        {
            return;
        }

        InTransaction(db, () =>
        {
            MakeSchema(db);
            return true;
        });
    }

    // Inside a write transaction, so that another copy of the game making the tables at the same moment is seen
    // (it has the file first, and this one finds its tables), and a first save costs one commit, not two.
    private static void MakeSchema(SqliteFile db)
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

        if (db.Scalar("SELECT count(*) FROM sqlite_master;") != 0)
        {
            throw new HistoryFormatException("it is an SQLite database of something else", isDamage: true);
        }

        db.Execute(CreateSchema);
    }

    private bool Insert(SqliteFile db, IReadOnlyList<QuizRecord> quizzes) => InTransaction(db, () =>
    {
        MakeSchema(db);
        foreach (QuizRecord quiz in quizzes)
        {
            Insert(db, quiz);
        }

        return true;
    });

    private static void Insert(SqliteFile db, QuizRecord quiz)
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
    }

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
            return null;
        }
    }

    private void Warn(string message)
    {
        // One warning for the first problem of a spell; anything after it is a consequence and only noted.
        lock (_warnGate)
        {
            if (_warned)
            {
                _log.Info(message, LogContext);
                return;
            }

            _warned = true;
        }

        _log.Warning(message, LogContext);
    }

    // The file works again: the next problem is news, and warned about.
    private void Recovered()
    {
        lock (_warnGate)
        {
            _warned = false;
        }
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
