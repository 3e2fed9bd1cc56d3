using System.Text.Json;
using DesktopTests.Window;
using Platform;
using Platform.Storage;
using TimesTablesApp.Screens;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>The authored menu, headless: what it stores, what it shows after a quiz, and the size of its controls.</summary>
public sealed class MenuScreenTests
{
    private sealed class Menu : IDisposable
    {
        public Menu(MemoryPreferenceStore? store = null)
        {
            Store = store ?? new MemoryPreferenceStore();
            Runtime = new Runtime(new RuntimeOptions { LogSink = Sink, Clock = new FixedStepClock(1.0 / 60.0), Preferences = Store, Audio = Audio });
            GameScenes.Register(Runtime, new AudioClip("silence", new float[10], 1000));
            Runtime.LoadScene("Menu");
            Runtime.StepFrames(2);
        }

        public MemoryPreferenceStore Store { get; }

        public SilentAudioDevice Audio { get; } = new();

        public RecordingLogSink Sink { get; } = new();

        public Runtime Runtime { get; }

        public T Find<T>()
            where T : Component => Runtime.FindFirst<T>() ?? throw new InvalidOperationException($"The menu has no {typeof(T).Name}.");

        public string Shown => Find<MenuStateLog>().Describe();

        public void Dispose() => Runtime.Dispose();
    }

    private sealed class NoInput : IInputSource, IRenderer
    {
        public void Poll(InputFrame frame)
        {
            frame.WindowWidth = 1280;
            frame.WindowHeight = 720;
        }

        public void Render(DrawList list)
        {
        }
    }

    [Fact]
    public void The_first_showing_stores_every_setting_the_menu_owns_with_its_default()
    {
        using var menu = new Menu();

        var expected = new Dictionary<string, int>
        {
            ["twoTimesTable"] = 1, ["threeTimesTable"] = 0, ["fourTimesTable"] = 0, ["fiveTimesTable"] = 1, ["sixTimesTable"] = 0,
            ["sevenTimesTable"] = 0, ["eightTimesTable"] = 0, ["nineTimesTable"] = 0, ["tenTimesTable"] = 1, ["elevenTimesTable"] = 0,
            ["twelveTimesTable"] = 0, ["NumberOfQuestions"] = 25, ["SecondsPerQuestion"] = 0, ["PlayerUsingCustomSettings"] = 1,
            ["TimerSwitch"] = 0, ["KeypadPlacement"] = 1,
        };
        foreach ((string key, int value) in expected)
        {
            Assert.True(menu.Store.GetInt(key, -99) == value, $"{key} is {menu.Store.GetInt(key, -99)}, not {value}");
        }

        Assert.Equal("menu: tables 2,5,10; questions 25 at 0; seconds button 0; practice on; sound off; keypad right", menu.Shown);
        Assert.Equal(0f, menu.Audio.MasterVolume);
        Assert.False(menu.Runtime.FindFirst<GameCustomisation>()!.Node.ActiveInHierarchy);
        Assert.Empty(menu.Sink.Messages(LogLevel.Error));
    }

