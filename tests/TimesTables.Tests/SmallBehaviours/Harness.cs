using RuntimeKit;
using Platform;

namespace GameTests.SmallBehaviours;

/// <summary>A bare headless runtime at 60 fixed steps a second with a recorded log.</summary>
internal sealed class Harness : IDisposable
{
    public Harness()
    {
        Runtime = TestRuntime.Start(LogSink, seed: 3);
    }

    public RecordingLogSink LogSink { get; } = new();

    public Runtime Runtime { get; }

    public IEnumerable<string> Errors => LogSink.Messages(LogLevel.Error);

    public void Dispose() => Runtime.Dispose();
}
