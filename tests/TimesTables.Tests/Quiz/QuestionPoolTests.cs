/*
 * Checks which questions a GameManager puts in its pool, using a bare runtime with no screen.
 * PoolRun writes the settings to the preferences and only then adds the manager, because the pool
 * is built from them at that moment. Tests then read Questions, QuizLength and the timer fields,
 * or call BuildQuotaQuestions to see the quota steps' result alone. Seeds make the draws
 * repeatable, and a few tests swap in their own quotas or a random source that does not vary.
 */
using Platform;

namespace GameTests.Quiz;

/// <summary>The pool built from the settings and the authored quotas.</summary>
public class QuestionPoolTests
{
    /// <summary>
    /// Serves both as the input of most pools and as the source of the expected figures, so a
    /// change to the authored quotas moves the two together. The totals written out below, such as
    /// 30, have to be changed by hand.
    /// </summary>
    private static readonly TimesTablesData[] Quotas = DataList.CompleteList().List;

    [Fact]
    public void The_authored_quotas_cover_tables_two_to_twelve_in_order()
    {
        // The enum's numbers are the tables themselves, 2 to 12. Other tests rely on this when
        // they compare a question's x with the enum cast to int.
        Assert.Equal(Enumerable.Range(2, 11), Quotas.Select(q => (int)q.timesTable));
        Assert.All(Quotas, q => Assert.InRange(q.minimumNumberOfQuestions, 0, q.maximumNumberOfQuestions));
    }

    [Fact]
    public void With_every_table_on_each_table_reaches_its_maximum_and_the_quota_steps_never_hold_a_question_twice()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            using var pool = new PoolRun(seed, AllTablesOn());
            // The manager has already built its pool by now. This runs the quota steps once more,
            // so the list holds neither a practice question nor repeats added to reach a length.
            List<GameManager.Question> quota = pool.Manager.BuildQuotaQuestions();
            foreach (TimesTablesData record in Quotas)
            {
                // A question belongs to the table in its first place: 3 x 4 counts for three and 4
                // x 3 for four.
                Assert.True(
                    quota.Count(q => q.x == (int)record.timesTable) == record.maximumNumberOfQuestions,
                    $"seed {seed}: {record.timesTable} has {quota.Count(q => q.x == (int)record.timesTable)} questions, not its maximum {record.maximumNumberOfQuestions}");
            }

