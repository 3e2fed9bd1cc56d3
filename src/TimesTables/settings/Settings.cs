using Platform;
using Platform.Storage;

/// <summary>
/// One stored setting: its key, the value a reader gets when the key is absent, the values the game's controls
/// write (in the order the controls show them), and an event raised on every write made through it. It reads the
/// store at each access and keeps nothing: two copies of the game share one file, each writing only what it changed.
/// </summary>
public class Setting
{
    // Per runtime: two games in one process (tests, tools) must never hear each other's changes.
    private readonly RuntimeLocal<GameEvent<int>> _changed = new();

    public Setting(string key, int defaultValue, IReadOnlyList<int> values)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(values);
        Key = key;
        Default = defaultValue;
        Values = values;
    }

    public string Key { get; }

    public int Default { get; }

    /// <summary>Every value a control writes. A stored value outside them is still read as it is.</summary>
    public IReadOnlyList<int> Values { get; }

    public int Read(Runtime runtime) => Read(Store(runtime));

    public int Read(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(Key, Default);
    }

    /// <summary>For the readers that deliberately take another default than <see cref="Default"/> for an absent key.</summary>
    public int Read(Runtime runtime, int orIfAbsent) => Store(runtime).GetInt(Key, orIfAbsent);

    /// <summary>Stores the value at once, then tells this runtime's listeners what was written.</summary>
    public void Write(Runtime runtime, int value)
    {
        Store(runtime).SetInt(Key, value);
        _changed.Get(runtime)?.Raise(value);
    }

    /// <summary>Raised with the value after each <see cref="Write"/> in this runtime (not for writes made to the store directly).</summary>
    public GameEvent<int> Changed(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameEvent<int>? changed = _changed.Get(runtime);
        if (changed is null)
        {
            changed = new GameEvent<int>();
            _changed.Set(runtime, changed);
        }

        return changed;
    }

    /// <summary>The place of a value among <see cref="Values"/>; a value no control writes takes the first place.</summary>
    public int PlaceOf(int value)
    {
        for (int i = 0; i < Values.Count; i++)
        {
            if (Values[i] == value)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The value at a place among <see cref="Values"/>; a place outside them gives <see cref="Default"/>.</summary>
    public int ValueAt(int place) => place >= 0 && place < Values.Count ? Values[place] : Default;

    private static IPreferenceStore Store(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Preferences;
    }
}

/// <summary>A setting that is on or off, stored as 1 or 0.</summary>
public sealed class OnOffSetting : Setting
{
    private readonly bool _anyNonZeroIsOn;

    /// <param name="anyNonZeroIsOn">Whether a stored value other than 0 and 1 reads as on; otherwise only 1 is on.</param>
    public OnOffSetting(string key, bool onByDefault, bool anyNonZeroIsOn = false)
        : base(key, onByDefault ? 1 : 0, [0, 1])
    {
        _anyNonZeroIsOn = anyNonZeroIsOn;
    }

    public bool DefaultOn => Default != 0;

    public bool IsOn(int stored) => _anyNonZeroIsOn ? stored != 0 : stored == 1;

    public bool IsOn(Runtime runtime) => IsOn(Read(runtime));

    public bool IsOn(IPreferenceStore store) => IsOn(Read(store));

    public bool IsOn(Runtime runtime, bool orIfAbsent) => IsOn(Read(runtime, orIfAbsent ? 1 : 0));

    public void Write(Runtime runtime, bool on) => Write(runtime, on ? 1 : 0);
}

/// <summary>Every setting the game stores, each declared once: its key, its default and the values its control writes.</summary>
public static class Settings
{
    /// <summary>The question slider's counts; a stored count outside them is asked as it is (see <see cref="GameManager.EffectiveQuizLength"/>).</summary>
    public static readonly Setting NumberOfQuestions = new("NumberOfQuestions", 25, [25, 30, 35, 40, 45, 50]);

    /// <summary>The seconds buttons' lengths of the countdown, 0 for none.</summary>
    public static readonly Setting SecondsPerQuestion = new("SecondsPerQuestion", 0, [0, 6, 8, 10, 12, 14]);

    public static readonly OnOffSetting PracticeQuestionEnabled = new("PracticeQuestionEnabled", onByDefault: true);

    /// <summary>Written as 1 by every choice in the panel; while it reads 0 a count or seconds other than the defaults (an older version's) is set back to them.</summary>
    public static readonly Setting PlayerUsingCustomSettings = new("PlayerUsingCustomSettings", 0, [1]);

    /// <summary>The position of the seconds row's notch, one per seconds button; by default that of the default seconds.</summary>
    public static readonly Setting TimerSwitch = new("TimerSwitch", SecondsPerQuestion.PlaceOf(SecondsPerQuestion.Default), Places(SecondsPerQuestion));

    /// <summary>Sound on: any non-zero value; absent or 0 means silent. The key's name is historical.</summary>
    public static readonly OnOffSetting Sound = new("Muted", onByDefault: false, anyNonZeroIsOn: true);

    public const int KeypadLeft = 0;
    public const int KeypadRight = 1;

    /// <summary>Which side of the question the keypad stands: <see cref="KeypadLeft"/>, anything else right.</summary>
    public static readonly Setting KeypadPlacement = new("KeypadPlacement", KeypadRight, [KeypadLeft, KeypadRight]);

    /// <summary>The quiz draws the facts the history marks as weak first (the "Practise weak facts" switch).</summary>
    public static readonly OnOffSetting PractiseWeakFacts = new("PractiseWeakFacts", onByDefault: false);

    /// <summary>The language: 0 follows the system's, any other value is one language's fixed index (never renumbered).</summary>
    public static readonly Setting Language = new("Language", GameTexts.Languages.FollowSystem, [GameTexts.Languages.FollowSystem, .. GameTexts.Languages.All.Select(l => l.Index)]);

    /// <summary>The game speaks its questions and results (the "Read aloud" switch); only heard where a voice exists.</summary>
    public static readonly OnOffSetting ReadAloud = new("ReadAloud", onByDefault: false);

    // The tables a new player starts with, switched on in the menu.
    private static readonly TimesTables[] s_startingTables = [TimesTables.twoTimesTable, TimesTables.fiveTimesTable, TimesTables.tenTimesTable];

    private static readonly Dictionary<TimesTables, OnOffSetting> s_tables = Enum.GetValues<TimesTables>()
        .ToDictionary(t => t, t => new OnOffSetting(t.ToString(), onByDefault: s_startingTables.Contains(t)));

    /// <summary>Every setting, the fixed ones first, then one per table in table order.</summary>
    public static IReadOnlyList<Setting> All { get; } =
    [
        NumberOfQuestions, SecondsPerQuestion, PracticeQuestionEnabled, PlayerUsingCustomSettings, TimerSwitch, Sound,
        KeypadPlacement, PractiseWeakFacts, Language, ReadAloud, .. Enum.GetValues<TimesTables>().Select(t => s_tables[t]),
    ];

    /// <summary>The settings that stay the machine's whoever plays; every other one is kept for each profile.</summary>
    public static IReadOnlyList<Setting> MachineWide { get; } = [Sound];

    /// <summary>Every key the game stores.</summary>
    public static IReadOnlyList<string> Keys { get; } = All.Select(s => s.Key).ToArray();

    /// <summary>A table's switch, stored under the table's own name; its default is the menu switch's.</summary>
    public static OnOffSetting Table(TimesTables table) => s_tables[table];

    /// <summary>Marks the player as having chosen: the first-run defaults are then never written again.</summary>
    public static void MarkCustomised(Runtime runtime) => PlayerUsingCustomSettings.Write(runtime, 1);

    private static int[] Places(Setting of) => Enumerable.Range(0, of.Values.Count).ToArray();
}
