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

    /// <summary>
    /// As <see cref="Save"/>, without making the caller wait for the disk: quizzes handed over are written in the
    /// order given, and a read started later sees them (or waits for them). The task says whether it was kept; it
    /// may complete on a worker thread. A store with nothing slow to wait on keeps the quiz before it returns.
    /// </summary>
    Task<bool> SaveInBackground(QuizRecord quiz) => Task.FromResult(Save(quiz));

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
