#define VORLA_DEBUG
using Platform;
using VorlaStandardClasses;

namespace GameTests.Shell;

// Callers here are compiled with VORLA_DEBUG; output then depends on how the game assembly was built.
public class DebugLogWithSymbolTests
{
    [Fact]
    public void With_the_symbol_each_message_is_written_once_at_its_severity_in_a_development_build()
    {
        var sink = new RecordingLogSink();
        // The facade writes to the log of the current runtime: the one created (or stepped) last on this thread.
        using var runtime = new Runtime(new RuntimeOptions { LogSink = sink });
        VorlaDebug.Log("info");
        VorlaDebug.LogWarningFormat("warn {0}", 2);
        VorlaDebug.LogError("error", null);
        VorlaDebug.LogErrorFormat("bad {0} {1}", "x", 3);

        var expected = new[] { (LogLevel.Info, "info"), (LogLevel.Warning, "warn 2"), (LogLevel.Error, "error"), (LogLevel.Error, "bad x 3") };
        var seen = sink.Entries.Select(e => (e.Level, e.Message)).ToArray();
        if (VorlaDebug.OutputEnabled)
        {
            Assert.Equal(expected, seen);
        }
        else
        {
            Assert.Empty(seen);
        }
    }
}