    [Fact]
    public void After_a_quiz_and_after_a_restart_every_control_shows_the_choices_again()
    {
        using var menu = new Menu();
        ToggleMan tables = menu.Find<ToggleMan>();
        UICode bar = menu.Find<UICode>();
        GameCustomisation panel = menu.Find<GameCustomisation>();
        bar.ToggleCustomsMenu();
        tables.ToggleComponents.Single(t => t.playerPrefName == TimesTables.sevenTimesTable).IsOn = true;
        tables.ToggleComponents.Single(t => t.playerPrefName == TimesTables.twoTimesTable).IsOn = false;
        panel.questionSlider!.Value = 2;
        panel.SecondsButton[2].Press();
        panel.PracticeToggle!.IsOn = false;
        bar.ToggleSound();
        bar.KeypadLeft!.IsOn = true;
        bar.ToggleCustomsMenu();
        const string chosen = "menu: tables 5,7,10; questions 35 at 2; seconds button 2; practice off; sound on; keypad left";
        Assert.Equal(chosen, menu.Shown);
        Assert.Equal(2, menu.Store.GetInt("TimerSwitch", -1));

        menu.Runtime.LoadScene("Game");
        menu.Runtime.StepFrames(2);
        menu.Runtime.LoadScene("Menu");
        menu.Runtime.StepFrames(2);
        Assert.Equal(chosen, menu.Shown);
        Assert.Equal(1f, menu.Audio.MasterVolume);

        using var restarted = new Menu(menu.Store);
        Assert.Equal(chosen, restarted.Shown);
        Assert.Equal(1f, restarted.Audio.MasterVolume);
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(7, 1f)]
    public void The_stored_sound_setting_holds_before_the_first_frame_of_the_first_scene(int? muted, float volume)
    {
        var store = new MemoryPreferenceStore();
        if (muted is int m)
        {
            store.SetInt("Muted", m);
        }

        var audio = new SilentAudioDevice { MasterVolume = 0.5f };
        var sink = new RecordingLogSink();
        using var runtime = new Runtime(new RuntimeOptions { LogSink = sink, Preferences = store, Audio = audio });
        var io = new NoInput();
        float? atFirstLoad = null;
        runtime.SceneLoaded.Add(_ => atFirstLoad ??= audio.MasterVolume);

        GameSetup.Install(runtime, new DesktopServices(io, io, new ApproximateTextMeasurer(), audio, new DesktopOptions()));
        runtime.Step();

        Assert.Equal(volume, atFirstLoad);
        Assert.Equal("Splash", runtime.ActiveScene!.Name);
        Assert.True(audio.IsMusicPlaying || runtime.FindFirst<MusicSource>() is not null);
        Assert.Equal(volume, audio.MasterVolume);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void Every_control_is_at_least_88_reference_units_with_the_panel_closed_or_open_and_at_either_zoom_limit(int width, int height)
    {
        using var menu = new Menu();
        menu.Runtime.Screen.SetSize(width, height);
        menu.Runtime.StepFrames(2);
        Zoom zoom = menu.Find<Zoom>();
        for (int i = 0; i < 4; i++)
        {
            zoom.ZoomOut();
        }

        menu.Runtime.StepFrames(1);
        AssertLargeEnough(menu.Runtime);
        menu.Find<UICode>().ToggleCustomsMenu();
        menu.Runtime.StepFrames(1);
        AssertLargeEnough(menu.Runtime);
        Assert.Empty(menu.Sink.Messages(LogLevel.Error));
    }

    private static void AssertLargeEnough(Runtime runtime)
    {
        int checkedControls = 0;
        foreach (Selectable control in runtime.FindAll<Selectable>())
        {
            if (!control.Node.ActiveInHierarchy || !control.Interactable)
            {
                continue;
            }

            RectF bounds = control.Node.Rect.CanvasBounds;
            Assert.True(
                Math.Min(bounds.Width, bounds.Height) >= Palette.MinTarget - 0.5f,
                $"\"{control.Node.Name}\" is {bounds.Width:0} x {bounds.Height:0} reference units");
            checkedControls++;
        }

        Assert.True(checkedControls >= 6, $"only {checkedControls} controls were found");
    }
}

/// <summary>The menu in a real window, worked through real X input, and what a second start of the program shows.</summary>
public sealed class MenuWindowTests
{
    private readonly ITestOutputHelper _output;

