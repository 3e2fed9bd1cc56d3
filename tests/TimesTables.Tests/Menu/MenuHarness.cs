/*
 * Builds the customisation panel, the table switches and a row of buttons by hand on a headless
 * runtime, so that a test can drive these components without the menu scene. The constructor
 * writes the given settings to the in-memory store before it creates the runtime, and the build
 * methods then hang nodes and components on that runtime. A panel from BuildPanel can be handed to
 * BuildTables, which links each switch to it. The store, the audio device and the log sink stay
 * exposed, so a test can read what the components did to them.
 */
using Platform;
using Platform.Storage;

namespace GameTests.Menu;

/// <summary>
/// A headless runtime with an in-memory store that a test may fill before the menu's pieces are built, as a
/// stored file would be on a later start.
/// </summary>
internal sealed class MenuHarness : IDisposable
{
    public static readonly TimesTables[] AllTables =
    {
        TimesTables.twoTimesTable, TimesTables.threeTimesTable, TimesTables.fourTimesTable, TimesTables.fiveTimesTable,
        TimesTables.sixTimesTable, TimesTables.sevenTimesTable, TimesTables.eightTimesTable, TimesTables.nineTimesTable,
        TimesTables.tenTimesTable, TimesTables.elevenTimesTable, TimesTables.twelveTimesTable,
    };

    public static readonly int[] SecondsValues = { 0, 6, 8, 10, 12, 14 };

    /// <summary>
    /// Property initialisers run before this body, so the store, the audio device and the log sink
    /// already exist here. A key given twice keeps its later value.
    /// </summary>
    public MenuHarness(params (string Key, int Value)[] stored)
    {
        foreach ((string key, int value) in stored)
        {
            Store.SetInt(key, value);
        }

        // Half volume differs from both silence and full volume, so a test can tell whether a
        // component has set it.
        Audio.MasterVolume = 0.5f;
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = new FixedStepClock(1.0 / 60.0),
            LogSink = LogSink,
            Preferences = Store,
            Audio = Audio,
        });
    }

    public MemoryPreferenceStore Store { get; } = new();

    public SilentAudioDevice Audio { get; } = new();

    public RecordingLogSink LogSink { get; } = new();

    public Runtime Runtime { get; }

    public IEnumerable<string> Errors => LogSink.Messages(LogLevel.Error);

    /// <summary>
    /// The smallest int is passed as the fallback and read back as "absent", so a key that really
    /// held that number would also give null.
    /// </summary>
    public int? Stored(string key) => Store.GetInt(key, int.MinValue) is var v && v == int.MinValue ? null : v;

    /// <summary>The customisation panel with its slider, practice switch, count text and six seconds buttons bound as in the menu.</summary>
    public GameCustomisation BuildPanel(bool wholeNumbers = true)
    {
        Node panel = Runtime.CreateNode("Panel");
        var customisation = panel.AddComponent(new GameCustomisation
        {
            EnabledColour = Color.FromHex("#F0E442"),
            DisabledColour = Color.White,
            questionSlider = panel.CreateChild("Slider").AddComponent(new Slider { Min = 0, Max = 5, WholeNumbers = wholeNumbers }),
            PracticeToggle = panel.CreateChild("Practice").AddComponent(new Toggle()),
            qSliderNum = panel.CreateChild("Count").AddComponent(new Label()),
        });
        // The buttons join the list in the order of SecondsValues, so index 2 is the 8 second
        // button.
        foreach (int seconds in SecondsValues)
        {
            Node node = panel.CreateChild($"Seconds{seconds}");
            node.AddComponent(new Image(Color.White));
            var button = node.AddComponent(new Button());
            // Each pass of the loop has its own variable, so the handler keeps the seconds of its
            // own button.
            button.Clicked.Add(() => customisation.SetNumberOfSecondsPerQuestion(seconds));
            customisation.SecondsButton.Add(button);
        }

        return customisation;
    }

    /// <summary>Eleven table switches in table order under one group; <paramref name="onByDefault"/> lists the defaults that are on.</summary>
    public ToggleMan BuildTables(GameCustomisation? customisation, params TimesTables[] onByDefault)
    {
        Node grid = Runtime.CreateNode("Grid");
        var group = grid.AddComponent(new ToggleMan());
        foreach (TimesTables table in AllTables)
        {
            Node node = grid.CreateChild(table.ToString());
            node.AddComponent(new Image(Color.White));
            // The switches are added in table order, so index 0 of the group is the two times
            // table; a null customisation leaves them without a panel.
            group.ToggleComponents.Add(node.AddComponent(new SettingsToggle
            {
                defaultValue = onByDefault.Contains(table),
                playerPrefName = table,
                text = node.CreateChild("Caption").AddComponent(new Label()),
                gameCustomisation = customisation,
            }));
        }

        return group;
    }

    public TimerSliderSwitch BuildRow(int buttons)
    {
        Node node = Runtime.CreateNode("Row");
        var row = node.AddComponent(new TimerSliderSwitch());
        // ToArray runs the selection once, so each position gets a single node; zero buttons give
        // an empty array.
        row.timerButtons = Enumerable.Range(0, buttons).Select(i =>
        {
            Node b = node.CreateChild($"Position{i}");
            b.AddComponent(new Image(Color.White));
            return b.AddComponent(new Button());
        }).ToArray();
        return row;
    }

    public void Dispose() => Runtime.Dispose();
}
