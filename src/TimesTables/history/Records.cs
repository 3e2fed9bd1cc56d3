namespace VorlaProgress;

/// <summary>
/// One answer of a finished quiz: the question (table times multiplier, as the child saw it), the text given
/// (empty when nothing was typed), whether it was right, how long it took in game time, and when it was given.
/// </summary>
public sealed record AnswerRecord(int Table, int Multiplier, string Given, bool Correct, double Seconds, DateTimeOffset AnsweredAt);

/// <summary>A finished quiz with the settings it was played with and every counted answer, in the order asked.</summary>
public sealed record QuizRecord(
    DateTimeOffset FinishedAt,
    IReadOnlyList<int> Tables,
    int QuestionCount,
    int SecondsPerQuestion,
    bool PracticeQuestion,
    bool WeakFactsFirst,
    IReadOnlyList<AnswerRecord> Answers);

/// <summary>A saved quiz with its number in the history.</summary>
public sealed record SavedQuiz(long Id, QuizRecord Quiz);

/// <summary>An answer as the history keeps it: its quiz (number and end), its place in the quiz (from 1) and the answer.</summary>
public sealed record SavedAnswer(long QuizId, DateTimeOffset QuizFinishedAt, int Position, AnswerRecord Answer);

/// <summary>One try at a fact, for the mastery map: the question, whether it was right and how long it took.</summary>
public readonly record struct FactTry(int Table, int Multiplier, bool Correct, double Seconds);
