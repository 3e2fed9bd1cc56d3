/*
 * Plays quizzes from the Start button to the results board and checks the order of the steps
 * between them. Time passes only when a test asks for it, by frames, by seconds or by waiting for
 * an event, so the intermission and the countdown can be stopped at a chosen moment. The checks
 * read both the screen and the game's event list, which also shows that something happened only
 * once. Some tests call GameManager or GameUI directly, to reach steps that the screen's controls
 * do not offer at that point.
 */
using System.Globalization;
using GameKit;
using Platform;

namespace GameTests.Quiz;

/// <summary>Whole quizzes played on the real game screen, from the instructions to the results board.</summary>
public class QuizFlowTests
{
    /// <summary>
    /// The rows cross practice off and on with no countdown and with one. The countdown decides how
    /// the empty answer is given: by Return without one, by running out of time with one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 6)]
    [InlineData(1, 8)]
    public void A_whole_quiz_lands_every_answer_on_the_board_and_never_the_practice_one(int practice, int seconds)
    {
        using HeadlessGame game = Quiz.Open(seed: 11, settings: [(Settings.PracticeQuestionEnabled.Key, practice), (Settings.SecondsPerQuestion.Key, seconds), (Settings.NumberOfQuestions.Key, 5)]);
        GameUI screen = game.The<GameUI>();
        Quiz.StartQuiz(game);

        if (practice == 1)
        {
            GameManager.Question shown = Quiz.WaitForQuestion(game);
            Assert.Equal("Practice Question", game.Text(Quiz.Counter));
            Assert.Equal(screen.practiceColour, game.ColorOf(Quiz.Counter));
            // The practice question is stored last in the pool but asked first.
            Assert.Equal(game.The<GameManager>().Questions[^1].ToString(), shown.ToString());
            Quiz.AnswerCurrent(game, Quiz.Right(shown));
            // The event says "practice" where a counted answer has its number.
            Assert.Contains($"answer practice {shown} \"{Quiz.Right(shown)}\" right", game.Events);
        }

        // Right, wrong, empty (timed out when a countdown runs), right, right.
        string[] plan = ["right", "wrong", "empty", "right", "right"];
        var asked = new List<GameManager.Question>();
        for (int i = 0; i < plan.Length; i++)
        {
            GameManager.Question q = Quiz.WaitForQuestion(game);
            Assert.Equal($"Question: {i + 1} / 5", game.Text(Quiz.Counter));
            Assert.Equal(screen.questionColour, game.ColorOf(Quiz.Counter));
            // The counted questions are taken from the front of the pool in order, so question 1
            // is entry 0.
            Assert.Equal(game.The<GameManager>().Questions[i].ToString(), q.ToString());
            asked.Add(q);
            switch (plan[i])
            {
                case "right":
                    Quiz.AnswerCurrent(game, Quiz.Right(q));
                    break;
                case "wrong":
                    // One above the right answer still fits the field's three digits, as the
                    // largest product is 12 x 11 = 132.
                    Quiz.AnswerCurrent(game, (q.answer + 1).ToString(CultureInfo.InvariantCulture));
                    break;
                case "empty" when seconds > 0:
                    // Goes a tenth of a second past the limit with nothing typed, so the countdown
                    // itself has to submit the empty answer.
                    game.Seconds(seconds + 0.1);
                    break;
                // Reached by "empty" when no countdown runs: Return submits the untouched field.
                default:
                    game.Press(Key.Return);
                    break;
            }
        }

        // The board's markers start on the frame after the last answer.
        game.Frame();

        // The practice question, if any, first; then the five, and no sixth.
        string[] questions = game.Events.Where(e => e.StartsWith("question ", StringComparison.Ordinal)).ToArray();
        string[] expected = [.. practice == 1 ? new[] { "practice" } : [], "1", "2", "3", "4", "5"];
        // The second word of a question event is its number or "practice", so the list shows the
        // order and any question too many.
        Assert.Equal(expected, questions.Select(e => e.Split(' ')[1]));

        // The results alone, at normal speed, with nothing left to answer or count down.
        Assert.True(game.IsShown(Quiz.Board));
        Assert.False(game.IsShown(Quiz.QuestionArea));
        Assert.False(game.IsShown(Quiz.PauseButton));
        Assert.False(game.IsShown(Quiz.CountdownBar));
        Assert.All(Quiz.KeyNames, k => Assert.False(game.Control(Quiz.Key(k)).Interactable));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // The board fades in, so its opacity is given up to two seconds to become full before the
        // totals and markers are read.
        game.WaitFor(() => game.Find(Quiz.Board).Opacity >= 1, 2, "the results board's entrance to finish");

        // The plan has three right answers. The wrong one and the empty one still count among the
        // five given.
        Assert.Equal("3", game.Text(Quiz.RightCount));
        Assert.Equal("5", game.Text(Quiz.GivenCount));
        Assert.Contains("board 3 right out of 5", game.Events);
        Assert.True(game.IsShown(Quiz.BoardHint));
        // These colours are those of single answers, so the five questions of seed 11 must all
        // differ. The count of five markers further down would fail if one came twice.
        Assert.Equal(Quiz.Look("right").Outer, game.ColorOf(Quiz.Marker(asked[0].x, asked[0].y)));
        Assert.Equal(Quiz.Look("not yet").Outer, game.ColorOf(Quiz.Marker(asked[1].x, asked[1].y)));
        Quiz.OpenMarker(game, asked[2].x, asked[2].y);
        Assert.Equal("-", game.Text(Quiz.BoxAnswers));

        // Five markers, one answer each: the practice answer went nowhere.
        Assert.Equal(5, game.Visible<Marker>().Count);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Return_during_an_intermission_or_after_the_end_does_nothing()
    {
        using HeadlessGame game = Quiz.Open(seed: 3, settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 1)]);
        Quiz.StartQuiz(game);
        // One second into an intermission of three, so both Return keys are pressed while no
        // question is open.
        game.Seconds(1);
        game.Press(Key.Return);
        game.Press(Key.KeypadEnter);
        Assert.True(game.IsShown(Quiz.Cogs));
        Assert.False(game.Control(Quiz.Key("Enter")).Interactable);
        Quiz.WaitForQuestion(game);
        Assert.Equal("Question: 1 / 1", game.Text(Quiz.Counter));
        // Had an early Return been kept and used once the question opened, an empty answer would
        // be listed here.
        Assert.DoesNotContain(game.Events, e => e.StartsWith("answer ", StringComparison.Ordinal));

