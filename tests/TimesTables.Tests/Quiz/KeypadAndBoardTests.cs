/*
 * Plays the quiz on the headless game screen, then reads back the answer field, the keypad's state
 * and the results board. A test opens a game with its own settings and seed, clicks Start and
 * waits out the intermission, because the keypad takes clicks only while a question is being
 * answered. Tests of the board go through Quiz.PlayOut, which answers from a callback until the
 * board is shown, and then open markers by table and multiplier. What is asked follows from the
 * seed, so tests that need a certain repeat check the pool first.
 */
using System.Globalization;
using GameKit;
using Platform;

namespace GameTests.Quiz;

/// <summary>The real screen's on-screen keypad, clicked, and its results board, read and tapped.</summary>
public class KeypadAndBoardTests
{
    /// <summary>
    /// Without a practice question the first question shown is number 1 and its answer reaches the
    /// board. Tests spread this array into their own settings, so a quiz of one question is over
    /// after one answer.
    /// </summary>
    private static readonly (string Key, int Value)[] NoPractice = [(Settings.PracticeQuestionEnabled.Key, 0)];

    /// <summary>
    /// The rows between them click all ten digits. In "1325" the 5 finds three digits already there
    /// and is dropped. "4567" therefore holds 456, and two deletes leave 4; had the 7 been kept, 45
    /// would remain. Delete on an empty answer leaves it empty, and "07" shows that the answer is
    /// kept as text, leading zero included.
    /// </summary>
    [Theory]
    [InlineData("1325", 0, "132")]
    [InlineData("132", 1, "13")]
    [InlineData("", 1, "")]
    [InlineData("07", 0, "07")]
    [InlineData("0", 0, "0")]
    [InlineData("456", 0, "456")]
    [InlineData("89", 0, "89")]
    [InlineData("4567", 2, "4")]
    public void Each_digit_key_types_its_own_digit_and_delete_removes_the_last_up_to_three(string keys, int deletes, string expected)
    {
        using HeadlessGame game = Quiz.Open(settings: NoPractice);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        foreach (char key in keys)
        {
            Quiz.ClickKey(game, key.ToString());
        }

        for (int i = 0; i < deletes; i++)
        {
            Quiz.ClickKey(game, "Delete");
        }

        Assert.Equal(expected, game.Text(Quiz.Answer));

        // Nothing was submitted, and a click on a key leaves the hardware keyboard typing into the answer.
        Assert.DoesNotContain(game.Events, e => e.StartsWith("answer ", StringComparison.Ordinal));
        // Compares paths rather than controls, so a failure names the control that took the focus.
        Assert.Equal(Quiz.Answer, Quiz.FocusPath(game));
    }

    [Fact]
    public void Typing_and_keys_together_never_grow_the_answer_past_three_digits_and_drop_what_is_not_a_digit()
    {
        using HeadlessGame game = Quiz.Open(settings: NoPractice);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        // The letter is dropped, which leaves 45, and the keypad's 6 fills the answer to 456. The
        // clicked 7 and the typed 8 then each meet a full answer, so the limit is tried from both
        // ways of typing.
        game.Type("4a5");
        Quiz.ClickKey(game, "6");
        Quiz.ClickKey(game, "7");
        game.Type("8");
        Assert.Equal("456", game.Text(Quiz.Answer));
    }

    [Fact]
    public void The_Enter_key_on_an_empty_answer_records_a_dash()
    {
        using HeadlessGame game = Quiz.Open(settings: [.. NoPractice, (Settings.NumberOfQuestions.Key, 1)]);
        // With a single question, the one Enter below also ends the quiz and brings up the board
        // that the second half of the test reads.
        Quiz.StartQuiz(game);
        GameManager.Question question = Quiz.WaitForQuestion(game);
        Quiz.ClickKey(game, "Enter");
        // The event quotes the answer as it was submitted, an empty text, while the board shows a
        // dash for it. The dash belongs to the display only.
        Assert.Contains($"answer 1 {question} \"\" wrong", game.Events);

        Quiz.OpenMarker(game, question.x, question.y);
        Assert.Equal("-", game.Text(Quiz.BoxAnswers));
    }

    [Fact]
    public void The_keypad_is_unusable_outside_the_answering_time()
    {
        using HeadlessGame game = Quiz.Open(settings: [.. NoPractice, (Settings.NumberOfQuestions.Key, 1)]);
        // Three moments are checked: here the instructions are still open, next a question is
        // waiting, and last the only question has been answered and the quiz is over.
        Assert.All(Quiz.KeyNames, k => Assert.False(game.Control(Quiz.Key(k)).Interactable));
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        Assert.All(Quiz.KeyNames, k => Assert.True(game.Control(Quiz.Key(k)).Interactable));
        Quiz.AnswerCurrent(game, "1");
        Assert.All(Quiz.KeyNames, k => Assert.False(game.Control(Quiz.Key(k)).Interactable));
    }

