/*
 * Runs the built program with bad options or no usable display, and checks its exit code and the
 * line it prints. Both theories feed their rows to AssertExplained, which starts the program in a
 * controlled environment. Code 2 goes with a command-line mistake, 1 with a window that cannot
 * open and 0 with help.
 */
using DesktopTests.Window;

namespace DesktopTests;

/// <summary>The program explains what went wrong, in one clear line, and exits with a code a script can read.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Handed to the program as XDG_CONFIG_HOME, so that a run neither reads nor changes the
    /// settings of whoever runs the tests.
    /// </summary>
    private readonly string _configHome = Path.Combine(Path.GetTempPath(), "times-tables-test-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// DISPLAY is unset in these rows, so each message must come before the program tries to open a
    /// window; otherwise the display error would appear instead.
    /// </summary>
    public static TheoryData<string[], string?, int, string> CommandLines => new()
    {
        // arguments, DISPLAY (null: unset), exit code, line it must print
        { ["--size", "big"], null, 2, "error: --size wants a width and height in pixels like --size 1280x720, not \"big\"." },
        { ["--frames"], null, 2, "error: --frames needs a value, for example --frames 600." },
        { ["--help"], null, 0, "Usage: TimesTables.Desktop [options]" },
        { ["--time-scale", "0"], null, 2, "error: --time-scale wants how many times as fast the game's clock runs, a number from 0.1 to 20 like --time-scale 4, not \"0\"." },
        { ["--screen", "Nope"], null, 2, "error: Unknown screen \"Nope\"; --screen takes one of splash, menu, game, mastery, players, widgets, test-card" },
    };

    public static TheoryData<string[], string?, int, string> Displays => new()
    {
        { [], null, 1, "error: Could not open the game window. No display is set (DISPLAY is empty)" },
        { [], ":1999", 1, "error: Could not open the game window. Cannot reach the X display \":1999\"" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Mistakes_on_the_command_line_are_explained(string[] args, string? display, int exitCode, string line) =>
        AssertExplained(args, display, exitCode, line);

    [LinuxTheory]
    [MemberData(nameof(Displays))]
    public void A_missing_display_is_explained_instead_of_crashing(string[] args, string? display, int exitCode, string line) =>
        AssertExplained(args, display, exitCode, line);

    /// <summary>
    /// WAYLAND_DISPLAY is cleared as well, so a desktop session around the tests cannot offer
    /// another way to a window.
    /// </summary>
    private void AssertExplained(string[] args, string? display, int exitCode, string line)
    {
        (int code, string stdout, string stderr) = DesktopProgram.Run(
            args,
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XDG_CONFIG_HOME"] = _configHome });

        Assert.Equal(exitCode, code);
        // The two streams are searched together, as help and errors need not share one; trimming
        // also drops a carriage return at a line's end.
        string[] lines = (stdout + "\n" + stderr).Split('\n', StringSplitOptions.TrimEntries);
        // Only the start of a line has to match, so a row may leave out the rest of a long
        // message.
        Assert.Contains(lines, l => l.StartsWith(line, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The program may exit before it creates this folder, and deleting a missing one throws.
        if (Directory.Exists(_configHome))
        {
            Directory.Delete(_configHome, recursive: true);
        }
    }
}
