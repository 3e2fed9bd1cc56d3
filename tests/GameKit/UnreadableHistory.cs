using VorlaProgress;

namespace GameKit;

/// <summary>A history that can never be read or written, as a file held by another program or from a later version is.</summary>
public sealed class UnreadableHistory : IHistoryStore
{
    public string Location => "a history that cannot be read";

    public bool Save(QuizRecord quiz) => false;

    public IReadOnlyList<FactTry> RecentTries(int perFact) => [];

    public IReadOnlyList<SavedQuiz> Quizzes() => [];

    public IReadOnlyList<SavedAnswer> AllAnswers() => [];

    public int? ForEachAnswer(Action<SavedAnswer> visit) => null;

    public bool Forget() => false;
}
