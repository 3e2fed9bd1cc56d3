/// <summary>The texts of the fixed preference keys, in one place; a table's key is the name of its <see cref="TimesTables"/> value.</summary>
public static class PreferenceKeys
{
    public const string NumberOfQuestions = "NumberOfQuestions";
    public const string SecondsPerQuestion = "SecondsPerQuestion";
    public const string PracticeQuestionEnabled = "PracticeQuestionEnabled";
    public const string PlayerUsingCustomSettings = "PlayerUsingCustomSettings";
    public const string TimerSwitch = "TimerSwitch";

    /// <summary>1 (any non-zero value) means sound on; the name is historical.</summary>
    public const string Muted = "Muted";
    public const string KeypadPlacement = "KeypadPlacement";

    /// <summary>1: the quiz draws the facts the history marks as weak first (the "Practise weak facts" switch); off by default.</summary>
    public const string PractiseWeakFacts = "PractiseWeakFacts";

    /// <summary>Every key the game stores: the fixed ones and one per table.</summary>
    public static IReadOnlyList<string> All { get; } =
        [NumberOfQuestions, SecondsPerQuestion, PracticeQuestionEnabled, PlayerUsingCustomSettings, TimerSwitch, Muted, KeypadPlacement, PractiseWeakFacts, .. Enum.GetNames<TimesTables>()];
}
