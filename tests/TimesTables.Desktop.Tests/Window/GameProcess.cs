using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace DesktopTests.Window;

/// <summary>One line the game wrote, and when it arrived (from the start of the game).</summary>
public sealed record OutputLine(TimeSpan At, bool IsError, string Text)
{
    public override string ToString() => $"{At.TotalSeconds,7:0.000} {(IsError ? "err" : "out")} {Text}";
}

/// <summary>
/// The real desktop program, run as a child process on its own virtual screen with its own settings folder, and
/// driven with real X input events. Dispose always ends the game and its screen.
/// </summary>
/// <example>
/// <code>
/// using var game = GameProcess.Start(output, "--size", "800x600");
/// game.WaitForLine(line => line.EndsWith("Scene loaded: Menu"));
/// game.Click(400, 300);
/// Picture shot = game.Screenshot("after-click");
/// </code>
/// </example>
public sealed class GameProcess : IDisposable
{
    public const string WindowTitle = "Times Tables";

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(20);

    // Each game renders in software on its virtual screen; too many at once slow every frame past the length of a
    // click (raylib then misses it), so only a few run at a time.
    private static readonly SemaphoreSlim Slots = new(MaxConcurrentGames, MaxConcurrentGames);

    private bool _holdsSlot;

    private readonly ITestOutputHelper? _output;
    private readonly XvfbServer? _xvfb;
    private readonly Process _process;
    private readonly Stopwatch _clock;
    private readonly List<OutputLine> _lines = new();
    private readonly string _name;
    private string? _windowId;
    private int _outputClosed;
    private bool _disposed;

    private GameProcess(ITestOutputHelper? output, XvfbServer? xvfb, string display, string configHome, string name, IReadOnlyList<string> args)
    {
        _output = output;
        _xvfb = xvfb;
        _name = name;
        Display = display;
        ConfigHome = configHome;

        var info = new ProcessStartInfo(DesktopProgram.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(DesktopProgram.Path);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = display;
        info.Environment["XDG_CONFIG_HOME"] = configHome;

        // The window is X11; a Wayland session variable must not send it elsewhere.
        info.Environment.Remove("WAYLAND_DISPLAY");

        // Mesa's software renderer takes every core it sees for each game; a couple each keeps games that run
        // side by side from starving one another of frames.
        info.Environment["LP_NUM_THREADS"] = "2";

        _clock = Stopwatch.StartNew();
        _process = Process.Start(info) ?? throw new InvalidOperationException("Could not start the desktop program.");
        _process.OutputDataReceived += (_, e) => Add(e.Data, isError: false);
        _process.ErrorDataReceived += (_, e) => Add(e.Data, isError: true);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Note($"started pid {_process.Id} on DISPLAY={display} with XDG_CONFIG_HOME={configHome}: {string.Join(' ', args)}");
    }

    /// <summary>The X display the game runs on.</summary>
    public string Display { get; }

    /// <summary>The game's private configuration folder (XDG_CONFIG_HOME).</summary>
    public string ConfigHome { get; }

    public string PreferencesPath => Path.Combine(ConfigHome, "times-tables", "preferences.json");

    /// <summary>
    /// How many games the tests of one run may have open at once. One: software rendering takes several
    /// cores per window, and raylib loses a press and release that land in the same slow frame.
    /// </summary>
    public static int MaxConcurrentGames => 1;

    /// <summary>How long a click holds the button: several frames, so a slow frame cannot swallow it.</summary>
    public TimeSpan ButtonHold { get; set; } = TimeSpan.FromMilliseconds(150);

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Everything the game wrote so far, in order.</summary>
    public IReadOnlyList<OutputLine> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>Starts the game with its own virtual screen (or the session's display when there is no Xvfb).</summary>
    public static GameProcess Start(ITestOutputHelper? output, params string[] args) =>
        Start(output, [.. args], name: null);

    /// <summary>
    /// As above; <paramref name="name"/> prefixes the screenshots' file names, and <paramref name="settingsJson"/>,
    /// when given, is the preference file the game finds on its first start.
    /// </summary>
    public static GameProcess Start(ITestOutputHelper? output, IReadOnlyList<string> args, string? name, string? settingsJson = null)
    {
        string? reason = WindowEnvironment.SkipReason(needsScreenshots: false);
        if (reason is not null)
        {
            throw new InvalidOperationException(reason);
        }

        if (!Slots.Wait(TimeSpan.FromMinutes(10)))
        {
            throw new TimeoutException("Waited 10 minutes for another window test to finish; is one stuck?");
        }

        XvfbServer? xvfb = null;
        try
        {
            xvfb = WindowEnvironment.Xvfb is string xvfbPath ? XvfbServer.Start(xvfbPath) : null;
            string display = xvfb?.Display ?? WindowEnvironment.SessionDisplay!;
            string configHome = Path.Combine(Path.GetTempPath(), "times-tables-test-" + Guid.NewGuid().ToString("N")[..12]);
            Directory.CreateDirectory(configHome);
            if (settingsJson is not null)
            {
                string folder = Path.Combine(configHome, "times-tables");
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, "preferences.json"), settingsJson);
            }

            return new GameProcess(output, xvfb, display, configHome, name ?? "game-" + Path.GetFileName(configHome)[^6..], args)
            {
                _holdsSlot = true,
            };
        }
        catch
        {
            xvfb?.Dispose();
            Slots.Release();
            throw;
        }
    }

