/*
 * Plays the game screen headlessly through key presses and checks three things: which control has
 * the focus, what the answer field holds and which events the game logs. Each test opens its own
 * game, begins the quiz through Quiz.StartQuiz or by pressing Return on the start control, and
 * calls Quiz.WaitForQuestion before typing, because an intermission holds the question back. The
 * tests share nothing but the two-question settings, and disposing the game ends each run.
 */
using GameKit;
using Platform;

namespace GameTests.Quiz;

/// <summary>The real game screen worked with the hardware keyboard: typing, Tab, Space, Return and Escape.</summary>
public class QuizKeyboardTests
{
    /// <summary>
    /// With the practice question off, the first question shown is also the first one recorded, so
    /// it is "answer 1" and the counter ends on "2 / 2".
    /// </summary>
    private static readonly (string Key, int Value)[] TwoQuestions = [(Settings.NumberOfQuestions.Key, 2), (Settings.PracticeQuestionEnabled.Key, 0)];

    [Fact]
    public void After_each_intermission_the_answer_has_the_focus_and_typing_lands_there_without_a_click()
    {
        using HeadlessGame game = Quiz.Open(settings: TwoQuestions);
        Quiz.StartQuiz(game);
        for (int i = 0; i < 2; i++)
        {
            Quiz.WaitForQuestion(game);
            // Checked before a key is pressed, since typing pulls the focus back to the field and
            // would hide a missing focus.
            Assert.Equal(Quiz.Answer, Quiz.FocusPath(game));

            // The focus on the field, not typing pulling it back, is what a Tab starts from.
            game.Press(Key.Tab);
            Assert.Equal(Quiz.Key("1"), Quiz.FocusPath(game));
            game.Type("12");
            // On the second pass this also shows the field was emptied: a leftover "12" would have
            // turned into "121", as the field stops at three digits.
            Assert.Equal("12", game.Text(Quiz.Answer));
            game.Press(Key.Return);
        }
    }

    [Fact]
    public void Typing_reaches_the_answer_even_after_tab_moved_the_focus_to_a_key()
    {
        using HeadlessGame game = Quiz.Open(settings: TwoQuestions);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        game.Press(Key.Tab);
        Assert.NotEqual(Quiz.Answer, Quiz.FocusPath(game));

        game.Type("12");
        Assert.Equal("12", game.Text(Quiz.Answer));
        Assert.Equal(Quiz.Answer, Quiz.FocusPath(game));

        // Backspace, like a digit, edits the answer even when a Tab has moved the focus off the
        // field: "12" becomes "1".
        game.Press(Key.Tab);
        game.Press(Key.Backspace);
        Assert.Equal("1", game.Text(Quiz.Answer));
    }

    [Fact]
    public void Typing_keeps_three_digits_and_Backspace_deletes_the_last()
    {
        using HeadlessGame game = Quiz.Open(settings: [(Settings.PracticeQuestionEnabled.Key, 0)]);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        // The fourth digit is dropped and does not push the first one out, so the field reads
        // "123" and not "234".
        game.Type("1234");
        Assert.Equal("123", game.Text(Quiz.Answer));
        game.Press(Key.Backspace);
        Assert.Equal("12", game.Text(Quiz.Answer));
    }

    public static TheoryData<Key, int> SubmitKeysAndTabs => new()
    {
        // No Tab: the field keeps the focus; one Tab: the keypad's 1; a Shift+Tab (-1): the pause control.
        { Key.Return, 0 },
        { Key.Return, 1 },
        { Key.Return, -1 },
        { Key.KeypadEnter, 0 },
        { Key.KeypadEnter, 1 },
        { Key.KeypadEnter, -1 },
    };

    [Theory]
    [MemberData(nameof(SubmitKeysAndTabs))]
    public void Return_and_the_numeric_keypads_Enter_submit_the_answer_wherever_the_focus_is(Key submit, int tabs)
    {
        using HeadlessGame game = Quiz.Open(seed: 3, settings: TwoQuestions);
        Quiz.StartQuiz(game);
        GameManager.Question question = Quiz.WaitForQuestion(game);
        game.Type("12");
        // Only the sign of tabs counts: one press forwards, one backwards or none.
        if (tabs > 0)
        {
            game.Press(Key.Tab);
            Assert.Equal(Quiz.Key("1"), Quiz.FocusPath(game));
        }
        else if (tabs < 0)
        {
            game.ShiftTab();
            Assert.Equal(Quiz.PauseButton, Quiz.FocusPath(game));
        }

        game.Press(submit);

        // Recorded as typed, neither worked by the focused key ("121", or a pause) nor lost.
        Assert.Equal("12", game.Text(Quiz.Answer));
        // The verdict is worked out from the question drawn, so the check holds whichever question
        // comes first: 12 is right for 3 times 4 and wrong for 7 times 8.
        Assert.Contains($"answer 1 {question} \"12\" {(question.answer == 12 ? "right" : "wrong")}", game.Events);
        Assert.False(game.IsShown(Quiz.PausePanel));
        Assert.True(game.IsShown(Quiz.Cogs));
        Quiz.WaitForQuestion(game);
        Assert.Equal("Question: 2 / 2", game.Text(Quiz.Counter));
        Assert.Equal(string.Empty, game.Text(Quiz.Answer));
    }