        Quiz.AnswerCurrent(game, "1");
        Assert.True(game.IsShown(Quiz.Board));
        game.Press(Key.Return);
        game.Press(Key.KeypadEnter);
        game.Frame();
        // Only the answer typed above may be listed. The two presses after the end must add
        // neither an event nor a given answer.
        Assert.Single(game.Events, e => e.StartsWith("answer ", StringComparison.Ordinal));
        Assert.Equal("1", game.Text(Quiz.GivenCount));
        Assert.Single(game.Visible<Marker>());
    }

    [Fact]
    public void A_second_start_changes_nothing()
    {
        using HeadlessGame game = Quiz.Open(seed: 5, settings: [(Settings.PracticeQuestionEnabled.Key, 1)]);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        // Gets the practice question out of the way. A restart would then be easy to see, as it
        // would ask for practice again instead of staying on question 1.
        Quiz.AnswerCurrent(game, "3");
        GameManager.Question first = Quiz.WaitForQuestion(game);

        // The Start control is gone by now; only a second call could start again.
        game.The<GameManager>().StartGame();
        game.Frame();
        // No count is stored, so the quiz has the default 25 questions.
        Assert.Equal("Question: 1 / 25", game.Text(Quiz.Counter));
        Assert.Equal(first.ToString(), Quiz.Shown(game).ToString());
        Assert.True(game.IsShown(Quiz.QuestionArea));
        Assert.True(game.Control(Quiz.Key("1")).Interactable);
        Assert.Single(game.Events, e => e.StartsWith("question practice", StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_changed_during_a_quiz_do_not_change_its_length_or_its_practice_question()
    {
        using HeadlessGame game = Quiz.Open(seed: 8, settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 2)]);
        // The screen is already open and its pool built, so these changes come too late for this
        // quiz even though it has not been started.
        game.Store.SetInt(Settings.NumberOfQuestions.Key, 50);
        game.Store.SetInt(Settings.PracticeQuestionEnabled.Key, 1);
        Quiz.StartQuiz(game);
        for (int i = 0; i < 2; i++)
        {
            Quiz.WaitForQuestion(game);
            Assert.Equal($"Question: {i + 1} / 2", game.Text(Quiz.Counter));
            Quiz.AnswerCurrent(game, "1");
        }

        Assert.True(game.IsShown(Quiz.Board));
        Assert.Equal("2", game.Text(Quiz.GivenCount));
        Assert.DoesNotContain(game.Events, e => e.StartsWith("question practice", StringComparison.Ordinal));
    }

    [Fact]
    public void Moving_on_after_the_last_question_changes_nothing()
    {
        using HeadlessGame game = Quiz.Open(seed: 8, settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 2)]);
        GameManager manager = game.The<GameManager>();
        Quiz.StartQuiz(game);
        // Two calls use up the two questions without an answer being typed, which takes the
        // manager to its end.
        manager.QuestionCompleted();
        manager.QuestionCompleted();
        Assert.True(manager.FinalQuestionCompleted);
        int changes = 0;
        // Added only after the end, so the counter shows just the changes caused by the two calls
        // below.
        manager.OnQuestionChanged.Add(() => changes++);

        manager.QuestionCompleted();
        manager.MoveToNextQuestion();
        game.Frame();
        // The index rests at 2, one past the last entry, and must not climb further.
        Assert.Equal((2, 0), (manager.CurrentQuestionIndex, changes));
        // Finishing saves the history, so a second finish would show as a second event.
        Assert.Single(game.Events, e => e.StartsWith("history saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Moving_on_and_completing_a_question_are_the_same()
    {
        using HeadlessGame game = Quiz.Open(seed: 8, settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 3)]);
        GameManager manager = game.The<GameManager>();
        Quiz.StartQuiz(game);
        // The calls alternate: one method goes from question 1 to 2, the other from 2 to 3, and
        // the first then ends the quiz. The counter changes at once, without waiting for the
        // intermission.
        manager.QuestionCompleted();
        Assert.Equal("Question: 2 / 3", game.Text(Quiz.Counter));
        manager.MoveToNextQuestion();
        Assert.Equal("Question: 3 / 3", game.Text(Quiz.Counter));
        Assert.False(game.IsShown(Quiz.Board));
        manager.QuestionCompleted();
        Assert.True(manager.FinalQuestionCompleted);
        Assert.True(game.IsShown(Quiz.Board));
    }

    [Theory]
    [InlineData(0.5, "cog1 cog2 cog3")]
    [InlineData(1.5, "cog1 cog2")]
    [InlineData(2.5, "cog1")]
    public void The_intermission_takes_its_cogs_away_one_a_second_then_shows_the_question(double seconds, string shown)
    {
        using HeadlessGame game = Quiz.Open(seed: 8, settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 5)]);
        Quiz.StartQuiz(game);
        game.Seconds(seconds);
        string[] cogs = ["cog1", "cog2", "cog3"];
        // After half a second all three cogs are there. At 1.5 seconds cog3 has gone, and at 2.5
        // cog2 as well.
        Assert.Equal(shown, string.Join(' ', cogs.Where(c => game.Find(Quiz.Cogs + "/Cogs/" + c).ActiveInHierarchy)));
        Assert.False(game.IsShown(Quiz.QuestionArea));
        // Brings the total to 3.05 seconds in each row, just past the end of the intermission.
        game.Seconds(3.05 - seconds);
        Assert.True(game.IsShown(Quiz.QuestionArea));
        Assert.False(game.IsShown(Quiz.Cogs));
    }

    [Fact]
    public void A_new_intermission_replaces_one_still_running()
    {
        using HeadlessGame game = Quiz.Open(seed: 8, settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 5)]);
        Quiz.StartQuiz(game);
        game.Seconds(2);
        // Starts again with one second of the first intermission left, so the new one must run its
        // full three seconds from here.
        game.The<GameUI>().Intermission();

        // Had the first one gone on, the question would show one second from now.
        game.Seconds(1.5);
        Assert.False(game.IsShown(Quiz.QuestionArea));
        Assert.True(game.IsShown(Quiz.Cogs + "/Cogs/cog1"));
        // Now 3.1 seconds after the restart, just past the end of the second intermission.
        game.Seconds(1.6);
        Assert.True(game.IsShown(Quiz.QuestionArea));
        Assert.True(game.Control(Quiz.Key("1")).Interactable);
        // A first intermission left running would have announced the question as well, giving two
        // of these events.
        Assert.Single(game.Events, e => e.StartsWith("ready ", StringComparison.Ordinal));
    }
}
