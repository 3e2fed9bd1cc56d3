/*
 * Plays whole quizzes on a headless game and checks what its history store then holds. Each test
 * drives the screen through the quiz steps, ends or leaves the quiz, and only then reads the
 * quizzes and answers back. Between them they cover the content of one saved quiz, a quiz given up
 * half-way, and the numbering when several quizzes, and then a second game, write to one store.
 */
using GameKit;
using Platform;
using VorlaProgress;
using QuizSteps = GameTests.Quiz.Quiz;

namespace GameTests.Progress;

/// <summary>What the history keeps of the quizzes played on the real game screen, and when.</summary>
public sealed class HistorySaveTests
{
    [Fact]
    public void A_finished_quiz_is_saved_once_with_its_settings_and_every_counted_answer_and_reads_back_whole()
    {
        var start = new DateTimeOffset(2026, 5, 1, 9, 30, 0, TimeSpan.Zero);
        // Moves on a second each time the game reads the time, so the dates checked below count
        // readings: the three answers take start + 1 to start + 3 and the end of the quiz start +
        // 4. One more reading on the way, say for the practice question, would shift them.
        DateTimeOffset clock = start;
        using HeadlessGame game = HeadlessGame.Start(
            "Game",
            settings: [.. QuizSteps.TablesOff, ("threeTimesTable", 1), ("sevenTimesTable", 1), (Settings.NumberOfQuestions.Key, 3), (Settings.SecondsPerQuestion.Key, 12)],
            seed: 3,
            now: () => clock = clock.AddSeconds(1));
        Assert.Contains("quiz 3 questions after a practice question, 12 s each", game.Events);
        QuizSteps.StartQuiz(game);

        // The practice question is answered wrong on purpose: it must leave no trace.
        QuizSteps.AnswerCurrent(game, "0" + QuizSteps.Right(QuizSteps.WaitForQuestion(game)));
        // One entry for each counted question, in order: the right product, nothing typed, and 5,
        // which is wrong for any question here as no multiple of 3 or 7 makes it.
        string[] given = ["{r}", "", "5"];
        int answered = 0;
        List<GameManager.Question> asked = QuizSteps.PlayOut(game, (q, _) => given[answered++].Replace("{r}", QuizSteps.Right(q), StringComparison.Ordinal));
        Assert.Equal("history saved 3 answers", game.Events.Single(e => e.StartsWith("history ", StringComparison.Ordinal)));
        // Copied while the game screen is still up, to compare the times taken once the menu has
        // replaced it.
        List<AnswerRecord> played = game.The<GameManager>().Answers.ToList();

        // Looking at the board and going back to the menu saves nothing more.
        QuizSteps.OpenMarker(game, asked[0].x, asked[0].y);
        game.Seconds(2);
        game.Click(QuizSteps.BoardMenuButton);
        game.WaitForScene("Menu");

        SavedQuiz saved = Assert.Single(game.History.Quizzes());
        QuizRecord quiz = saved.Quiz;
        Assert.Equal([3, 7], quiz.Tables);
        Assert.Equal((3, 12, true, false), (quiz.QuestionCount, quiz.SecondsPerQuestion, quiz.PracticeQuestion, quiz.WeakFactsFirst));
        Assert.Equal(3, quiz.Answers.Count);
        for (int i = 0; i < 3; i++)
        {
            AnswerRecord answer = quiz.Answers[i];
            Assert.Equal((asked[i].x, asked[i].y), (answer.Table, answer.Multiplier));
            // The first entry is only a placeholder, so the product is worked out again from the
            // question asked.
            Assert.Equal(i == 0 ? QuizSteps.Right(asked[i]) : given[i], answer.Given);
            Assert.Equal(i == 0, answer.Correct);
            Assert.Equal(played[i].Seconds, answer.Seconds, 0.001);
            // The time taken runs on frames, not on the clock above: a difference between two of
            // its readings would be at least a whole second.
            Assert.InRange(answer.Seconds, HeadlessGame.FrameSeconds, 0.1);

            // Each answer is dated as it is given (the clock ticks a second a reading), the quiz as it ends.
            Assert.Equal(start.AddSeconds(i + 1), answer.AnsweredAt);
        }

        Assert.Equal(start.AddSeconds(4), quiz.FinishedAt);
        Assert.Equal(quiz.Answers.Select(a => a.Given), game.History.AllAnswers().Select(a => a.Answer.Given));
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void A_quiz_left_from_the_pause_panel_is_never_saved()
    {
        using HeadlessGame game = QuizSteps.Open(settings: [.. Histories.NoPractice, (Settings.NumberOfQuestions.Key, 3)]);
        QuizSteps.StartQuiz(game);
        QuizSteps.AnswerCurrent(game, QuizSteps.Right(QuizSteps.WaitForQuestion(game)));
        QuizSteps.AnswerCurrent(game, QuizSteps.Right(QuizSteps.WaitForQuestion(game)));
        // Two of three questions are answered and the third is showing, so there are answers that
        // could have been kept by mistake.
        QuizSteps.WaitForQuestion(game);
        game.Press(Key.Escape);
        game.Click("Back to menu");
        game.WaitForScene("Menu");

        Assert.Empty(game.History.Quizzes());
        // A failed save reports itself with the same prefix, so this rules out an attempt as well
        // as a success.
        Assert.DoesNotContain(game.Events, e => e.StartsWith("history ", StringComparison.Ordinal));
    }

    [Fact]
    public void Quizzes_played_one_after_the_other_each_add_theirs_to_the_same_history()
    {
        using HeadlessGame first = QuizSteps.Open(settings: [.. Histories.NoPractice, (Settings.NumberOfQuestions.Key, 2), (Settings.PlayerUsingCustomSettings.Key, 1)]);
        QuizSteps.StartQuiz(first);
        QuizSteps.PlayOut(first, (q, _) => QuizSteps.Right(q));
        first.Click(QuizSteps.BoardMenuButton);
        first.WaitForScene("Menu");
        first.Click("Play");
        first.WaitForScene("Game");
        QuizSteps.StartQuiz(first);
        QuizSteps.PlayOut(first, (_, _) => "7");

        // And a later run of the game finds them.
        using HeadlessGame later = HeadlessGame.Start("Game", settings: [.. Histories.NoPractice, (Settings.NumberOfQuestions.Key, 1)], history: first.History);
        QuizSteps.StartQuiz(later);
        QuizSteps.PlayOut(later, (q, _) => QuizSteps.Right(q));
        Assert.Equal(new[] { 2, 2, 1 }, first.History.Quizzes().Select(q => q.Quiz.Answers.Count));
        Assert.Equal(new[] { 1L, 2L, 3L }, first.History.Quizzes().Select(q => q.Id));
        // Positions start again at 1 in each quiz, while the quiz numbers run on into the second
        // game.
        Assert.Equal([(1L, 1), (1L, 2), (2L, 1), (2L, 2), (3L, 1)], first.History.AllAnswers().Select(a => (a.QuizId, a.Position)));
        Assert.Equal(["7", "7"], first.History.Quizzes()[1].Quiz.Answers.Select(a => a.Given));
    }
}
