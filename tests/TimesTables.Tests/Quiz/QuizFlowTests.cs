using System.Globalization;
using Platform;

namespace GameTests.Quiz;

/// <summary>Whole quizzes played through the keyboard on the headless game screen.</summary>
public class QuizFlowTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 6)]
    [InlineData(1, 8)]
    public void A_whole_quiz_lands_every_answer_on_the_board_and_never_the_practice_one(int practice, int seconds)
    {
        using var h = new QuizHarness(11, ("PracticeQuestionEnabled", practice), ("SecondsPerQuestion", seconds), ("NumberOfQuestions", 5));
        var announced = new List<(int Index, bool Practice)>();
        h.Manager.OnQuestionChanged.Add(() => announced.Add((h.Manager.CurrentQuestionIndex, h.Manager.IsPracticeQuestion)));
        h.Start();

        if (practice == 1)
        {
            h.WaitForQuestion();
            Assert.Equal("Practice Question", h.Screen.questionNumber!.Text);
            Assert.Equal(h.Screen.practiceColour, h.Screen.questionNumber.Color);
            Assert.Equal(h.Manager.Questions[^1].ToString(), h.Screen.displayQuestion!.Text);
            h.AnswerWith(Right(h.Current));
        }

        // Right, wrong, empty (timed out when a countdown runs), right, right.
        string[] plan = ["right", "wrong", "empty", "right", "right"];
        var asked = new List<GameManager.Question>();
        for (int i = 0; i < plan.Length; i++)
        {
            h.WaitForQuestion();
            Assert.Equal($"Question: {i + 1} / 5", h.Screen.questionNumber!.Text);
            Assert.Equal(h.Screen.questionColour, h.Screen.questionNumber.Color);
            GameManager.Question q = h.Current;
            Assert.Equal(q.ToString(), h.Screen.displayQuestion!.Text);
            asked.Add(q);
            switch (plan[i])
            {
                case "right":
                    h.AnswerWith(Right(q));
                    break;
                case "wrong":
                    h.AnswerWith((q.answer + 1).ToString(CultureInfo.InvariantCulture));
                    break;
                case "empty" when seconds > 0:
                    h.Seconds(seconds + 0.1);
                    break;
                default:
                    h.Press(Key.Return);
                    break;
            }
        }

        h.Frame();
        int first = practice == 1 ? -1 : 0;
        Assert.Equal((first, practice == 1), announced[0]);
        Assert.Equal([(5, false), (5, false)], announced.TakeLast(2));
        Assert.True(h.Manager.FinalQuestionCompleted);
        Assert.True(h.Panels.HasEnded);
        Assert.True(h.Screen.scoreboard!.ActiveSelf);
        Assert.Equal("ScoreBoardAnim", h.Screen.scoreBoardAnim?.CurrentState);
        Assert.False(h.Screen.inputEnabled);
        Assert.False(h.Timer.timerOn);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);

        Assert.Equal("3", h.Board.questionsRightText!.Text);
        Assert.Equal("5", h.Board.questionCountText!.Text);
        Assert.True(h.Board.InstructionPanel!.ActiveSelf);
        Assert.Equal(["-"], h.MarkerAt(asked[2].x, asked[2].y)!.yourAnswersList);
        Assert.Equal(MarkerState.Incorrect, h.MarkerAt(asked[1].x, asked[1].y)!.State);
        Assert.Equal(MarkerState.Correct, h.MarkerAt(asked[0].x, asked[0].y)!.State);
        Assert.Equal(Colours.CorrectOuter, h.MarkerAt(asked[0].x, asked[0].y)!.outerRing!.Color);

        // Five markers, one answer each: the practice answer went nowhere.
        Assert.Equal(5, h.Runtime.FindAll<Marker>(includeInactive: false).Sum(m => m.timesAsked));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Return_during_an_intermission_or_after_the_end_does_nothing()
    {
        using var h = new QuizHarness(3, ("PracticeQuestionEnabled", 0), ("NumberOfQuestions", 1));
        h.Start();
        h.Seconds(1);
        h.Press(Key.Return);
        Assert.Equal(0, h.Manager.CurrentQuestionIndex);
        Assert.False(h.Screen.inputEnabled);
        h.Seconds(2.1);
        h.AnswerWith("1");
        Assert.True(h.Manager.FinalQuestionCompleted);
        h.Press(Key.Return);
        h.Press(Key.KeypadEnter);
        Assert.Equal(1, h.Board.getNumberOfAnswersGiven());
        Assert.Equal(1, h.Manager.CurrentQuestionIndex);
    }

    [Fact]
    public void The_numeric_keypads_Enter_submits_like_Return()
    {
        using var h = new QuizHarness(3, ("PracticeQuestionEnabled", 0), ("NumberOfQuestions", 2));
        h.Start();
        h.WaitForQuestion();
        GameManager.Question q = h.Current;
        h.Type("7");
        h.Press(Key.KeypadEnter);
        Assert.Equal(1, h.Manager.CurrentQuestionIndex);
        Assert.Equal(["7"], h.MarkerAt(q.x, q.y)!.yourAnswersList);
    }

    [Fact]
    public void A_second_start_changes_nothing()
    {
        using var h = new QuizHarness(5, ("PracticeQuestionEnabled", 1));
        h.Start();
        h.WaitForQuestion();
        h.AnswerWith("3");
        h.WaitForQuestion();
        h.Manager.StartGame();
        Assert.Equal(0, h.Manager.CurrentQuestionIndex);
        Assert.False(h.Manager.IsPracticeQuestion);
        Assert.True(h.Screen.inputEnabled);
    }

    [Fact]
    public void Settings_changed_during_a_quiz_do_not_change_its_length_or_its_practice_question()
    {
        using var h = new QuizHarness(8, ("PracticeQuestionEnabled", 0), ("NumberOfQuestions", 2));
        h.Preferences.SetInt("NumberOfQuestions", 50);
        h.Preferences.SetInt("PracticeQuestionEnabled", 1);
        h.Start();
        Assert.Equal(0, h.Manager.CurrentQuestionIndex);
        for (int i = 0; i < 2; i++)
        {
            h.WaitForQuestion();
            Assert.Equal($"Question: {i + 1} / 2", h.Screen.questionNumber!.Text);
            h.AnswerWith("1");
        }

        Assert.True(h.Panels.HasEnded);
        Assert.Equal(2, h.Board.getNumberOfAnswersGiven());
    }

    [Fact]
    public void Moving_on_and_completing_a_question_are_the_same()
    {
        using var h = new QuizHarness(8, ("PracticeQuestionEnabled", 0), ("NumberOfQuestions", 3));
        h.Start();
        h.Manager.QuestionCompleted();
        Assert.Equal(1, h.Manager.CurrentQuestionIndex);
        h.Manager.MoveToNextQuestion();
        Assert.Equal(2, h.Manager.CurrentQuestionIndex);
        Assert.False(h.Manager.FinalQuestionCompleted);
        h.Manager.QuestionCompleted();
        Assert.True(h.Manager.FinalQuestionCompleted);
        Assert.Equal(3, h.Manager.CurrentQuestionIndex);
    }

    [Fact]
    public void A_new_intermission_replaces_one_still_running()
    {
        using var h = new QuizHarness(8, ("PracticeQuestionEnabled", 0), ("NumberOfQuestions", 5));
        h.Start();
        h.Seconds(2);
        h.Screen.Intermission();

        // Had the first one gone on, the question would show one second from now.
        h.Seconds(1.5);
        Assert.False(h.Screen.GameHolder!.ActiveSelf);
        Assert.True(h.Screen.cog1!.ActiveSelf);
        h.Seconds(1.6);
        Assert.True(h.Screen.GameHolder.ActiveSelf);
        Assert.True(h.Screen.inputEnabled);
    }

    [Fact]
    public void The_keyboard_alone_starts_the_quiz_and_moves_between_the_panel_controls()
    {
        using var h = new QuizHarness(8, ("PracticeQuestionEnabled", 0), ("NumberOfQuestions", 2));
        Assert.Same(h.StartButton, h.Runtime.Ui.Focused);
        Assert.True(h.Runtime.Ui.FocusVisible);
        h.Start();
        h.WaitForQuestion();
        Assert.Same(h.Answer, h.Runtime.Ui.Focused);
        h.Press(Key.Escape);
        Assert.True(h.Panels.IsPaused);
        h.Press(Key.Tab);
        Assert.Equal("MenuButton", h.Runtime.Ui.Focused?.Node.Name);
        h.Press(Key.Tab);
        Assert.Equal("ResumeButton", h.Runtime.Ui.Focused?.Node.Name);
        h.Press(Key.Return);
        Assert.False(h.Panels.IsPaused);
        h.Frame();
        Assert.Same(h.Answer, h.Runtime.Ui.Focused);
        h.Type("12");
        Assert.Equal("12", h.Answer.Text);
    }

    private static string Right(GameManager.Question q) => q.answer.ToString(CultureInfo.InvariantCulture);
}