    /// <summary>
    /// Table 4 alone, eleven questions: with ten to choose from one comes twice. Answers name the right one
    /// as {r} ({r+1} and {r+2} are wrong); every other question is left empty, so it adds nothing right.
    /// </summary>
    [Theory]
    [InlineData(new[] { "{r}" }, "right", "Your answer", "{r}", 1)]
    [InlineData(new[] { "" }, "not yet", "Your answer", "-", 0)]
    [InlineData(new[] { "0{r}" }, "not yet", "Your answer", "0{r}", 0)]
    [InlineData(new[] { "{r}", "{r+2}" }, "partly right", "Your answers", "{r}, {r+2}", 1)]
    [InlineData(new[] { "{r+1}", "" }, "partly right", "Your answers", "{r+1}, -", 0)]
    public void A_tapped_marker_shows_its_answers_colours_and_totals(string[] answers, string legend, string title, string given, int right)
    {
        using HeadlessGame game = Quiz.Open(seed: 1, settings: [.. Quiz.TablesOff, ("fourTimesTable", 1), .. NoPractice, (Settings.NumberOfQuestions.Key, 11)]);
        // The pool exists as soon as the screen is open, so the target can be picked before the
        // quiz starts.
        List<GameManager.Question> pool = game.The<GameManager>().Questions;
        // The count includes the question itself. A row with one answer thus finds a question
        // asked once, and a row with two finds the one that comes twice.
        GameManager.Question? target = pool.FirstOrDefault(q => pool.Count(p => p.SameAs(q.x, q.y)) == answers.Length);
        // Stops with the whole pool in the message if the seed no longer gives such a question,
        // instead of failing later on a null target.
        Assert.True(target is not null, $"seed 1 asks no question exactly {answers.Length} times: {string.Join(", ", pool)}");

        Quiz.StartQuiz(game);
        // The number of earlier askings picks the answer: 0 for the first time, 1 for the second.
        // It stays inside the array because the target is asked exactly as often as the row has
        // answers. For 4 x 5, the row "{r}", "{r+2}" types 20 and then 22.
        Quiz.PlayOut(game, (q, before) => q.SameAs(target.x, target.y) ? Fill(answers[before], target) : string.Empty);

        // The colours are read before the tap as well as after it, since selecting a marker
        // changes its inner ring. "0{r}" is expected in the "not yet" colours: 020 is not taken
        // for 20.
        string marker = Quiz.Marker(target.x, target.y);
        (Color outer, Color inner) = Quiz.Look(legend);
        Assert.Equal(outer, game.ColorOf(marker));
        Assert.Equal(inner, game.ColorOf(marker + "/Inner"));
        Assert.True(game.IsShown(Quiz.BoardHint));
        Assert.False(game.IsShown(Quiz.AnswerBox));

        Quiz.OpenMarker(game, target.x, target.y);
        // Selection whitens only the inner ring. The outer ring keeps the result's colour, which
        // the answer box takes over below.
        Assert.Equal(Color.White, game.ColorOf(marker + "/Inner"));
        Assert.Equal(title, game.Text(Quiz.BoxTitle));
        Assert.Equal(Fill(given, target), game.Text(Quiz.BoxAnswers));
        Assert.Equal($"Correct answer: {Quiz.Right(target)}", game.Text(Quiz.BoxCorrect));
        Assert.Equal(target.ToString(), game.Text(Quiz.BoxQuestion));
        Assert.Equal(outer, game.ColorOf(Quiz.AnswerBox));
        Assert.False(game.IsShown(Quiz.BoardHint));
        // This total is for the whole quiz. It equals the target's own right answers only because
        // the other questions were left empty.
        Assert.Equal(right.ToString(CultureInfo.InvariantCulture), game.Text(Quiz.RightCount));
        // Empty answers count as given, so the total is the full eleven.
        Assert.Equal("11", game.Text(Quiz.GivenCount));
    }

