using RuntimeKit;
using System.Diagnostics;
using Platform;
using VorlaFeedback;

namespace FeedbackTests;

/// <summary>
/// A runtime carrying one <see cref="VorlaFeedbackManager"/>, pointed at a base address, whose callbacks are
/// recorded with the thread they ran on.
/// </summary>
internal sealed class SenderRig : IDisposable
{
    public SenderRig(string baseAddress, IHttpClient? http = null, TimeSpan? timeout = null)
    {
        Runtime = TestRuntime.Start(Log, seed: null, http: http);
        Manager = Runtime.CreateNode("Feedback").AddComponent(timeout is { } t ? new VorlaFeedbackManager(t) : new VorlaFeedbackManager());
        Manager.CLOUD_FUNCTION_FEEDBACK_BASE = baseAddress;
        Runtime.Step();
        SteppingThread = Environment.CurrentManagedThreadId;
    }

    public Runtime Runtime { get; }

    public VorlaFeedbackManager Manager { get; }

    public RecordingLogSink Log { get; } = new();

    public int SteppingThread { get; }

    /// <summary>Every callback so far: which one, for which send (its tag), on which thread, with what.</summary>
    public List<(string Callback, string Tag, int Thread, object Value)> Calls { get; } = new();

    public void Send(string email, string text, string? tag = null, Action<HttpResponse>? alsoOnSuccess = null)
    {
        tag ??= text;
        Manager.SendFeedback(
            email,
            text,
            response =>
            {
                Calls.Add(("success", tag, Environment.CurrentManagedThreadId, response));
                alsoOnSuccess?.Invoke(response);
            },
            error => Calls.Add(("error", tag, Environment.CurrentManagedThreadId, error)));
    }

    /// <summary>Steps frames, with real time passing, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"Waited {seconds} s; the calls so far: {string.Join(", ", Calls.Select(c => c.Callback))}.");
            if (Runtime.MainThread.IsEmpty)
            {
                Thread.Sleep(2);
            }

            Runtime.Step();
        }
    }

    /// <summary>Lets a little more real time pass, stepping, so that a second callback would have shown.</summary>
    public void Linger(double seconds = 0.3)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(5);
            Runtime.Step();
        }
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>A client that records each request and answers it as the test says, without a network.</summary>
internal sealed class ScriptedClient : IHttpClient
{
    private readonly Func<HttpRequest, Task<HttpResponse>> _answer;
    private readonly List<HttpRequest> _requests = new();

    public ScriptedClient(Func<HttpRequest, Task<HttpResponse>> answer) => _answer = answer;

    public IReadOnlyList<HttpRequest> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToArray();
            }
        }
    }

    public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellation)
    {
        lock (_requests)
        {
            _requests.Add(request);
        }

        return _answer(request);
    }
}
