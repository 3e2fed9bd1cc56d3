using System.Collections.ObjectModel;

namespace Platform.Net;

/// <summary>What to send: address, method, headers, body text and its media type, how long to wait and how much to read of the answer.</summary>
public sealed class HttpRequest
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The most of an answer's body that is read unless the request says otherwise.</summary>
    public const int DefaultMaxReplyBytes = 64 * 1024;

    public HttpRequest(Uri address, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        Address = address;
        Method = method;
    }

    public Uri Address { get; }

    public string Method { get; }

    /// <summary>The body, sent as UTF-8; null sends none.</summary>
    public string? Body { get; init; }

    /// <summary>The body's media type, sent as given (no charset is added).</summary>
    public string? ContentType { get; init; }

    /// <summary>From the moment the request is handed over until its answer has been read.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>Further request headers, sent as given; null sends none.</summary>
    public IReadOnlyDictionary<string, string>? Headers { get; init; }

    /// <summary>
    /// The longest answer body taken, in bytes; a longer one fails the request (<see cref="HttpErrorKind.TooLarge"/>)
    /// as soon as it is seen, so a service that never stops cannot fill the memory.
    /// </summary>
    public int MaxReplyBytes { get; init; } = DefaultMaxReplyBytes;
}

/// <summary>The service's answer: status code, headers (names case-insensitive, repeated values joined by ", ") and body text.</summary>
public sealed class HttpResponse
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new ReadOnlyDictionary<string, string>(new Dictionary<string, string>());

    public HttpResponse(int statusCode, string body, IReadOnlyDictionary<string, string>? headers = null, string reasonPhrase = "")
    {
        StatusCode = statusCode;
        Body = body ?? string.Empty;
        Headers = headers ?? NoHeaders;
        ReasonPhrase = reasonPhrase ?? string.Empty;
    }

    public int StatusCode { get; }

    public string ReasonPhrase { get; }

    public IReadOnlyDictionary<string, string> Headers { get; }

    public string Body { get; }

    public bool IsSuccessStatus => StatusCode is >= 200 and <= 299;
}

public enum HttpErrorKind
{
    /// <summary>The service answered with a status outside 200-299.</summary>
    Status,

    /// <summary>No connection could be made, or it broke before the answer was in.</summary>
    Network,

    /// <summary>No complete answer within the request's time-out.</summary>
    Timeout,

    /// <summary>The request could not be made at all (a bad address, a client fault).</summary>
    Other,

    /// <summary>The service pointed elsewhere (a status of 300-399); redirects are never followed, so the body went nowhere else.</summary>
    Redirect,

    /// <summary>The answer's body was longer than the request's <see cref="HttpRequest.MaxReplyBytes"/>.</summary>
    TooLarge,
}

/// <summary>Why a request failed: its kind, the status code and the server's message when it answered, and its answer.</summary>
public sealed class RequestError : Exception
{
    public RequestError(HttpErrorKind kind, string message, HttpResponse? response = null, Exception? inner = null)
        : base(message, inner)
    {
        Kind = kind;
        Response = response;
    }

    public RequestError()
        : this(HttpErrorKind.Other, "The request failed.")
    {
    }

    public RequestError(string message)
        : this(HttpErrorKind.Other, message)
    {
    }

    public RequestError(string message, Exception inner)
        : this(HttpErrorKind.Other, message, null, inner)
    {
    }

    public HttpErrorKind Kind { get; }

    /// <summary>The service answered, with an error status.</summary>
    public bool IsHttpError => Kind == HttpErrorKind.Status;

    /// <summary>No answer came: no connection, a broken one, or none in time.</summary>
    public bool IsNetworkError => Kind is HttpErrorKind.Network or HttpErrorKind.Timeout;

    public bool IsTimeout => Kind == HttpErrorKind.Timeout;

    /// <summary>The answer's status code; 0 when there was no answer.</summary>
    public int StatusCode => Response?.StatusCode ?? 0;

    /// <summary>The server's reason phrase for its status; empty when there was no answer.</summary>
    public string ServerMessage => Response?.ReasonPhrase ?? string.Empty;

    public HttpResponse? Response { get; }
}

/// <summary>
/// Carries out transfers in the background. An answer of any status completes the task with a response;
/// a failure to get one faults it. The token is cancelled when the caller stops waiting (its time-out).
/// Implementations may be called from any thread.
/// </summary>
public interface IHttpClient
{
    Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellation);
}

/// <summary>
/// The runtime's HTTP: hands a request to the client in the background, enforces its time-out, and runs the
/// continuations attached to the pending result on the main thread, through the main-thread queue.
/// </summary>
public sealed class Http
{
    private readonly MainThreadQueue _mainThread;