    public MenuWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Choices_made_with_real_clicks_are_stored_and_shown_again_by_a_second_start()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"menu-layout-{Guid.NewGuid():N}.json");
        string restartHome = Path.Combine(Path.GetTempPath(), "times-tables-test-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using var game = GameProcess.Start(_output, ["--screen", "Menu", "--layout-dump", dump], name: "menu");
            game.WaitForWindow();
            game.WaitForLine(l => l == "info: menu: tables 2,5,10; questions 25 at 0; seconds button 0; practice on; sound off; keypad right");
            var layout = LayoutFile.WaitFor(dump, "MenuCanvas/Board/SettingsBar/SoundButton");
            game.Focus();
            if (WindowEnvironment.Import is not null)
            {
                Thread.Sleep(300);
                game.Screenshot("menu");
            }

            void Click(string path)
            {
                float[] r = layout[path];
                game.Click((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
            }

            Click("MenuCanvas/Board/TablesGrid/TimesTableToggletwoTimesTable");
            Click("MenuCanvas/Board/TablesGrid/TimesTableToggleeightTimesTable");
            Click("MenuCanvas/Board/TablesGrid/TimesTableTogglesevenTimesTable");
            Click("MenuCanvas/Board/SettingsBar/SoundButton");
            game.WaitForLine(l => l.StartsWith("info: menu: tables 5,7,8,10;", StringComparison.Ordinal) && l.EndsWith("sound on; keypad right", StringComparison.Ordinal));

            Click("MenuCanvas/Board/SettingsBar/CustomisationButton");
            layout = LayoutFile.WaitFor(dump, "PanelCanvas/CustomisationPanel/Card/QuestionSlider");
            float[] track = layout["PanelCanvas/CustomisationPanel/Card/QuestionSlider"];
            int y = (int)(track[1] + (track[3] / 2));
            game.Drag((int)track[0] + 5, y, (int)(track[0] + track[2]) - 5, y);
            Click("PanelCanvas/CustomisationPanel/Card/SecondsButtons/Seconds10");
            Click("PanelCanvas/CustomisationPanel/Card/Practice");
            game.WaitForLine(l => l.Contains("questions 50 at 5; seconds button 3; practice off", StringComparison.Ordinal));
            if (WindowEnvironment.Import is not null)
            {
                Thread.Sleep(300);
                game.Screenshot("customisation-panel");
            }

            Click("PanelCanvas/CustomisationPanel/Card/Done");
            const string chosen = "info: menu: tables 5,7,8,10; questions 50 at 5; seconds button 3; practice off; sound on; keypad right";
            game.WaitForLine(l => l == chosen);

            var stored = ReadPreferences(game.PreferencesPath);
            var expected = new Dictionary<string, int>
            {
                ["twoTimesTable"] = 0, ["fiveTimesTable"] = 1, ["sevenTimesTable"] = 1, ["eightTimesTable"] = 1, ["tenTimesTable"] = 1,
                ["threeTimesTable"] = 0, ["NumberOfQuestions"] = 50, ["SecondsPerQuestion"] = 10, ["PracticeQuestionEnabled"] = 0,
                ["Muted"] = 1, ["KeypadPlacement"] = 1, ["PlayerUsingCustomSettings"] = 1, ["TimerSwitch"] = 3,
            };
            foreach ((string key, int value) in expected)
            {
                Assert.True(stored.TryGetValue(key, out int actual) && actual == value, $"{key}: {(stored.TryGetValue(key, out int a) ? a : "absent")}, not {value}");
            }

            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));

            // The same settings folder again, for a second program on the same screen that quits by itself.
            Directory.CreateDirectory(Path.Combine(restartHome, "times-tables"));
            File.Copy(game.PreferencesPath, Path.Combine(restartHome, "times-tables", "preferences.json"));
            (int code, string stdout, string stderr) = DesktopProgram.Run(
                ["--screen", "Menu", "--frames", "20"],
                new Dictionary<string, string?> { ["DISPLAY"] = game.Display, ["WAYLAND_DISPLAY"] = null, ["XDG_CONFIG_HOME"] = restartHome });
            Assert.True(code == 0, $"the second start exited with {code}: {stdout}\n{stderr}");
            Assert.Contains(chosen, (stdout + "\n" + stderr).Split('\n', StringSplitOptions.TrimEntries));
            Assert.Equal(expected.OrderBy(p => p.Key), ReadPreferences(Path.Combine(restartHome, "times-tables", "preferences.json")).Where(p => expected.ContainsKey(p.Key)).OrderBy(p => p.Key));
        }
        finally
        {
            File.Delete(dump);
            if (Directory.Exists(restartHome))
            {
                Directory.Delete(restartHome, recursive: true);
            }
        }
    }

    private static Dictionary<string, int> ReadPreferences(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }
}
