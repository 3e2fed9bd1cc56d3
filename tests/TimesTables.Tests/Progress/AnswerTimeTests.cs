using GameKit;
using Platform;
using TimesTablesApp.Screens;
using QuizSteps = GameTests.Quiz.Quiz;

namespace GameTests.Progress;

/// <summary>How long each answer took, in game time: what the board shows and what the history keeps.</summary>
public sealed class AnswerTimeTests
{
    // A frame or two goes to each key press and click; none of that may turn into a pause's length.
    private const double Slack = 5 * HeadlessGame.FrameSeconds;

    [Theory]
    [InlineData(1.2, 0, 0)]
    [InlineData(0.5, 4, 1.0)]
    [InlineData(2.0, 30, 0.25)]
    public void An_answer_takes_the_game_time_from_its_question_showing_to_its_submission_and_a_pause_adds_nothing(double before, double paused, double after)
    {
        using HeadlessGame game = QuizSteps.Open(settings: [.. Histories.NoPractice, (Settings.NumberOfQuestions.Key, 1)]);
        QuizSteps.StartQuiz(game);
        GameManager.Question question = QuizSteps.WaitForQuestion(game);
        game.Seconds(before);
        if (paused > 0)
        {
            game.Press(Key.Escape);
            Assert.True(game.IsShown(QuizSteps.PausePanel));
            game.RealSeconds(paused);
            game.Click("Carry on");
            game.Seconds(after);
        }

        QuizSteps.AnswerCurrent(game, QuizSteps.Right(question));

        double taken = Assert.Single(game.The<GameManager>().Answers).Seconds;
        Assert.InRange(taken, before + after, before + after + Slack);
        QuizSteps.OpenMarker(game, question.x, question.y);
        Assert.Equal("Time: " + ScoreBoard.FormatSeconds(taken), game.Text(QuizSteps.AnswerBox + "/AnswerTimes"));
        Assert.Equal("Usual answer time: " + ScoreBoard.FormatSeconds(taken), game.Text("GameCanvas/Scoreboard/Body/SideArea/Side/MedianTime"));
    }

    /// <summary>Each answer is given after the seconds listed; the board shows the middle one (or the mean of the middle two).</summary>
    [Theory]
    [InlineData(new[] { 4.0, 1.0, 2.5 }, "2.5 s")]
    [InlineData(new[] { 1.0, 6.0, 2.0, 3.0 }, "2.5 s")]
    [InlineData(new[] { 0.6 }, "0.6 s")]
    public void The_board_shows_the_median_time_per_answer(double[] waits, string median)
    {
        using HeadlessGame game = QuizSteps.Open(settings: [.. Histories.NoPractice, (Settings.NumberOfQuestions.Key, waits.Length)]);
        QuizSteps.StartQuiz(game);
        int answered = 0;
        QuizSteps.PlayOut(game, (q, _) =>
        {
            // Typing and Return take two more frames each time, the same for every answer.
            game.Seconds(waits[answered++] - (2 * HeadlessGame.FrameSeconds));
            return QuizSteps.Right(q);
        });

        Assert.Equal("Usual answer time: " + median, game.Text("GameCanvas/Scoreboard/Body/SideArea/Side/MedianTime"));
    }

    [Fact]
    public void A_question_asked_twice_lists_the_time_of_each_answer_in_order_and_a_countdown_that_runs_out_takes_its_length()
    {
        // Table 4 alone, eleven questions: one comes twice. Six seconds a question; every answer is left to the countdown.
        using HeadlessGame game = QuizSteps.Open(seed: 1, settings: [.. QuizSteps.TablesOff, ("fourTimesTable", 1), .. Histories.NoPractice, (Settings.NumberOfQuestions.Key, 11), (Settings.SecondsPerQuestion.Key, 6)]);
        List<GameManager.Question> pool = game.The<GameManager>().Questions;
        GameManager.Question twice = pool.First(q => pool.Count(p => p.SameAs(q.x, q.y)) == 2);
        QuizSteps.StartQuiz(game);
        QuizSteps.PlayOut(game, (_, _) =>
        {
            game.WaitForEvent("answer ", timeoutSeconds: 8);
            return string.Empty;
        });

        Assert.All(game.The<GameManager>().Answers, a => Assert.InRange(a.Seconds, 6, 6 + Slack));
        QuizSteps.OpenMarker(game, twice.x, twice.y);
        Assert.Equal("Times: 6.0 s, 6.0 s", game.Text(QuizSteps.AnswerBox + "/AnswerTimes"));

        // Nothing was answered, so there is no usual answer time to tell (the countdown's length is not one).
        Assert.Equal(string.Empty, game.Text("GameCanvas/Scoreboard/Body/SideArea/Side/MedianTime"));
    }
}
