using Platform;

namespace GameTests.Quiz;

/// <summary>The on-screen keypad and the results board, worked directly.</summary>
public class KeypadAndBoardTests
{
    [Theory]
    [InlineData(new[] { 1, 3, 2, 5 }, 0, "132")]
    [InlineData(new[] { 1, 3, 2 }, 1, "13")]
    [InlineData(new int[0], 1, "")]
    [InlineData(new[] { 0, 7 }, 0, "07")]
    public void Digit_and_delete_keys_write_a_short_number(int[] digits, int deletes, string expected)
    {
        using var h = new QuizHarness(1, ("PracticeQuestionEnabled", 0));
        h.Start();
        h.WaitForQuestion();
        int enters = 0;
        h.Keypad.OnEnterPressed.Add(() => enters++);
        foreach (int digit in digits)
        {
            h.Keypad.KeyPress(digit);
        }

        for (int i = 0; i < deletes; i++)
        {
            h.Keypad.DeleteKey();
        }

        Assert.Equal(expected, h.Answer.Text);
        Assert.Equal(0, enters);
    }

    [Fact]
    public void Typing_never_grows_the_answer_past_three_digits_and_drops_what_is_not_a_digit()
    {
        using var h = new QuizHarness(1, ("PracticeQuestionEnabled", 0));
        h.Start();
        h.WaitForQuestion();
        h.Type("4a5");
        h.Keypad.KeyPress(6);
        h.Keypad.KeyPress(7);
        h.Type("8");
        Assert.Equal("456", h.Answer.Text);
        Assert.Equal(3, h.Answer.CharacterLimit);
    }

    [Fact]
    public void Enter_on_an_empty_answer_records_a_dash()
    {
        using var h = new QuizHarness(1, ("PracticeQuestionEnabled", 0));
        h.Start();
        h.WaitForQuestion();
        GameManager.Question q = h.Current;
        h.Keys[11].Press();
        Assert.Equal(["-"], h.MarkerAt(q.x, q.y)!.yourAnswersList);
    }

    [Fact]
    public void The_keypad_is_unusable_outside_the_answering_time()
    {
        using var h = new QuizHarness(1, ("PracticeQuestionEnabled", 0), ("NumberOfQuestions", 1));
        Assert.All(h.Keys, k => Assert.False(k.Interactable));
        h.Start();
        h.WaitForQuestion();
        Assert.All(h.Keys, k => Assert.True(k.Interactable));
        h.AnswerWith("1");
        Assert.All(h.Keys, k => Assert.False(k.Interactable));
    }

    [Theory]
    [InlineData(new[] { "12" }, MarkerState.Correct, "Your answer", "12", 1, 1)]
    [InlineData(new[] { "" }, MarkerState.Incorrect, "Your answer", "-", 0, 1)]
    [InlineData(new[] { "012" }, MarkerState.Incorrect, "Your answer", "012", 0, 1)]
    [InlineData(new[] { "12", "14" }, MarkerState.PartlyCorrect, "Your answers", "12, 14", 1, 2)]
    [InlineData(new[] { "11", "" }, MarkerState.PartlyCorrect, "Your answers", "11, -", 0, 2)]
    public void A_tapped_marker_shows_its_answers_colours_and_totals(string[] answers, MarkerState state, string title, string given, int right, int asked)
    {
        using Board b = Board.Open();
        foreach (string answer in answers)
        {
            b.H.Board.AddDataToLocation(answer, 3, 4);
        }

        b.H.Frame();
        Marker marker = b.H.MarkerAt(3, 4)!;
        Assert.Equal(state, marker.State);
        (Color outer, Color inner) = state switch
        {
            MarkerState.Correct => (Colours.CorrectOuter, Colours.CorrectInner),
            MarkerState.PartlyCorrect => (Colours.PartlyOuter, Colours.PartlyInner),
            _ => (Colours.IncorrectOuter, Colours.IncorrectInner),
        };
        Assert.Equal(outer, marker.outerRing!.Color);
        Assert.Equal(inner, marker.innerRing!.Color);

        marker.Node.GetComponent<Button>()!.Press();
        Assert.Equal(Color.White, marker.innerRing.Color);
        Assert.Equal(title, b.H.Board.answerTitle!.Text);
        Assert.Equal(given, b.H.Board.displayAnswerGiven!.Text);
        Assert.Equal("Correct answer: 12", b.H.Board.displayAnswer!.Text);
        Assert.Equal("3 x 4", b.H.Board.displayQuestion!.Text);
        Assert.Equal(outer, b.H.Board.displayAnswer.Node.Parent!.GetComponent<Image>()!.Color);
        Assert.False(b.H.Board.InstructionPanel!.ActiveSelf);
        Assert.Equal(right.ToString(System.Globalization.CultureInfo.InvariantCulture), b.H.Board.questionsRightText!.Text);
        Assert.Equal(asked.ToString(System.Globalization.CultureInfo.InvariantCulture), b.H.Board.questionCountText!.Text);
    }

