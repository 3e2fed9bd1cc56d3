/*
 * Runs the desktop program under bad starting conditions and judges it by its exit code and the
 * lines it prints. The conditions are a display limited to one connection, a copied game folder
 * without raylib's native library, and a fake fc-match that names a damaged font or hangs. Each
 * test first takes a slot from GameSlots, then starts its own Xvfb where one is available or falls
 * back to the session's display, and launches through RunProgram, which sets the environment.
 */
using DesktopTests.Window;

namespace DesktopTests;

/// <summary>
/// Whatever the desktop offers, the program either opens its window or says in one line why it cannot and exits
/// with 1: a display that refuses raylib's own connection, and damaged fonts that fontconfig names, never crash it.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StartupWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no case sees
    /// another's settings, copied game or call log.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("startup-window-test-").FullName;

    [WindowFact]
    public void A_display_that_takes_one_connection_only_gets_the_one_line_error_and_exit_code_1()
    {
        using IDisposable place = GameSlots.Machine.TakeOne(GameSlots.Patience);
        using XvfbServer? xvfb = WindowEnvironment.Xvfb is string path ? XvfbServer.Start(path) : null;
        // The program gets this display's name, not that of the display behind it. Disposal runs
        // in reverse order: this one first, then Xvfb, and the slot is given back last.
        using var display = OneConnectionDisplay.Start(xvfb?.Display ?? WindowEnvironment.SessionDisplay!);

        (int code, string stdout, string stderr) = Run(display.Display, Environment.GetEnvironmentVariable("PATH"), "--frames", "30");

        Assert.True(code == 1, $"exit code {code}; the program said:\n{stdout}{stderr}");
        // Both streams are joined, so the line may come on either, and a stack trace or second
        // message on the other still fails the test.
        string line = Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith($"error: Could not open the game window on the X display \"{display.Display}\": connecting to the display failed", line, StringComparison.Ordinal);
        // The error alone could also come from a first connection that failed; a count of two or
        // more shows that the program came back after the first.
        Assert.True(display.Connections >= 2, "the program never came back for the second connection");
    }

    [WindowFact]
    public void A_game_folder_without_its_graphics_library_gets_the_one_line_error_and_exit_code_1()
    {
        // The program's files as they sit beside the tests, but for raylib's native library.
        string copy = Path.Combine(_folder, "game");
        foreach (string file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(AppContext.BaseDirectory, file);
            // Leaves out a file such as runtimes/linux-x64/native/libraylib.so, while
            // Raylib-cs.dll in the top folder stays because it is not under runtimes.
            bool nativeRaylib = relative.StartsWith("runtimes", StringComparison.Ordinal) && Path.GetFileName(file).Contains("raylib", StringComparison.Ordinal);
            if (!nativeRaylib && !relative.StartsWith("TestResults", StringComparison.Ordinal))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(copy, relative))!);
                File.Copy(file, Path.Combine(copy, relative));
            }
        }

        // Guards the filter above: without these assemblies the program would fail for a different
        // reason than the one tested.
        Assert.True(File.Exists(Path.Combine(copy, "Raylib-cs.dll")) && File.Exists(Path.Combine(copy, "Platform.Raylib.dll")), "the copy lacks the managed assemblies, which must stay");
        using IDisposable place = GameSlots.Machine.TakeOne(GameSlots.Patience);
        using XvfbServer? xvfb = WindowEnvironment.Xvfb is string path ? XvfbServer.Start(path) : null;
        (int code, string stdout, string stderr) = RunProgram(
            Path.Combine(copy, "TimesTables.Desktop.dll"), xvfb?.Display ?? WindowEnvironment.SessionDisplay!, Environment.GetEnvironmentVariable("PATH"), "--frames", "30");

        Assert.True(code == 1, $"exit code {code}; the program said:\n{stdout}{stderr}");
        string line = Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal("error: Could not open the game window: its graphics library (raylib) is missing or damaged. Install the game again.", line);
    }

    /// <summary>
    /// The row's name picks both the font's bytes and the script's answer. "truncated" and "random"
    /// must give exactly one warning, which names the font; "hangs" must give none. In all three
    /// the test card is still drawn and the exit code is 0.
    /// </summary>
    [WindowTheory]
    [InlineData("truncated")]
    [InlineData("random")]
    [InlineData("hangs")]
    public void A_damaged_font_or_a_stuck_fontconfig_costs_at_most_one_warning(string fontconfig)
    {
        byte[] sound = File.ReadAllBytes(SystemFont()), random = new byte[5000];
        // The fixed seed gives the same random bytes in each run, so a failure can be repeated.
        new Random(3).NextBytes(random);
        string font = Path.Combine(_folder, fontconfig + ".ttf");
        File.WriteAllBytes(font, fontconfig == "truncated" ? sound[..(sound.Length / 3)] : random);
        // This folder goes in front of the existing PATH, so a lookup of fc-match finds the script
        // below before an installed one.
        string bin = Path.Combine(_folder, "bin");
        Directory.CreateDirectory(bin);
        string fcMatch = Path.Combine(bin, "fc-match");
        string calls = Path.Combine(_folder, "calls"), child = Path.Combine(_folder, "child");
        // The hanging script starts a long sleep in the background, writes down its process id and
        // waits for it. The test can then check that the script's child was ended too, not only
        // the script.
        string answer = fontconfig == "hangs" ? $"sleep 600 & echo $! > '{child}'; wait" : $"echo '{font}'";
        // Each call appends one empty line to the calls file, so its line count is the number of
        // times fc-match was run.
        File.WriteAllText(fcMatch, $"#!/bin/sh\necho >> '{calls}'\n{answer}\n");
        // A newly written text file is not executable, and the script could not be started without
        // this.
        File.SetUnixFileMode(fcMatch, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        using IDisposable place = GameSlots.Machine.TakeOne(GameSlots.Patience);
        using XvfbServer? xvfb = WindowEnvironment.Xvfb is string path ? XvfbServer.Start(path) : null;
        (int code, string stdout, string stderr) = Run(
            xvfb?.Display ?? WindowEnvironment.SessionDisplay!, bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"), "--screen", "test-card", "--frames", "5");

        string[] lines = (stdout + stderr).Split('\n', StringSplitOptions.TrimEntries);
        Assert.True(code == 0, $"exit code {code}; the program said:\n{stdout}{stderr}");
        Assert.Contains("info: test-card: drawn", lines);
        string fonts = Assert.Single(lines, l => l.StartsWith("info: test-card: fonts ", StringComparison.Ordinal));
        // The damaged font must not be among the fonts the card reports, even though fc-match
        // named it.
        Assert.DoesNotContain(font, fonts, StringComparison.Ordinal);
        // Warnings ending in "[audio]" are left out, since they say nothing about fonts.
        string[] warnings = lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal) && !l.EndsWith("[audio]", StringComparison.Ordinal)).ToArray();
        if (fontconfig == "hangs")
        {
            // Asked once, given up on, and ended with what it started.
            Assert.Empty(warnings);
            Assert.Single(File.ReadAllLines(calls));
            // The sleep would last 600 seconds, so finding it gone this early means it was ended
            // and did not run out.
            int pid = int.Parse(File.ReadAllText(child).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(FontFileTests.Ended(pid), $"fc-match's child {pid} still runs");
        }
        else
        {
            string warning = Assert.Single(warnings);
            Assert.Contains(font, warning, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Every row of the font test calls this, even those that do not use the bytes, so all of them
    /// need an installed font.
    /// </summary>
    private static string SystemFont() =>
        Platform.Raylib.FontLocator.ForThisMachine().Find(Platform.Rendering.FontStyle.Regular, new HashSet<string>(), new List<Platform.Raylib.SkippedFont>())
        ?? throw new InvalidOperationException("This test needs DejaVu Sans (Debian package fonts-dejavu-core, which .ci/run installs).");

    private (int Code, string Stdout, string Stderr) Run(string display, string? path, params string[] args) => RunProgram(null, display, path, args);

    /// <summary>
    /// XDG_CONFIG_HOME points into the test's folder, which keeps the player's own settings out of
    /// the run and lets Dispose remove what is written there. LP_NUM_THREADS limits Mesa's software
    /// renderer to two threads.
    /// </summary>
    private (int Code, string Stdout, string Stderr) RunProgram(string? program, string display, string? path, params string[] args) =>
        DesktopProgram.Run(
            args,
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = display,
                ["PATH"] = path,
                ["WAYLAND_DISPLAY"] = null,
                ["XDG_CONFIG_HOME"] = _folder,
                ["LP_NUM_THREADS"] = "2",
            },
            program);

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
