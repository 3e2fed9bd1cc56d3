using System.Globalization;
using Platform;

/// <summary>One line under the play button saying what the next quiz will be like; follows the store.</summary>
public class MenuSummary : Component
{
    public Label? label;

    private (int Count, int Seconds, bool Practice, bool WeakFacts)? _shown;

    /// <summary>The line for a set of choices, for example "25 questions, no timer, practice question on".</summary>
    public static string Describe(int count, int seconds, bool practice) => Describe(count, seconds, practice, weakFacts: false);

    /// <summary>As the other, with ", weak facts first" at the end when that mode is on.</summary>
    public static string Describe(int count, int seconds, bool practice, bool weakFacts) => Texts.Format(
        TextName.Summary,
        Texts.Number(count),
        seconds > 0 ? Texts.Format(TextName.SummaryPerQuestion, Texts.Seconds(seconds)) : Texts.Get(TextName.SummaryNoTimer),
        Texts.Get(practice ? TextName.On : TextName.Off),
        weakFacts ? Texts.Get(TextName.SummaryWeakFacts) : string.Empty);

    protected override void OnUpdate()
    {
        // Reading four numbers is cheap; the text is rebuilt only when one of them changed.
        var now = (
            GameManager.EffectiveQuizLength(Settings.NumberOfQuestions.Read(Runtime)),
            Settings.SecondsPerQuestion.Read(Runtime),
            Settings.PracticeQuestionEnabled.IsOn(Runtime),
            Settings.PractiseWeakFacts.IsOn(Runtime));
        if (_shown == now || label is null)
        {
            return;
        }

        _shown = now;
        label.Text = Describe(now.Item1, now.Item2, now.Item3, now.Item4);
    }
}
