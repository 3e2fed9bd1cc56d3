using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Loopback;

/// <summary>A request as the server received it: the exact bytes of its body included.</summary>
public sealed record ReceivedRequest(string Method, string Path, string? ContentType, byte[] Body)
{
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A real HTTP server (Kestrel) on 127.0.0.1 and a port the system picks, answering as the test says. It records
/// every request before answering it. Disposing it stops it, ending answers that are still waiting.
/// </summary>
/// <example>
/// <code>
/// using var server = LoopbackServer.Start(LoopbackServer.Reply(200, "{}"));
/// // ... post to server.Base + "/sendUserFB" ...
/// Assert.Equal("POST", server.Received.Single().Method);
/// </code>
/// </example>
public sealed class LoopbackServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();

    private LoopbackServer(Func<HttpContext, ReceivedRequest, CancellationToken, Task> answer)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();

        // Answers still waiting when the test ends are cut short, not waited for.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        _app = builder.Build();
        _app.Run(async context =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body, context.RequestAborted);
            var request = new ReceivedRequest(context.Request.Method, context.Request.Path, context.Request.ContentType, body.ToArray());
            _received.Enqueue(request);
            using var either = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token, context.RequestAborted);
            await answer(context, request, either.Token);
        });
        _app.StartAsync().GetAwaiter().GetResult();
        Base = _app.Urls.Single().TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string Base { get; }

    /// <summary>The requests received so far, in order of arrival.</summary>
    public IReadOnlyList<ReceivedRequest> Received => _received.ToArray();

    /// <summary>Starts a server that answers every request through <paramref name="answer"/> (the token ends with the test or the client).</summary>
    public static LoopbackServer Start(Func<HttpContext, ReceivedRequest, CancellationToken, Task> answer) => new(answer);

    /// <summary>An answer of a status and a JSON body.</summary>
    public static Func<HttpContext, ReceivedRequest, CancellationToken, Task> Reply(int status, string body) =>
        async (context, _, cancel) =>
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(body, cancel);
        };

    /// <summary>Takes the request and never answers it.</summary>
    public static Func<HttpContext, ReceivedRequest, CancellationToken, Task> NeverAnswer =>
        async (_, _, cancel) =>
        {
            try
            {
                await Task.Delay(Timeout.Infinite, cancel);
            }
            catch (OperationCanceledException)
            {
                // The client gave up or the test ended.
            }
        };

    /// <summary>A loopback port on which nothing listens (it was free a moment ago), for refused connections.</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
        ((IAsyncDisposable)_app).DisposeAsync().AsTask().GetAwaiter().GetResult();
        _stopping.Dispose();
    }
}