    [Fact]
    public void A_repeat_in_the_swapped_order_joins_the_first_marker()
    {
        using Board b = Board.Open();
        b.H.Board.AddDataToLocation("12", 3, 4);
        b.H.Board.AddDataToLocation("12", 4, 3);
        b.H.Board.AddDataToLocation("25", 5, 5);
        b.H.Frame();
        Assert.Null(b.H.MarkerAt(4, 3));
        Assert.Equal(["12", "12"], b.H.MarkerAt(3, 4)!.yourAnswersList);
        Assert.Equal(MarkerState.Correct, b.H.MarkerAt(3, 4)!.State);
        Assert.Equal(2, b.H.Runtime.FindAll<Marker>(includeInactive: false).Count);
        Assert.Equal(3, b.H.Board.getNumberOfAnswersGiven());
        Assert.Equal(3, b.H.Board.getNumberOfRightAnswers());
    }

    [Fact]
    public void Selecting_a_second_marker_returns_the_first_to_its_colours()
    {
        using Board b = Board.Open();
        b.H.Board.AddDataToLocation("12", 3, 4);
        b.H.Board.AddDataToLocation("1", 7, 8);
        b.H.Frame();
        Marker first = b.H.MarkerAt(3, 4)!, second = b.H.MarkerAt(7, 8)!;
        first.ClickResult();
        second.ClickResult();
        Assert.Equal(Colours.CorrectInner, first.innerRing!.Color);
        Assert.Equal(Color.White, second.innerRing!.Color);
        Assert.Equal("Correct answer: 56", b.H.Board.displayAnswer!.Text);
    }

    [Fact]
    public void Refreshing_with_no_marker_shows_the_instructions_and_totals_and_leaves_the_answer_box()
    {
        using Board b = Board.Open();
        b.H.Board.AddDataToLocation("12", 3, 4);
        b.H.Frame();
        b.H.MarkerAt(3, 4)!.ClickResult();
        b.H.Board.RefreshUI(null);
        Assert.True(b.H.Board.InstructionPanel!.ActiveSelf);
        Assert.True(b.H.Board.displayAnswer!.Node.Parent!.ActiveSelf);
        Assert.Equal("Correct answer: 12", b.H.Board.displayAnswer.Text);
        Assert.Equal("1", b.H.Board.questionsRightText!.Text);
        Assert.Equal(Colours.CorrectInner, b.H.MarkerAt(3, 4)!.innerRing!.Color);
    }

    [Fact]
    public void Markers_keep_their_own_answers_and_the_hidden_template_counts_for_nothing()
    {
        using Board b = Board.Open();
        b.H.Board.AddDataToLocation("6", 2, 3);
        b.H.Board.AddDataToLocation("9", 3, 3);
        b.H.Frame();
        Assert.Equal(["6"], b.H.MarkerAt(2, 3)!.yourAnswersList);
        Assert.Equal(["9"], b.H.MarkerAt(3, 3)!.yourAnswersList);
        Assert.Empty(b.H.Board.markerPrefab!.yourAnswersList);
        Assert.Equal(2, b.H.Board.getNumberOfAnswersGiven());

        // The copy is fitted square into its cell.
        RectF cell = b.H.Board.coloms[1].cells[2].Rect.Rect;
        RectF marker = b.H.MarkerAt(2, 3)!.Node.Rect.Rect;
        Assert.Equal(Math.Min(cell.Width, cell.Height), marker.Width, 0.01f);
        Assert.Equal(marker.Width, marker.Height, 0.01f);
    }

    /// <summary>The board of a fresh game screen, brought on screen without playing a quiz.</summary>
    private sealed class Board : IDisposable
    {
        private Board(QuizHarness h) => H = h;

        public QuizHarness H { get; }

        public static Board Open()
        {
            var h = new QuizHarness(1);
            h.Screen.ShowScoreboard();
            h.Frame();
            return new Board(h);
        }

        public void Dispose() => H.Dispose();
    }
}