            // Tables compete for questions, since 3 x 4 and 4 x 3 count as the same one. Reaching
            // each maximum without a clash is therefore not a matter of course, which is why many
            // seeds are tried.
            AssertNoQuestionTwice(quota, $"seed {seed}");
            // Multipliers run from 2 to 11 even for table 12, which gives each table ten
            // questions.
            Assert.All(pool.Manager.Questions, q => Assert.InRange(q.y, 2, 11));
        }
    }

    [Fact]
    public void The_practice_question_is_one_extra_entry_at_the_end()
    {
        // No question count is stored here, so the quiz length below is the default.
        using var all = new PoolRun(4, [.. AllTablesOn(), ("PracticeQuestionEnabled", 1)]);

        // The quotas add up to 30, more than the 25 asked: the surplus is never asked.
        Assert.Equal(31, all.Manager.Questions.Count);
        Assert.Equal(25, all.Manager.QuizLength);

        // Table 12 alone switched on, the others stored off, so the pool is built once: the same seed shuffles
        // alike, the practice question is simply appended, and it comes from table 12 though every other
        // table's quota is there to draw from.
        for (int seed = 0; seed < 10; seed++)
        {
            // The two runs differ only in the practice setting. With the same seed, any difference
            // in their first ten entries would mean that the practice question had disturbed the
            // draw.
            using var without = new PoolRun(seed, [.. TwelveAlone(), ("NumberOfQuestions", 10), ("PracticeQuestionEnabled", 0)]);
            using var with = new PoolRun(seed, [.. TwelveAlone(), ("NumberOfQuestions", 10), ("PracticeQuestionEnabled", 1)]);
            Assert.Equal(10, without.Manager.Questions.Count);
            Assert.Equal(11, with.Manager.Questions.Count);
            Assert.Equal(without.Manager.Questions.Select(q => q.ToString()), with.Manager.Questions.Take(10).Select(q => q.ToString()));
            // The practice question is found by its place at the end of the pool, after the ten
            // that count.
            GameManager.Question practice = with.Manager.Questions[^1];
            Assert.True(practice.x == 12 && practice.y is >= 2 and <= 11, $"seed {seed}: the practice question is {practice}, not one of table 12");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_pool_is_shuffled_out_of_table_order(int seed)
    {
        // The quota steps go through the tables in order; thirty questions of eleven tables left so would
        // never reach table 12 in a quiz of 25. A shuffle of them comes out in table order about once in 10^25.
        using var pool = new PoolRun(seed, [.. AllTablesOn(), ("PracticeQuestionEnabled", 0)]);
        List<GameManager.Question> questions = pool.Manager.Questions;
        Assert.Equal(30, questions.Count);
        // Pairs each question with the one after it. In table order no table is followed by a
        // lower one, so a single step down proves that the pool was mixed.
        Assert.True(
            questions.Zip(questions.Skip(1)).Any(p => p.First.x > p.Second.x),
            $"seed {seed}: the pool is in table order: {string.Join(", ", questions)}");
    }

    [Theory]
    [InlineData(TimesTables.sevenTimesTable)]
    [InlineData(TimesTables.twelveTimesTable)]
    public void A_table_whose_switch_holds_zero_contributes_nothing(TimesTables off)
    {
        // Takes the table out of the list of switches and puts it back as 0. Leaving its key out
        // would test something else, because an absent key is read as the menu's default.
        using var pool = new PoolRun(2, [.. AllTablesOn().Where(s => s.Key != off.ToString()), (off.ToString(), 0)]);
        // The last entry is left unchecked: it is where a practice question goes, and this test
        // does not switch that off.
        Assert.DoesNotContain(pool.Manager.Questions.SkipLast(1), q => q.x == (int)off);
    }

    [Theory]
    [InlineData(TimesTables.elevenTimesTable, 25)]
    [InlineData(TimesTables.twoTimesTable, 50)]
    public void A_single_table_fills_a_long_quiz_with_repeats(TimesTables only, int count)
    {
        // The other tables are stored as 0 rather than left out, since an absent key could switch
        // a default table on.
        using var pool = new PoolRun(9, [.. Quotas.Select(q => (q.timesTable.ToString(), q.timesTable == only ? 1 : 0)), ("NumberOfQuestions", count), ("PracticeQuestionEnabled", 0)]);
        List<GameManager.Question> questions = pool.Manager.Questions;
        // One table has only ten different questions, so a quiz of 25 needs 15 repeats and one of
        // 50 needs 40.
        Assert.Equal(count, questions.Count);
        Assert.All(questions, q => Assert.Equal((int)only, q.x));

        // All ten of the table's questions come before any repeat is let in.
        Assert.Equal(10, questions.Select(q => q.y).Distinct().Count());
    }

    // A store with no table key (a fresh install: the menu writes a table only when it is flipped) asks the menu's
    // default tables; one with every table stored off counts every table.
    [Theory]
    [InlineData(false, new[] { 2, 5, 10 })]
    [InlineData(true, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    public void A_fresh_store_asks_the_default_tables_and_with_no_table_switched_on_every_table_counts(bool storedOff, int[] tables)
    {
        (string, int)[] settings = storedOff ? Quotas.Select(q => (q.timesTable.ToString(), 0)).ToArray() : [];
        using var pool = new PoolRun(5, settings);
        Assert.Equal(25, pool.Manager.QuizLength);
        // Only the questions that will be asked are looked at. With every table counted, the pool
        // is larger than the 25 asked, so finding all eleven tables among them depends on the
        // shuffle of seed 5.
        Assert.Equal(tables, pool.Manager.Questions.Take(pool.Manager.QuizLength).Select(q => q.x).Distinct().Order());
    }

    [Fact]
    public void Quotas_that_cannot_be_met_still_end_the_build()
    {
        // Each record gives its minimum, its maximum and its table. Four asks for at least 12 but
        // at most 3, and 12 is more than a table's ten questions.
        TimesTablesData[] greedy = [new(10, 10, TimesTables.twoTimesTable), new(10, 10, TimesTables.threeTimesTable), new(12, 3, TimesTables.fourTimesTable)];
        using var pool = new PoolRun(3, greedy, ("twoTimesTable", 1), ("threeTimesTable", 1), ("fourTimesTable", 1), ("PracticeQuestionEnabled", 0));
        List<GameManager.Question> quota = pool.Manager.BuildQuotaQuestions();

        // 2 x 3 and 2 x 4 leave three and four one question short; four keeps what it can of its minimum over its maximum.
        Assert.Equal(10, quota.Count(q => q.x == 2));
        // Two takes its ten first, among them 2 x 3, so 3 x 2 is barred and three has nine left.
        // Four then loses 4 x 2 and 4 x 3 and ends with eight.
        Assert.Equal(9, quota.Count(q => q.x == 3));
        Assert.Equal(8, quota.Count(q => q.x == 4));
        AssertNoQuestionTwice(quota, "greedy quotas");
    }

    [Fact]
    public void A_random_source_stuck_on_one_value_still_gets_every_free_question_of_a_table()
    {
        TimesTablesData[] three = [new(10, 10, TimesTables.threeTimesTable)];
        // With this source a draw for table three keeps giving 3 x 2. A build that only drew again
        // after a duplicate would never finish, so the free questions must be found some other
        // way.
        using var pool = new PoolRun(new StuckRandom(), three, ("threeTimesTable", 1), ("PracticeQuestionEnabled", 0));
        List<GameManager.Question> quota = pool.Manager.BuildQuotaQuestions();
        // The second number is a count: ten multipliers, 2 to 11.
        Assert.Equal(Enumerable.Range(2, 10), quota.Select(q => q.y).Order());
    }

    [Theory]
    [InlineData(0, 25)]
    [InlineData(-3, 25)]
    [InlineData(1, 1)]
    [InlineData(1_000_000, GameManager.MaxQuizLength)]
    public void A_stored_question_count_out_of_range_still_gives_a_playable_quiz(int stored, int expected)
    {
        using var pool = new PoolRun(6, ("NumberOfQuestions", stored), ("PracticeQuestionEnabled", 0));
        // Zero and negative counts give the default of 25, while 1 is in range and kept. A million
        // is cut to the greatest length allowed.
        Assert.Equal(expected, pool.Manager.QuizLength);
        // The pool may hold more than the quiz asks but not less, or the quiz would run out of
        // questions.
        Assert.True(pool.Manager.Questions.Count >= expected);
    }

    [Theory]
    [InlineData(-5, false, 0f)]
    [InlineData(0, false, 0f)]
    [InlineData(7, true, 7f)]
    public void A_stored_countdown_below_zero_is_no_countdown_of_no_seconds(int stored, bool active, float seconds)
    {
        using var pool = new PoolRun(1, (Settings.SecondsPerQuestion.Key, stored));
        // The time is compared along with the flag, so -5 must leave 0 seconds behind and not a
        // negative time.
        Assert.Equal((active, seconds), (pool.Manager.timerActive, pool.Manager.timerTime));
    }

    [Fact]
    public void Weak_facts_first_with_no_authored_tables_builds_an_empty_quiz_the_usual_way()
    {
        using var pool = new PoolRun(1, [], (Settings.PractiseWeakFacts.Key, 1));
        // The setting is read as on, but QuizWeakFacts stays false because there are no tables to
        // take facts from.
        Assert.True(pool.Manager.weakFactsActive);
        Assert.False(pool.Manager.QuizWeakFacts);
        Assert.Empty(pool.Manager.Questions);
        // The length follows the empty pool down to 0 instead of staying at the default 25.
        Assert.Equal(0, pool.Manager.QuizLength);
    }

    [Fact]
    public void Questions_are_the_same_in_either_order()
    {
        using var pool = new PoolRun(1);
        var list = new List<GameManager.Question> { new(3, 4) };
        Assert.True(pool.Manager.QuestionIsInList(list, new GameManager.Question(4, 3)));
        Assert.True(pool.Manager.QuestionIsInList(list, new GameManager.Question(3, 4)));
        Assert.False(pool.Manager.QuestionIsInList(list, new GameManager.Question(3, 5)));
        Assert.Equal(12, new GameManager.Question(3, 4).answer);
    }

    [Fact]
    public void An_absent_table_key_reads_in_both_switch_checks_as_the_menu_shows_it()
    {
        using var pool = new PoolRun(1);
        // The two checks take different arguments, one the quota record and the other the table.
        // Both are held to the menu's default, so the menu cannot show a switch as on while the
        // pool leaves that table out.
        Assert.All(Quotas, q =>
        {
            bool shown = Settings.Table(q.timesTable).DefaultOn;
            Assert.Equal(shown, pool.Manager.CheckTimesTableEnabledInSettings(q));
            Assert.Equal(shown, pool.Manager.CheckIfTimesTableIncluded(q.timesTable));
        });
        // Makes sure that there are tables of both kinds. Otherwise a check that gave one fixed
        // answer could pass the loop above.
        Assert.Contains(Quotas, q => Settings.Table(q.timesTable).DefaultOn);
        Assert.Contains(Quotas, q => !Settings.Table(q.timesTable).DefaultOn);
    }

    private static (string Key, int Value)[] AllTablesOn() => Quotas.Select(q => (q.timesTable.ToString(), 1)).ToArray();

    /// <summary>
    /// Stores a 0 for each of the other tables, because a missing key means the menu's default and
    /// not off.
    /// </summary>
    private static (string Key, int Value)[] TwelveAlone() =>
        Quotas.Select(q => (q.timesTable.ToString(), q.timesTable == TimesTables.twelveTimesTable ? 1 : 0)).ToArray();

    private static void AssertNoQuestionTwice(List<GameManager.Question> questions, string context)
    {
        for (int i = 0; i < questions.Count; i++)
        {
            // Starting after i compares each pair once and no question with itself. SameAs makes 3
            // x 4 and 4 x 3 a clash too.
            for (int j = i + 1; j < questions.Count; j++)
            {
                Assert.False(questions[i].SameAs(questions[j].x, questions[j].y), $"{context}: {questions[i]} and {questions[j]} are the same question");
            }
        }
    }

    /// <summary>A controller created on a bare runtime: creating it builds the pool.</summary>
    private sealed class PoolRun : IDisposable
    {
        private readonly Runtime _runtime;

        public PoolRun(int seed, params (string Key, int Value)[] settings)
            : this(seed, Quotas, settings)
        {
        }

        public PoolRun(int seed, TimesTablesData[] quotas, params (string Key, int Value)[] settings)
            : this(new SeededRandom(seed), quotas, settings)
        {
        }

        public PoolRun(IRandomSource random, TimesTablesData[] quotas, params (string Key, int Value)[] settings)
        {
            _runtime = new Runtime(new RuntimeOptions { Random = random, LogSink = new RecordingLogSink() });
            // Must come before the manager is added: a setting stored afterwards would not be in
            // the pool it builds.
            foreach ((string key, int value) in settings)
            {
                _runtime.Preferences.SetInt(key, value);
            }

            // Takes a list of its own from the quotas, so adding or removing entries there leaves
            // the shared array as it is.
            Manager = _runtime.CreateNode("GameManager").AddComponent(new GameManager { timesTableQuestions = quotas.ToList() });
        }

        public GameManager Manager { get; }

        public void Dispose() => _runtime.Dispose();
    }

    /// <summary>Always the lowest value: every draw of a multiplier comes out 2.</summary>
    private sealed class StuckRandom : IRandomSource
    {
        /// <summary>
        /// Ignores the upper bound, so a loop that waits for a different value would wait for ever.
        /// </summary>
        public int Range(int low, int high) => low;

        public Guid NewId() => Guid.NewGuid();
    }
}
