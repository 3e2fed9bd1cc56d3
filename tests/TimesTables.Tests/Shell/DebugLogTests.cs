using Platform;
using VorlaStandardClasses;

namespace GameTests.Shell;

// This file is compiled without VORLA_DEBUG, as a release build's callers are.
public class DebugLogWithoutSymbolTests
{
    [Fact]
    public void Without_the_symbol_no_call_is_made_and_no_argument_is_evaluated()
    {
        var sink = new RecordingLogSink();
        // The facade writes to the log of the current runtime: the one created (or stepped) last on this thread.
        using var runtime = new Runtime(new RuntimeOptions { LogSink = sink });
        int evaluated = 0;
        string Message()
        {
            evaluated++;
            return "never";
        }

        VorlaDebug.Log(Message());
        VorlaDebug.LogWarning(Message());
        VorlaDebug.LogError(Message());
        VorlaDebug.LogFormat("{0}", Message());
        Assert.Equal(0, evaluated);
        Assert.Empty(sink.Entries);
    }
}
