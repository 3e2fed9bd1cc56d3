using SQLitePCL;

namespace VorlaProgress;

/// <summary>A failed SQLite call: its result code and SQLite's own words.</summary>
internal sealed class SqliteFailure(int code, string message) : Exception($"error {code}: '{message}'.")
{
    /// <summary>The primary result code (the low byte of an extended one).</summary>
    public int Code { get; } = code & 0xFF;
}

/// <summary>
/// One open SQLite database, straight over the library's C interface: the few calls the history makes, every
/// value bound as a parameter. (The ADO.NET layer on top of it cost the game about 2.5 MiB of memory, for a
/// handful of statements.)
/// </summary>
internal sealed class SqliteFile : IDisposable
{
    private static readonly object InitLock = new();
    private static bool s_initialised;

    private readonly sqlite3 _db;

    private SqliteFile(sqlite3 db) => _db = db;

    /// <summary>Opens (creating when missing) the database file, or a private one in memory for a null path.</summary>
    public static SqliteFile Open(string? path, TimeSpan busyTimeout)
    {
        lock (InitLock)
        {
            if (!s_initialised)
            {
                Batteries_V2.Init();
                s_initialised = true;
            }
        }

        int rc = raw.sqlite3_open_v2(path ?? ":memory:", out sqlite3 db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
        if (rc != raw.SQLITE_OK)
        {
            string message = db is null ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string();
            db?.Dispose();
            throw new SqliteFailure(rc, message);
        }

        var file = new SqliteFile(db);
        raw.sqlite3_busy_timeout(db, (int)busyTimeout.TotalMilliseconds);
        return file;
    }

    /// <summary>Runs statements that take no values and return no rows.</summary>
    public void Execute(string sql) => Check(raw.sqlite3_exec(_db, sql));

    public Statement Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_db, sql, out sqlite3_stmt statement));
        return new Statement(this, statement);
    }

    /// <summary>The single number the statement returns (a count, a version, a new row's id).</summary>
    public long Scalar(string sql)
    {
        using Statement statement = Prepare(sql);
        return statement.Step() ? statement.Int64(0) : throw new SqliteFailure(raw.SQLITE_ERROR, "the statement returned no row");
    }

    /// <summary>Runs <paramref name="work"/> in one transaction: committed when it returns, rolled back when it throws.</summary>
    public T InTransaction<T>(Func<T> work)
    {
        Execute("BEGIN IMMEDIATE;");
        try
        {
            T result = work();
            Execute("COMMIT;");
            return result;
        }
        catch
        {
            // A failed COMMIT may have rolled back already; nothing more to say then.
            _ = raw.sqlite3_exec(_db, "ROLLBACK;");
            throw;
        }
    }

    public void Dispose() => _db.Dispose();

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE)
        {
            throw new SqliteFailure(rc, raw.sqlite3_errmsg(_db).utf8_to_string());
        }
    }

    /// <summary>A prepared statement; values are bound by parameter name.</summary>
    public sealed class Statement(SqliteFile file, sqlite3_stmt statement) : IDisposable
    {
        public Statement Bind(string name, long value)
        {
            file.Check(raw.sqlite3_bind_int64(statement, Index(name), value));
            return this;
        }

        public Statement Bind(string name, string value)
        {
            file.Check(raw.sqlite3_bind_text(statement, Index(name), value));
            return this;
        }

        /// <summary>Steps to the next row: true while there is one.</summary>
        public bool Step()
        {
            int rc = raw.sqlite3_step(statement);
            file.Check(rc);
            return rc == raw.SQLITE_ROW;
        }

        /// <summary>Runs the statement to its end and makes it ready to run again with new values.</summary>
        public void Run()
        {
            while (Step())
            {
            }

            file.Check(raw.sqlite3_reset(statement));
        }

        /// <summary>Makes the statement ready to run again (its values stay bound until bound anew).</summary>
        public void Reset() => file.Check(raw.sqlite3_reset(statement));

        public long Int64(int column) => raw.sqlite3_column_int64(statement, column);

        public int Int32(int column) => checked((int)Int64(column));

        public string Text(int column) => raw.sqlite3_column_text(statement, column).utf8_to_string() ?? string.Empty;

        public void Dispose() => statement.Dispose();

        private int Index(string name)
        {
            int index = raw.sqlite3_bind_parameter_index(statement, name);
            return index > 0 ? index : throw new ArgumentException($"The statement has no parameter {name}.", nameof(name));
        }
    }
}
