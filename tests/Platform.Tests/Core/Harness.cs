/*
 * Starts a runtime for a test, keeps its log so that logged errors can be asserted on, and ends
 * the runtime on Dispose. Recorder writes lifecycle hooks as "tag.hook" lines, so recorders given
 * one list show their relative order.
 */
using RuntimeKit;
using Platform;

namespace Platform.Tests.Core;

/// <summary>A headless runtime at 60 fixed steps a second with a recorded log.</summary>
internal sealed class Harness : IDisposable
{
    public Harness(int seed = 1, IHttpClient? http = null)
    {
        // Property initialisers run before this body, so the sink exists by the time the runtime
        // starts and can log to it.
        Runtime = TestRuntime.Start(LogSink, seed, http);
    }

    public Harness(IHttpClient http)
        : this(1, http)
    {
    }

    public RecordingLogSink LogSink { get; } = new();

    public Runtime Runtime { get; }

    public IEnumerable<string> Errors => LogSink.Messages(LogLevel.Error);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal class Recorder : Component
{
    public List<string>? Journal { get; set; }

    public string Tag { get; set; } = "r";

    /// <summary>
    /// With no Journal set, the hook is dropped silently.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Tag}.{what}");

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnStarted() => Note("started");

    protected internal override void OnUpdate() => Note("update");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");
}
