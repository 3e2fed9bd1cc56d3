using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Xunit.Abstractions;

namespace DesktopTests.Window;

/// <summary>One line the game wrote, and when it arrived (from the start of the game).</summary>
public sealed record OutputLine(TimeSpan At, bool IsError, string Text)
{
    public override string ToString() => $"{At.TotalSeconds,7:0.000} {(IsError ? "err" : "out")} {Text}";
}

/// <summary>
/// The real desktop program, run as a child process on its own virtual screen with its own settings folder, and
/// driven with real X input events. Tests follow it through its events file (<c>--events</c>, written in Release
/// builds too). A game never outlives a failure: a wait that times out ends it at once, a start that fails half
/// way ends it, and Dispose (safe to repeat) always ends it and gives up its place.
/// </summary>
/// <example>
/// <code>
/// using var game = GameProcess.Start(output, "--screen", "Menu");
/// game.WaitForEvent("scene Menu");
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
    // click (raylib then misses it), so only as many run at a time as the machine's cores carry.
    private readonly IDisposable _slot;

    // 1 while this game holds its place; exchanged to 0 by whoever gives it back, so it is given back once.
    private int _holdsSlot;

    private readonly ITestOutputHelper? _output;
    private readonly XvfbServer? _xvfb;
    private readonly Process _process;
    private readonly Stopwatch _clock;
    private readonly List<OutputLine> _lines = new();
    private readonly List<string> _events = new();
    private readonly string _name;
    private string? _windowId;
    private int _outputClosed;
    private long _eventBytesRead;
    private int _eventCursor;
    private bool _disposed;
    private bool _exitedAtDispose;
    private bool _keepConfigHome;

    private GameProcess(
        ITestOutputHelper? output, IDisposable slot, XvfbServer? xvfb, string display, string configHome, string name, IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment, string? executable = null)
    {
        _output = output;
        _slot = slot;
        _xvfb = xvfb;
        _name = name;
        _holdsSlot = 1;
        Display = display;
        ConfigHome = configHome;
        EventsPath = Path.Combine(configHome, "events.txt");

        // A folder used again (a second start) still holds the last game's events until this one replaces them.
        File.Delete(EventsPath);

        var info = new ProcessStartInfo(executable ?? DesktopProgram.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = executable is null ? AppContext.BaseDirectory : System.IO.Path.GetDirectoryName(executable)!,
        };
        if (executable is null)
        {
            info.ArgumentList.Add(DesktopProgram.Path);
        }
        else
        {
            // A self-contained build is given no .NET of the machine's to fall back on.
            foreach (string variable in info.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList())
            {
                info.Environment.Remove(variable);
            }
        }

        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.ArgumentList.Add("--events");
        info.ArgumentList.Add(EventsPath);

        info.Environment["DISPLAY"] = display;
        info.Environment["XDG_CONFIG_HOME"] = configHome;

        // The history and the reports stay in the private folder too, never in the user's own.
        info.Environment["XDG_DATA_HOME"] = DataHome;
        info.Environment["XDG_DOCUMENTS_DIR"] = DocumentsFolder;

        // The window is X11; a Wayland session variable must not send it elsewhere.
        info.Environment.Remove("WAYLAND_DISPLAY");

        // Mesa's software renderer takes every core it sees for each game; a couple each keeps games that run
        // side by side from starving one another of frames.
        info.Environment["LP_NUM_THREADS"] = "2";

        // The game follows the system's language; tests read English captions unless they set a locale themselves.
        info.Environment["LANG"] = "C.UTF-8";
        info.Environment.Remove("LC_ALL");
        info.Environment.Remove("LC_MESSAGES");
        foreach ((string variable, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(variable);
            }
            else
            {
                info.Environment[variable] = value;
            }
        }

        _clock = Stopwatch.StartNew();
        _process = Process.Start(info) ?? throw new InvalidOperationException("Could not start the desktop program.");
        try
        {
            _process.OutputDataReceived += (_, e) => Add(e.Data, isError: false);
            _process.ErrorDataReceived += (_, e) => Add(e.Data, isError: true);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }
        catch
        {
            XvfbServer.KillQuietly(_process);
            _process.Dispose();
            throw;
        }

        ProcessId = _process.Id;
        Note($"started pid {_process.Id} on DISPLAY={display} with XDG_CONFIG_HOME={configHome}: {string.Join(' ', info.ArgumentList.Skip(1))}");
    }

    /// <summary>The X display the game runs on.</summary>
    public string Display { get; }

    /// <summary>The game's private configuration folder (XDG_CONFIG_HOME).</summary>
    public string ConfigHome { get; }

    public string PreferencesPath => Path.Combine(ConfigHome, "times-tables", "preferences.json");

    /// <summary>The game's private data folder (XDG_DATA_HOME), where it keeps its history.</summary>
    public string DataHome => Path.Combine(ConfigHome, "data");

    public string HistoryPath => Path.Combine(DataHome, "times-tables", "history.db");

    /// <summary>The game's private documents folder (XDG_DOCUMENTS_DIR), where reports go.</summary>
    public string DocumentsFolder => Path.Combine(ConfigHome, "documents");

    /// <summary>The game's events file (in its private folder), one line per event as the game reports it.</summary>
    public string EventsPath { get; }

    /// <summary>
    /// How many games the tests of one run may have open at once (<see cref="GameSlots.Machine"/>): software
    /// rendering takes a couple of cores per window, and raylib loses a press and release that land in the same
    /// slow frame, so a machine carries only so many.
    /// </summary>
    public static int MaxConcurrentGames => GameSlots.Machine.Capacity;

    /// <summary>
    /// Arguments that run the game's clock five times as fast, for a test whose waits are the quiz's own timers
    /// (the pause between questions, a countdown) and that is about neither real time nor the answer times kept.
    /// Clicks and keys are not hurried: what guards them counts real seconds.
    /// </summary>
    public static readonly IReadOnlyList<string> HurriedClock = ["--time-scale", "5"];

    /// <summary>How long a click holds the button: several frames, so a slow frame cannot swallow it.</summary>
    public TimeSpan ButtonHold { get; set; } = TimeSpan.FromMilliseconds(150);

    public int ProcessId { get; private set; }

    /// <summary>The private X server's process, or null when the game runs on the session's display.</summary>
    public int? ScreenProcessId => _xvfb?.ProcessId;

    /// <summary>Whether the game has ended (by itself, or because a failure or Dispose ended it).</summary>
    public bool HasExited => _disposed ? _exitedAtDispose : _process.HasExited;

    /// <summary>Whether this game still holds its place in its pool (<see cref="GameSlots"/>).</summary>
    public bool HoldsSlot => Volatile.Read(ref _holdsSlot) == 1;


    /// <summary>Every event line the game has written so far, in order.</summary>
    public IReadOnlyList<string> Events
    {
        get
        {
            lock (_events)
            {
                ReadNewEvents();
                return _events.ToArray();
            }
        }
    }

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
    /// As above; <paramref name="name"/> prefixes the screenshots' file names, <paramref name="settingsJson"/>,
    /// when given, is the preference file the game finds on its first start, and <paramref name="ready"/> runs on
    /// the new game before it is handed back: should it throw (a wait, an assertion), the game is ended there and
    /// then, so a helper that prepares a game cannot leave one running. <paramref name="environment"/> adds
    /// variables to the game's environment (or replaces them; null removes one). <paramref name="screen"/> is the size of the
    /// private virtual screen (1920 x 1080 when not given): a window turned to portrait needs a taller one.
    /// <paramref name="configHome"/>, when given, is the configuration folder (XDG_CONFIG_HOME) to use and keep, so
    /// that a second start finds what the first left there; the caller deletes it. <paramref name="executable"/>, when
    /// given, is a published program to start from its own folder instead of the build under test. <paramref name="slots"/>
    /// is the pool the game takes its place from (the machine's when not given).
    /// </summary>
    public static GameProcess Start(
        ITestOutputHelper? output,
        IReadOnlyList<string> args,
        string? name,
        string? settingsJson = null,
        Action<GameProcess>? ready = null,
        IReadOnlyDictionary<string, string?>? environment = null,
        (int Width, int Height)? screen = null,
        string? configHome = null,
        string? executable = null,
        GameSlots? slots = null)
    {
        string? reason = WindowEnvironment.SkipReason(needsScreenshots: false);
        if (reason is not null)
        {
            throw new InvalidOperationException(reason);
        }

        IDisposable slot = (slots ?? GameSlots.Machine).TakeOne(GameSlots.Patience);

        GameProcess game;
        XvfbServer? xvfb = null;
        try
        {
            xvfb = WindowEnvironment.Xvfb is string xvfbPath
                ? screen is { } size ? XvfbServer.Start(xvfbPath, size.Width, size.Height) : XvfbServer.Start(xvfbPath)
                : null;
            string display = xvfb?.Display ?? WindowEnvironment.SessionDisplay!;
            bool keep = configHome is not null;
            configHome ??= Path.Combine(Path.GetTempPath(), "times-tables-test-" + Guid.NewGuid().ToString("N")[..12]);
            Directory.CreateDirectory(configHome);
            if (settingsJson is not null)
            {
                string folder = Path.Combine(configHome, "times-tables");
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, "preferences.json"), settingsJson);
            }

            game = new GameProcess(output, slot, xvfb, display, configHome, name ?? "game-" + Path.GetFileName(configHome)[^6..], args, environment, executable) { _keepConfigHome = keep };
        }
        catch
        {
            xvfb?.Dispose();
            slot.Dispose();
            throw;
        }

        try
        {
            ready?.Invoke(game);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Waits for the next event line that matches, following the events file: lines already written count, but
    /// only those after the line the previous event wait returned, so a repeated line is found again only when
    /// it is written again. Returns the line; on a time-out (or when the game exits first) ends the game and
    /// throws with what was awaited, the last events and the game's last output.
    /// </summary>
    public string WaitForEvent(Func<string, bool> match, TimeSpan? timeout = null, [CallerArgumentExpression(nameof(match))] string? what = null)
    {
        ArgumentNullException.ThrowIfNull(match);
        TimeSpan limit = timeout ?? DefaultTimeout;
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // Look at the process first and read after, so the last lines of a game that has just quit are seen.
            bool exited = _process.HasExited;
            string? failure = null;
            lock (_events)
            {
                ReadNewEvents();
                for (int i = _eventCursor; i < _events.Count; i++)
                {
                    if (match(_events[i]))
                    {
                        _eventCursor = i + 1;
                        return _events[i];
                    }
                }

                if (exited || waited.Elapsed >= limit)
                {
                    string earlier = _events.Take(_eventCursor).LastOrDefault(match) is { } seen
                        ? $" (a matching line, \"{seen}\", came before the line the previous wait returned)"
                        : string.Empty;
                    string why = exited ? $"the game exited with code {_process.ExitCode}" : $"{limit.TotalSeconds:0.#} s passed";
                    failure = $"No event line matched {what}: {why}{earlier}.";
                }
            }

            if (failure is not null)
            {
                throw Fail(failure);
            }

            Thread.Sleep(25);
        }
    }

    /// <summary>
    /// Watches the events for a while and fails (ending the game) at once if a matching line is written, for what must
    /// not happen: a countdown that must not run out behind a pause. Lines written before the call do not count.
    /// </summary>
    public void ExpectNoEvent(Func<string, bool> match, TimeSpan during, [CallerArgumentExpression(nameof(match))] string? what = null)
    {
        ArgumentNullException.ThrowIfNull(match);
        int from = Events.Count;
        var watched = Stopwatch.StartNew();
        while (true)
        {
            bool over = watched.Elapsed >= during;
            if (Events.Skip(from).FirstOrDefault(match) is { } line)
            {
                throw Fail($"The line \"{line}\" (matching {what}) came {watched.Elapsed.TotalSeconds:0.0} s into a watch of {during.TotalSeconds:0.#} s in which it must not.");
            }

            if (over)
            {
                return;
            }

            if (_process.HasExited)
            {
                throw Fail($"The game exited with code {_process.ExitCode} while its events were watched.");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the next event line that starts with <paramref name="prefix"/>; see the other overload.</summary>
    public string WaitForEvent(string prefix, TimeSpan? timeout = null) =>
        WaitForEvent(line => line.StartsWith(prefix, StringComparison.Ordinal), timeout, $"\"{prefix}...\"");

    /// <summary>
    /// Waits for an output line (already written or still to come) that matches; for the lines the program logs in
    /// every build ("info: Scene loaded: ...", the developer screens' lines). Ends the game on a time-out.
    /// </summary>
    public OutputLine WaitForLine(Func<string, bool> predicate, TimeSpan? timeout = null, [CallerArgumentExpression(nameof(predicate))] string? what = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        TimeSpan limit = timeout ?? DefaultTimeout;
        var deadline = Stopwatch.StartNew();
        string why;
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
                    why = _process.HasExited ? $"the game exited with code {_process.ExitCode}" : $"{limit.TotalSeconds:0.#} s passed";
                    break;
                }

                Monitor.Wait(_lines, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }

        // Outside the lock: ending the game lets its output readers finish.
        throw Fail($"No output line matched {what}: {why}.");
    }

    /// <summary>
    /// Asks the game to end as a desktop does when the session ends (SIGTERM), and returns its exit code once it
    /// has; ends it on a time-out.
    /// </summary>
    public int EndGracefully(TimeSpan? timeout = null)
    {
        (int code, _, string errors) = Run("kill", "-TERM", ProcessId.ToString(CultureInfo.InvariantCulture));
        if (code != 0)
        {
            throw Fail($"kill -TERM {ProcessId} failed: {errors}");
        }

        return WaitForExit(timeout);
    }

    /// <summary>Waits for the game to quit by itself and returns its exit code; ends it on a time-out.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        TimeSpan limit = timeout ?? DefaultTimeout;
        if (!_process.WaitForExit(limit))
        {
            throw Fail($"The game did not exit within {limit.TotalSeconds:0.#} s.");
        }

        // The parameterless wait also drains the output readers.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>
    /// Ends the game at once, so a failing test holds no place, and makes the exception to throw: the message,
    /// then the game's last events and output lines.
    /// </summary>
    public TimeoutException Fail(string message)
    {
        string[] events = Events.TakeLast(10).ToArray();
        OutputLine[] lines = Lines.TakeLast(15).ToArray();
        End();
        var text = new StringBuilder(message);
        text.Append("\nLast events").Append(events.Length == 0 ? ": none." : ":");
        foreach (string line in events)
        {
            text.Append("\n  ").Append(line);
        }

        text.Append("\nLast output").Append(lines.Length == 0 ? ": none." : ":");
        foreach (OutputLine line in lines)
        {
            text.Append("\n  ").Append(line);
        }

        text.Append("\nThe game has been ended.");
        Note(text.ToString());
        return new TimeoutException(text.ToString());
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
                throw Fail($"The game exited with code {_process.ExitCode} before its window appeared.");
            }

            if (waited.Elapsed > limit)
            {
                throw Fail($"No window titled \"{WindowTitle}\" appeared within {limit.TotalSeconds:0.#} s.");
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>The window's size in pixels as the X server has it.</summary>
    public (int Width, int Height) WindowSize()
    {
        (_, _, int width, int height) = WindowGeometry();
        return (width, height);
    }

    /// <summary>The window's top-left corner and size in screen pixels as the X server has them.</summary>
    public (int X, int Y, int Width, int Height) WindowGeometry()
    {
        string shell = Xdotool("getwindowgeometry", "--shell", WaitForWindow());
        int Read(string key) => int.Parse(
            shell.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..],
            CultureInfo.InvariantCulture);
        return (Read("X"), Read("Y"), Read("WIDTH"), Read("HEIGHT"));
    }

    /// <summary>Moves the window's top-left corner to a point of the screen.</summary>
    public void Move(int x, int y) =>
        Xdotool("windowmove", WaitForWindow(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Gives the window the keyboard: there is no window manager on a private screen to do it.</summary>
    public void Focus() => Xdotool("windowfocus", "--sync", WaitForWindow());

    /// <summary>
    /// Gives the keyboard to another window, as a child does who turns to another program. A private screen holds no
    /// other program, so the focus goes to its root window; the game sees the focus go either way.
    /// </summary>
    public void FocusElsewhere()
    {
        string root = Xdotool("search", "--maxdepth", "0", "--name", string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Xdotool("windowfocus", root);
    }

    /// <summary>
    /// Takes the window off the screen (unmaps it), as a window manager does when it minimises one; it loses the
    /// focus with it. A private screen has no window manager to mark it minimised as well.
    /// </summary>
    public void Unmap() => Xdotool("windowunmap", "--sync", WaitForWindow());

    /// <summary>Puts an unmapped window back on the screen; it has the focus again only once given it (<see cref="Focus"/>).</summary>
    public void Map() => Xdotool("windowmap", "--sync", WaitForWindow());

    /// <summary>Asks the window to close, as its close button would through a window manager; see <see cref="WindowManager"/>.</summary>
    public void RequestClose() => WindowManager.RequestClose(Display, WaitForWindow());

    /// <summary>Types text into the window, which gets the keyboard first.</summary>
    /// <param name="delayMs">Between characters. xdotool types a letter the keymap lacks (é, ç) by remapping a spare key
    /// to it; at 40 ms such remaps overtake each other under Xvfb and letters are lost or doubled.</param>
    public void Type(string text, int delayMs = 40)
    {
        Focus();
        Xdotool("type", "--delay", delayMs.ToString(CultureInfo.InvariantCulture), "--", text);
    }

    /// <summary>
    /// Presses and releases keys by X name, for example "Return", "KP_Enter", "Escape", "BackSpace", or digits ("4");
    /// the window gets the keyboard first, in the same xdotool run, so that a loaded machine adds no gap between them.
    /// </summary>
    public void Key(params string[] keys) => Xdotool(["windowfocus", "--sync", WaitForWindow(), "key", "--delay", "60", .. keys]);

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

    /// <summary>A click at a point of the window, such as a centre that <see cref="Layout"/> gives.</summary>
    public void Click((int X, int Y) point) => Click(point.X, point.Y);

    /// <summary>Presses at one point, moves in steps to another, and lets go; each step is held about two frames, so the drag is seen moving.</summary>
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

    /// <summary>Ends the game and its screen and gives up its place, once; also when a step of it fails.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        try
        {
            End();
            try
            {
                _output?.WriteLine($"--- what {_name} wrote:");
                _output?.WriteLine(Transcript());
                _output?.WriteLine($"--- its events:\n{string.Join('\n', Events)}");
            }
            catch (InvalidOperationException)
            {
                // The test is already over; its output can no longer be written.
            }
        }
        finally
        {
            _exitedAtDispose = _process.HasExited;
            _disposed = true;
            _process.Dispose();
            if (!_keepConfigHome)
            {
                DeleteQuietly(ConfigHome);
            }
        }
    }

    /// <summary>Kills the game and its screen (if still running) and gives back its place; safe to repeat.</summary>
    private void End()
    {
        try
        {
            XvfbServer.KillQuietly(_process);
            _xvfb?.Dispose();
        }
        finally
        {
            if (Interlocked.Exchange(ref _holdsSlot, 0) == 1)
            {
                _slot.Dispose();
            }
        }
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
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

    // Takes the complete lines added to the events file since the last read; a line still being written waits.
    private void ReadNewEvents()
    {
        if (_disposed || !File.Exists(EventsPath))
        {
            return;
        }

        byte[] fresh;
        try
        {
            using var stream = new FileStream(EventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length <= _eventBytesRead)
            {
                return;
            }

            stream.Position = _eventBytesRead;
            fresh = new byte[stream.Length - _eventBytesRead];
            stream.ReadAtLeast(fresh, fresh.Length, throwOnEndOfStream: false);
        }
        catch (FileNotFoundException)
        {
            return;
        }

        int end = Array.LastIndexOf(fresh, (byte)'\n');
        if (end < 0)
        {
            return;
        }

        _eventBytesRead += end + 1;
        _events.AddRange(Encoding.UTF8.GetString(fresh, 0, end).Split('\n'));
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
