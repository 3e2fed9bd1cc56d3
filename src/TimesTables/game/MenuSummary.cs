using System.Globalization;
using Platform;

/// <summary>One line under the play button saying what the next quiz will be like; follows the store.</summary>
public class MenuSummary : Component
{
    public Label? label;

    private (int Count, int Seconds, bool Practice)? _shown;

    /// <summary>The line for a set of choices, for example "25 questions, no timer, practice question on".</summary>
    public static string Describe(int count, int seconds, bool practice) => string.Format(
        CultureInfo.InvariantCulture,
        "{0} questions, {1}, practice question {2}",
        count,
        seconds > 0 ? string.Format(CultureInfo.InvariantCulture, "{0} s per question", seconds) : "no timer",
        practice ? "on" : "off");

    protected override void OnUpdate()
    {
        // Reading three numbers is cheap; the text is rebuilt only when one of them changed.
        var now = (
            GameManager.EffectiveQuizLength(Runtime.Preferences.GetInt(PreferenceKeys.NumberOfQuestions, 25)),
            Runtime.Preferences.GetInt(PreferenceKeys.SecondsPerQuestion, 0),
            Runtime.Preferences.GetInt(PreferenceKeys.PracticeQuestionEnabled, 1) == 1);
        if (_shown == now || label is null)
        {
            return;
        }

        _shown = now;
        label.Text = Describe(now.Item1, now.Item2, now.Item3);
    }
}
