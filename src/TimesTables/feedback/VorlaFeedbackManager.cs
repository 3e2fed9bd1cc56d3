using System.Text;
using Platform;
using VorlaStandardClasses;

namespace VorlaFeedback;

/// <summary>
/// Sends a parent's feedback to the feedback service: one POST of <see cref="FeedbackData"/> as JSON to
/// <see cref="CLOUD_FUNCTION_FEEDBACK_BASE"/> + "/sendUserFB", one attempt, and exactly one of the two
/// callbacks afterwards, on the main thread, whatever happened. Lives as long as the object that carries it.
/// </summary>
public class VorlaFeedbackManager : Singleton<VorlaFeedbackManager>
{
    /// <summary>The environment variable that points the game at another feedback service.</summary>
    public const string BaseVariable = "TIMESTABLES_FEEDBACK_BASE";

    /// <summary>The feedback service of this repository, as it listens when started without options.</summary>
    public const string LocalServiceBase = "http://127.0.0.1:5712";

    public const string Route = "/sendUserFB";

    public const string ContentType = "application/json";

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The service's base address (scheme and host, no trailing slash), read from the environment when made.</summary>
    public string CLOUD_FUNCTION_FEEDBACK_BASE;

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
            var refusal = new RequestError(HttpErrorKind.Other, problem);
            mainThread.Post(() => Call(log, "error", error, refusal));
            return;
        }

        // An absent text goes as an empty string, so the body always holds two strings.
        string json = new FeedbackData(senderEmail ?? string.Empty, feedback ?? string.Empty).ToJson();

        // The size only: a parent's e-mail address and words do not belong in a log. The body itself goes to the
        // debug log, which exists in development builds alone.
        log.Info($"Feedback sent: {Encoding.UTF8.GetByteCount(json)} bytes.");
        VorlaDebug.Log("Feedback body: " + json);

        var request = new HttpRequest(address, "POST")
        {
            Body = json,
            ContentType = ContentType,
            Timeout = Timeout,
        };
        Runtime.Http.Send(request).Then(
            response => Call(log, "success", success, response),
            failure => Call(log, "error", error, failure));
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
