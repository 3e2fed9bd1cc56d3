using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;

namespace FeedbackService;

/// <summary>
/// The feedback service: POST /sendUserFB takes {"email":"…","feedback":"…"} and stores it with its arrival
/// time; GET /health says it is up. Only JSON is taken, and only from programs or this service's own origin, so a
/// web page elsewhere cannot write feedback through a visitor's browser. Listens on the loopback address by default, so only this computer reaches it.
/// </summary>
public static class FeedbackServer
{
    public const int DefaultPort = 5712;

    public static readonly string DefaultUrl = $"http://127.0.0.1:{DefaultPort}";

    /// <summary>The largest body taken, in bytes; one byte more answers 413.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>The setting (--DataFolder PATH, or the environment variable DataFolder) that moves the database.</summary>
    public const string DataFolderSetting = "DataFolder";

    public const string DatabaseFileName = "feedback.db";

    public const string Route = "/sendUserFB";

    /// <summary>The header that carries the sender's id for one submission; a second request with the same id stores nothing more.</summary>
    public const string RequestIdHeader = "Idempotency-Key";

    public const int MaxRequestIdLength = 128;

    private static readonly JsonSerializerOptions ReplyOptions = new(JsonSerializerDefaults.Web);

    /// <summary>The service, ready to run, with the usual ASP.NET Core settings taken from the arguments and the environment.</summary>
    public static WebApplication Build(string[] args)
    {
        // Its settings file lies beside the program, wherever it is started from.
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });

        // The usual settings choose other addresses; without any, only this computer can reach the service.
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"])
            && string.IsNullOrWhiteSpace(builder.Configuration["http_ports"])
            && string.IsNullOrWhiteSpace(builder.Configuration["https_ports"])
            && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }

        // The host reports a failed start (an address in use) with a stack; the program says it in one line instead.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);

        string folder = builder.Configuration[DataFolderSetting] is { Length: > 0 } configured ? configured : DefaultDataFolder();
        var store = new FeedbackStore(Path.Combine(folder, DatabaseFileName));
        builder.Services.AddSingleton(store);

        WebApplication app = builder.Build();

        // Requests are drained before this, so every submission taken is written before the service ends.
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        app.MapGet("/health", () => TypedResults.Ok(new { status = "ok" }));
        app.MapPost(Route, ReceiveAsync);

        // A browser asks before a cross-site request it would not send unasked; the answer grants nothing.
        app.MapMethods(Route, [HttpMethods.Options], (HttpContext context) =>
        {
            context.Response.Headers.Allow = "POST";
            return TypedResults.NoContent();
        });

        if (store.DamagedCopy is { } aside)
        {
            app.Logger.LogWarning("The feedback database was damaged; it was set aside as {Aside} and a fresh one started", aside);
        }

        app.Logger.LogInformation("Feedback is kept in {Database}", store.DatabasePath);
        return app;
    }

    /// <summary>Where the database lives unless told: the user's local data folder (XDG_DATA_HOME, else ~/.local/share, on Linux).</summary>
    public static string DefaultDataFolder()
    {
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(local.Length > 0 ? local : AppContext.BaseDirectory, "times-tables-feedback");
    }

    private static async Task<IResult> ReceiveAsync(HttpContext context, FeedbackStore store, ILoggerFactory logs)
    {
        HttpRequest request = context.Request;

        // Checked before the body is read: a page on another site must not be able to write feedback.
        if (FromAnotherSite(context))
        {
            return Problem(StatusCodes.Status403Forbidden, "Requests from other sites are not taken.");
        }

        if (!IsJson(request.ContentType))
        {
            return Problem(StatusCodes.Status415UnsupportedMediaType, "The body must be sent as application/json.");
        }

        if (!TryRequestId(request, out string? requestId))
        {
            return Problem(StatusCodes.Status400BadRequest, $"The {RequestIdHeader} header must be one value of 1 to {MaxRequestIdLength} visible ASCII characters.");
        }

        if (request.ContentLength > MaxBodyBytes)
        {
            return TooLarge();
        }

        byte[]? body = await ReadAtMostAsync(request.Body, MaxBodyBytes, context.RequestAborted);
        if (body is null)
        {
            return TooLarge();
        }

        if (!TryParse(body, out string? email, out string? feedback))
        {
            return Problem(StatusCodes.Status400BadRequest, "The body must be a JSON object with exactly two string members, \"email\" and \"feedback\".");
        }

        ILogger log = logs.CreateLogger(typeof(FeedbackServer));
        (long id, bool added) stored;
        try
        {
            stored = await store.AddAsync(email, feedback, DateTimeOffset.UtcNow, requestId);
        }
        catch (Microsoft.Data.Sqlite.SqliteException ex)
        {
            // One line, no stack: the reason is all an operator needs, and the sender may try again later.
            string reason = FeedbackStore.Reason(ex);
            log.LogError("Feedback not stored: {Reason} ({Database})", reason, store.DatabasePath);
            return Problem(StatusCodes.Status503ServiceUnavailable, $"The feedback could not be stored: {reason}. Please try again later.");
        }

        // The size only: the address and the words stay in the database.
        if (stored.added)
        {
            log.LogInformation("Stored feedback {Id} ({Bytes} bytes)", stored.id, body.Length);
        }
        else
        {
            log.LogInformation("Feedback {Id} was already stored; its request came again", stored.id);
        }

        return TypedResults.Ok(new StoredReply(true, stored.id));
    }

    /// <summary>
    /// Whether the browser says the request comes from a page of another site: a Sec-Fetch-Site other than
    /// same-origin or none, or an Origin other than this service's own address. Programs send neither header.
    /// </summary>
    public static bool FromAnotherSite(HttpContext context)
    {
        IHeaderDictionary headers = context.Request.Headers;
        string[] fetchSite = headers["Sec-Fetch-Site"].ToArray()!;
        if (fetchSite.Length > 1 || (fetchSite.Length == 1 && fetchSite[0] is not ("same-origin" or "none")))
        {
            return true;
        }

        string[] origin = headers.Origin.ToArray()!;
        return origin.Length switch
        {
            0 => false,
            1 => !IsOwnOrigin(origin[0], context),
            _ => true,
        };
    }

    /// <summary>The origin of this service: its scheme and port, and a loopback host or the address it was reached on.</summary>
    private static bool IsOwnOrigin(string origin, HttpContext context)
    {
        // "null" (a sandboxed or local page) is no address, so it is refused with the others.
        if (!Uri.TryCreate(origin, UriKind.Absolute, out Uri? uri)
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.UserInfo.Length > 0
            || !string.Equals(uri.Scheme, context.Request.Scheme, StringComparison.OrdinalIgnoreCase)
            || uri.Port != context.Connection.LocalPort)
        {
            return false;
        }

        return uri.IsLoopback
            || (System.Net.IPAddress.TryParse(uri.DnsSafeHost, out System.Net.IPAddress? host) && context.Connection.LocalIpAddress is { } local
                && host.MapToIPv6().Equals(local.MapToIPv6()));
    }

    private static bool IsJson(string? contentType) =>
        Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var media)
        && media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
        && (!media.Charset.HasValue || media.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    /// <summary>The request id when one was sent (null when none), or false when the header is not a usable id.</summary>
    private static bool TryRequestId(HttpRequest request, out string? requestId)
    {
        requestId = null;
        string[] values = request.Headers[RequestIdHeader].ToArray()!;
        if (values.Length == 0)
        {
            return true;
        }

        if (values.Length > 1 || values[0].Length is 0 or > MaxRequestIdLength || values[0].Any(c => c is < '!' or > '~'))
        {
            return false;
        }

        requestId = values[0];
        return true;
    }

    private static JsonHttpResult<ProblemReply> Problem(int status, string error) =>
        TypedResults.Json(new ProblemReply(error), ReplyOptions, statusCode: status);

    private static JsonHttpResult<ProblemReply> TooLarge() =>
        Problem(StatusCodes.Status413PayloadTooLarge, $"The body is larger than {MaxBodyBytes} bytes.");

    /// <summary>The whole body when it is at most <paramref name="limit"/> bytes; null as soon as it is longer.</summary>
    private static async Task<byte[]?> ReadAtMostAsync(Stream body, int limit, CancellationToken cancel)
    {
        var buffer = new byte[limit + 1];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int read = await body.ReadAsync(buffer.AsMemory(filled), cancel);
            if (read == 0)
            {
                return buffer.AsSpan(0, filled).ToArray();
            }

            filled += read;
        }

        return null;
    }

    /// <summary>Exactly one JSON object with the two string members, in either order, and nothing else.</summary>
    public static bool TryParse(ReadOnlySpan<byte> body, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? email, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? feedback)
    {
        email = null;
        feedback = null;
        try
        {
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 2 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isEmail = reader.ValueTextEquals("email"u8);
                bool isFeedback = !isEmail && reader.ValueTextEquals("feedback"u8);
                if (!reader.Read() || reader.TokenType != JsonTokenType.String || !(isEmail || isFeedback)
                    || (isEmail && email is not null) || (isFeedback && feedback is not null))
                {
                    return false;
                }

                if (isEmail)
                {
                    email = reader.GetString();
                }
                else
                {
                    feedback = reader.GetString();
                }
            }

            // The object must close, and nothing but white space may follow it.
            return reader.TokenType == JsonTokenType.EndObject && !reader.Read() && email is not null && feedback is not null;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // A string that is not valid UTF-8.
            return false;
        }
    }

    /// <summary>The answer to a stored submission: {"stored":true,"id":N}.</summary>
    public sealed record StoredReply(bool Stored, long Id);

    /// <summary>The answer to a refused one: {"error":"why"}.</summary>
    public sealed record ProblemReply(string Error);
}
