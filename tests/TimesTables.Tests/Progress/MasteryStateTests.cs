using System.Globalization;
using VorlaProgress;

namespace GameTests.Progress;

/// <summary>What the history says of one fact, from its tries.</summary>
public sealed class MasteryStateTests
{
    /// <summary>Tries oldest first: R (right) or W (wrong) and the seconds taken, for example "R2.1 W0.8".</summary>
    [Theory]
    [InlineData("", MasteryState.NotAsked)]
    [InlineData("W1.0", MasteryState.Learning)]
    [InlineData("W40.0", MasteryState.Learning)]
    [InlineData("R0.6", MasteryState.GettingThere)]
    [InlineData("R30.0", MasteryState.GettingThere)]
    [InlineData("R1.0 R1.0", MasteryState.GettingThere)]
    [InlineData("R1.0 R2.0 R2.9", MasteryState.Known)]
    [InlineData("R1.0 R2.0 R2.9 W1.0", MasteryState.Learning)]
    [InlineData("R1.0 W1.0", MasteryState.Learning)]
    [InlineData("W1.0 R1.0", MasteryState.GettingThere)]
    [InlineData("W1.0 R1.0 R1.0", MasteryState.GettingThere)]
    [InlineData("W1.0 R1.0 R1.0 R1.0", MasteryState.Known)]
    [InlineData("R1.0 R1.0 R4.0", MasteryState.GettingThere)]
    [InlineData("R4.0 R1.0 R1.0 R1.0", MasteryState.Known)]
    [InlineData("R3.0 R3.0 R3.0", MasteryState.GettingThere)]
    [InlineData("R1.0 R1.0 R1.0 R6.0 R1.0", MasteryState.GettingThere)]
    [InlineData("R1.0 R1.0 R1.0 W1.0 R1.0 R1.0 R1.0", MasteryState.Known)]
    public void A_facts_state_comes_from_its_latest_answer_and_its_last_three_tries(string tries, MasteryState expected)
    {
        List<FactTry> oldestFirst = Parse(7, 8, tries);
        Assert.Equal(expected, Mastery.Of(Enumerable.Reverse(oldestFirst).ToList()));

        // The same tries saved as quizzes and read back through the store give the same state on the map.
        using SqliteHistoryStore store = Histories.With(oldestFirst.Select(t => Histories.Quiz((7, 8, t.Correct, t.Seconds))).ToArray());
        MasteryMap map = Mastery.Read(store);
        Assert.Equal(expected, map[7, 8]);
        Assert.Equal(MasteryState.NotAsked, map[8, 7]);
        Assert.Equal(expected == MasteryState.NotAsked ? 110 : 109, map.Count(MasteryState.NotAsked));
    }

    /// <summary>
    /// Over every history of up to four tries, each wrong, right but slow or right and quick: a better answer (the
    /// latest or any earlier one) never leaves the fact lower on the map than a worse one in its place.
    /// </summary>
    [Fact]
    public void A_better_answer_never_ranks_a_fact_below_a_worse_one()
    {
        FactTry[] worseToBetter = [new(7, 8, false, 1), new(7, 8, true, 30), new(7, 8, true, 0.6)];
        var histories = new List<FactTry[]> { Array.Empty<FactTry>() };
        for (int length = 1; length <= 4; length++)
        {
            histories.AddRange(histories.Where(h => h.Length == length - 1).SelectMany(h => worseToBetter.Select(t => (FactTry[])[.. h, t])).ToList());
        }

        static MasteryState Of(FactTry[] oldestFirst) => Mastery.Of(Enumerable.Reverse(oldestFirst).ToList());
        int compared = 0;
        foreach (FactTry[] history in histories)
        {
            for (int i = 0; i < history.Length; i++)
            {
                int kind = Array.IndexOf(worseToBetter, history[i]);
                for (int better = kind + 1; better < worseToBetter.Length; better++)
                {
                    FactTry[] improved = [.. history];
                    improved[i] = worseToBetter[better];
                    Assert.True(Of(improved) >= Of(history), $"{Show(improved)} shows {Of(improved)}, below {Of(history)} for {Show(history)}");
                    compared++;
                }
            }
        }

        Assert.True(compared > 300, $"only {compared} pairs compared");

        // A right answer always shows above a wrong one, and one quick right answer is progress at once.
        Assert.True(MasteryState.GettingThere > MasteryState.Learning && MasteryState.Learning > MasteryState.NotAsked);
        Assert.Equal(MasteryState.GettingThere, Of([worseToBetter[2]]));

        static string Show(FactTry[] tries) => string.Join(' ', tries.Select(t => (t.Correct ? "R" : "W") + t.Seconds.ToString(CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Every_fact_keeps_its_own_tries_when_quizzes_mix_them()
    {
        using SqliteHistoryStore store = Histories.With(
            Histories.Quiz((2, 3, true, 1), (3, 2, true, 1), (12, 11, true, 9)),
            Histories.Quiz((2, 3, true, 1), (3, 2, false, 1), (2, 11, false, 1)),
            Histories.Quiz((2, 3, true, 1), (3, 2, true, 1), (2, 11, false, 1), (5, 5, false, 1)));
        MasteryMap map = Mastery.Read(store);
        Assert.Equal(MasteryState.Known, map[2, 3]);
        Assert.Equal(MasteryState.GettingThere, map[3, 2]);
        Assert.Equal(MasteryState.GettingThere, map[12, 11]);
        Assert.Equal(MasteryState.Learning, map[2, 11]);
        Assert.Equal(MasteryState.Learning, map[5, 5]);
        Assert.Equal((105, 2, 2, 1), (map.Count(MasteryState.NotAsked), map.Count(MasteryState.Learning), map.Count(MasteryState.GettingThere), map.Count(MasteryState.Known)));

        // The report reads every answer instead of the latest tries; it must come to the same map.
        MasteryMap fromAnswers = Mastery.FromAnswers(store.AllAnswers());
        Assert.All(Facts(), f => Assert.Equal(map[f.Table, f.Multiplier], fromAnswers[f.Table, f.Multiplier]));
    }

    private static IEnumerable<(int Table, int Multiplier)> Facts() =>
        Enumerable.Range(2, 11).SelectMany(t => Enumerable.Range(2, 10).Select(m => (t, m)));

    private static List<FactTry> Parse(int table, int multiplier, string tries) =>
        tries.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => new FactTry(table, multiplier, t[0] == 'R', double.Parse(t[1..], CultureInfo.InvariantCulture)))
            .ToList();
}
