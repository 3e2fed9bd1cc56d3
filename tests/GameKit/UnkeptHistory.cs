using VorlaProgress;

namespace GameKit;

/// <summary>A history that can keep nothing, as one on a full or read-only disc: every save is refused at once.</summary>
public sealed class UnkeptHistory : IHistoryStore
{
    /// <summary>How many saves were asked for.</summary>
    public int Saves { get; private set; }

    public string Location => "nowhere (a test)";

    public bool Save(QuizRecord quiz)
    {
        Saves++;
        return false;
    }

    public IReadOnlyList<FactTry> RecentTries(int perFact) => [];

    public IReadOnlyList<SavedQuiz> Quizzes() => [];

    public IReadOnlyList<SavedAnswer> AllAnswers() => [];

    public int? ForEachAnswer(Action<SavedAnswer> visit) => null;

    public bool Forget() => false;
}
