using GameProfiles;
using Platform;
using Platform.Raylib;
using Platform.Storage;
using VorlaProgress;

namespace TimesTablesApp;

internal static class Program
{
    public const string Title = "Times Tables";

    private static readonly Color Background = TimesTablesApp.Screens.Palette.Background;

    private static int Main(string[] args)
    {
        StartupTrace.Mark("Main");
        ProgramLog.AttachConsole();
        NativeHeap.Configure();
        if (!DesktopOptions.TryParse(args, out DesktopOptions options, out string? problem))
        {
            Console.Error.WriteLine($"error: {problem}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        StartupTrace.Mark("options read");
        // The window's checks run while the settings' places and the window's placement are found.
        DesktopWindow.CheckAhead();
        UserPlaces places = UserPlaces.ForThisMachine();
        ILogSink sink = ProgramLog.Open(places, out string? logProblem);
        var log = new Log(sink);
        if (logProblem is not null)
        {
            log.Warning(logProblem);
        }

        // A macOS game that kept its files in the XDG places before this system had its own finds them moved over.
        if (places.Former is var (formerConfig, formerData))
        {
            UserPlaces.MoveOnce(formerConfig, places.ConfigRoot!, FilePreferenceStore.FolderName, log);
            UserPlaces.MoveOnce(formerData, places.DataRoot!, SqliteHistoryStore.FolderName, log);
        }

        // The window's own file, beside the settings: a size asked for on the command line wins over the one kept.
        string? placementPath = FilePreferenceStore.DefaultPath(places) is string settingsPath ? WindowPlacementFile.Beside(settingsPath) : null;
        WindowPlacement? kept = placementPath is null ? null : WindowPlacementFile.Load(placementPath, log);
        (int width, int height) = kept is { } k && !options.SizeAsked ? (k.Width, k.Height) : (options.WindowWidth, options.WindowHeight);

        StartupTrace.Mark("log and placement");
        // The first frame's fonts, atlases and code are made on a worker from here on, while the rest starts: it
        // starts first, as without precompiled code (a Debug build) it takes longer than the window takes to open.
        // The warm-up has run by the time the window is open: never two runtimes at work at once.
        Func<ITextMeasurer, DrawList?>? firstFrame = options.StartScreen == DesktopOptions.TestCardScreen
            ? null
            : text => WarmUp.FirstFrame(text, width, height, options.StartScreen);
        WindowPreparation preparation = WindowPreparation.Start(log, firstFrame);

        StartupTrace.Mark("preparation started");
        // Read while the window opens: the two do not depend on each other, and opening the window is slow. All
        // of the readers' work is theirs, the settings' declarations too: the window's thread only starts them.
        // Each child's settings are their own; sound and the window stay the machine's. The first profile is the
        // machine's file as it was before there were profiles.
        string? machineSettings = FilePreferenceStore.DefaultPath(places);
        Task<ProfilePreferences> preferences = Task.Run(() =>
        {
            var storage = new PreferenceFileOptions { KnownKeys = Settings.Keys, SyncFolder = FolderSync.Flush };
            return ProfilePreferences.OverFiles(FilePreferenceStore.OpenForUser(log, storage), machineSettings, log, storage);
        });
        Task<ProfileList> profiles = Task.Run(() => machineSettings is null ? ProfileList.InMemory(log) : ProfileList.Open(ProfileList.Beside(machineSettings), log));

        // The history of finished quizzes and the reports stay on this machine, in the user's own folders. Opened
        // beside the window too: the database library takes a while to load.
        Task<SqliteHistoryStore> historyOpening = Task.Run(() => SqliteHistoryStore.AtPath(SqliteHistoryStore.DefaultPath(places), log));

        StartupTrace.Mark("readers started");
        DesktopWindow window;
        try
        {
            window = new DesktopWindow(Title, log, width, height, kept is { } at ? (at.X, at.Y) : null, preparation) { ClearColor = Background };
        }
        catch (DesktopWindowException e)
        {
            log.Error(e.Message);
            return 1;
        }

        StartupTrace.Mark("window open");
        // The icon waits until the first frame is on screen: the taskbar shows it a frame later, the child sees the
        // game sooner. It is drawn once, between frames, however the run ends.
        bool iconSet = false;
        void SetIconOnce()
        {
            if (!iconSet)
            {
                iconSet = true;
                window.SetIcon(TimesTablesApp.Screens.Pictures.AppIcon(), TimesTablesApp.Screens.Palette.Primary, pngPath: options.IconPath);
            }
        }

        // Logging out, or a kill from a terminal, ends the game as its close button does: the window's place is kept.
        using var ending = new EndRequest();

        var audio = new RaylibAudioDevice(log);
        ISpeechDevice speech = SystemSpeech.Open(log);
        using var speechEnd = speech as IDisposable;

        StartupTrace.Mark("devices made");
        // The clock starts after the window is up, so opening it does not eat into the first scene's time.
        var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new RealTimeClock(),
            LogSink = sink,
            Random = new SystemRandom(),
            Preferences = preferences.GetAwaiter().GetResult(),
            AppInfo = AppInfo.FromEnvironment(),
            Audio = audio,
            Speech = speech,
        });
        StartupTrace.Mark("runtime made");
        runtime.SceneLoaded.Add(scene => runtime.Log.Info($"Scene loaded: {scene.Name}"));

        // A developer run may hurry the game's timers; what counts real seconds stays on real time.
        runtime.Time.ClockRate = options.TimeScale;

        using SqliteHistoryStore history = historyOpening.GetAwaiter().GetResult();
        StartupTrace.Mark("history open");
        History.Use(runtime, history, UserFolders.Documents(places));

        // The other children's histories, each in a database of its own beside the first's, opened when first needed.
        var otherHistories = new Dictionary<int, SqliteHistoryStore>();
        Players.Use(
            runtime,
            profiles.GetAwaiter().GetResult(),
            (ProfilePreferences)runtime.Preferences,
            id =>
            {
                SqliteHistoryStore store = SqliteHistoryStore.AtPath(ProfileFiles.History(SqliteHistoryStore.DefaultPath(places), id), log);
                otherHistories[id] = store;
                return store;
            },
            id =>
            {
                if (otherHistories.Remove(id, out SqliteHistoryStore? store))
                {
                    store.Dispose();
                }

                string history = ProfileFiles.History(SqliteHistoryStore.DefaultPath(places), id);
                string? settings = machineSettings is null ? null : ProfileFiles.Preferences(machineSettings, id);
                ProfileFiles.Erase([history, settings, settings is null ? null : settings + ".lock"], log);
            });

        StartupTrace.Mark("players in use");
        int framesRun = 0;
        Func<bool>? limit = options.Frames is int frames ? () => framesRun++ >= frames : null;
        Func<bool> watch = StartupReport.Watch(runtime, limit);
        bool stop()
        {
            // Asked first: the first frame is on screen by now, and its report should not wait for the icon.
            bool stopping = ending.Requested || watch();
            if (window.FramesPresented > 0)
            {
                SetIconOnce();
            }

            return stopping;
        }

        try
        {
            if (options.StartScreen == DesktopOptions.TestCardScreen)
            {
                SetIconOnce();
                ShowTestCard(window, log, () => ending.Requested || (limit?.Invoke() ?? false));
            }
            else
            {
                GameSetup.Install(runtime, new DesktopServices(window, window, window, audio, options, window));

                StartupTrace.Mark("game installed");
                // The first scene is built before the first frame, so that frame already shows it.
                runtime.ApplyPendingChanges();
                StartupTrace.Mark("first scene built");
                DesktopLoop.Run(runtime, window, audio, stop);
                SetIconOnce();
                log.Info($"frames: {window.FramesRun} run, {window.FramesPresented} drawn");
                if (Environment.GetEnvironmentVariable(DesktopWindow.CheckFramesVariable) == "1")
                {
                    log.Info($"frame check: {window.FramesChecked} frames drawn in parts compared with whole ones, {window.FramesMismatched} differed");
                }
            }

            return 0;
        }
        catch (Exception e)
        {
            log.Error($"The game stopped after an unexpected error: {e}");
            return 1;
        }
        finally
        {
            if (placementPath is not null)
            {
                WindowPlacementFile.Save(placementPath, window.Placement, log, FolderSync.Flush);
            }

            // The game's objects may still talk to the sound as they go; the window's GL context goes last.
            runtime.Dispose();
            audio.Dispose();
            window.Dispose();

            // Quizzes still waiting for a busy file go in as each history closes.
            foreach (SqliteHistoryStore other in otherHistories.Values)
            {
                other.Dispose();
            }
        }
    }

