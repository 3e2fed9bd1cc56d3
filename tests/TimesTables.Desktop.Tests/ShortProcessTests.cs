/*
 * Runs small shell commands through ShortProcess.Output and checks its three results together: the
 * text, whether the program started and whether it ran out of time. Null text alone does not tell
 * a failed start from a bad exit or a timeout, so the two flags are checked beside it.
 */
using DesktopTests.Window;
using Platform.Raylib;

namespace DesktopTests;

/// <summary>The C-library way of asking a program for its answer: only a clean exit's output counts.</summary>
public sealed class ShortProcessTests
{
    /// <summary>
    /// Output printed before exit code 3 or a kill signal is discarded, and standard error stays
    /// out of the answer. The read row gets an empty line, so the child finds no input waiting
    /// instead of hanging on it.
    /// </summary>
    public static TheoryData<string, string[], string?, bool> Programs => new()
    {
        // program, arguments, output (null: none counts), started
        { "sh", ["-c", "printf 'a b\\n'; echo oops >&2"], "a b\n", true },
        { "sh", ["-c", "echo partial; exit 3"], null, true },
        { "sh", ["-c", "kill -9 $$"], null, true },
        { "sh", ["-c", "read line; echo \"got [$line]\""], "got []\n", true },
        { "no-such-program-" + Guid.NewGuid().ToString("N"), [], null, false },
        { "/no/such/folder/program", [], null, false },
    };

    [LinuxTheory]
    [MemberData(nameof(Programs))]
    public void Only_a_clean_exit_gives_an_answer(string program, string[] arguments, string? expected, bool started)
    {
        string? output = ShortProcess.Output(program, arguments, TimeSpan.FromSeconds(10), out bool didStart, out bool timedOut);

        Assert.Equal(expected, output);
        Assert.Equal(started, didStart);
        Assert.False(timedOut);
    }

    [LinuxFact]
    public void The_child_sees_the_environment_as_this_process_has_set_it()
    {
        // On Unix, .NET keeps variables set this way in its own copy, so a child given only the C
        // library's environment would miss this one.
        string name = "SHORT_PROCESS_TEST_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(name, "set here");
        try
        {
            Assert.Equal("set here", ShortProcess.Output("sh", ["-c", $"printf %s \"${name}\""], TimeSpan.FromSeconds(10), out _, out _));
        }
        finally
        {
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    [LinuxFact]
    public void A_program_past_its_time_is_ended_and_said_to_be()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();

        // With exec, sleep replaces the shell, so the process ended at 300 ms is the sleeper
        // itself. The 60-second bound below leaves room for a slow machine yet stays far under the
        // 600-second sleep.
        string? output = ShortProcess.Output("sh", ["-c", "echo early; exec sleep 600"], TimeSpan.FromMilliseconds(300), out bool started, out bool timedOut);

        Assert.Null(output);
        Assert.True(started);
        Assert.True(timedOut);
        Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), $"came back after {waited.Elapsed}");
    }
}
