/*
 * Posts bodies to a running feedback service and checks both the HTTP status and the rows found in
 * its database file. xUnit creates a new ServiceTests object for each test case, so each case gets
 * its own service, port and empty database, and ids start at 1. The PostAsync helpers send the
 * given bytes untouched, which lets malformed bodies through to the service. AddressTests only
 * builds the service, without starting it, and inspects its configuration.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using FeedbackService;
using Microsoft.Extensions.DependencyInjection;

namespace FeedbackServiceTests;

/// <summary>The feedback service through its real HTTP endpoint, its database read from the file.</summary>
public sealed class ServiceTests : IDisposable
{
    /// <summary>
    /// One client serves all cases; it has no base address because the port differs from service to
    /// service.
    /// </summary>
    private static readonly HttpClient Client = new();
    /// <summary>
    /// Constructing it blocks until the service is listening, so a test can post straight away.
    /// </summary>
    private readonly RunningService _service = new();

    public void Dispose() => _service.Dispose();

    /// <summary>
    /// A null content type sends the body without that header.
    /// </summary>
    private async Task<HttpResponseMessage> PostAsync(byte[] body, string? contentType = "application/json", bool chunked = false)
    {
        HttpContent content = chunked ? new StreamContent(new MemoryStream(body)) : new ByteArrayContent(body);
        if (contentType is not null)
        {
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }

        // A chunked request announces no length, so the service cannot refuse it by header and has
        // to count the bytes as they come in.
        if (chunked)
        {
            content.Headers.ContentLength = null;
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, _service.Base + "/sendUserFB") { Content = content };
        request.Headers.TransferEncodingChunked = chunked;
        return await Client.SendAsync(request);
    }

    private Task<HttpResponseMessage> PostAsync(string body, string? contentType = "application/json") => PostAsync(Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>
    /// The property names become the JSON member names as they stand, in lower case, and the
    /// serializer escapes quotes within the values.
    /// </summary>
    private static string Body(string email, string feedback) => JsonSerializer.Serialize(new { email, feedback });

    [Fact]
    public async Task A_submission_is_stored_with_its_arrival_time_and_read_back_as_sent()
    {
        // Taken on both sides of the posts to bracket the arrival time. The stored time needs
        // fractions of a second: cut to whole seconds, it could fall before this value.
        DateTimeOffset before = DateTimeOffset.UtcNow;
        using HttpResponseMessage first = await PostAsync("""{"email":"parent@example.org","feedback":"Line one\nTrès bien \uD83D\uDE00 \"7×8\""}""");
        using HttpResponseMessage second = await PostAsync("""{"feedback":"members in the other order","email":""}""");
        DateTimeOffset after = DateTimeOffset.UtcNow;

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (first.StatusCode, second.StatusCode));
        Assert.Equal("""{"stored":true,"id":1}""", await first.Content.ReadAsStringAsync());
        var rows = _service.Rows();
        Assert.Equal(2, rows.Count);
        // The escaped surrogate pair in the body must come back from the database as the one
        // emoji.
        Assert.Equal((1L, "parent@example.org", "Line one\nTrès bien 😀 \"7×8\""), (rows[0].Id, rows[0].Email, rows[0].Feedback));
        // An empty address is stored as an empty string; reading a NULL with GetString would
        // throw.
        Assert.Equal((2L, string.Empty, "members in the other order"), (rows[1].Id, rows[1].Email, rows[1].Feedback));

        DateTimeOffset received = DateTimeOffset.Parse(rows[0].ReceivedAt, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(received, before, after);
        Assert.EndsWith("Z", rows[0].ReceivedAt, StringComparison.Ordinal);
    }

    /// <summary>
    /// Besides bodies that are not JSON, these pin the strict rules: both members present, both
    /// strings, none extra, none repeated, names matched by case. A second object after the first
    /// counts as trailing data, and comments and trailing commas are refused.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("\"just a string\"")]
    [InlineData("{}")]
    [InlineData("""{"email":"a@b.org"}""")]
    [InlineData("""{"email":"a@b.org","feedback":"hi","extra":"x"}""")]
    [InlineData("""{"email":"a@b.org","feedback":7}""")]
    [InlineData("""{"email":null,"feedback":"hi"}""")]
    [InlineData("""{"email":"a@b.org","feedback":{"text":"hi"}}""")]
    [InlineData("""{"email":"a@b.org","email":"c@d.org","feedback":"hi"}""")]
    [InlineData("""{"Email":"a@b.org","feedback":"hi"}""")]
    [InlineData("""{"email":"a@b.org","feedback":"hi"} trailing""")]
    [InlineData("""{"email":"a@b.org","feedback":"hi"}{"email":"a@b.org","feedback":"hi"}""")]
    [InlineData("""{"email":"a@b.org","feedback":"hi",}""")]
    [InlineData("""{"email":"a@b.org", /* note */ "feedback":"hi"}""")]
    public async Task A_body_that_is_not_the_submission_answers_400_and_stores_nothing(string body)
    {
        using HttpResponseMessage answer = await PostAsync(body);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("\"error\"", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Empty(_service.Rows());
    }

    [Fact]
    public async Task A_string_that_is_not_utf8_answers_400()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. The body is put
        // together from bytes because encoding a C# string would not produce that pair.
        byte[] body = [.. "{\"email\":\"a@b.org\",\"feedback\":\""u8, 0xC3, 0x28, .. "\"}"u8];
        using HttpResponseMessage answer = await PostAsync(body);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Empty(_service.Rows());
    }

    /// <summary>
    /// The chunked row checks that the limit holds even when no length is announced.
    /// </summary>
    [Theory]
    [InlineData(0, false, HttpStatusCode.OK)]
    [InlineData(1, false, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(1, true, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(100_000, false, HttpStatusCode.RequestEntityTooLarge)]
    public async Task A_body_over_64_KiB_answers_413_and_stores_nothing_and_one_of_exactly_64_KiB_is_taken(int over, bool chunked, HttpStatusCode expected)
    {
        // A submission padded to 64 KiB plus the given number of bytes.
        int frame = Encoding.UTF8.GetByteCount(Body("a@b.org", string.Empty));
        // The frame is the JSON with an empty text, 33 bytes here, so 65,503 x's fill 65,536
        // exactly and one more goes over. An x takes one byte and needs no escape, so characters
        // and bytes agree.
        byte[] body = Encoding.UTF8.GetBytes(Body("a@b.org", new string('x', FeedbackServer.MaxBodyBytes - frame + over)));
        Assert.Equal(FeedbackServer.MaxBodyBytes + over, body.Length);

        using HttpResponseMessage answer = await PostAsync(body, chunked: chunked);
        Assert.Equal(expected, answer.StatusCode);
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, _service.Rows().Count);
    }

    /// <summary>
    /// The rows try quotes, statement ends and comment marks, and then names that SQLite would read
    /// as parameters.
    /// </summary>
    [Theory]
    [InlineData("x@y.org' OR '1'='1", "'); DROP TABLE feedback; --")]
    [InlineData("a@b.org", "Robert\"); DELETE FROM feedback WHERE (1=1")]
    [InlineData("$email", "$feedback ?1 :name @p")]
    public async Task Text_that_looks_like_sql_is_stored_as_text(string email, string feedback)
    {
        using HttpResponseMessage answer = await PostAsync(Body(email, feedback));
        using HttpResponseMessage another = await PostAsync(Body("b@c.org", "second"));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var rows = _service.Rows();
        // The second submission shows that the table survived the first: had it been dropped or
        // emptied, fewer than two rows would be left.
        Assert.Equal(2, rows.Count);
        Assert.Equal((email, feedback), (rows[0].Email, rows[0].Feedback));
    }

    [Fact]
    public async Task Health_answers_200_and_the_submission_route_takes_only_posts()
    {
        using HttpResponseMessage health = await Client.GetAsync(_service.Base + "/health");
        using HttpResponseMessage get = await Client.GetAsync(_service.Base + "/sendUserFB");
        // Expects 405 and not 404 for the GET: the route exists but refuses the method.
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.MethodNotAllowed), (health.StatusCode, get.StatusCode));
    }
}

/// <summary>
/// Because the service is never started here, the ports in these rows need not be free.
/// </summary>
public class AddressTests
{
    /// <summary>
    /// Covers both spellings of the option, "--urls value" and "--urls=value", and the default when
    /// it is missing.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "http://127.0.0.1:5712")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:6000" }, "http://127.0.0.1:6000")]
    [InlineData(new[] { "--urls=http://0.0.0.0:7000" }, "http://0.0.0.0:7000")]
    public async Task The_service_listens_on_the_loopback_address_unless_told_another(string[] args, string expected)
    {
        string folder = Path.Combine(Path.GetTempPath(), "feedback-address-" + Guid.NewGuid().ToString("N"));
        try
        {
            var app = FeedbackServer.Build([.. args, "--DataFolder", folder]);
            Assert.Equal(expected, app.Configuration["urls"]);
            Assert.Equal(Path.Combine(folder, FeedbackServer.DatabaseFileName), app.Services.GetRequiredService<FeedbackStore>().DatabasePath);
            await ((IAsyncDisposable)app).DisposeAsync();
        }
        finally
        {
            // Pooled connections can keep the database file open, and Windows does not delete an
            // open file.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
