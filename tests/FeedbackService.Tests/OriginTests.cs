/*
 * Posts one and the same submission to a running service under varying Content-Type, Origin and
 * Sec-Fetch-Site headers, and checks the status together with the number of stored rows. The table
 * of cases supplies the headers and the expected status; its placeholders are filled in at run
 * time, since the port is known only once the service listens. A second test sends the pre-flight
 * a browser would send and checks that the answer grants nothing.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace FeedbackServiceTests;

/// <summary>What a browser on another site can and cannot make the service do, and that programs still pass.</summary>
public sealed class OriginTests : IDisposable
{
    /// <summary>
    /// Valid in itself, so a refusal can only come from the headers around it.
    /// </summary>
    private const string Submission = """{"email":"a@b.org","feedback":"hi"}""";
    private static readonly HttpClient Client = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one has its own service and
    /// an empty database, and the row counts below start from zero.
    /// </summary>
    private readonly RunningService _service = new();

    public void Dispose() => _service.Dispose();

    /// <summary>
    /// Content type, Origin and Sec-Fetch-Site as sent ("-" for none), and the status each gives. "{self}" is the
    /// service's own address, "{port}" its port.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode> Cases => new()
    {
        // What the game and curl send.
        { "application/json", "-", "-", HttpStatusCode.OK },
        { "application/json; charset=utf-8", "-", "-", HttpStatusCode.OK },
        { "Application/JSON", "-", "-", HttpStatusCode.OK },

        // Bodies a page can post cross-site without asking first, and others that are not JSON.
        { "text/plain", "-", "-", HttpStatusCode.UnsupportedMediaType },
        { "text/plain;charset=UTF-8", "-", "-", HttpStatusCode.UnsupportedMediaType },
        { "application/x-www-form-urlencoded", "-", "-", HttpStatusCode.UnsupportedMediaType },
        { "multipart/form-data; boundary=x", "-", "-", HttpStatusCode.UnsupportedMediaType },
        { "-", "-", "-", HttpStatusCode.UnsupportedMediaType },
        { "application/json; charset=iso-8859-1", "-", "-", HttpStatusCode.UnsupportedMediaType },
        { "application/jsonp", "-", "-", HttpStatusCode.UnsupportedMediaType },

        // A browser on this service's own page, or one opened by hand.
        { "application/json", "{self}", "same-origin", HttpStatusCode.OK },
        { "application/json", "http://localhost:{port}", "-", HttpStatusCode.OK },
        { "application/json", "-", "none", HttpStatusCode.OK },

        // Another site, whatever the body says it is.
        { "text/plain", "https://evil.example", "cross-site", HttpStatusCode.Forbidden },
        { "application/json", "https://evil.example", "cross-site", HttpStatusCode.Forbidden },
        { "application/json", "https://evil.example", "-", HttpStatusCode.Forbidden },
        { "application/json", "-", "cross-site", HttpStatusCode.Forbidden },
        { "application/json", "-", "same-site", HttpStatusCode.Forbidden },
        { "application/json", "null", "-", HttpStatusCode.Forbidden },
        { "application/json", "http://127.0.0.1:1", "-", HttpStatusCode.Forbidden },
        { "application/json", "https://127.0.0.1:{port}", "-", HttpStatusCode.Forbidden },
        { "application/json", "http://evil.example:{port}", "same-origin", HttpStatusCode.Forbidden },
        { "application/json", "{self}", "cross-site", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_json_from_a_program_or_the_services_own_origin_is_stored(string contentType, string origin, string fetchSite, HttpStatusCode expected)
    {
        string port = new Uri(_service.Base).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Raw bytes get no Content-Type of their own, unlike StringContent, so a "-" case really
        // goes out without one.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(Submission));
        if (contentType != "-")
        {
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, _service.Base + "/sendUserFB") { Content = content };
        if (origin != "-")
        {
            request.Headers.TryAddWithoutValidation("Origin", origin.Replace("{self}", _service.Base, StringComparison.Ordinal).Replace("{port}", port, StringComparison.Ordinal));
        }

        if (fetchSite != "-")
        {
            request.Headers.TryAddWithoutValidation("Sec-Fetch-Site", fetchSite);
        }

        using HttpResponseMessage answer = await Client.SendAsync(request);

        // The table also fixes which check wins: text/plain alone gives 415, but text/plain from
        // another site gives 403.
        Assert.Equal(expected, answer.StatusCode);
        // The status alone would not show that a refused submission was also kept out of the
        // database.
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, _service.Rows().Count);
        if (expected != HttpStatusCode.OK)
        {
            Assert.Contains("\"error\"", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("https://evil.example")]
    [InlineData("http://127.0.0.1:1")]
    public async Task A_pre_flight_is_answered_without_any_permission(string origin)
    {
        using var request = new HttpRequestMessage(HttpMethod.Options, _service.Base + "/sendUserFB");
        request.Headers.Add("Origin", origin);
        request.Headers.Add("Access-Control-Request-Method", "POST");
        // Both headers make a browser ask before a cross-site POST; without a matching grant in
        // the answer it does not send the POST.
        request.Headers.Add("Access-Control-Request-Headers", "content-type, idempotency-key");
        using HttpResponseMessage answer = await Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
        // HttpClient splits an answer's headers between the response and its content, so both sets
        // are searched. A single Access-Control- header in either fails the test.
        Assert.DoesNotContain(answer.Headers.Concat(answer.Content.Headers), h => h.Key.StartsWith("Access-Control-", StringComparison.OrdinalIgnoreCase));
        Assert.Empty(_service.Rows());
    }
}
