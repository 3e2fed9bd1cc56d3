namespace VorlaProgress;

/// <summary>
/// Where finished quizzes are kept. Implementations never throw for a storage problem: they say so once in the
/// log and carry on (a save then waits in memory for the next try and reads come back empty), so the game always
/// plays on.
/// </summary>
public interface IHistoryStore
{
    /// <summary>Where the history lives, for people: a file path, or a note that it is kept in memory.</summary>
    string Location { get; }

    /// <summary>
    /// Keeps the quiz and all its answers together, or nothing of it; false when it could not be kept yet (it is then
    /// tried again with the next save, and as the store closes).
    /// </summary>
    bool Save(QuizRecord quiz);

    /// <summary>Up to <paramref name="perFact"/> of the latest tries at every fact asked, each fact's newest first.</summary>
    IReadOnlyList<FactTry> RecentTries(int perFact);

    /// <summary>Every saved quiz with its settings and answers, oldest first.</summary>
    IReadOnlyList<SavedQuiz> Quizzes();

    /// <summary>Every saved answer, oldest quiz first, in the order asked.</summary>
    IReadOnlyList<SavedAnswer> AllAnswers();

    /// <summary>
    /// The same answers in the same order, handed one at a time to <paramref name="visit"/> as they are read, none
    /// kept; how many, or null when the history could not be read. May be called from a worker thread.
    /// </summary>
    int? ForEachAnswer(Action<SavedAnswer> visit);

    /// <summary>Removes every quiz and answer; false when the history could not be cleared.</summary>
    bool Forget();
}
