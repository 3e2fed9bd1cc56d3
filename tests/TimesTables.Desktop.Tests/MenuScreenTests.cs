/*
 * Checks the menu without a window by changing its controls in code and reading back the
 * preference store, the "menu ..." event lines, the master volume and the controls' sizes. Most
 * tests go through HeadlessGame; the sound test builds its own Runtime and calls
 * GameSetup.Install, with NoInput as input and renderer and VolumeAtMusicStart as the audio
 * device. Choices travel from one scene or game to the next through the preference store, so
 * handing the same store to a new game stands for a restart.
 */
using GameKit;
using Platform;
using Platform.Storage;
using TimesTablesApp.Screens;

namespace DesktopTests;

/// <summary>The authored menu, headless: what it stores, what it shows after a quiz, and the size of its controls.</summary>
public sealed class MenuScreenTests
{
    /// <summary>
    /// The menu's own summary of its controls, in the exact wording the event line has. It must
    /// agree with the values in the first test: tables 2, 5 and 10 are the keys expected to be 1,
    /// and 25 is NumberOfQuestions.
    /// </summary>
    private const string Defaults = "menu tables 2,5,10; questions 25 at 0; seconds button 0; practice on; sound off; keypad right";

    [Fact]
    public void The_first_showing_stores_nothing_and_every_setting_the_menu_owns_reads_its_default()
    {
        using var menu = HeadlessGame.Start("Menu");

        var expected = new Dictionary<string, int>
        {
            ["twoTimesTable"] = 1, ["threeTimesTable"] = 0, ["fourTimesTable"] = 0, ["fiveTimesTable"] = 1, ["sixTimesTable"] = 0,
            ["sevenTimesTable"] = 0, ["eightTimesTable"] = 0, ["nineTimesTable"] = 0, ["tenTimesTable"] = 1, ["elevenTimesTable"] = 0,
            ["twelveTimesTable"] = 0, ["NumberOfQuestions"] = 25, ["SecondsPerQuestion"] = 0, ["PlayerUsingCustomSettings"] = 0,
            ["TimerSwitch"] = 0, ["KeypadPlacement"] = 1,
        };
        // No setting is expected to be -99, so getting that fallback back from the store shows
        // that the key is absent. Reading through Settings then has to supply the default by
        // itself.
        foreach ((string key, int value) in expected)
        {
            // Shown, not written: a first start writes the settings file only when a choice is made.
            Assert.True(menu.Store.GetInt(key, -99) == -99, $"{key} was stored as {menu.Store.GetInt(key, -99)}");
            // Single throws when a key is missing from Settings.All or listed twice, so the table
            // above also checks the key names.
            int read = Settings.All.Single(s => s.Key == key).Read(menu.Runtime);
            Assert.True(read == value, $"{key} reads {read}, not {value}");
        }

        // Exactly one line is expected: setting up the controls must not report them several
        // times.
        Assert.Equal([Defaults], MenuLines(menu));
        Assert.Equal(0f, menu.Audio.MasterVolume);
        Assert.False(menu.The<GameCustomisation>().Node.ActiveInHierarchy);
        Assert.Empty(menu.Errors);
    }

