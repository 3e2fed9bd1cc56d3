using RuntimeKit;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Storage;
using TimesTablesApp.Screens;
using GameProfiles;
using VorlaProgress;

namespace GameKit;

/// <summary>
/// The real game, headless: its scenes as the program registers them, on a fixed-step clock with a seeded
/// random source, an in-memory store, a history in memory, reports in a private temp folder and a window of a
/// chosen size. Tests step frames or seconds, find
/// controls by path or caption, click, press and type as a player would, and read what the screens show.
/// </summary>
/// <example>
/// <code>
/// using var game = HeadlessGame.Start("Menu");
/// game.Click("Play");
/// game.WaitForScene("Game");
/// Assert.Equal("How to play", game.Text("GameCanvas/InstructPanel/Card/Heading"));
/// </code>
/// </example>
public sealed class HeadlessGame : IDisposable
{
    public const double FrameSeconds = TestRuntime.FrameSeconds;

    private readonly ScriptedInput _input;
    private readonly List<string> _events = new();
    private SqliteHistoryStore? _ownHistory;
    private readonly List<SqliteHistoryStore> _profileHistories = [];
    private string? _ownReportFolder;

    private HeadlessGame(IPreferenceStore store, int seed, int width, int height, SilentAudioDevice audio, IHttpClient http, RecordingSpeechDevice speech)
    {
        _input = new ScriptedInput(width, height);
        Store = store;
        Audio = audio;
        Speech = speech;
        Runtime = TestRuntime.Start(Log, seed, http, audio, store, speech);
        speech.Follow(Runtime);
        Runtime.Ui.Attach(_input, null, s_text.Value);
        Runtime.Ui.Offscreen = Offscreen;
        Runtime.Screen.SetSize(width, height);
        GameEvents.Of(Runtime).Reported.Add(_events.Add);
    }

    public Runtime Runtime { get; }

    /// <summary>Draws the pictures asked for off screen (a report's map) and keeps them; set the runtime's to null for a game without.</summary>
    public HeadlessOffscreen Offscreen { get; } = new();

    public IPreferenceStore Store { get; }

    public SilentAudioDevice Audio { get; }

    /// <summary>The voice: what the game said, when, and how each utterance ended.</summary>
    public RecordingSpeechDevice Speech { get; }

    public RecordingLogSink Log { get; } = new();

    /// <summary>Where this game keeps finished quizzes: the one given to <see cref="Start"/>, else a fresh one in memory.</summary>
    public IHistoryStore History { get; private set; } = null!;

    /// <summary>Where this game saves reports: the folder given to <see cref="Start"/>, else a private temp folder removed on dispose.</summary>
    public string ReportFolder { get; private set; } = string.Empty;

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    /// <summary>The names of the sound effects played so far, in order (the music aside).</summary>
    public IReadOnlyList<string> Sounds => Audio.Effects.Select(effect => effect.Clip.Name).ToList();

    /// <summary>Every line of the game's events so far, in order.</summary>
    public IReadOnlyList<string> Events => _events;

    public string? SceneName => Runtime.ActiveScene?.Name;

    // The language games started without one take: set around a whole walk by In, for this flow only.
    private static readonly AsyncLocal<string?> s_language = new();

    /// <summary>Starts games in a language: each <see cref="Start"/> inside the call takes it unless given its own.</summary>
    public static HeadlessGame In(string language, Func<HeadlessGame> open) => Around(s_language, language, open);

    // How the games started inside MeasuringWith measure text: the window's own fonts where a test has them.
    private static readonly AsyncLocal<ITextMeasurer?> s_text = new();

    /// <summary>
    /// Starts games that lay their text out with <paramref name="text"/> (the window's fonts) instead of the rough
    /// headless widths, so that a check of where text lands sees what a child sees.
    /// </summary>
    public static HeadlessGame MeasuringWith(ITextMeasurer text, Func<HeadlessGame> open) => Around(s_text, text, open);

