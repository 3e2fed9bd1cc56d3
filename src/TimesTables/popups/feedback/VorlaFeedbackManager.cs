using System.Globalization;
using System.Text;
using Platform;
using VorlaStandardClasses;

namespace VorlaFeedback;

/// <summary>
/// Sends a parent's feedback to the feedback service: one POST of <see cref="FeedbackData"/> as JSON to
/// <see cref="CLOUD_FUNCTION_FEEDBACK_BASE"/> + "/sendUserFB", one attempt, and exactly one of the two
/// callbacks afterwards, on the main thread, whatever happened. Each submission carries a request id, kept when the
/// same words are sent again after a failure, so that the service stores a retried submission once. Lives as long as
/// the object that carries it.
/// </summary>
public class VorlaFeedbackManager : Singleton<VorlaFeedbackManager>
{
    /// <summary>The environment variable that points the game at another feedback service.</summary>
    public const string BaseVariable = "TIMESTABLES_FEEDBACK_BASE";

    /// <summary>The feedback service of this repository, as it listens when started without options.</summary>
    public const string LocalServiceBase = "http://127.0.0.1:5712";

    public const string Route = "/sendUserFB";

    public const string ContentType = "application/json";

    /// <summary>The header that carries a submission's request id; the service stores each id once.</summary>
    public const string RequestIdHeader = "Idempotency-Key";

    /// <summary>The longest answer read from the service; its answers are a few dozen bytes.</summary>
    public const int MaxReplyBytes = 64 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The service's base address (scheme and host, no trailing slash), read from the environment when made.</summary>
    public string CLOUD_FUNCTION_FEEDBACK_BASE;

    // The submission whose send failed last, and its request id: sending the same again reuses the id, because
    // the service may have stored it before the answer was lost.
    private (string Json, string RequestId)? _unconfirmed;

    public VorlaFeedbackManager()
        : this(DefaultTimeout)
    {
    }

    /// <summary>A sender that gives up on an answer after <paramref name="timeout"/> (tests shorten it).</summary>
    public VorlaFeedbackManager(TimeSpan timeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        Timeout = timeout;
        CLOUD_FUNCTION_FEEDBACK_BASE = BaseFromEnvironment();
    }

    /// <summary>How long a request waits for the service's answer.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The base address the environment gives, trailing slashes dropped; the local service when the variable is not set.</summary>
    public static string BaseFromEnvironment() =>
        Environment.GetEnvironmentVariable(BaseVariable) is { } value ? value.Trim().TrimEnd('/') : LocalServiceBase;

    /// <summary>
    /// Sends the address and the text as given and returns at once. Later, on the main thread, exactly one of the
    /// callbacks runs: <paramref name="success"/> with the service's answer (a status of 200-299), or
    /// <paramref name="error"/> with why it failed (an error status, no connection, no answer in time, a base
    /// address that is not an absolute http or https one, in which case nothing is sent). An exception thrown by
    /// a callback is logged.
    /// </summary>
    public void SendFeedback(string senderEmail, string feedback, Action<HttpResponse> success, Action<RequestError> error)
    {
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(error);

        // Taken now: the callbacks still run, and report their own failures, after this component has gone.
        Log log = Runtime.Log;
        MainThreadQueue mainThread = Runtime.MainThread;
        if (!TryServiceAddress(CLOUD_FUNCTION_FEEDBACK_BASE, out Uri? address, out string? problem))
        {
            log.Error(problem);
            log.Warning("Feedback failed: not set up.");
            var refusal = new RequestError(HttpErrorKind.Other, problem);
            mainThread.Post(() => Call(log, "error", error, refusal));
            return;
        }

        // An absent text goes as an empty string, so the body always holds two strings.
        string json = new FeedbackData(senderEmail ?? string.Empty, feedback ?? string.Empty).ToJson();
        int bytes = Encoding.UTF8.GetByteCount(json);
        string requestId = _unconfirmed is { } last && last.Json == json ? last.RequestId : Guid.NewGuid().ToString("D");
        _unconfirmed = (json, requestId);

        // The body itself goes to the debug log alone, which exists in development builds only: a parent's e-mail
        // address and words do not belong in a log.
        VorlaDebug.Log("Feedback body: " + json);

        var request = new HttpRequest(address, "POST")
        {
            Body = json,
            ContentType = ContentType,
            Timeout = Timeout,
            Headers = new Dictionary<string, string> { [RequestIdHeader] = requestId },
            MaxReplyBytes = MaxReplyBytes,
        };
        Runtime.Http.Send(request).Then(
            response =>
            {
                if (_unconfirmed is { } sent && sent.RequestId == requestId)
                {
                    _unconfirmed = null;
                }

                log.Info($"Feedback sent: {bytes} bytes.");
                Call(log, "success", success, response);
            },
            failure =>
            {
                log.Warning($"Feedback failed: {FailureReason(failure)}.");
                Call(log, "error", error, failure);
            });
    }

    /// <summary>
    /// Why a send failed, in a few words for the events line and the log: "no connection", "time-out", "status 503",
    /// "redirect", "reply too large" or "not set up". Never the address or the words.
    /// </summary>
    public static string FailureReason(RequestError failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        return failure.Kind switch
        {
            HttpErrorKind.Network => "no connection",
            HttpErrorKind.Timeout => "time-out",
            HttpErrorKind.Status => string.Create(CultureInfo.InvariantCulture, $"status {failure.StatusCode}"),
            HttpErrorKind.Redirect => "redirect",
            HttpErrorKind.TooLarge => "reply too large",
            _ => "not set up",
        };
    }

    /// <summary>The address to post to, or why the base address cannot be used.</summary>
    public static bool TryServiceAddress(string? baseAddress, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? address, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        address = null;
        problem = null;
        if (Uri.TryCreate(baseAddress, UriKind.Absolute, out Uri? parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            && parsed.Host.Length > 0
            && parsed.Query.Length == 0
            && parsed.Fragment.Length == 0
            && Uri.TryCreate(baseAddress + Route, UriKind.Absolute, out address))
        {
            return true;
        }

        problem = $"Feedback was not sent: the feedback service address \"{baseAddress}\" (set through {BaseVariable}) is not an absolute http or https address without a query.";
        return false;
    }

    private static void Call<T>(Log log, string which, Action<T> callback, T value)
    {
        try
        {
            callback(value);
        }
        catch (Exception ex)
        {
            log.Error($"The feedback {which} callback failed: {ex}");
        }
    }
}