    [Fact]
    public void A_repeat_in_the_swapped_order_joins_the_first_marker()
    {
        using HeadlessGame game = Quiz.Open(seed: 28, settings: [.. Quiz.TablesOff, ("threeTimesTable", 1), ("fourTimesTable", 1), .. NoPractice, (Settings.NumberOfQuestions.Key, 10)]);
        // The pool may hold more than the quiz asks, so only the ten questions that will be asked
        // are searched for the pair.
        List<GameManager.Question> pool = game.The<GameManager>().Questions.Take(10).ToList();
        // The patterns match x and y in order, unlike SameAs, because the test needs both ways
        // round to be asked.
        Assert.True(pool.Any(q => q is { x: 3, y: 4 }) && pool.Any(q => q is { x: 4, y: 3 }), $"seed 28 does not ask both 3 x 4 and 4 x 3: {string.Join(", ", pool)}");
        Quiz.StartQuiz(game);
        List<GameManager.Question> asked = Quiz.PlayOut(game, (q, _) => Quiz.Right(q));

        // SameAs ignores the order, so this finds whichever of 3 x 4 and 4 x 3 came first. That
        // one decides the marker's cell and the wording in the box.
        GameManager.Question first = asked.First(q => q.SameAs(3, 4));
        // The cell with table and multiplier swapped must have stayed empty. If 3 x 4 came first,
        // that is row 3 of table 4.
        Assert.False(game.Exists(Quiz.Marker(first.y, first.x)));
        // Remembers how many events there are, so that the check below looks only at those written
        // from the click on.
        int before = game.Events.Count;
        Quiz.OpenMarker(game, first.x, first.y);

        // A marker asked about several times still answers a click once.
        Assert.Single(game.Events.Skip(before), e => e.StartsWith("marker ", StringComparison.Ordinal));
        Assert.Equal(first.ToString(), game.Text(Quiz.BoxQuestion));
        Assert.Equal("Your answers", game.Text(Quiz.BoxTitle));
        // The right answer is 12 both ways round, so two askings read "12, 12".
        Assert.Equal(string.Join(", ", asked.Where(q => q.SameAs(3, 4)).Select(Quiz.Right)), game.Text(Quiz.BoxAnswers));
        Assert.Equal(Quiz.Look("right").Outer, game.ColorOf(Quiz.Marker(first.x, first.y)));

        // One marker for each question, whichever way round it came; every answer counted once.
        int distinct = asked.Where((q, i) => !asked.Take(i).Any(p => p.SameAs(q.x, q.y))).Count();
        Assert.Equal(distinct, game.Visible<Marker>().Count);
        Assert.Equal("10", game.Text(Quiz.GivenCount));
        Assert.Equal("10", game.Text(Quiz.RightCount));
    }

    [Fact]
    public void Selecting_a_second_marker_returns_the_first_to_its_colours()
    {
        using HeadlessGame game = Quiz.Open(settings: [.. NoPractice, (Settings.NumberOfQuestions.Key, 2)]);
        Quiz.StartQuiz(game);
        // The callback raises this counter each time it is asked for an answer, so it sees 0 for
        // the first question and 1 for the second.
        int answered = 0;

        // The first right, the second wrong.
        List<GameManager.Question> asked = Quiz.PlayOut(game, (q, _) => answered++ == 0 ? Quiz.Right(q) : "1");
        // The two questions must differ. If one came twice, both answers would land on one marker
        // and there would be no second one to select.
        GameManager.Question first = asked[0], second = asked[1];
        Quiz.OpenMarker(game, first.x, first.y);
        Quiz.OpenMarker(game, second.x, second.y);
        // The second click has to do two things: give the first marker's inner ring its result
        // colour back and whiten its own.
        Assert.Equal(Quiz.Look("right").Inner, game.ColorOf(Quiz.Marker(first.x, first.y) + "/Inner"));
        Assert.Equal(Color.White, game.ColorOf(Quiz.Marker(second.x, second.y) + "/Inner"));
        Assert.Equal($"Correct answer: {Quiz.Right(second)}", game.Text(Quiz.BoxCorrect));
        Assert.Equal("1", game.Text(Quiz.BoxAnswers));
    }

    [Fact]
    public void Refreshing_with_no_marker_shows_the_hint_and_totals_and_leaves_the_answer_box()
    {
        using HeadlessGame game = Quiz.Open(settings: [.. NoPractice, (Settings.NumberOfQuestions.Key, 1)]);
        Quiz.StartQuiz(game);
        GameManager.Question question = Quiz.PlayOut(game, (q, _) => Quiz.Right(q))[0];
        Quiz.OpenMarker(game, question.x, question.y);

        // The quiz's end refreshes the board so; no control does it later.
        game.The<ScoreBoard>().RefreshUI(null);
        // Refreshing without a marker brings the hint back but does not hide the box or clear its
        // text, so both are shown at once. The marker opened above also loses its white ring, as
        // the last check shows.
        Assert.True(game.IsShown(Quiz.BoardHint));
        Assert.True(game.IsShown(Quiz.AnswerBox));
        Assert.Equal($"Correct answer: {Quiz.Right(question)}", game.Text(Quiz.BoxCorrect));
        Assert.Equal("1", game.Text(Quiz.RightCount));
        Assert.Equal(Quiz.Look("right").Inner, game.ColorOf(Quiz.Marker(question.x, question.y) + "/Inner"));
    }