    private static void ShowTestCard(DesktopWindow window, Log log, Func<bool>? stop)
    {
        var card = new TestCard();
        var list = new DrawList();
        var input = new InputFrame();
        bool reported = false;
        (int, int) size = (0, 0);
        (bool, bool) shown = (true, false);
        bool? away = null;
        while (!window.ShouldClose && !(stop?.Invoke() ?? false))
        {
            window.BeginFrame();
            window.Poll(input);
            EchoInput(input, log, ref size, ref shown, ref away);
            list.Clear();
            card.Draw(list, window);
            window.Render(list);
            window.EndFrame();
            if (!reported)
            {
                reported = true;
                log.Info($"test-card: fonts regular={window.FontFile(FontStyle.Regular)} bold={window.FontFile(FontStyle.Bold)} italic={window.FontFile(FontStyle.Italic)}");
                foreach (TestCardProbe probe in card.Probes)
                {
                    log.Info($"test-card: {probe}");
                }

                foreach (TestCardText text in card.Texts)
                {
                    log.Info($"test-card: {text}");
                }

                log.Info("test-card: drawn");
            }
        }
    }

    // The card repeats what it hears, so window tests can check the input path from X to the game.
    private static void EchoInput(InputFrame input, Log log, ref (int Width, int Height) size, ref (bool Focused, bool Minimized) shown, ref bool? away)
    {
        if (size != (input.WindowWidth, input.WindowHeight))
        {
            size = (input.WindowWidth, input.WindowHeight);
            log.Info($"test-card: window {size.Width}x{size.Height}");
        }

        if (shown != (input.WindowFocused, input.WindowMinimized))
        {
            shown = (input.WindowFocused, input.WindowMinimized);
            log.Info($"test-card: window {(shown.Focused ? "focused" : "not focused")}, {(shown.Minimized ? "minimised" : "not minimised")}");
        }

        foreach (Key key in input.KeysDown)
        {
            log.Info($"test-card: key {key}");
        }

        foreach (char c in input.Typed)
        {
            log.Info($"test-card: typed '{c}'");
        }

        if (input.Pointer == DesktopWindow.Outside && away != true)
        {
            log.Info("test-card: pointer outside the window");
        }

        away = input.Pointer == DesktopWindow.Outside;
        if (input.PointerPressed)
        {
            log.Info($"test-card: pointer down at {input.Pointer.X:0},{input.Pointer.Y:0}");
        }

        if (input.PointerReleased)
        {
            log.Info($"test-card: pointer up at {input.Pointer.X:0},{input.Pointer.Y:0}");
        }
    }

    /// <summary>Turns SIGTERM, SIGINT and SIGHUP into a request to end after the current frame.</summary>
    private sealed class EndRequest : IDisposable
    {
        private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _registrations = [];
        private volatile bool _requested;

        public EndRequest()
        {
            foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
            {
                _registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _requested = true;
                }));
            }
        }

        public bool Requested => _requested;

        public void Dispose()
        {
            foreach (var registration in _registrations)
            {
                registration.Dispose();
            }
        }
    }
}
