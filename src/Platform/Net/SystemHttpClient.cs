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

    /// <summary>The client every runtime uses unless it was given another.</summary>
    public static SystemHttpClient Shared { get; } = new();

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
}