    [Fact]
    public void Markers_keep_their_own_answers_and_the_hidden_template_counts_for_nothing()
    {
        using HeadlessGame game = Quiz.Open(settings: [.. NoPractice, (Settings.NumberOfQuestions.Key, 2)]);
        Quiz.StartQuiz(game);
        // Two different texts, given in the order asked, so an answer filed under the wrong marker
        // would show up when the markers are opened in turn.
        string[] given = ["6", "9"];
        int answered = 0;
        List<GameManager.Question> asked = Quiz.PlayOut(game, (_, _) => given[answered++]);
        for (int i = 0; i < asked.Count; i++)
        {
            Quiz.OpenMarker(game, asked[i].x, asked[i].y);
            Assert.Equal(given[i], game.Text(Quiz.BoxAnswers));
        }

        Assert.False(game.IsShown(Quiz.MarkerTemplate));
        // The answers must go into the copies. If the template collected any, later copies could
        // start out with answers that are not theirs.
        Assert.Empty(game.Get<Marker>(Quiz.MarkerTemplate).yourAnswersList);
        Assert.Equal("2", game.Text(Quiz.GivenCount));

        // Each copy is fitted square into its cell.
        RectF cell = game.PixelRect(Quiz.Cell(asked[0].x, asked[0].y));
        RectF marker = game.PixelRect(Quiz.Marker(asked[0].x, asked[0].y));
        // The marker's side is the shorter side of its cell: a cell of 60 by 40 would hold a
        // marker of 40 by 40.
        Assert.Equal(Math.Min(cell.Width, cell.Height), marker.Width, 0.01f);
        Assert.Equal(marker.Width, marker.Height, 0.01f);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(50)]
    public void The_board_appears_with_its_markers_placed_in_one_layout_pass_however_many_there_are(int questions)
    {
        using HeadlessGame game = Quiz.Open(settings: [.. NoPractice, (Settings.NumberOfQuestions.Key, questions)]);
        Quiz.StartQuiz(game);
        // Answers all questions but the last, four of 5 or forty-nine of 50, so the switch to the
        // board can be measured by itself.
        for (int i = 0; i < questions - 1; i++)
        {
            Quiz.AnswerCurrent(game, Quiz.Right(Quiz.WaitForQuestion(game)));
        }

        // Types the last answer without submitting it. Any layout work caused by typing is then
        // done before the passes are counted.
        game.Type(Quiz.Right(Quiz.WaitForQuestion(game)));
        LayoutEngine layout = game.Runtime.Ui.Layout;
        int before = layout.Passes;

        // The last answer shows the board; its markers start on the next frame.
        game.Press(Key.Return);
        Assert.True(game.IsShown(Quiz.Board));
        // Read before the next frame, to keep the passes for showing the board apart from those
        // for starting its markers.
        int shown = layout.Passes;
        game.Frame();

        // One pass per canvas for the board switched on (a change of the tree lays out every canvas once),
        // and one for the next step of its entrance: none per marker.
        Assert.Equal(game.Runtime.Ui.Canvases.Count, shown - before);
        Assert.Equal(1, layout.Passes - shown);
        List<Marker> markers = game.Visible<Marker>();
        // For 5 questions the range closes to exactly 5, so that quiz must have no repeat. For 50
        // it runs from 10 to 50, because repeated questions share a marker.
        Assert.InRange(markers.Count, Math.Min(questions, 10), questions);
        foreach (Marker marker in markers)
        {
            RectF cell = game.PixelRect(marker.Node.Parent!);
            RectF placed = game.PixelRect(marker.Node);
            Assert.Equal(Math.Min(cell.Width, cell.Height), placed.Width, 0.5f);
            Assert.Equal(placed.Width, placed.Height, 0.5f);
            // Compares centres, since a square marker in an oblong cell has a gap on two sides. In
            // a cell at 100 and 60 wide, a marker 40 wide must start at 110, which puts both
            // centres at 130.
            Assert.Equal(cell.X + (cell.Width / 2), placed.X + (placed.Width / 2), 0.5f);
            Assert.Equal(cell.Y + (cell.Height / 2), placed.Y + (placed.Height / 2), 0.5f);
            Assert.Equal(Quiz.Look("right").Outer, marker.outerRing!.Color);
        }
    }

    /// <summary>An answer or shown text with {r}, {r+1} and {r+2} put in for the question's right answer and the two after it.</summary>
    private static string Fill(string template, GameManager.Question question) => template
        .Replace("{r+1}", (question.answer + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{r+2}", (question.answer + 2).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{r}", Quiz.Right(question), StringComparison.Ordinal);
}
