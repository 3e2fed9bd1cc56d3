using System.Net.Http.Headers;
using System.Text;

namespace Platform.Net;

/// <summary>
/// The real transfers, through one shared <see cref="HttpClient"/> (its connections are pooled and renewed). Redirects
/// are not followed: a body goes only to the address it was given for. An answer is read no further than the
/// request's <see cref="HttpRequest.MaxReplyBytes"/>.
/// </summary>
public sealed class SystemHttpClient : IHttpClient
{
    private readonly HttpClient _client;

    public SystemHttpClient(HttpMessageHandler? handler = null)
    {
        _client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            // Renewed now and then, so that a changed address of the service is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
            AllowAutoRedirect = false,

            // An answer left unread closes its connection at once, rather than being read on in the background.
            MaxResponseDrainSize = 0,
        })
        {
            // Each request carries its own time-out, which the runtime enforces through the token.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>
    /// The client every runtime uses unless it was given another. The real one is made at the first request: most
    /// runs send none, and loading the networking code costs the start memory and time.
    /// </summary>
    public static IHttpClient Shared { get; } = new MadeOnFirstRequest();

    public async Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(request);
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Address);
        if (request.Body is not null)
        {
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(request.Body));
            if (request.ContentType is not null)
            {
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            }

            message.Content = content;
        }

        foreach (KeyValuePair<string, string> header in request.Headers ?? new Dictionary<string, string>())
        {
            message.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }

        // Headers first, so that the body is read by hand and no further than allowed.
        using HttpResponseMessage answer = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> header in answer.Headers.Concat(answer.Content.Headers))
        {
            headers[header.Key] = string.Join(", ", header.Value);
        }

        string body = await ReadAtMostAsync(answer.Content, request.MaxReplyBytes, cancellation).ConfigureAwait(false);
        return new HttpResponse((int)answer.StatusCode, body, headers, answer.ReasonPhrase ?? string.Empty);
    }

    /// <summary>The body as UTF-8 text; a failure as soon as it is known to be longer than <paramref name="limit"/> bytes.</summary>
    private static async Task<string> ReadAtMostAsync(HttpContent content, int limit, CancellationToken cancellation)
    {
        if (content.Headers.ContentLength > limit)
        {
            throw TooLarge(limit);
        }

        await using Stream stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        var buffer = new byte[Math.Min(limit + 1, 16 * 1024)];
        using var kept = new MemoryStream();
        int read;
        while ((read = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
        {
            // Disposing the unread answer closes its connection, which stops a sender that would never end.
            if (kept.Length + read > limit)
            {
                throw TooLarge(limit);
            }

            kept.Write(buffer, 0, read);
        }

        return Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length);
    }

    private static RequestError TooLarge(int limit) =>
        new(HttpErrorKind.TooLarge, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The answer was longer than {limit} bytes; it was not read."));

    private sealed class MadeOnFirstRequest : IHttpClient
    {
        private IHttpClient? _client;

        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellation) => Client().SendAsync(request, cancellation);

        // Kept out of line, so that compiling the caller loads none of the networking code.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        private IHttpClient Client() => LazyInitializer.EnsureInitialized(ref _client, () => new SystemHttpClient());
    }
}