    /// <summary>
    /// The digit 0 takes eleven Tabs, not ten, so the count is not simply the digit.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(3, "3")]
    [InlineData(11, "0")]
    public void Space_works_the_focused_key_and_the_focus_stays_on_it(int tabs, string digit)
    {
        using HeadlessGame game = Quiz.Open(settings: TwoQuestions);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        for (int i = 0; i < tabs; i++)
        {
            game.Press(Key.Tab);
        }

        Assert.Equal(Quiz.Key(digit), Quiz.FocusPath(game));
        game.Type(" ");
        Assert.Equal(digit, game.Text(Quiz.Answer));
        Assert.Equal(Quiz.Key(digit), Quiz.FocusPath(game));
        // A second Space works only because the first left the focus on the key: "1" becomes "11",
        // with no answer submitted.
        game.Type(" ");
        Assert.Equal(digit + digit, game.Text(Quiz.Answer));
        Assert.DoesNotContain(game.Events, e => e.StartsWith("answer ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_keyboard_alone_starts_the_quiz_and_moves_between_the_panel_controls()
    {
        using HeadlessGame game = Quiz.Open(seed: 8, settings: TwoQuestions);
        Assert.Equal(Quiz.Instructions + "/Card/StartButton", Quiz.FocusPath(game));
        Assert.True(game.Runtime.Ui.FocusVisible);
        game.Press(Key.Return);
        Quiz.WaitForQuestion(game);
        Assert.Equal(Quiz.Answer, Quiz.FocusPath(game));
        game.Press(Key.Escape);
        Assert.True(game.IsShown(Quiz.PausePanel));
        // The first Tab goes to the menu control, so a second is needed before Return resumes the
        // quiz instead of leaving it.
        game.Press(Key.Tab);
        Assert.Equal(Quiz.PausePanel + "/Card/MenuButton", Quiz.FocusPath(game));
        game.Press(Key.Tab);
        Assert.Equal(Quiz.PausePanel + "/Card/ResumeButton", Quiz.FocusPath(game));
        game.Press(Key.Return);
        Assert.False(game.IsShown(Quiz.PausePanel));
        game.Frame();
        Assert.Equal(Quiz.Answer, Quiz.FocusPath(game));
        game.Type("12");
        Assert.Equal("12", game.Text(Quiz.Answer));
    }

    [Fact]
    public void A_quiz_and_the_results_board_can_be_worked_by_keyboard_alone()
    {
        using HeadlessGame game = HeadlessGame.Start("Game", settings: TwoQuestions, seed: 3, width: 1280, height: 720);
        game.Press(Key.Return); // the start control has the focus
        for (int i = 0; i < 2; i++)
        {
            GameManager.Question question = Quiz.WaitForQuestion(game);
            game.TypeCharacters(Quiz.Right(question));
            game.Press(Key.Return);
        }

        game.WaitUntilClickable(Quiz.BoardMenuButton);
        Assert.Equal("2", game.Text(Quiz.RightCount));

        // Tab reaches a marker; Return on it shows its answers.
        for (int i = 0; i < 20 && game.Focused?.Node.Name != "Marker"; i++)
        {
            game.Press(Key.Tab);
        }

        // The loop gives up after 20 Tabs, so a board whose markers cannot be reached fails here
        // instead of looping for ever; a null focus counts as not there yet.
        Assert.Equal("Marker", game.Focused?.Node.Name);
        game.Press(Key.Return);
        game.Frame();
        Assert.True(game.IsShown(Quiz.AnswerBox));
        Assert.StartsWith("Correct answer: ", game.Text(Quiz.BoxCorrect), StringComparison.Ordinal);
        Assert.Empty(game.Errors);
    }
}