    [Fact]
    public void After_a_quiz_and_after_a_restart_every_control_shows_the_choices_again()
    {
        using var menu = HeadlessGame.Start("Menu");
        ToggleMan tables = menu.The<ToggleMan>();
        UICode bar = menu.The<UICode>();
        GameCustomisation panel = menu.The<GameCustomisation>();
        // The panel starts closed, so this first call opens it for the changes below; the same
        // call closes it again afterwards.
        bar.ToggleCustomsMenu();
        // Starting from 2, 5, 10, adding 7 and dropping 2 leaves the 5,7,10 of the expected line.
        // Two other tables stay on throughout, so 2 is free to be switched off.
        tables.ToggleComponents.Single(t => t.playerPrefName == TimesTables.sevenTimesTable).IsOn = true;
        tables.ToggleComponents.Single(t => t.playerPrefName == TimesTables.twoTimesTable).IsOn = false;
        // This is the slider's position, not the number of questions: position 2 shows up as
        // "questions 35 at 2".
        panel.questionSlider!.Value = 2;
        panel.SecondsButton[2].Press();
        panel.PracticeToggle!.IsOn = false;
        bar.ToggleSound();
        bar.KeypadLeft!.IsOn = true;
        bar.ToggleCustomsMenu();
        menu.Frame();
        const string chosen = "menu tables 5,7,10; questions 35 at 2; seconds button 2; practice off; sound on; keypad left";
        // Each change may add a line of its own, so only the last one holds all the choices
        // together.
        Assert.Equal(chosen, MenuLines(menu)[^1]);
        Assert.Equal(2, menu.Store.GetInt("TimerSwitch", -1));

        menu.Runtime.LoadScene("Game");
        menu.WaitForScene("Game");
        // Counting the lines first lets Skip leave only those from the second showing of the menu.
        int shownBefore = MenuLines(menu).Count;
        menu.Runtime.LoadScene("Menu");
        menu.WaitForScene("Menu");
        Assert.Equal([chosen], MenuLines(menu).Skip(shownBefore));
        Assert.Equal(1f, menu.Audio.MasterVolume);

        // Only the store is shared with the first game, so whatever this one shows must have been
        // saved.
        using var restarted = HeadlessGame.Start("Menu", store: menu.Store);
        Assert.Equal([chosen], MenuLines(restarted));
        Assert.Equal(1f, restarted.Audio.MasterVolume);
    }

