using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;

namespace FeedbackService;

/// <summary>
/// The feedback service: POST /sendUserFB takes {"email":"…","feedback":"…"} and stores it with its arrival
/// time; GET /health says it is up. Listens on the loopback address by default, so only this computer reaches it.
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

        string folder = builder.Configuration[DataFolderSetting] is { Length: > 0 } configured ? configured : DefaultDataFolder();
        builder.Services.AddSingleton(new FeedbackStore(Path.Combine(folder, DatabaseFileName)));

        WebApplication app = builder.Build();
        app.MapGet("/health", () => TypedResults.Ok(new { status = "ok" }));
        app.MapPost("/sendUserFB", ReceiveAsync);
        app.Logger.LogInformation("Feedback is kept in {Database}", app.Services.GetRequiredService<FeedbackStore>().DatabasePath);
        return app;
    }

    /// <summary>Where the database lives unless told: the user's local data folder (XDG_DATA_HOME, else ~/.local/share, on Linux).</summary>
    public static string DefaultDataFolder()
    {
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(local.Length > 0 ? local : AppContext.BaseDirectory, "times-tables-feedback");
    }

    private static async Task<Results<Ok<StoredReply>, BadRequest<ProblemReply>, JsonHttpResult<ProblemReply>>> ReceiveAsync(
        HttpContext context, FeedbackStore store, ILoggerFactory logs)
    {
        HttpRequest request = context.Request;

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
            return TypedResults.BadRequest(new ProblemReply("The body must be a JSON object with exactly two string members, \"email\" and \"feedback\"."));
        }

        long id = store.Add(email, feedback, DateTimeOffset.UtcNow);

        // The size only: the address and the words stay in the database.
        logs.CreateLogger(typeof(FeedbackServer)).LogInformation("Stored feedback {Id} ({Bytes} bytes)", id, body.Length);
        return TypedResults.Ok(new StoredReply(true, id));
    }

    private static JsonHttpResult<ProblemReply> TooLarge() =>
        TypedResults.Json(new ProblemReply($"The body is larger than {MaxBodyBytes} bytes."), ReplyOptions, statusCode: StatusCodes.Status413PayloadTooLarge);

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