    internal Http(IHttpClient client, MainThreadQueue mainThread)
    {
        Client = client;
        _mainThread = mainThread;
    }

    public IHttpClient Client { get; }

    /// <summary>Starts the request at once; attach the continuations to what it returns.</summary>
    public HttpPending Send(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var pending = new HttpPending(_mainThread);

        // Off the main thread from the first line: a client that does slow work before its first await must not stall a frame.
        _ = Task.Run(() => TransferAsync(request, pending));
        return pending;
    }

    private async Task TransferAsync(HttpRequest request, HttpPending pending)
    {
        HttpResponse? response = null;
        RequestError? error = null;
        using var cancel = new CancellationTokenSource();
        try
        {
            cancel.CancelAfter(request.Timeout);

            // WaitAsync ends the wait even for a client that ignores the token.
            response = await Client.SendAsync(request, cancel.Token).WaitAsync(request.Timeout).ConfigureAwait(false);
            if (response.StatusCode is >= 300 and <= 399)
            {
                error = new RequestError(HttpErrorKind.Redirect, $"The service answered {response.StatusCode} and pointed elsewhere; redirects are not followed.", response);
            }
            else if (!response.IsSuccessStatus)
            {
                error = new RequestError(
                    HttpErrorKind.Status,
                    $"The service answered {response.StatusCode}{(response.ReasonPhrase.Length > 0 ? " " + response.ReasonPhrase : string.Empty)}.",
                    response);
            }
        }
        catch (Exception ex)
        {
            error = Classify(ex, request, cancel.IsCancellationRequested);
        }

        if (error is null)
        {
            pending.Complete(response!, null);
        }
        else
        {
            pending.Complete(null, error);
        }
    }

    private static RequestError Classify(Exception ex, HttpRequest request, bool timedOut) => ex switch
    {
        RequestError own => own,
        TimeoutException => TimedOut(request, ex),
        OperationCanceledException when timedOut => TimedOut(request, ex),
        HttpRequestException or IOException or System.Net.Sockets.SocketException =>
            new RequestError(HttpErrorKind.Network, $"No connection to {request.Address.GetLeftPart(UriPartial.Authority)}: {Innermost(ex).Message}", null, ex),
        _ => new RequestError(HttpErrorKind.Other, $"The request could not be made: {ex.Message}", null, ex),
    };

    private static RequestError TimedOut(HttpRequest request, Exception ex) =>
        new(HttpErrorKind.Timeout, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"No answer within {request.Timeout.TotalSeconds:0.###} s."), null, ex);

    private static Exception Innermost(Exception ex)
    {
        while (ex.InnerException is not null)
        {
            ex = ex.InnerException;
        }

        return ex;
    }
}

/// <summary>
/// The outcome of a request still on its way. One pair of continuations may be attached; exactly one of them
/// runs, once, on the main thread, however early or late they were attached.
/// </summary>
public sealed class HttpPending
{
    private readonly MainThreadQueue _mainThread;
    private readonly object _gate = new();
    private HttpResponse? _response;
    private RequestError? _error;
    private bool _done;
    private Action<HttpResponse>? _onSuccess;
    private Action<RequestError>? _onFailure;

    internal HttpPending(MainThreadQueue mainThread) => _mainThread = mainThread;

    /// <summary>Whether the outcome is in (its continuations may still be waiting for the next frame).</summary>
    public bool IsDone
    {
        get
        {
            lock (_gate)
            {
                return _done;
            }
        }
    }

    /// <summary>
    /// Attaches the continuations. An exception thrown by one is logged by the frame loop; it does not run the other.
    /// </summary>
    public void Then(Action<HttpResponse> onSuccess, Action<RequestError> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        lock (_gate)
        {
            if (_onSuccess is not null)
            {
                throw new InvalidOperationException($"{nameof(Then)} takes one pair of continuations per request; send another request for another pair.");
            }

            _onSuccess = onSuccess;
            _onFailure = onFailure;
            if (_done)
            {
                PostLocked();
            }
        }
    }

    internal void Complete(HttpResponse? response, RequestError? error)
    {
        lock (_gate)
        {
            _response = response;
            _error = error;
            _done = true;
            if (_onSuccess is not null)
            {
                PostLocked();
            }
        }
    }

    private void PostLocked()
    {
        Action<HttpResponse> onSuccess = _onSuccess!;
        Action<RequestError> onFailure = _onFailure!;
        HttpResponse? response = _response;
        RequestError? error = _error;
        if (error is null)
        {
            _mainThread.Post(() => onSuccess(response!));
        }
        else
        {
            _mainThread.Post(() => onFailure(error));
        }
    }
}
