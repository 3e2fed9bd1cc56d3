using GameKit;
using VorlaProgress;
using QuizSteps = GameTests.Quiz.Quiz;

namespace GameTests.Progress;

/// <summary>The pool of the "Practise weak facts" mode, built by the real game screen from a history.</summary>
public sealed class WeakFactsPoolTests
{
    /// <summary>A child's history of tables 3, 4 and 7: some facts wrong lately, some right but slow or right once, some known, the rest never asked.</summary>
    private static readonly QuizRecord[] Played =
    [
        Histories.Quiz((3, 4, true, 1), (4, 6, true, 1), (7, 7, true, 1), (3, 9, false, 2), (7, 8, true, 6)),
        Histories.Quiz((3, 4, true, 1), (4, 6, true, 1), (7, 7, true, 1), (4, 3, false, 2), (3, 5, true, 1)),
        Histories.Quiz((3, 4, true, 1), (4, 6, true, 1), (7, 7, true, 1), (7, 2, false, 1), (4, 11, true, 5)),
    ];

    public static TheoryData<int[], int, int, bool> Cases => new()
    {
        // Tables, questions, seed, practice question.
        { [3, 4], 10, 1, false },
        { [3, 4], 25, 2, true },
        { [3, 4, 7], 25, 3, false },
        { [7], 50, 4, true },
        { [4], 12, 5, false },
        { [2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], 100, 6, true },
        { [11, 12], 30, 7, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_weak_facts_come_first_then_the_new_ones_then_the_known_with_no_reverse_and_no_repeat_in_a_row(int[] tables, int length, int seed, bool practice)
    {
        using SqliteHistoryStore history = Histories.With(Played);
        MasteryMap map = Mastery.Read(history);
        using HeadlessGame game = Start(tables, length, seed, practice, history);
        List<(int Table, int Multiplier)> pool = Histories.Pool(game);
        List<(int Table, int Multiplier)> asked = practice ? pool[..^1] : pool;

        Assert.Contains(practice ? $"quiz {length} questions after a practice question, no countdown, weak facts first" : $"quiz {length} questions, no countdown, weak facts first", game.Events);
        Assert.Equal(length, asked.Count);
        Assert.All(pool, q => Assert.Contains(q.Table, tables));
        Assert.All(pool, q => Assert.InRange(q.Multiplier, 2, 11));

        // Never a fact with its reverse; never the same question (either way round) twice in a row, the practice question included.
        var distinct = asked.Distinct().ToList();
        Assert.DoesNotContain(distinct, q => q.Table != q.Multiplier && distinct.Contains((q.Multiplier, q.Table)));
        List<(int Table, int Multiplier)> order = practice ? [pool[^1], .. asked] : asked;
        for (int i = 1; i < order.Count; i++)
        {
            Assert.False(WeakFactsPool.Same(order[i - 1], order[i]), $"{order[i]} follows {order[i - 1]} at {i}");
        }

        // Every fact the chosen tables offer (one of each fact and its reverse) comes before any comes again.
        int offered = Offered(tables).Count;
        Assert.Equal(Math.Min(length, offered), distinct.Count);
        Assert.Equal(distinct, asked.Take(distinct.Count));

        // Those answered wrong lately first, then those right but not yet known, then those never asked, then the
        // known ones; and each group wholly in before the next when there is room.
        int[] ranks = distinct.Select(q => Rank(map[q.Table, q.Multiplier], map[q.Multiplier, q.Table], tables, q)).ToArray();
        Assert.Equal(ranks.Order(), ranks);
        int[] offeredRanks = Offered(tables).Select(f => Rank(map[f.Table, f.Multiplier], map[f.Multiplier, f.Table], tables, f)).ToArray();
        for (int rank = 0; rank < 3; rank++)
        {
            Assert.Equal(Math.Min(offeredRanks.Count(r => r <= rank), length), ranks.Count(r => r <= rank));
        }
    }

    [Theory]
    [InlineData(new[] { 2, 5, 10 }, 25, 1)]
    [InlineData(new[] { 6 }, 15, 2)]
    [InlineData(new[] { 8, 9 }, 19, 3)]
    public void With_no_history_every_fact_of_the_chosen_tables_is_new_and_comes_once_before_any_comes_again(int[] tables, int length, int seed)
    {
        using SqliteHistoryStore empty = Histories.With();
        using HeadlessGame game = Start(tables, length, seed, practice: false, empty);
        List<(int Table, int Multiplier)> pool = Histories.Pool(game);
        int offered = Offered(tables).Count;
        Assert.Equal(length, pool.Count);
        Assert.Equal(Math.Min(length, offered), pool.Take(offered).Distinct().Count());
        Assert.All(pool, q => Assert.Contains(q.Table, tables));
        for (int i = 1; i < pool.Count; i++)
        {
            Assert.False(WeakFactsPool.Same(pool[i - 1], pool[i]), $"{pool[i]} follows {pool[i - 1]} at {i}");
        }

        // Different seeds draw different orders: the new facts are not simply taken in table order.
        using HeadlessGame other = Start(tables, length, seed + 100, practice: false, empty);
        Assert.NotEqual(pool, Histories.Pool(other));
    }

    [Fact]
    public void The_quiz_asks_the_weak_pool_in_its_order_and_the_switch_left_off_keeps_the_usual_pool()
    {
        using SqliteHistoryStore history = Histories.With(Played);
        using HeadlessGame weak = Start([3, 4, 7], 6, seed: 9, practice: false, history);
        List<(int Table, int Multiplier)> pool = Histories.Pool(weak);
        QuizSteps.StartQuiz(weak);
        var asked = new List<(int, int)>();
        QuizSteps.PlayOut(weak, (q, _) =>
        {
            asked.Add((q.x, q.y));
            return QuizSteps.Right(q);
        });

        // The six facts answered wrong lately, or right but not yet three times quickly, in some order.
        Assert.Equal(pool, asked);
        Assert.Equal(new[] { (3, 5), (3, 9), (4, 3), (4, 11), (7, 2), (7, 8) }, asked.Order());

        // Off (the stored key at 0), the same seed and settings build exactly the pool the game always built.
        using HeadlessGame usual = HeadlessGame.Start("Game", settings: Choices([3, 4, 7], 6, practice: false, weakFacts: 0), seed: 9, history: history);
        using HeadlessGame unset = HeadlessGame.Start("Game", settings: Choices([3, 4, 7], 6, practice: false, weakFacts: null), seed: 9);
        Assert.Equal(Histories.Pool(unset), Histories.Pool(usual));
        Assert.DoesNotContain(usual.Events, e => e.Contains("weak facts", StringComparison.Ordinal));
    }

    private static HeadlessGame Start(int[] tables, int length, int seed, bool practice, IHistoryStore history) =>
        HeadlessGame.Start("Game", settings: Choices(tables, length, practice, weakFacts: 1), seed: seed, history: history);

    private static (string Key, int Value)[] Choices(int[] tables, int length, bool practice, int? weakFacts)
    {
        var settings = new List<(string, int)>
        {
            (Settings.NumberOfQuestions.Key, length),
            (Settings.PracticeQuestionEnabled.Key, practice ? 1 : 0),
        };
        settings.AddRange(Enum.GetValues<TimesTables>().Select(t => (t.ToString(), tables.Contains((int)t) ? 1 : 0)));
        if (weakFacts is int on)
        {
            settings.Add((Settings.PractiseWeakFacts.Key, on));
        }

        return settings.ToArray();
    }

    /// <summary>The facts the tables offer, a fact and its reverse counted once.</summary>
    private static List<(int Table, int Multiplier)> Offered(int[] tables)
    {
        var offered = new List<(int Table, int Multiplier)>();
        foreach (int table in tables)
        {
            for (int m = 2; m <= 11; m++)
            {
                if (!offered.Exists(o => WeakFactsPool.Same(o, (table, m))))
                {
                    offered.Add((table, m));
                }
            }
        }

        return offered;
    }

    /// <summary>
    /// 0 wrong lately, 1 right but not yet known, 2 never asked, 3 known. A fact whose reverse the chosen tables also offer ranks as the weaker of the
    /// two: whichever way round the pool holds it, it stands for both.
    /// </summary>
    private static int Rank(MasteryState state, MasteryState reverse, int[] tables, (int Table, int Multiplier) fact)
    {
        static int Of(MasteryState s) => s switch
        {
            MasteryState.Learning => 0,
            MasteryState.GettingThere => 1,
            MasteryState.NotAsked => 2,
            _ => 3,
        };
        return tables.Contains(fact.Multiplier) ? Math.Min(Of(state), Of(reverse)) : Of(state);
    }
}
