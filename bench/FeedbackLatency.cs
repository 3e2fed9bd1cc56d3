/*
 * Times one feedback insert under load in two ways, through the running service and then straight
 * into a database file, and prints a Markdown table with a row for each run. Both ways hand
 * RunAsync an operation that returns its own duration in milliseconds; RunAsync repeats it from
 * many loops and returns the durations, which Report sorts into percentiles. The runs follow one
 * another, so they do not compete with each other. Each has a temp folder of its own, deleted even
 * when the run fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using FeedbackService;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

namespace Bench;

/// <summary>
/// The feedback service's answer times under concurrent senders, over loopback HTTP, beside a bare SQLite insert
/// loop with the same journal mode and synchronous level (the floor: the same commits without HTTP or batching).
/// A plain timed run rather than BenchmarkDotNet: what matters is the spread of many concurrent requests.
/// </summary>
public static class FeedbackLatency
{
    /// <summary>
    /// Encoded once, so that work is not timed. The email and text match those in the bare insert's
    /// SQL; change both together, or the two ways store different rows.
    /// </summary>
    private static readonly byte[] Body = Encoding.UTF8.GetBytes("""{"email":"parent@example.org","feedback":"Our daughter asks for the 7 times table every evening."}""");

    public static async Task RunAsync(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        int[] levels = [1, 16, 64];
        Console.WriteLine($"Each run lasts {seconds} s after a 1 s warm-up; times in milliseconds.");
        Console.WriteLine();
        Console.WriteLine("| what | concurrency | requests | p50 ms | p99 ms | max ms | per second |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");

        foreach (int level in levels)
        {
            await MeasureServiceAsync(level, seconds);
        }

        foreach (int level in levels)
        {
            MeasureBareInserts(level, seconds);
        }
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "feedback-bench-" + Guid.NewGuid().ToString("N"));

    private static async Task MeasureServiceAsync(int concurrency, double seconds)
    {
        string folder = TempFolder();
        // Port 0 lets the system pick a free port, so the real address is known only from app.Urls
        // after the start.
        WebApplication app = FeedbackServer.Build(["--urls", "http://127.0.0.1:0", "--DataFolder", folder, "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        string address = app.Urls.Single().TrimEnd('/') + "/sendUserFB";
        // As many connections as loops, so no request queues in the client for one.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency });
        try
        {
            async Task<double> PostAsync()
            {
                long start = Stopwatch.GetTimestamp();
                using var content = new ByteArrayContent(Body);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using HttpResponseMessage answer = await client.PostAsync(address, content);
                // An error status throws and ends the run, so a quick refusal never counts as a
                // quick answer.
                answer.EnsureSuccessStatusCode();
                return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            List<double> times = await RunAsync(concurrency, seconds, PostAsync);
            Report("service, HTTP", concurrency, times, seconds);
        }
        finally
        {
            await app.StopAsync();
            await ((IAsyncDisposable)app).DisposeAsync();
            // Pooled connections keep the database file open after the server is gone, which on
            // Windows would make the delete fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Each worker opens its own pooled connection per insert and commits it alone, as a plain service would.</summary>
    private static void MeasureBareInserts(int concurrency, double seconds)
    {
        string folder = TempFolder();
        Directory.CreateDirectory(folder);
        string connection = new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "bare.db"), Pooling = true }.ToString();

        // The same schema, journal mode and synchronous level as the service's own database.
        string synchronous;
        using (var setup = new SqliteConnection(connection))
        {
            setup.Open();
            using SqliteCommand create = setup.CreateCommand();
            // WAL mode is stored in the database file, so the connections opened later for the
            // inserts use it without setting it again.
            create.CommandText = """
                PRAGMA journal_mode = WAL;
                CREATE TABLE feedback (id INTEGER PRIMARY KEY AUTOINCREMENT, received_at TEXT NOT NULL, email TEXT NOT NULL, feedback TEXT NOT NULL, request_id TEXT);
                CREATE UNIQUE INDEX feedback_request_id ON feedback (request_id);
                """;
            create.ExecuteNonQuery();
            using SqliteCommand level = setup.CreateCommand();
            // Only read, to be shown in the row's label.
            level.CommandText = "PRAGMA synchronous;";
            synchronous = Convert.ToString(level.ExecuteScalar(), CultureInfo.InvariantCulture)!;
        }

        try
        {
            Task<double> InsertAsync()
            {
                // Taken inside the task, so waiting for a thread is left out while opening the
                // connection is counted.
                long start = Stopwatch.GetTimestamp();
                using var open = new SqliteConnection(connection);
                open.Open();
                using SqliteCommand insert = open.CreateCommand();
                // request_id stays NULL; SQLite's unique index accepts any number of NULLs, so the
                // rows do not clash.
                insert.CommandText = "INSERT INTO feedback (received_at, email, feedback) VALUES ($at, 'parent@example.org', 'Our daughter asks for the 7 times table every evening.')";
                insert.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                insert.ExecuteNonQuery();
                return Task.FromResult(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            // Threads of their own: the inserts block, as SQLite's calls do.
            List<double> times = RunAsync(concurrency, seconds, () => Task.Run(InsertAsync)).GetAwaiter().GetResult();
            Report($"bare inserts (WAL, synchronous {synchronous})", concurrency, times, seconds);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs the operation from <paramref name="concurrency"/> loops at once; the times after the warm-up.</summary>
    private static async Task<List<double>> RunAsync(int concurrency, double seconds, Func<Task<double>> operation)
    {
        var warmUp = Stopwatch.StartNew();
        var measured = new List<double>();
        var clock = Stopwatch.StartNew();
        double end = 1 + seconds;
        async Task LoopAsync()
        {
            // Each loop fills its own list and takes the lock once at its end, so the loops do not
            // contend while being timed.
            var mine = new List<double>();
            while (clock.Elapsed.TotalSeconds < end)
            {
                double started = clock.Elapsed.TotalSeconds;
                double took = await operation();
                // The start decides: with 5 seconds, an operation begun at 0.9 s is dropped even
                // if it ends after 1 s, and one begun at 5.9 s is kept though it ends after 6 s.
                if (started >= 1)
                {
                    mine.Add(took);
                }
            }

            lock (measured)
            {
                measured.AddRange(mine);
            }
        }

        // If one loop throws, the others still run to their end before the exception reaches the
        // caller.
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(LoopAsync)));
        return measured;
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one time in it.
    /// </summary>
    private static void Report(string what, int concurrency, List<double> times, double seconds)
    {
        times.Sort();
        // With 250 sorted times, At(0.5) reads index 125 and At(0.99) index 247; the Min keeps a
        // share near 1 inside the list.
        double At(double share) => times[Math.Min(times.Count - 1, (int)(share * times.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {concurrency} | {times.Count} | {At(0.5):0.00} | {At(0.99):0.00} | {times[^1]:0.0} | {times.Count / seconds:0} |"));
    }
}
