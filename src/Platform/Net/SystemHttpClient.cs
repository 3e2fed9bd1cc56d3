using System.Net.Http.Headers;
using System.Text;

namespace Platform;

/// <summary>The real transfers, through one shared <see cref="HttpClient"/> (its connections are pooled and renewed).</summary>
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

        using HttpResponseMessage answer = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancellation).ConfigureAwait(false);
        string body = await answer.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> header in answer.Headers.Concat(answer.Content.Headers))
        {
            headers[header.Key] = string.Join(", ", header.Value);
        }

        return new HttpResponse((int)answer.StatusCode, body, headers, answer.ReasonPhrase ?? string.Empty);
    }

    private sealed class MadeOnFirstRequest : IHttpClient
    {
        private IHttpClient? _client;

        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellation) => Client().SendAsync(request, cancellation);

        // Kept out of line, so that compiling the caller loads none of the networking code.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        private IHttpClient Client() => LazyInitializer.EnsureInitialized(ref _client, () => new SystemHttpClient());
    }
}
