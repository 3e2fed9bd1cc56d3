namespace VorlaProgress;

/// <summary>What the history says of one fact, from least to most learnt (the order compares them).</summary>
public enum MasteryState
{
    /// <summary>Never asked in a saved quiz.</summary>
    NotAsked,

    /// <summary>The latest answer was wrong.</summary>
    Learning,

    /// <summary>The latest answer was right, but not yet right and quick three times in a row.</summary>
    GettingThere,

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

    /// <summary>
    /// The state of a fact from its tries, newest first (only the first <see cref="TriesThatCount"/> count). The
    /// latest answer decides between learning and getting there, so a right answer, quick or slow, always shows
    /// as progress; a slow one only keeps the fact from being known.
    /// </summary>
    public static MasteryState Of(IReadOnlyList<FactTry> newestFirst)
    {
        ArgumentNullException.ThrowIfNull(newestFirst);
        if (newestFirst.Count == 0)
        {
            return MasteryState.NotAsked;
        }

        if (!newestFirst[0].Correct)
        {
            return MasteryState.Learning;
        }

        if (newestFirst.Count < TriesThatCount)
        {
            return MasteryState.GettingThere;
        }

        for (int i = 0; i < TriesThatCount; i++)
        {
            if (!newestFirst[i].Correct || !IsQuick(newestFirst[i].Seconds))
            {
                return MasteryState.GettingThere;
            }
        }

        return MasteryState.Known;
    }

    /// <summary>The state's word in the events line ("mastery 2 x 3 known, 7 x 8 getting there").</summary>
    public static string Word(MasteryState state) => state switch
    {
        MasteryState.Learning => "learning",
        MasteryState.GettingThere => "getting there",
        MasteryState.Known => "known",
        _ => "not asked",
    };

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