    // Sets a flow's choice for the games started inside open, and puts back the one before.
    private static HeadlessGame Around<T>(AsyncLocal<T?> slot, T value, Func<HeadlessGame> open)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(open);
        T? before = slot.Value;
        slot.Value = value;
        try
        {
            return open();
        }
        finally
        {
            slot.Value = before;
        }
    }

    /// <summary>
    /// Starts the game on a scene ("Splash", "Menu", "Game" or "Widgets") with these settings in its store
    /// (or with the given store) and steps until the scene is ready for input. <paramref name="music"/> is
    /// the music the scenes play (a short silent clip when not given), possibly one still to arrive.
    /// <paramref name="http"/> carries out the game's HTTP requests; without one, every request fails at once as
    /// a refused connection would, so a test never reaches a service that happens to run on this computer.
    /// <paramref name="history"/> keeps the finished quizzes (a fresh one in memory when not given: pass a game's
    /// <see cref="History"/> to a second game to play on with it); <paramref name="reportFolder"/> takes the saved
    /// reports (a private temp folder when not given); <paramref name="now"/> is the wall clock that dates answers;
    /// <paramref name="profiles"/> names the children on the machine (the first plays on the store and history given);
    /// <paramref name="profileHistory"/> gives the history of a child beyond the first by profile number (one in memory
    /// when it gives null).
    /// Neither ever reaches the user's own data or documents folders.
    /// </summary>
    public static HeadlessGame Start(
        string scene = "Menu",
        (string Key, int Value)[]? settings = null,
        int seed = 1,
        int width = 1920,
        int height = 1080,
        IPreferenceStore? store = null,
        float masterVolume = 1f,
        PendingClip? music = null,
        IHttpClient? http = null,
        IHistoryStore? history = null,
        string? reportFolder = null,
        Func<DateTimeOffset>? now = null,
        string? language = null,
        bool hasVoice = true,
        string[]? profiles = null,
        Func<int, IHistoryStore?>? profileHistory = null)
    {
        language ??= s_language.Value ?? "en";
        store ??= new MemoryPreferenceStore();
        foreach ((string key, int value) in settings ?? [])
        {
            store.SetInt(key, value);
        }

        // Children beyond the first (who keeps the store and the history given), each with settings and a history in memory.
        ProfilePreferences? perProfile = null;
        if (profiles is { Length: > 0 })
        {
            perProfile = new ProfilePreferences(store, _ => new MemoryPreferenceStore());
            store = perProfile;
        }

        var game = new HeadlessGame(store, seed, width, height, new SilentAudioDevice { MasterVolume = masterVolume }, http ?? new OfflineHttpClient(), new RecordingSpeechDevice(hasVoice));
        try
        {
            if (history is null)
            {
                game._ownHistory = SqliteHistoryStore.InMemory(game.Runtime.Log);
                history = game._ownHistory;
            }

            if (reportFolder is null)
            {
                game._ownReportFolder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "times-tables-kit-reports-" + Guid.NewGuid().ToString("N")[..12]);
                reportFolder = game._ownReportFolder;
            }

            game.History = history;
            game.ReportFolder = reportFolder;
            VorlaProgress.History.Use(game.Runtime, history, reportFolder, now);
            if (perProfile is not null)
            {
                ProfileList list = ProfileList.InMemory(game.Runtime.Log);
                list.Rename(1, profiles![0]);
                for (int i = 1; i < profiles.Length; i++)
                {
                    list.Add(profiles[i], i % ProfileList.Pictures, out _);
                }

                Players.Use(game.Runtime, list, perProfile, id =>
                {
                    if (profileHistory?.Invoke(id) is { } given)
                    {
                        return given;
                    }

                    SqliteHistoryStore own = SqliteHistoryStore.InMemory(game.Runtime.Log);
                    game._profileHistories.Add(own);
                    return own;
                });
            }

            // A short silent tune unless the test brings its own: the real one takes a while to make. The cues are
            // made before the game starts, here and not on a worker: frames stepped while waiting for a worker would
            // pass the opening screen by as fast as the machine is slow, and a test hears every cue from its start.
            TimesTablesApp.Assets.Chimes.MakeNow();

            // The game's "system language" is the test's, never the machine's locale.
            GameTexts.GameLanguage.SystemIs(game.Runtime, GameTexts.Languages.ByCode(language) ?? throw new ArgumentException($"no language \"{language}\"", nameof(language)));
            GameScenes.Start(game.Runtime, scene, music ?? PendingClip.Ready(new AudioClip("silence", new float[64], 1000)));
            game.WaitForScene(scene);
        }
        catch
        {
            game.Dispose();
            throw;
        }

        return game;
    }

    // ---- time ----

    public void Frame() => Runtime.Step();

    public void Frames(int count) => Runtime.StepFrames(count);

    /// <summary>
    /// Lets this much time pass: game time while it runs, and the same span of frames while game time stands
    /// still (instructions, pause), so a stopped game never hangs a test.
    /// </summary>
    public void Seconds(double seconds)
    {
        double start = Runtime.Time.Time;
        int frames = 0;
        int realFrames = (int)Math.Ceiling((seconds / FrameSeconds) - 1e-6);
        while (Runtime.Time.Time < start + seconds - 1e-9)
        {
            if (Runtime.Time.TimeScale <= 0 && frames >= realFrames)
            {
                return;
            }

            Runtime.Step();
            frames++;
        }
    }

    /// <summary>Frames for this many seconds of real time, whatever the time scale.</summary>
    public void RealSeconds(double seconds) => Runtime.StepFrames(Math.Max(1, (int)Math.Ceiling((seconds / FrameSeconds) - 1e-6)));

    /// <summary>
    /// Steps until the scene has been loaded and its components have started, then past the moment in which
    /// freshly shown controls ignore the pointer, so it is ready for clicks.
    /// </summary>
    public void WaitForScene(string scene, double timeoutSeconds = 10)
    {
        string line = "scene " + scene;
        int start = _events.Count;
        WaitFor(() => _events.Skip(start).Any(e => string.Equals(e, line, StringComparison.OrdinalIgnoreCase)), timeoutSeconds, $"the scene \"{scene}\"");
        RealSeconds(Selectable.FreshControlSeconds + FrameSeconds);
    }

    /// <summary>Steps frames until the condition holds; throws with what was awaited after the time-out (real seconds).</summary>
    public void WaitFor(Func<bool> condition, double timeoutSeconds, string what)
    {
        int limit = (int)(timeoutSeconds / FrameSeconds);
        for (int i = 0; !condition(); i++)
        {
            if (i >= limit)
            {
                throw new TimeoutException($"Waited {timeoutSeconds} s for {what}; the scene is \"{SceneName}\", the last events: {string.Join(" | ", _events.TakeLast(5))}.");
            }

            Runtime.Step();
        }
    }

    /// <summary>
    /// Steps until the control (by caption or path) is shown, usable and past the moment in which a freshly
    /// shown control ignores the pointer, so that a <see cref="Click(string)"/> on it is taken; returns it.
    /// </summary>
    public Selectable WaitUntilClickable(string captionOrPath, double timeoutSeconds = 10)
    {
        Selectable? control = null;
        WaitFor(
            () => (control = TryControl(captionOrPath)) is { IsActiveAndEnabled: true, IsInteractableInHierarchy: true, IsFresh: false } && control.Node.ActiveInHierarchy,
            timeoutSeconds,
            $"\"{captionOrPath}\" to take clicks");
        return control!;
    }

    /// <summary>
    /// Steps frames until the condition holds, for work that finishes outside the game (an HTTP answer): the
    /// time-out is real time, and while the main-thread queue is empty the kit waits a moment between frames
    /// rather than racing through game time. Throws with what was awaited after the time-out.
    /// </summary>
    public void WaitForBackground(Func<bool> condition, double realTimeoutSeconds, string what)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realTimeoutSeconds)
            {
                throw new TimeoutException($"Waited {realTimeoutSeconds} s (real time) for {what}; the scene is \"{SceneName}\", the last events: {string.Join(" | ", _events.TakeLast(5))}.");
            }

            if (Runtime.MainThread.IsEmpty)
            {
                Thread.Sleep(2);
            }

            Runtime.Step();
        }
    }

    /// <summary>Steps until an event line starting with the prefix is reported after this call, and returns it.</summary>
    public string WaitForEvent(string prefix, double timeoutSeconds = 10)
    {
        int start = _events.Count;
        string? found = null;
        WaitFor(() => (found = _events.Skip(start).FirstOrDefault(e => e.StartsWith(prefix, StringComparison.Ordinal))) is not null, timeoutSeconds, $"an event \"{prefix}…\"");
        return found!;
    }

    // ---- the window ----

    public void Resize(int width, int height)
    {
        _input.Width = width;
        _input.Height = height;
        Runtime.Screen.SetSize(width, height);
        Frames(2);
    }

    /// <summary>The window loses the keyboard focus to another window (false) or gets it back (true); one frame.</summary>
    public void SetWindowFocused(bool focused)
    {
        _input.Focused = focused;
        Frame();
    }

    /// <summary>The window is minimised (true) or restored (false); one frame.</summary>
    public void SetWindowMinimized(bool minimized)
    {
        _input.Minimized = minimized;
        Frame();
    }

    // ---- finding things ----

    /// <summary>
    /// The object at a path of names from a root of the loaded scenes, for example "GameCanvas/TopBar/PauseButton";
    /// a single name finds the first object of that name anywhere.
    /// </summary>
    public Node Find(string path)
    {
        string[] parts = path.Split('/');
        foreach (Node root in Runtime.AllRoots())
        {
            if (parts.Length == 1)
            {
                Node? any = root.Name == path ? root : root.Find(path);
                if (any is not null)
                {
                    return any;
                }
            }
            else if (root.Name == parts[0])
            {
                Node node = root;
                for (int i = 1; i < parts.Length; i++)
                {
                    Node? next = node.Children.FirstOrDefault(c => c.Name == parts[i]);
                    if (next is null)
                    {
                        string children = string.Join(", ", node.Children.Select(c => c.Name));
                        throw new InvalidOperationException($"\"{string.Join('/', parts[..i])}\" has no child \"{parts[i]}\"; its children are: {children}.");
                    }

                    node = next;
                }

                return node;
            }
        }

        throw new InvalidOperationException($"No object at \"{path}\"; the roots are: {string.Join(", ", Runtime.AllRoots().Select(r => r.Name))}.");
    }

    public bool Exists(string path)
    {
        try
        {
            Find(path);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The component of this type on the object at the path.</summary>
    public T Get<T>(string path)
        where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}.");

    /// <summary>The one live component of this type among the loaded scenes (inactive objects included).</summary>
    public T The<T>()
        where T : class =>
        Runtime.FindFirst<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is loaded; the scene is \"{SceneName}\".");

    /// <summary>The visible label that reads exactly this text (rich-text tags aside), topmost first.</summary>
    public Label Label(string text)
    {
        Label? found = Visible<Label>().LastOrDefault(l => l.PlainText == text);
        return found ?? throw new InvalidOperationException(
            $"No visible text reads \"{text}\"; the visible texts are: {string.Join(", ", Visible<Label>().Select(l => $"\"{l.PlainText}\"").Distinct())}.");
    }

    /// <summary>The control that a caption or a path names: a visible caption's control, else the control at the path.</summary>
    public Selectable Control(string captionOrPath)
    {
        Label? label = captionOrPath.Contains('/', StringComparison.Ordinal) ? null : Visible<Label>().LastOrDefault(l => l.PlainText == captionOrPath);
        if (label is not null)
        {
            return ControlAbove(label.Node) ?? throw new InvalidOperationException($"The text \"{captionOrPath}\" belongs to no control.");
        }

        if (!captionOrPath.Contains('/', StringComparison.Ordinal) && !Exists(captionOrPath))
        {
            Label(captionOrPath); // throws, listing the texts on screen
        }

        Node node = Find(captionOrPath);
        return ControlAbove(node) ?? throw new InvalidOperationException($"\"{captionOrPath}\" is not a control and is inside none.");
    }

    /// <summary>Every live component of the type on an object that is shown, in draw order.</summary>
    public List<T> Visible<T>()
        where T : class
    {
        var all = new List<T>();
        foreach (Canvas canvas in Runtime.Ui.Canvases)
        {
            if (canvas.IsActiveAndEnabled)
            {
                canvas.Node.GetComponentsInChildren(all, includeInactive: false);
            }
        }

        return all;
    }

    /// <summary>
    /// The controls a click at their centre would work right now: shown, usable and with nothing over them there,
    /// in draw order. A random player aims at these to reach what lies behind them.
    /// </summary>
    public List<Selectable> Clickable()
    {
        var clickable = new List<Selectable>();
        foreach (Selectable control in Visible<Selectable>())
        {
            if (control is { IsActiveAndEnabled: true, IsInteractableInHierarchy: true } && control.Node.ActiveInHierarchy
                && UiSystem.ControlOf(Runtime.Ui.HitGraphic(PixelRect(control.Node).Center)) == control)
            {
                clickable.Add(control);
            }
        }

        return clickable;
    }

    // ---- reading ----

    /// <summary>The plain text of the label at the path (or on the first label below it).</summary>
    public string Text(string path) => LabelAt(path).PlainText;

    public Color ColorOf(string path) =>
        (Find(path).GetComponent<Graphic>() ?? throw new InvalidOperationException($"\"{path}\" draws nothing.")).Color;

    public bool IsShown(string path) => Exists(path) && Find(path).ActiveInHierarchy;

    /// <summary>Where the object is in window pixels: upper-left corner (y down), width and height.</summary>
    public RectF PixelRect(Node node)
    {
        _ = node.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"\"{node.Name}\" is on no canvas.");
        return Runtime.Ui.PixelRect(node);
    }

    public RectF PixelRect(string path) => PixelRect(Find(path));

    // ---- working the game ----

    /// <summary>
    /// Clicks a control (by caption, path or object) at its centre: the pointer goes down in one frame and up in
    /// the next, after the control has been on screen for <see cref="Selectable.FreshControlSeconds"/>. Throws
    /// when something else lies on top there, or nothing that can be worked does.
    /// </summary>
    public void Click(string captionOrPath) => Click(Control(captionOrPath));

    public void Click(Component control) => Click(control.Node);

    public void Click(Node node)
    {
        RectF r = PixelRect(node);
        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        Selectable? target = ControlAbove(node);
        Selectable? under = UiSystem.ControlOf(Runtime.Ui.HitGraphic(centre));
        if (under is null || under != target)
        {
            string what = under is null ? "nothing that can be worked" : $"\"{Path(under.Node)}\"";
            throw new InvalidOperationException($"Cannot click \"{Path(node)}\": at its centre ({centre.X:0}, {centre.Y:0}) lies {what}.");
        }

        // A player sees a control before pressing it: one that has only just appeared is given its moment first
        // (a test of that moment presses with ClickAt or PointerDown instead).
        if (under.IsFresh)
        {
            RealSeconds(Selectable.FreshControlSeconds);
        }

        ClickAt(centre);
    }

    /// <summary>A press in one frame and a release in the next at a window pixel, whatever lies there.</summary>
    public void ClickAt(Vector2 pixel)
    {
        PointerDown(pixel);
        PointerUp();
    }

    public void PointerDown(Vector2 pixel)
    {
        _input.Pointer = pixel;
        _input.Held = true;
        _input.Queue(f => f.PointerPressed = true);
        Frame();
    }

    public void PointerUp()
    {
        _input.Held = false;
        _input.Queue(f => f.PointerReleased = true);
        Frame();
    }

    /// <summary>Moves the pointer with the button held (a drag), one frame.</summary>
    public void DragTo(Vector2 pixel)
    {
        _input.Pointer = pixel;
        Frame();
    }

    /// <summary>Takes the pointer out of the window, so nothing shows as hovered.</summary>
    public void PointerAway()
    {
        _input.Pointer = new Vector2(-1, -1);
        Frame();
    }

    /// <summary>Keys that go down together in one frame.</summary>
    public void Press(params Key[] keys)
    {
        _input.Queue(f =>
        {
            foreach (Key key in keys)
            {
                f.AddKeyDown(key);
            }
        });
        Frame();
    }

    public void ShiftTab()
    {
        _input.Queue(f =>
        {
            f.ShiftHeld = true;
            f.AddKeyDown(Key.Tab);
        });
        Frame();
    }

    /// <summary>Types text on the hardware keyboard in one frame: each digit's key goes down and its character arrives.</summary>
    public void Type(string text)
    {
        _input.Queue(f =>
        {
            foreach (char c in text)
            {
                f.AddKeyDown(c is >= '0' and <= '9' ? Key.D0 + (c - '0') : c == ' ' ? Key.Space : Key.None);
                f.AddTyped(c);
            }
        });
        Frame();
    }

    /// <summary>Characters that arrive without any key going down (an input method, a paste).</summary>
    public void TypeCharacters(string text)
    {
        _input.Queue(f =>
        {
            foreach (char c in text)
            {
                f.AddTyped(c);
            }
        });
        Frame();
    }

    public Selectable? Focused => Runtime.Ui.Focused;

    /// <summary>The focused control's path (as <see cref="Find"/> takes it), or null when nothing has the focus.</summary>
    public string? FocusPath => Focused is { } focused ? Path(focused.Node) : null;

    /// <summary>
    /// Presses Tab (Shift+Tab when <paramref name="backwards"/>) until the focus is back on the control it started
    /// on, and returns the path of every stop, that control last. Throws when nothing has the focus, or when the
    /// focus has not come back after 100 stops.
    /// </summary>
    public List<string> TabStops(bool backwards = false)
    {
        string start = FocusPath ?? throw new InvalidOperationException($"Nothing has the focus: {this}");
        var stops = new List<string>();
        while (stops.Count < 100)
        {
            if (backwards)
            {
                ShiftTab();
            }
            else
            {
                Press(Key.Tab);
            }

            string stop = FocusPath ?? throw new InvalidOperationException($"Tab left nothing focused after {string.Join(", ", stops)}");
            stops.Add(stop);
            if (stop == start)
            {
                return stops;
            }
        }

        throw new InvalidOperationException($"The focus never came back to {start}: {string.Join(", ", stops)}");
    }

    /// <summary>The object's path from its root, as <see cref="Find"/> takes it.</summary>
    public static string Path(Node node)
    {
        var names = new Stack<string>();
        for (Node? n = node; n is not null; n = n.Parent)
        {
            names.Push(n.Name);
        }

        return string.Join('/', names);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _ownHistory?.Dispose();
        foreach (SqliteHistoryStore history in _profileHistories)
        {
            history.Dispose();
        }
        if (_ownReportFolder is not null && Directory.Exists(_ownReportFolder))
        {
            Directory.Delete(_ownReportFolder, recursive: true);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{SceneName} at {Runtime.Screen.Width} x {Runtime.Screen.Height}, t = {Runtime.Time.Time:0.00}");

    private Label LabelAt(string path)
    {
        Node node = Find(path);
        return node.GetComponent<Label>() ?? node.GetComponentInChildren<Label>(includeInactive: true)
            ?? throw new InvalidOperationException($"\"{path}\" shows no text.");
    }

    private Selectable? TryControl(string captionOrPath)
    {
        try
        {
            return Control(captionOrPath);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static Selectable? ControlAbove(Node node)
    {
        for (Node? n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<Selectable>() is { } control)
            {
                return control;
            }
        }

        return null;
    }

    /// <summary>No network: every request fails at once, as a refused connection does.</summary>
    private sealed class OfflineHttpClient : IHttpClient
    {
        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellation) =>
            Task.FromException<HttpResponse>(new HttpRequestException($"The headless game has no network (asked for {request.Address}); pass an HTTP client to HeadlessGame.Start."));
    }

    /// <summary>The kit's keyboard, mouse and window: what the next frame sees, then the pointer and size carry over.</summary>
    private sealed class ScriptedInput : IInputSource
    {
        private readonly List<Action<InputFrame>> _next = new();

        public ScriptedInput(int width, int height)
        {
            Width = width;
            Height = height;
        }

        public int Width { get; set; }

        public int Height { get; set; }

        public Vector2 Pointer { get; set; } = new(-1, -1);

        public bool Held { get; set; }

        public bool Focused { get; set; } = true;

        public bool Minimized { get; set; }

        public void Queue(Action<InputFrame> change) => _next.Add(change);

        public void Poll(InputFrame frame)
        {
            frame.WindowWidth = Width;
            frame.WindowHeight = Height;
            frame.Pointer = Pointer;
            frame.PointerHeld = Held;
            frame.ShiftHeld = false;
            frame.WindowFocused = Focused;
            frame.WindowMinimized = Minimized;
            foreach (Action<InputFrame> change in _next)
            {
                change(frame);
            }

            _next.Clear();
        }
    }
}
