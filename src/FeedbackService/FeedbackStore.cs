using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace FeedbackService;

/// <summary>
/// The submissions, in one SQLite file: id, arrival time (UTC, ISO 8601), e-mail address, text, and the request id
/// the sender gave (null for senders that give none). Each request id is stored once.
/// </summary>
/// <remarks>
/// One writer stores everything: the submissions that arrive while a transaction commits go together into the next,
/// so concurrent requests never wait on each other's locks inside SQLite, and each is answered after its own commit.
/// </remarks>
public sealed class FeedbackStore : IDisposable
{
    /// <summary>The most submissions one transaction takes; more wait for the next, a commit later.</summary>
    public const int MaxBatch = 256;

    // SQLite's primary result codes that the store tells apart.
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteNotADatabase = 26;

    private readonly string _connection;
    private readonly Channel<Write> _writes = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    /// <summary>Opens the database, making it and its folder when missing; a damaged file is set aside and a fresh one made.</summary>
    /// <exception cref="StoreUnavailableException">The folder or the file cannot be used; the message says why, in one line.</exception>
    public FeedbackStore(string databasePath)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        string folder = Path.GetDirectoryName(DatabasePath)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"the data folder {folder} cannot be made ({ex.Message})");
        }

        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        bool existed = File.Exists(DatabasePath);
        try
        {
            try
            {
                Prepare();
            }
            catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
            {
                DamagedCopy = SetAside();
                existed = false;
                Prepare();
            }
        }
        catch (SqliteException ex)
        {
            // A file this start made but could not fill (a full disk leaves it empty) would only mislead.
            if (!existed)
            {
                RemoveLeftovers();
            }

            throw new StoreUnavailableException($"{Reason(ex)}: {DatabasePath}");
        }

        _writer = Task.Run(WriteLoopAsync);
    }

    public string DatabasePath { get; }

    /// <summary>Where a damaged database found at start was moved to; null when the file was sound.</summary>
    public string? DamagedCopy { get; }

    /// <summary>
    /// Stores one submission and returns its id, once it is committed; a request id already stored stores nothing
    /// and returns the id it was stored under. The values go in as parameters, never as statement text.
    /// </summary>
    /// <exception cref="SqliteException">The database cannot be written (see <see cref="Reason"/>).</exception>
    public Task<(long Id, bool Added)> AddAsync(string email, string feedback, DateTimeOffset receivedAt, string? requestId = null)
    {
        var write = new Write(email, feedback, receivedAt, requestId, new(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_writes.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(FeedbackStore));
        }

        return write.Done.Task;
    }

    /// <summary>Takes no more submissions; those already taken are still written.</summary>
    public void Dispose()
    {
        _writes.Writer.TryComplete();
        _writer.Wait(TimeSpan.FromSeconds(10));
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<Write>(MaxBatch);
        while (await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out Write? write))
            {
                batch.Add(write);
            }

            try
            {
                (long, bool)[] stored = Store(batch);
                for (int i = 0; i < batch.Count; i++)
                {
                    batch[i].Done.SetResult(stored[i]);
                }
            }
            catch (Exception ex)
            {
                // Nothing of the batch was committed; each of its senders hears why.
                foreach (Write write in batch)
                {
                    write.Done.SetException(ex);
                }
            }

            batch.Clear();
        }
    }

    /// <summary>The batch in one transaction: all of it is committed, or none of it.</summary>
    private (long, bool)[] Store(List<Write> batch)
    {
        using SqliteConnection connection = Open();
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO feedback (received_at, email, feedback, request_id) VALUES ($receivedAt, $email, $feedback, $requestId)
            ON CONFLICT (request_id) DO NOTHING
            RETURNING id;
            """;
        SqliteParameter receivedAt = insert.Parameters.Add("$receivedAt", SqliteType.Text);
        SqliteParameter email = insert.Parameters.Add("$email", SqliteType.Text);
        SqliteParameter feedback = insert.Parameters.Add("$feedback", SqliteType.Text);
        SqliteParameter requestId = insert.Parameters.Add("$requestId", SqliteType.Text);
        using SqliteCommand earlier = connection.CreateCommand();
        earlier.CommandText = "SELECT id FROM feedback WHERE request_id = $requestId;";
        SqliteParameter earlierId = earlier.Parameters.Add("$requestId", SqliteType.Text);

        var stored = new (long, bool)[batch.Count];
        for (int i = 0; i < batch.Count; i++)
        {
            Write write = batch[i];
            receivedAt.Value = write.ReceivedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
            email.Value = write.Email;
            feedback.Value = write.Feedback;
            requestId.Value = (object?)write.RequestId ?? DBNull.Value;
            if (insert.ExecuteScalar() is long added)
            {
                stored[i] = (added, true);
            }
            else
            {
                // The id was stored before, earlier in this batch or in an earlier one.
                earlierId.Value = write.RequestId;
                stored[i] = ((long)earlier.ExecuteScalar()!, false);
            }
        }

        transaction.Commit();
        return stored;
    }

    /// <summary>Why the database could not be used, in a few words for a log line or a reply.</summary>
    public static string Reason(SqliteException ex) => ex.SqliteErrorCode switch
    {
        SqliteFull => "the disk is full",
        3 or 8 or 14 or 23 => "the database file or its folder cannot be written",
        5 or 6 => "the database is locked by another program",
        10 => "the disk could not be read or written",
        SqliteCorrupt or SqliteNotADatabase => "the database file is damaged",
        _ => ex.Message.TrimEnd('.').Replace('\n', ' '),
    };

    private void RemoveLeftovers()
    {
        SqliteConnection.ClearAllPools();
        foreach (string file in new[] { DatabasePath, DatabasePath + "-wal", DatabasePath + "-shm" })
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left as it is; the error said why the service cannot start.
            }
        }
    }

    /// <summary>Makes the table, or brings an older one up to date without losing rows, and proves the file can be written.</summary>
    private void Prepare()
    {
        using SqliteConnection connection = Open();

        // Write-ahead logging lets a reader look at the file while the service writes to it.
        using (SqliteCommand wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }

        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand create = connection.CreateCommand();
        create.CommandText = """
            CREATE TABLE IF NOT EXISTS feedback (
                id          INTEGER PRIMARY KEY AUTOINCREMENT,
                received_at TEXT    NOT NULL,
                email       TEXT    NOT NULL,
                feedback    TEXT    NOT NULL,
                request_id  TEXT
            );
            SELECT COUNT(*) FROM pragma_table_info('feedback') WHERE name = 'request_id';
            """;
        bool hasRequestId = (long)create.ExecuteScalar()! > 0;

        using SqliteCommand update = connection.CreateCommand();

        // Rows from before the request id keep a null one, which never clashes. Setting the schema's version is
        // also the write that shows, at start, whether the file can be written at all.
        update.CommandText = (hasRequestId ? string.Empty : "ALTER TABLE feedback ADD COLUMN request_id TEXT;") + """
            CREATE UNIQUE INDEX IF NOT EXISTS feedback_request_id ON feedback (request_id);
            PRAGMA user_version = 1;
            """;
        update.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>Moves the damaged file (and its journal files) to one beside it named after the time, and returns that name.</summary>
    private string SetAside()
    {
        SqliteConnection.ClearAllPools();
        string aside = $"{DatabasePath}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(DatabasePath, aside);
            foreach (string journal in new[] { "-wal", "-shm" })
            {
                if (File.Exists(DatabasePath + journal))
                {
                    File.Move(DatabasePath + journal, aside + journal);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"the database file is damaged and cannot be set aside ({ex.Message}): {DatabasePath}");
        }

        return aside;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connection);
        connection.Open();
        return connection;
    }
}

internal sealed record Write(string Email, string Feedback, DateTimeOffset ReceivedAt, string? RequestId, TaskCompletionSource<(long, bool)> Done);

/// <summary>The database cannot be used; the message says why and where, in one line.</summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string message)
        : base(message)
    {
    }

    public StoreUnavailableException()
    {
    }

    public StoreUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
