/*
 * Checks how submissions are kept: repeats under one request id, older and damaged database files,
 * and storage that cannot be used at start or while running. Most tests post to a RunningService
 * and then read the rows from the database file; others open a FeedbackStore directly or start the
 * program as its own process. Tests that prepare a folder themselves must fill it before the
 * service, store or program opens it. Disposing a RunningService deletes its folder, while the
 * other tests clean up in a finally block.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using FeedbackService;
using Microsoft.Data.Sqlite;

namespace FeedbackServiceTests;

/// <summary>The request id, the database's upgrade, and what the service does when its storage cannot be used.</summary>
public sealed class StorageTests
{
    private static readonly HttpClient Client = new();

    /// <summary>
    /// With no ids the header is left out altogether; with two, the one header carries two values.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> PostAsync(string baseAddress, string feedback, params string[] requestIds)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, baseAddress + "/sendUserFB")
        {
            Content = new StringContent(JsonSerializer.Serialize(new { email = "a@b.org", feedback }), Encoding.UTF8, "application/json"),
        };
        foreach (string id in requestIds)
        {
            // Added without validation so that malformed ids reach the service and are judged
            // there, not by the client.
            request.Headers.TryAddWithoutValidation(FeedbackServer.RequestIdHeader, id);
        }

        using HttpResponseMessage answer = await Client.SendAsync(request);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Only makes up a unique name. The caller creates the folder and sees to its removal.
    /// </summary>
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "feedback-storage-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_request_sent_twice_with_its_id_is_stored_once_and_answered_the_same_and_one_without_an_id_each_time()
    {
        using var service = new RunningService();
        var first = await PostAsync(service.Base, "once", "3f2c7a10-0000-4000-8000-000000000001");
        var again = await PostAsync(service.Base, "once", "3f2c7a10-0000-4000-8000-000000000001");
        var other = await PostAsync(service.Base, "another", "3f2c7a10-0000-4000-8000-000000000002");
        var plain = await PostAsync(service.Base, "no id");
        var plainAgain = await PostAsync(service.Base, "no id");

        Assert.Equal((HttpStatusCode.OK, """{"stored":true,"id":1}"""), first);
        // Status and body must match, so a client that lost the first answer learns the same row
        // id from the repeat.
        Assert.Equal(first, again);
        Assert.Equal(HttpStatusCode.OK, other.Status);
        Assert.NotEqual(first.Body, other.Body);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK], new[] { plain.Status, plainAgain.Status });
        // Five posts leave four rows: the second "once" adds none, while equal texts without an id
        // are stored each time.
        Assert.Equal(["once", "another", "no id", "no id"], service.Rows().Select(r => r.Feedback));
    }

    [Fact]
    public async Task The_same_id_sent_by_many_at_once_is_stored_once()
    {
        using var service = new RunningService();
        // WhenAll runs through the sequence and so starts all 16 posts before waiting for any. The
        // requests compete for one id, and those that do not store the row must still answer with
        // its id, 1.
        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => PostAsync(service.Base, "burst", "burst-key")));

        Assert.All(answers, a => Assert.Equal((HttpStatusCode.OK, """{"stored":true,"id":1}"""), a));
        Assert.Single(service.Rows());
    }

    /// <summary>
    /// Each entry is the full list of ids for one request. The long one is a single character over
    /// the limit, and the last pairs two ids that would each do alone, so it is their number that
    /// is refused.
    /// </summary>
    public static TheoryData<string[]> UnusableIds => new()
    {
        { [string.Empty] },
        { ["has space"] },
        { ["tab\there"] },
        { [new string('k', FeedbackServer.MaxRequestIdLength + 1)] },
        { ["one", "two"] },
    };

    [Theory]
    [MemberData(nameof(UnusableIds))]
    public async Task An_unusable_request_id_answers_400_and_stores_nothing(string[] ids)
    {
        using var service = new RunningService();
        var answer = await PostAsync(service.Base, "hi", ids);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Contains(FeedbackServer.RequestIdHeader, answer.Body, StringComparison.Ordinal);
        Assert.Empty(service.Rows());
    }

    [Fact]
    public async Task A_database_from_before_the_request_id_keeps_its_rows_and_takes_ids_from_then_on()
    {
        string folder = TempFolder();
        Directory.CreateDirectory(folder);
        // Pooling is off so that closing the connection lets go of the file before the service
        // opens it.
        using (var old = new SqliteConnection($"Data Source={Path.Combine(folder, FeedbackServer.DatabaseFileName)};Pooling=False"))
        {
            old.Open();
            using SqliteCommand create = old.CreateCommand();
            // The table has no column for a request id, so the service has to add to it without
            // losing the two rows.
            create.CommandText = """
                CREATE TABLE feedback (id INTEGER PRIMARY KEY AUTOINCREMENT, received_at TEXT NOT NULL, email TEXT NOT NULL, feedback TEXT NOT NULL);
                INSERT INTO feedback (received_at, email, feedback) VALUES ('2025-01-01T00:00:00.0000000Z', 'x@y.org', 'kept one'), ('2025-01-02T00:00:00.0000000Z', 'x@y.org', 'kept two');
                """;
            create.ExecuteNonQuery();
        }

        using var service = new RunningService(folder);
        var first = await PostAsync(service.Base, "new", "key-1");
        var again = await PostAsync(service.Base, "new", "key-1");

        // The old rows hold ids 1 and 2, so the new one gets 3; a table started afresh would have
        // answered 1.
        Assert.Equal((HttpStatusCode.OK, """{"stored":true,"id":3}"""), first);
        Assert.Equal(first, again);
        Assert.Equal(["kept one", "kept two", "new"], service.Rows().Select(r => r.Feedback));
    }

    [Fact]
    public async Task A_damaged_database_is_set_aside_whole_and_a_fresh_one_started()
    {
        string folder = TempFolder();
        Directory.CreateDirectory(folder);
        byte[] damage = new byte[4096];
        // A fixed seed, so that the same bytes are written on each run.
        new Random(21).NextBytes(damage);
        string path = Path.Combine(folder, FeedbackServer.DatabaseFileName);
        File.WriteAllBytes(path, damage);
        try
        {
            using var store = new FeedbackStore(path);

            Assert.NotNull(store.DamagedCopy);
            Assert.StartsWith(path + ".damaged-", store.DamagedCopy, StringComparison.Ordinal);
            // Compared byte for byte: the damaged file must be kept as it was, not repaired or cut
            // short.
            Assert.Equal(damage, File.ReadAllBytes(store.DamagedCopy));
            // Id 1 shows that the replacement started empty and can be written to.
            Assert.Equal((1L, true), await store.AddAsync("a@b.org", "after", DateTimeOffset.UtcNow));
            // Opening the same path again must find a sound database and set nothing aside this
            // time.
            using var again = new FeedbackStore(path);
            Assert.Null(again.DamagedCopy);
        }
        finally
        {
            // Pooled connections can keep the file open after the store is disposed, so they are
            // closed before the folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_or_a_database_that_cannot_be_opened_says_why_and_where()
    {
        // Tests run as root, whom permissions do not stop: a folder below a plain file, and a database path that is
        // a folder, cannot be used by anyone.
        string root = TempFolder();
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "plain-file"), "not a folder");
        string underFile = Path.Combine(root, "plain-file", "data", FeedbackServer.DatabaseFileName);
        string isFolder = Path.Combine(root, "folder-db");
        Directory.CreateDirectory(isFolder);
        try
        {
            var noFolder = Assert.Throws<StoreUnavailableException>(() => new FeedbackStore(underFile));
            Assert.Contains(Path.Combine(root, "plain-file", "data"), noFolder.Message, StringComparison.Ordinal);

            var cannotOpen = Assert.Throws<StoreUnavailableException>(() => new FeedbackStore(isFolder));
            // The full text is compared, path included, since whoever starts the service needs to
            // know which file is meant.
            Assert.Equal($"the database file or its folder cannot be written: {isFolder}", cannotOpen.Message);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task The_program_started_on_an_unusable_folder_prints_one_line_and_exits_1()
    {
        string root = TempFolder();
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "plain-file"), "not a folder");
        try
        {
            // Runs the service's own assembly from the test's output folder, because exit code and
            // console output can only be seen on a separate process.
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "FeedbackService.dll"), "--DataFolder", Path.Combine(root, "plain-file", "data"), "--urls", "http://127.0.0.1:0" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            using Process service = Process.Start(start)!;
            // Started but not yet awaited, so that standard output is drained while standard error
            // is read. Otherwise a full pipe could block the process and the test with it.
            Task<string> output = service.StandardOutput.ReadToEndAsync();
            string errors = await service.StandardError.ReadToEndAsync();
            await service.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));

            Assert.Equal(1, service.ExitCode);
            // The line break at the end leaves an empty piece after the split, which is dropped;
            // any second line of text would fail the test.
            string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("The feedback service cannot start: the data folder ", line, StringComparison.Ordinal);
            Assert.Contains(Path.Combine(root, "plain-file", "data"), line, StringComparison.Ordinal);
            // Lines of a .NET stack trace begin with "   at ", so neither stream may show one.
            Assert.DoesNotContain("   at ", await output + errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_database_that_becomes_unusable_while_running_answers_503_with_a_reason_and_the_service_recovers()
    {
        using var service = new RunningService();
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(service.Base, "before")).Status);

        // The file is replaced by a folder of the same name: no new connection can open it.
        string aside = service.DatabasePath + ".moved";
        // An idle pooled connection would go on using the moved file; with the pools cleared, the
        // next request has to open the path anew.
        SqliteConnection.ClearAllPools();
        File.Move(service.DatabasePath, aside);
        // The side files belong to the database just moved away. File.Delete passes over a missing
        // file, so it does not matter whether SQLite has already removed them.
        foreach (string journal in new[] { "-wal", "-shm" })
        {
            File.Delete(service.DatabasePath + journal);
        }

        Directory.CreateDirectory(service.DatabasePath);
        var failed = await PostAsync(service.Base, "while broken", "retry-key");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, failed.Status);
        // The client is told the reason without the path, unlike the message the store throws at
        // start.
        Assert.Equal("The feedback could not be stored: the database file or its folder cannot be written. Please try again later.", JsonDocument.Parse(failed.Body).RootElement.GetProperty("error").GetString());

        // Deletes only an empty folder, so this also fails if the service left anything inside it.
        Directory.Delete(service.DatabasePath);
        File.Move(aside, service.DatabasePath);
        // Same id as the failed attempt: a failure must not use the id up, so this post has to
        // store the row, and without a restart of the service.
        var retried = await PostAsync(service.Base, "while broken", "retry-key");
        Assert.Equal(HttpStatusCode.OK, retried.Status);
        Assert.Equal(["before", "while broken"], service.Rows().Select(r => r.Feedback));
    }
}
