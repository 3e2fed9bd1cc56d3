namespace VorlaProgress;

/// <summary>What the history says of one fact.</summary>
public enum MasteryState
{
    /// <summary>Never asked in a saved quiz.</summary>
    NotAsked,

    /// <summary>A wrong answer among the latest tries, or too few quick right ones yet to call it known.</summary>
    Learning,

    /// <summary>Every latest try right, but not all of them quick.</summary>
    Slow,

    /// <summary>Right in each of the last three tries, and quick each time.</summary>
    Known,
}

/// <summary>How a fact's tries become its state, and the map of every fact of tables 2 to 12 by multipliers 2 to 11.</summary>
public static class Mastery
{
    /// <summary>An answer given in less than this is quick.</summary>
    public const double QuickSeconds = 3.0;

    /// <summary>The latest tries that decide a fact's state.</summary>
    public const int TriesThatCount = 3;

    public const int FirstTable = 2;
    public const int LastTable = 12;
    public const int FirstMultiplier = 2;
    public const int LastMultiplier = 11;

    public static bool IsQuick(double seconds) => seconds < QuickSeconds;

    /// <summary>The state of a fact from its tries, newest first (only the first <see cref="TriesThatCount"/> count).</summary>
    public static MasteryState Of(IReadOnlyList<FactTry> newestFirst)
    {
        ArgumentNullException.ThrowIfNull(newestFirst);
        int counted = Math.Min(newestFirst.Count, TriesThatCount);
        if (counted == 0)
        {
            return MasteryState.NotAsked;
        }

        bool allRight = true, allQuick = true;
        for (int i = 0; i < counted; i++)
        {
            allRight &= newestFirst[i].Correct;
            allQuick &= IsQuick(newestFirst[i].Seconds);
        }

        return !allRight ? MasteryState.Learning
            : !allQuick ? MasteryState.Slow
            : counted == TriesThatCount ? MasteryState.Known
            : MasteryState.Learning;
    }

    /// <summary>The map from the tries of any facts, each fact's newest first (as the store gives them).</summary>
    public static MasteryMap Build(IReadOnlyList<FactTry> tries)
    {
        ArgumentNullException.ThrowIfNull(tries);
        var map = new MasteryMap();
        var ofOneFact = new List<FactTry>(TriesThatCount);
        int i = 0;
        while (i < tries.Count)
        {
            FactTry first = tries[i];
            ofOneFact.Clear();
            for (; i < tries.Count && tries[i].Table == first.Table && tries[i].Multiplier == first.Multiplier; i++)
            {
                ofOneFact.Add(tries[i]);
            }

            if (MasteryMap.Holds(first.Table, first.Multiplier))
            {
                map.Set(first.Table, first.Multiplier, Of(ofOneFact));
            }
        }

        return map;
    }

    /// <summary>The map from saved answers in the order they were given (as the store lists them).</summary>
    public static MasteryMap FromAnswers(IReadOnlyList<SavedAnswer> answers)
    {
        ArgumentNullException.ThrowIfNull(answers);
        var tries = new List<FactTry>(answers.Count);
        for (int i = answers.Count - 1; i >= 0; i--)
        {
            AnswerRecord a = answers[i].Answer;
            tries.Add(new FactTry(a.Table, a.Multiplier, a.Correct, a.Seconds));
        }

        // Grouped by fact, newest first within each: the sort is stable and the list runs newest first.
        return Build(tries.OrderBy(t => t.Table).ThenBy(t => t.Multiplier).ToList());
    }

    /// <summary>The map as the store's latest tries show it.</summary>
    public static MasteryMap Read(IHistoryStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Build(store.RecentTries(TriesThatCount));
    }
}

/// <summary>The state of every fact of tables 2 to 12 by multipliers 2 to 11; a fact never asked is <see cref="MasteryState.NotAsked"/>.</summary>
public sealed class MasteryMap
{
    private const int Tables = Mastery.LastTable - Mastery.FirstTable + 1;
    private const int Multipliers = Mastery.LastMultiplier - Mastery.FirstMultiplier + 1;

    private readonly MasteryState[] _states = new MasteryState[Tables * Multipliers];

    public static bool Holds(int table, int multiplier) =>
        table is >= Mastery.FirstTable and <= Mastery.LastTable && multiplier is >= Mastery.FirstMultiplier and <= Mastery.LastMultiplier;

    public MasteryState this[int table, int multiplier] => Holds(table, multiplier) ? _states[Index(table, multiplier)] : MasteryState.NotAsked;

    /// <summary>How many facts are in each state.</summary>
    public int Count(MasteryState state) => _states.Count(s => s == state);

    internal void Set(int table, int multiplier, MasteryState state) => _states[Index(table, multiplier)] = state;

    private static int Index(int table, int multiplier) =>
        ((table - Mastery.FirstTable) * Multipliers) + (multiplier - Mastery.FirstMultiplier);
}
