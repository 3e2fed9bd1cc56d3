using Platform;

namespace VorlaProgress;

/// <summary>
/// The pool of the "Practise weak facts" mode: the chosen length from the chosen tables' facts only, the facts
/// answered wrong lately first, then those answered right but not yet known, then those never asked, then the
/// known ones, each group in random order.
/// No fact comes with its reverse (4 x 3 beside 3 x 4); a fact comes again only once every fact of the chosen
/// tables is in, the weakest first; and no question follows the same question, or its reverse, directly.
/// </summary>
public static class WeakFactsPool
{
    /// <summary>
    /// The questions in the order to ask them, as (table, multiplier); with <paramref name="practice"/>, one more
    /// at the end for the practice question, never the same as the first.
    /// </summary>
    public static List<(int Table, int Multiplier)> Build(IReadOnlyList<int> tables, int length, MasteryMap map, IRandomSource random, bool practice)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(random);
        var candidates = new List<(int Table, int Multiplier)>();
        foreach (int table in tables.Distinct())
        {
            for (int m = Mastery.FirstMultiplier; m <= Mastery.LastMultiplier; m++)
            {
                candidates.Add((table, m));
            }
        }

        if (candidates.Count == 0 || length < 1)
        {
            return [];
        }

        // Random within a group, the weak groups first: the stable sort keeps the shuffle inside each group.
        Shuffle(candidates, random);
        List<(int Table, int Multiplier)> ordered = candidates.OrderBy(f => Rank(map[f.Table, f.Multiplier])).ToList();
        var distinct = new List<(int Table, int Multiplier)>();
        foreach ((int Table, int Multiplier) fact in ordered)
        {
            // Of a fact and its reverse, the one met first stays: the weaker, or either when they rank alike.
            if (!distinct.Exists(d => Same(d, fact)))
            {
                distinct.Add(fact);
            }
        }

        var chosen = distinct.Take(length).ToList();

        // Every fact is in and the quiz wants more: round after round of them, the weakest first in each.
        while (chosen.Count < length)
        {
            var round = new List<(int Table, int Multiplier)>(distinct);
            Shuffle(round, random);
            chosen.AddRange(round.OrderBy(f => Rank(map[f.Table, f.Multiplier])).Take(length - chosen.Count));
        }

        List<(int Table, int Multiplier)> asked = NoneTwiceInARow(chosen);
        if (practice)
        {
            var others = candidates.Where(c => !Same(c, asked[0])).ToList();
            asked.Add(others.Count > 0 ? others[random.Range(0, others.Count)] : asked[0]);
        }

        return asked;
    }

    /// <summary>3 x 4 and 4 x 3 are the same question.</summary>
    public static bool Same((int Table, int Multiplier) a, (int Table, int Multiplier) b) =>
        (a.Table == b.Table && a.Multiplier == b.Multiplier) || (a.Table == b.Multiplier && a.Multiplier == b.Table);

    /// <summary>The order of the groups: answered wrong lately, then right but not yet known, then never asked, then known.</summary>
    private static int Rank(MasteryState state) => state switch
    {
        MasteryState.Learning => 0,
        MasteryState.GettingThere => 1,
        MasteryState.NotAsked => 2,
        _ => 3,
    };

    /// <summary>
    /// The same order as far as it can be kept, each question taken as soon as the one before differs from it;
    /// when only the same question is left, it goes into the earliest gap between two others.
    /// </summary>
    private static List<(int Table, int Multiplier)> NoneTwiceInARow(List<(int Table, int Multiplier)> order)
    {
        var pending = new List<(int Table, int Multiplier)>(order);
        var result = new List<(int Table, int Multiplier)>(order.Count);
        while (pending.Count > 0)
        {
            int next = result.Count == 0 ? 0 : pending.FindIndex(p => !Same(p, result[^1]));
            if (next >= 0)
            {
                result.Add(pending[next]);
                pending.RemoveAt(next);
                continue;
            }

            (int Table, int Multiplier) fact = pending[0];
            pending.RemoveAt(0);
            int gap = Enumerable.Range(0, result.Count + 1)
                .FirstOrDefault(p => (p == 0 || !Same(result[p - 1], fact)) && (p == result.Count || !Same(result[p], fact)), -1);

            // No gap at all means every question asked is this one: nothing can keep them apart.
            result.Insert(gap >= 0 ? gap : result.Count, fact);
        }

        return result;
    }

    private static void Shuffle<T>(List<T> list, IRandomSource random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