    /// <summary>
    /// The key's name reads the other way round from its effect: 0 gives silence and 1 gives full
    /// volume. A missing value counts as off, and 7 shows that a number other than 0 and 1 still
    /// gives volume 1 rather than 7.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(7, 1f)]
    public void The_stored_sound_setting_holds_before_the_first_frame_of_the_first_scene(int? muted, float volume)
    {
        // Through the program's own wiring (GameSetup with the desktop services), as the window gets it.
        var store = new MemoryPreferenceStore();
        if (muted is int m)
        {
            store.SetInt("Muted", m);
        }

        // Half volume is none of the expected results, so the test fails if setup leaves the
        // device's volume alone.
        var audio = new VolumeAtMusicStart { MasterVolume = 0.5f };
        var sink = new RecordingLogSink();
        using var runtime = new Runtime(new RuntimeOptions { LogSink = sink, Preferences = store, Audio = audio });
        var io = new NoInput();
        float? atFirstLoad = null;
        // The ??= keeps the volume at the first scene load only. The handler has to be added
        // before Install and the first step, or that load could be missed.
        runtime.SceneLoaded.Add(_ => atFirstLoad ??= audio.MasterVolume);

        GameSetup.Install(runtime, new DesktopServices(io, io, new ApproximateTextMeasurer(), audio, new DesktopOptions()));
        runtime.Step();

        Assert.Equal(volume, atFirstLoad);
        Assert.Equal("Splash", runtime.ActiveScene!.Name);
        Assert.Empty(audio.VolumesAtStart);

        // With the sound off the tune is not made at all: nothing plays however long the game runs.
        if (volume == 0)
        {
            // The wait is in real time, not frames, because the tune is made while the game steps;
            // a second without music shows that none was begun.
            var quiet = DateTime.UtcNow.AddSeconds(1);
            while (DateTime.UtcNow < quiet)
            {
                runtime.Step();
                Thread.Sleep(1);
            }

            Assert.False(audio.IsMusicPlaying);
            Assert.Null(audio.Music);
            Assert.Empty(sink.Messages(LogLevel.Error));
            return;
        }

        // The tune is still being made while the opening screen shows; when it arrives it starts once, already at
        // the stored volume: never silence when the sound is on.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Stepping goes on until the music plays or the deadline passes; the assertion after the
        // loop tells the two apart.
        while (!audio.IsMusicPlaying && DateTime.UtcNow < deadline)
        {
            runtime.Step();
            Thread.Sleep(1);
        }

        Assert.True(audio.IsMusicPlaying, "the tune never started");
        Assert.Equal("menu-tune", audio.Music?.Name);
        // A few more frames give a second start the chance to show: the list must then still hold
        // a single volume.
        runtime.StepFrames(3);
        Assert.Equal([volume], audio.VolumesAtStart);
        Assert.Equal(volume, audio.MasterVolume);
        Assert.Empty(sink.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void Every_control_is_at_least_88_reference_units_with_the_panel_closed_or_open_and_at_either_zoom_limit(int width, int height)
    {
        using var menu = HeadlessGame.Start("Menu", width: width, height: height);
        Zoom zoom = menu.The<Zoom>();
        // Both measurements are made zoomed out, first with the panel closed and then open. The
        // frame stepped before each lets the layout follow the change.
        for (int i = 0; i < 4; i++)
        {
            zoom.ZoomOut();
        }

        menu.Frame();
        AssertLargeEnough(menu.Runtime);
        menu.The<UICode>().ToggleCustomsMenu();
        menu.Frame();
        AssertLargeEnough(menu.Runtime);
        Assert.Empty(menu.Errors);
    }

    // What the menu reported of its controls: once they have set themselves up, then after each change.
    private static List<string> MenuLines(HeadlessGame game) => game.Events.Where(e => e.StartsWith("menu ", StringComparison.Ordinal)).ToList();

    private static void AssertLargeEnough(Runtime runtime)
    {
        int checkedControls = 0;
        foreach (Selectable control in runtime.FindAll<Selectable>())
        {
            // Controls that are hidden or switched off take no press, so their size does not
            // matter.
            if (!control.Node.ActiveInHierarchy || !control.Interactable)
            {
                continue;
            }

            RectF bounds = control.Node.Rect.CanvasBounds;
            // The shorter side decides, with half a unit allowed for rounding: if the minimum is
            // 88, 87.6 passes and 87.4 fails.
            Assert.True(
                Math.Min(bounds.Width, bounds.Height) >= Palette.MinTarget - 0.5f,
                $"\"{control.Node.Name}\" is {bounds.Width:0} x {bounds.Height:0} reference units");
            checkedControls++;
        }

        // Without this the check would pass on an empty screen, where the loop finds nothing to
        // measure.
        Assert.True(checkedControls >= 6, $"only {checkedControls} controls were found");
    }

    /// <summary>
    /// One object fills both roles: it reports a fixed window size without any key or pointer
    /// input, and draws nothing.
    /// </summary>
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

    /// <summary>The silent device, noting the master volume each time music starts.</summary>
    private sealed class VolumeAtMusicStart : IAudioDevice
    {
        private readonly SilentAudioDevice _device = new();

        public List<float> VolumesAtStart { get; } = new();

        public bool IsAvailable => _device.IsAvailable;

        public float MasterVolume
        {
            get => _device.MasterVolume;
            set => _device.MasterVolume = value;
        }

        public bool IsMusicPlaying => _device.IsMusicPlaying;

        public AudioClip? Music => _device.Music;

        public void PlayMusic(AudioClip clip)
        {
            // Noted before the call is passed on, while the device still shows its earlier state.
            // Asking again for the clip already playing is not a start: after one start at volume
            // 1 the list stays [1], while a different clip would add an entry.
            if (!_device.IsMusicPlaying || _device.Music != clip)
            {
                VolumesAtStart.Add(_device.MasterVolume);
            }

            _device.PlayMusic(clip);
        }

        public void StopMusic() => _device.StopMusic();

        public void PlayEffect(AudioClip clip) => _device.PlayEffect(clip);

        public void Update() => _device.Update();
    }
}