    /// <summary>Waits for a line (already written or still to come) that matches; fails with everything written so far.</summary>
    public OutputLine WaitForLine(Func<string, bool> predicate, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        TimeSpan limit = timeout ?? DefaultTimeout;
        var deadline = Stopwatch.StartNew();
        lock (_lines)
        {
            int checkedUpTo = 0;
            while (true)
            {
                for (; checkedUpTo < _lines.Count; checkedUpTo++)
                {
                    if (predicate(_lines[checkedUpTo].Text))
                    {
                        return _lines[checkedUpTo];
                    }
                }

                TimeSpan left = limit - deadline.Elapsed;
                if (left <= TimeSpan.Zero || (_process.HasExited && _outputClosed == 2))
                {
                    string why = _process.HasExited ? $"the game exited with code {_process.ExitCode}" : $"{limit.TotalSeconds:0} s passed";
                    throw new TimeoutException($"No matching line from the game: {why}. It wrote:\n{Transcript()}");
                }

                Monitor.Wait(_lines, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>Waits for the game to quit by itself and returns its exit code.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        TimeSpan limit = timeout ?? DefaultTimeout;
        if (!_process.WaitForExit(limit))
        {
            throw new TimeoutException($"The game did not exit within {limit.TotalSeconds:0} s. It wrote:\n{Transcript()}");
        }

        // The parameterless wait also drains the output readers.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The game's window id, waiting for the window to be shown.</summary>
    public string WaitForWindow(TimeSpan? timeout = null)
    {
        if (_windowId is not null)
        {
            return _windowId;
        }

        TimeSpan limit = timeout ?? DefaultTimeout;
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // One private screen, one window: search by title rather than by pid, which the dotnet host may not set.
            (int code, string found, _) = Run("xdotool", "search", "--onlyvisible", "--name", $"^{WindowTitle}$");
            string? first = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && first is not null)
            {
                _windowId = first;
                Note($"window {first} after {waited.Elapsed.TotalSeconds:0.0} s");
                return first;
            }

            if (_process.HasExited)
            {
                _process.WaitForExit();
                throw new InvalidOperationException($"The game exited with code {_process.ExitCode} before its window appeared. It wrote:\n{Transcript()}");
            }

            if (waited.Elapsed > limit)
            {
                throw new TimeoutException($"No window titled \"{WindowTitle}\" appeared within {limit.TotalSeconds:0} s. The game wrote:\n{Transcript()}");
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>The window's size in pixels as the X server has it.</summary>
    public (int Width, int Height) WindowSize()
    {
        string shell = Xdotool("getwindowgeometry", "--shell", WaitForWindow());
        int Read(string key) => int.Parse(
            shell.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..],
            CultureInfo.InvariantCulture);
        return (Read("WIDTH"), Read("HEIGHT"));
    }

    /// <summary>Gives the window the keyboard: there is no window manager on a private screen to do it.</summary>
    public void Focus() => Xdotool("windowfocus", "--sync", WaitForWindow());

    public void Type(string text)
    {
        Focus();
        Xdotool("type", "--delay", "40", "--", text);
    }

    /// <summary>Presses and releases keys by X name, for example "Return", "KP_Enter", "Escape", "BackSpace".</summary>
    public void Key(params string[] keys)
    {
        Focus();
        Xdotool(["key", "--delay", "60", .. keys]);
    }

    /// <summary>Moves the pointer to window coordinates.</summary>
    public void MouseMove(int x, int y) =>
        Xdotool("mousemove", "--window", WaitForWindow(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void MouseDown() => Xdotool("mousedown", "1");

    public void MouseUp() => Xdotool("mouseup", "1");

    /// <summary>
    /// A click slow enough to be seen: raylib reads the buttons once a frame, so a press and release within
    /// one frame (xdotool's own click) would be lost.
    /// </summary>
    public void Click(int x, int y)
    {
        // Every step waits a few frames: a move, press or release that shares a frame with the next one is misread.
        MouseMove(x, y);
        Thread.Sleep(ButtonHold);
        MouseDown();
        Thread.Sleep(ButtonHold);
        MouseUp();
        Thread.Sleep(ButtonHold);
    }

    /// <summary>Presses at one point, moves in steps to another, and lets go.</summary>
    public void Drag(int x1, int y1, int x2, int y2, int steps = 12)
    {
        MouseMove(x1, y1);
        Thread.Sleep(ButtonHold);
        MouseDown();
        Thread.Sleep(ButtonHold);
        for (int i = 1; i <= steps; i++)
        {
            MouseMove(x1 + ((x2 - x1) * i / steps), y1 + ((y2 - y1) * i / steps));
            Thread.Sleep(30);
        }

        Thread.Sleep(ButtonHold);
        MouseUp();
        Thread.Sleep(ButtonHold);
    }

    public void Resize(int width, int height) =>
        Xdotool("windowsize", WaitForWindow(), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>Saves a picture of the window to the artifacts folder and returns it decoded.</summary>
    public Picture Screenshot(string label)
    {
        string window = WaitForWindow();
        string path = Artifacts.PathFor($"{_name}-{label}.png");
        if (WindowEnvironment.Import is null)
        {
            throw new InvalidOperationException(WindowEnvironment.SkipReason(needsScreenshots: true));
        }

        // png24 keeps ImageMagick from choosing a palette, and the picture is of the window alone (window
        // coordinates). Written aside and renamed, so nobody ever reads a half-written file.
        string partial = $"{path}.{Guid.NewGuid():N}.partial";
        (int code, _, string errors) = Run("import", "-display", Display, "-window", window, "png24:" + partial);
        if (code != 0)
        {
            File.Delete(partial);
            throw new InvalidOperationException($"import could not take a screenshot (exit {code}): {errors}");
        }

        Picture picture = Picture.Load(partial);
        File.Move(partial, path, overwrite: true);
        Note($"screenshot {path}");
        return picture.WithPath(path);
    }

    /// <summary>Runs xdotool on the game's display; fails with xdotool's own message.</summary>
    public string Xdotool(params string[] args)
    {
        (int code, string stdout, string stderr) = Run("xdotool", args);
        if (code != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed (exit {code}): {stderr.Trim()}");
        }

        return stdout;
    }

    /// <summary>Everything the game wrote, one line each with its time.</summary>
    public string Transcript() => string.Join('\n', Lines.Select(l => l.ToString()));

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        XvfbServer.KillQuietly(_process);
        _xvfb?.Dispose();
        try
        {
            _output?.WriteLine($"--- what {_name} wrote:");
            _output?.WriteLine(Transcript());
        }
        catch (InvalidOperationException)
        {
            // The test is already over; its output can no longer be written.
        }

        _process.Dispose();
        if (_holdsSlot)
        {
            _holdsSlot = false;
            Slots.Release();
        }

        try
        {
            Directory.Delete(ConfigHome, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
            // Same.
        }
    }

    private void Add(string? text, bool isError)
    {
        lock (_lines)
        {
            if (text is null)
            {
                _outputClosed++;
            }
            else
            {
                _lines.Add(new OutputLine(_clock.Elapsed, isError, text));
            }

            Monitor.PulseAll(_lines);
        }
    }

    private void Note(string note)
    {
        try
        {
            _output?.WriteLine($"[{_name} {_clock.Elapsed.TotalSeconds:0.000}] {note}");
        }
        catch (InvalidOperationException)
        {
            // The test is already over.
        }
    }

    private (int Code, string Stdout, string Stderr) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = Display;
        using Process tool = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {program}.");
        Task<string> stdout = tool.StandardOutput.ReadToEndAsync();
        Task<string> stderr = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(ToolTimeout))
        {
            XvfbServer.KillQuietly(tool);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish within {ToolTimeout.TotalSeconds:0} s.");
        }

        tool.WaitForExit();
        return (tool.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
