using FeedbackService;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

namespace FeedbackServiceTests;

/// <summary>The real service on 127.0.0.1 and a free port, keeping its database in a fresh temporary folder (or the one given, deleted afterwards).</summary>
internal sealed class RunningService : IDisposable
{
    private readonly WebApplication _app;
    private bool _stopped;

    public RunningService(string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "feedback-service-tests-" + Guid.NewGuid().ToString("N"));
        _app = FeedbackServer.Build(["--urls", "http://127.0.0.1:0", "--DataFolder", DataFolder, "--Logging:LogLevel:Default=Warning"]);
        _app.StartAsync().GetAwaiter().GetResult();
        Base = _app.Urls.Single().TrimEnd('/');
    }

    public string DataFolder { get; }

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string Base { get; }

    public string DatabasePath => Path.Combine(DataFolder, FeedbackServer.DatabaseFileName);

    /// <summary>Every stored submission, read from the database file itself, in order of id.</summary>
    public List<(long Id, string ReceivedAt, string Email, string Feedback)> Rows()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT id, received_at, email, feedback FROM feedback ORDER BY id";
        using SqliteDataReader reader = select.ExecuteReader();
        var rows = new List<(long, string, string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        }

        return rows;
    }

    /// <summary>Stops the service; its database stays until the end of the test.</summary>
    public void Stop()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        _app.StopAsync().GetAwaiter().GetResult();
        ((IAsyncDisposable)_app).DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Stop();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
