/*
 * Checks what the results board tells the player once a quiz is over: a heading chosen from the
 * score, and a notice when the history could not keep the quiz. The heading rule is tested
 * directly on ScoreBoard and again through quizzes played to the end. FailingStore refuses each
 * save, which brings up the notice, while the timing test calls the board's saving methods itself.
 */
using GameKit;
using Platform;
using VorlaProgress;

namespace GameTests.Quiz;

/// <summary>What the results board says about the quiz just played: its heading, whether it was kept, and the way out by key.</summary>
public sealed class BoardWordsTests
{
    private const string Title = Quiz.Board + "/Body/SideArea/Side/Title";
    private const string NotKept = Quiz.Board + "/Body/SideArea/Side/Info/Summary/NotKeptNotice";

    /// <summary>
    /// The rows sit on both sides of each limit. 12 of 25 (48%) is a "Good try!", while 1 of 2
    /// (50%) and 13 of 25 are "Well done!"; 18 of 25 (72%) still is, and 3 of 4 (75%) is "Great
    /// work!". Only a full score is "Perfect!", and a quiz with no questions gets "Well done!"
    /// without a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 25, "Good try!")]
    [InlineData(12, 25, "Good try!")]
    [InlineData(13, 25, "Well done!")]
    [InlineData(1, 2, "Well done!")]
    [InlineData(18, 25, "Well done!")]
    [InlineData(19, 25, "Great work!")]
    [InlineData(3, 4, "Great work!")]
    [InlineData(24, 25, "Great work!")]
    [InlineData(25, 25, "Perfect!")]
    [InlineData(1, 1, "Perfect!")]
    [InlineData(0, 1, "Good try!")]
    [InlineData(0, 0, "Well done!")]
    public void The_heading_follows_the_result_and_is_warm_at_every_score(int right, int asked, string heading) =>
        Assert.Equal(heading, ScoreBoard.Heading(right, asked));

    [Theory]
    [InlineData(0, "Good try!")]
    [InlineData(3, "Perfect!")]
    public void The_board_shows_the_heading_for_the_quiz_played(int rightOfThree, string heading)
    {
        using HeadlessGame game = Quiz.Open(settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 3)]);
        Quiz.StartQuiz(game);
        int answered = 0;
        // The first rightOfThree questions get the right answer and the others "0". The counter
        // goes up with each question asked.
        Quiz.PlayOut(game, (q, _) => answered++ < rightOfThree ? Quiz.Right(q) : "0");
        Assert.Equal(heading, game.Text(Title));
        Assert.False(game.IsShown(NotKept));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 360)]
    [InlineData(720, 1280)]
    [InlineData(360, 480)]
    public void A_quiz_the_history_cannot_keep_says_so_on_the_board_and_the_board_still_works(int width, int height)
    {
        var store = new FailingStore();
        using HeadlessGame game = HeadlessGame.Start("Game", settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 2)], history: store, width: width, height: height);
        Quiz.StartQuiz(game);
        List<GameManager.Question> asked = Quiz.PlayOut(game, (q, _) => Quiz.Right(q));
        // One attempt only: a refused save is not tried again.
        Assert.Equal(1, store.Saves);
        Assert.Contains("history not saved", game.Events);
        Assert.True(game.IsShown(NotKept));
        Assert.Equal("This quiz could not be kept", game.Text(NotKept));

        // It sits in the side column clear of the heading and the menu button, inside the window.
        RectF notice = game.PixelRect(NotKept), title = game.PixelRect(Title), menu = game.PixelRect(Quiz.BoardMenuButton);
        // Y grows downwards, so the notice must start below the heading and end above the menu
        // button.
        Assert.True(notice.Y >= title.YMax && notice.YMax <= menu.Y, $"the notice {notice} overlaps the heading {title} or the menu button {menu}");
        Assert.True(menu.YMax <= game.Runtime.Screen.Height, $"the menu button {menu} leaves the window");

        // The answers are all on the board all the same.
        Quiz.OpenMarker(game, asked[0].x, asked[0].y);
        Assert.Equal(Quiz.Right(asked[0]), game.Text(Quiz.BoxAnswers));
        Assert.Equal("2", game.Text(Quiz.RightCount));
    }

    /// <summary>
    /// The first two rows answer while the board is still coming in, the last two after it has
    /// settled. A kept quiz closes the line in the early case, but later the line stays shown with
    /// no words in it. A quiz that was not kept shows the notice in both.
    /// </summary>
    [Theory]
    [InlineData(0.1, true, false, "")]
    [InlineData(0.1, false, true, "This quiz could not be kept")]
    [InlineData(1.0, true, true, "")]
    [InlineData(1.0, false, true, "This quiz could not be kept")]
    public void The_notice_line_held_while_saving_closes_only_while_the_board_comes_in(double secondsToAnswer, bool kept, bool lineShown, string words)
    {
        using HeadlessGame game = Quiz.Open(settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 1)]);
        Quiz.StartQuiz(game);
        Quiz.PlayOut(game, (q, _) => Quiz.Right(q));
        var board = game.The<ScoreBoard>();
        // Called by the test after the quiz is over, so the length of the save is set by the row
        // and not by a real store.
        board.ShowSaving();
        game.Seconds(secondsToAnswer);
        board.ShowKept(kept);
        game.Frames(2);
        Assert.Equal(lineShown, game.IsShown(NotKept));
        Assert.Equal(words, game.Text(NotKept));
    }

    [Fact]
    public void Escape_on_the_board_goes_back_to_the_menu_like_its_button()
    {
        using HeadlessGame game = Quiz.Open(settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 1)]);
        Quiz.StartQuiz(game);
        Quiz.PlayOut(game, (q, _) => Quiz.Right(q));
        game.Press(Key.Escape);
        game.WaitForScene("Menu");
        // Leaving by key must not lose the quiz or save it twice.
        Assert.Single(game.History.Quizzes());
    }

    /// <summary>A history that can keep nothing, as one on a full or read-only disc.</summary>
    private sealed class FailingStore : IHistoryStore
    {
        public int Saves { get; private set; }

        public string Location => "nowhere (a test)";

        public bool Save(QuizRecord quiz)
        {
            Saves++;
            // Refuses by its return value, without throwing, so the board has to act on the result
            // of the save.
            return false;
        }

        public IReadOnlyList<FactTry> RecentTries(int perFact) => [];

        public IReadOnlyList<SavedQuiz> Quizzes() => [];

        public IReadOnlyList<SavedAnswer> AllAnswers() => [];

        public int? ForEachAnswer(Action<SavedAnswer> visit) => null;

        public bool Forget() => false;
    }
}
