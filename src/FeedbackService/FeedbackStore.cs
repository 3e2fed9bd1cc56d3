using System.Globalization;
using Microsoft.Data.Sqlite;

namespace FeedbackService;

/// <summary>The submissions, in one SQLite file: id, arrival time (UTC, ISO 8601), e-mail address and text.</summary>
public sealed class FeedbackStore
{
    private readonly string _connection;

    public FeedbackStore(string databasePath)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        using SqliteConnection connection = Open();
        using SqliteCommand create = connection.CreateCommand();

        // Write-ahead logging lets a reader look at the file while the service writes to it.
        create.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS feedback (
                id          INTEGER PRIMARY KEY AUTOINCREMENT,
                received_at TEXT    NOT NULL,
                email       TEXT    NOT NULL,
                feedback    TEXT    NOT NULL
            );
            """;
        create.ExecuteNonQuery();
    }

    public string DatabasePath { get; }

    /// <summary>Stores one submission and returns its id. The values go in as parameters, never as statement text.</summary>
    public long Add(string email, string feedback, DateTimeOffset receivedAt)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO feedback (received_at, email, feedback) VALUES ($receivedAt, $email, $feedback) RETURNING id;";
        insert.Parameters.AddWithValue("$receivedAt", receivedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        insert.Parameters.AddWithValue("$email", email);
        insert.Parameters.AddWithValue("$feedback", feedback);
        return (long)insert.ExecuteScalar()!;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connection);
        connection.Open();
        return connection;
    }
}
