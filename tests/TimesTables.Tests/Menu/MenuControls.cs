using System.Numerics;
using GameKit;
using Platform;
using Platform.Storage;
using TimesTablesApp.Screens;

namespace GameTests.Menu;

/// <summary>Where the real menu's controls are, and the readings and moves its tests share.</summary>
internal static class MenuControls
{
    public const string Board = "MenuCanvas/Board";
    public const string Bar = Board + "/SettingsBar";
    public const string SoundButton = Bar + "/SoundButton";
    public const string SettingsButton = Bar + "/CustomisationButton";
    public const string Grid = Board + "/Tables/TablesGrid";
    public const string Summary = Board + "/Summary";
    public const string Panel = "PanelCanvas/CustomisationPanel";
    public const string Backdrop = "PanelCanvas/Backdrop";
    public const string Card = Panel + "/Card";
    public const string Slider = Card + "/QuestionSlider";
    public const string Count = Card + "/QuestionCount";
    public const string Practice = Card + "/Practice";

    public static readonly TimesTables[] AllTables =
    {
        TimesTables.twoTimesTable, TimesTables.threeTimesTable, TimesTables.fourTimesTable, TimesTables.fiveTimesTable,
        TimesTables.sixTimesTable, TimesTables.sevenTimesTable, TimesTables.eightTimesTable, TimesTables.nineTimesTable,
        TimesTables.tenTimesTable, TimesTables.elevenTimesTable, TimesTables.twelveTimesTable,
    };

    /// <summary>The seconds of the panel's buttons, in their order (the tests' own table, not the game's).</summary>
    public static readonly int[] SecondsChoices = StoredSettings.Allowed[Settings.SecondsPerQuestion.Key];

    /// <summary>The slide-switch row's tints (the row's own, not the palette's).</summary>
    public static readonly Color NotchSelected = new(0.09f, 0.196f, 0.369f, 1f);
    public static readonly Color NotchUnselected = new(0.375f, 0.45f, 0.6f, 1f);

    public static string Switch(TimesTables table) => $"{Grid}/TimesTableToggle{table}";

    public static string SecondsButton(int seconds) => $"{Card}/SecondsButtons/Seconds{seconds}";

    /// <summary>The stored value, or null when the key is absent.</summary>
    public static int? Stored(this HeadlessGame game, string key) => Stored(game.Store, key);

    public static int? Stored(IPreferenceStore store, string key) =>
        store.GetInt(key, int.MinValue) is var v && v == int.MinValue ? null : v;

    /// <summary>The same store started again, as on the child's next visit.</summary>
    public static HeadlessGame Restart(this HeadlessGame game, int width = 1920, int height = 1080) =>
        HeadlessGame.Start("Menu", store: game.Store, width: width, height: height);

    /// <summary>Every table stored on or off: the first <paramref name="on"/> in table order on.</summary>
    public static (string Key, int Value)[] FirstTablesOn(int on, params (string Key, int Value)[] more) =>
        AllTables.Select((t, i) => (t.ToString(), i < on ? 1 : 0)).Concat(more).ToArray();

    /// <summary>
    /// The tables whose switches show on: blue face, white caption and the tick. Every switch must show
    /// one look or the other, and the look must agree with the switch's state.
    /// </summary>
    public static TimesTables[] TablesShownOn(this HeadlessGame game)
    {
        var on = new List<TimesTables>();
        foreach (TimesTables table in AllTables)
        {
            string path = Switch(table);
            bool blue = game.ColorOf(path) == Palette.Primary;
            Assert.True(blue || game.ColorOf(path) == Palette.Secondary, $"{table} has the face {game.ColorOf(path)}");
            Assert.Equal(blue ? Palette.OnPrimary : Palette.Primary, game.Get<Label>(path + "/Caption").Color);
            Assert.Equal(blue, game.Get<Image>(path + "/Tick").Enabled);
            Assert.Equal(blue, game.Get<SettingsToggle>(path).IsOn);
            if (blue)
            {
                on.Add(table);
            }
        }

        return on.ToArray();
    }

    public static bool CanTap(this HeadlessGame game, TimesTables table) => game.Get<SettingsToggle>(Switch(table)).Interactable;

    /// <summary>A tap wherever the switch is, taken or not (a locked switch turns nothing down).</summary>
    public static void Tap(this HeadlessGame game, TimesTables table) => game.ClickAt(game.PixelRect(Switch(table)).Center);

    /// <summary>The seconds whose buttons show the highlight; every other button shows the plain face.</summary>
    public static int[] HighlightedSeconds(this HeadlessGame game)
    {
        Assert.All(SecondsChoices, s => Assert.Contains(game.ColorOf(SecondsButton(s)), new[] { Palette.ChosenSeconds, Palette.Secondary }));
        return SecondsChoices.Where(s => game.ColorOf(SecondsButton(s)) == Palette.ChosenSeconds).ToArray();
    }

    /// <summary>The seconds whose buttons show the slide switch's notch as selected.</summary>
    public static int[] NotchedSeconds(this HeadlessGame game)
    {
        Assert.All(SecondsChoices, s => Assert.Contains(game.ColorOf(SecondsButton(s) + "/Notch"), new[] { NotchSelected, NotchUnselected }));
        return SecondsChoices.Where(s => game.ColorOf(SecondsButton(s) + "/Notch") == NotchSelected).ToArray();
    }

    public static bool PracticeShownOn(this HeadlessGame game)
    {
        bool ticked = game.Get<Image>(Practice + "/Box/Tick").Enabled;
        Assert.Equal(ticked, game.Get<Toggle>(Practice).IsOn);
        return ticked;
    }

    public static float SliderValue(this HeadlessGame game) => game.Get<Slider>(Slider).Value;

    /// <summary>The pixel on the question slider's track that stands for a value from 0 to 5 (the handle's travel).</summary>
    public static Vector2 SliderPixel(this HeadlessGame game, float value)
    {
        RectF r = game.PixelRect(Slider);
        float inset = r.Height / 2;
        return new Vector2(r.X + inset + (value / 5 * (r.Width - (2 * inset))), r.Y + (r.Height / 2));
    }

    /// <summary>
    /// Opens the customisation panel with the settings bar's button, as a child would, and waits while its
    /// freshly shown controls still ignore the pointer.
    /// </summary>
    public static void OpenPanel(this HeadlessGame game)
    {
        game.Click(SettingsButton);
        Assert.True(game.IsShown(Card), "the customisation panel did not open");
        game.RealSeconds(Selectable.FreshControlSeconds);
    }

    /// <summary>The menu's last report of what its controls show.</summary>
    public static string LastMenuLine(this HeadlessGame game) => game.Events.Last(e => e.StartsWith("menu ", StringComparison.Ordinal));
}

/// <summary>
/// A bare runtime with an in-memory store, for the few component contracts that the real menu does not
/// author (a slider that is not whole-numbered, a row of another length, zoom limits of its own).
/// </summary>
internal sealed class ComponentBench : IDisposable
{
    public ComponentBench(params (string Key, int Value)[] stored)
    {
        foreach ((string key, int value) in stored)
        {
            Store.SetInt(key, value);
        }

        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = new FixedStepClock(HeadlessGame.FrameSeconds),
            LogSink = Log,
            Preferences = Store,
        });
    }

    public MemoryPreferenceStore Store { get; } = new();

    public RecordingLogSink Log { get; } = new();

    public Runtime Runtime { get; }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public int? Stored(string key) => MenuControls.Stored(Store, key);

    public void Dispose() => Runtime.Dispose();
}
