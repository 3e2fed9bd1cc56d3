using GameKit;
using GameProfiles;
using Microsoft.Data.Sqlite;
using Platform;
using VorlaProgress;
using QuizSteps = GameTests.Quiz.Quiz;

namespace GameTests.Progress;

/// <summary>
/// A finished quiz is written by the history's worker while the frame goes on: in order, seen by every read that
/// comes after it, kept through a change of child and through closing. A commit held open (as a slow disk holds it)
/// or a write lock of another copy stands in for the disk.
/// </summary>
public sealed class HistoryInBackgroundTests : IDisposable
{
    private const string Side = QuizSteps.Board + "/Body/SideArea/Side";
    private const string NotKept = Side + "/Info/Summary/NotKeptNotice";
    private const string Totals = Side + "/Info/Summary/Totals";
    private const string Answers = Side + "/Info/Answers";

    private readonly TempFolder _folder = new();
    private readonly RecordingLogSink _log = new();

    // Opened by a test to let the commit held in BeforeCommit go on; always opened before the stores close. A test
    // that fails before opening it would leave the store's close waiting on the held commit, so the hold gives up.
    private readonly ManualResetEventSlim _disk = new();

    private static readonly TimeSpan HoldAtMost = TimeSpan.FromSeconds(30);

    public void Dispose()
    {
        _disk.Set();
        _folder.Dispose();
    }

    private string Path => _folder.File("history.db");

    // A file history with its tables made, whose commits then wait for the disk to be let go (and fail with a
    // full disk when asked to).
    private SqliteHistoryStore SlowDisk(bool full = false, TimeSpan? busyTimeout = null)
    {
        SqliteHistoryStore store = SqliteHistoryStore.AtPath(Path, new Log(_log), busyTimeout ?? SqliteHistoryStore.DefaultBusyTimeout);
        Assert.True(store.Save(Histories.Quiz((2, 2, true, 1))));
        store.BeforeCommit = () =>
        {
            _disk.Wait(HoldAtMost);
            if (full)
            {
                throw new IOException("no space left on the disk");
            }
        };
        return store;
    }

    // The line sits under the totals beside the board and, in portrait, beside the answer box: in each shape its words
    // must come into the room kept for them.
    [Theory]
    [InlineData(false, 1920, 1080, "history saved 2 answers", "")]
    [InlineData(true, 1920, 1080, "history not saved", "This quiz could not be kept")]
    [InlineData(true, 800, 600, "history not saved", "This quiz could not be kept")]
    [InlineData(true, 720, 1280, "history not saved", "This quiz could not be kept")]
    public void The_board_shows_at_once_and_the_word_of_the_save_comes_later_in_a_line_kept_for_it(bool full, int width, int height, string saved, string notice)
    {
        using SqliteHistoryStore store = SlowDisk(full);
        using HeadlessGame game = HeadlessGame.Start("Game", settings: [.. Histories.NoPractice, (Settings.NumberOfQuestions.Key, 2)], history: store, width: width, height: height);
        QuizSteps.StartQuiz(game);
        QuizSteps.PlayOut(game, (q, _) => QuizSteps.Right(q));

        // The board takes clicks and shows its totals while the quiz has not reached the file.
        Assert.Equal("2", game.Text(QuizSteps.RightCount));
        Assert.Contains("board 2 right out of 2", game.Events);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("history ", StringComparison.Ordinal));

        // Once the board has come in, what the word of the save does to it can be seen.
        game.Seconds(1);
        Assert.True(game.IsShown(NotKept));
        Assert.Equal(string.Empty, game.Text(NotKept));
        RectF totals = game.PixelRect(Totals), answers = game.PixelRect(Answers);

        _disk.Set();
        game.WaitForBackground(() => game.Events.Any(e => e.StartsWith("history ", StringComparison.Ordinal)), 30, "the end of the save");
        game.Frames(2);
        Assert.Equal(saved, game.Events.Single(e => e.StartsWith("history ", StringComparison.Ordinal)));
        Assert.Equal(notice, game.Text(NotKept));
        Assert.True(game.IsShown(NotKept));
        Assert.Equal(totals, game.PixelRect(Totals));
        Assert.Equal(answers, game.PixelRect(Answers));
        Assert.Equal(full ? 1 : 0, store.Waiting);
    }

    [Fact]
    public void A_second_quiz_ended_while_the_first_is_written_goes_in_after_it_and_its_board_hears_only_of_its_own()
    {
        // The disk lets go once both quizzes are played; its first commit then fails (the first quiz waits in memory).
        using SqliteHistoryStore store = SlowDisk();
        int commits = 0;
        using var writing = new ManualResetEventSlim();
        store.BeforeCommit = () =>
        {
            writing.Set();
            _disk.Wait(HoldAtMost);
            if (commits++ == 0)
            {
                throw new IOException("no space left on the disk");
            }
        };
        using HeadlessGame game = HeadlessGame.Start("Game", settings: [.. Histories.NoPractice, (Settings.NumberOfQuestions.Key, 2), (Settings.PlayerUsingCustomSettings.Key, 1)], history: store);
        QuizSteps.StartQuiz(game);
        List<GameManager.Question> first = QuizSteps.PlayOut(game, (q, _) => QuizSteps.Right(q));

        // The first quiz's commit under way before the second is played, or a worker slow to start takes both in one.
        game.WaitForBackground(() => writing.IsSet, 30, "the first quiz's commit");
        game.Click(QuizSteps.BoardMenuButton);
        game.WaitForScene("Menu");
        game.Click("Play");
        game.WaitForScene("Game");
        QuizSteps.StartQuiz(game);
        List<GameManager.Question> second = QuizSteps.PlayOut(game, (_, _) => "7");
        game.Seconds(1);

        _disk.Set();
        game.WaitForBackground(() => game.Events.Contains("history saved 2 answers"), 30, "the second quiz's save");
        game.Frames(2);
        Assert.Equal(["history not saved", "history saved 2 answers"], game.Events.Where(e => e.StartsWith("history ", StringComparison.Ordinal)));
        Assert.Equal(string.Empty, game.Text(NotKept));
        Assert.Equal(
            [(2L, first[0].x), (2L, first[1].x), (3L, second[0].x), (3L, second[1].x)],
            store.AllAnswers().Where(a => a.QuizId > 1).Select(a => (a.QuizId, a.Answer.Table)));
    }

    [Fact]
    public async Task Quizzes_handed_over_together_go_in_one_after_the_other_in_the_order_played()
    {
        using SqliteHistoryStore store = SlowDisk();
        Task<bool> first = store.SaveInBackground(Histories.Quiz((3, 4, true, 1)));
        Task<bool> second = store.SaveInBackground(Histories.Quiz((5, 6, false, 2), (5, 7, true, 1)));
        Assert.False(first.IsCompleted);
        Assert.False(second.IsCompleted);

        _disk.Set();
        bool[] saved = await Task.WhenAll(first, second);
        Assert.Equal([true, true], saved);
        Assert.Equal([(1L, 2), (2L, 3), (3L, 5), (3L, 5)], store.AllAnswers().Select(a => (a.QuizId, a.Answer.Table)));
        Assert.Empty(Histories.Warnings(_log));
    }

    [Theory]
    [InlineData("quizzes")]
    [InlineData("answers")]
    [InlineData("report")]
    [InlineData("map")]
    public async Task A_read_started_while_a_quiz_is_being_written_waits_for_it(string read)
    {
        using SqliteHistoryStore store = SlowDisk();
        Task<bool> saving = store.SaveInBackground(Histories.Quiz((7, 8, true, 1)));
        Task<int> reading = Task.Run(() => read switch
        {
            "quizzes" => store.Quizzes().Count(q => q.Quiz.Answers.Any(a => a.Table == 7)),
            "answers" => store.AllAnswers().Count(a => a.Answer.Table == 7),
            "report" => CountSevens(store),
            _ => Mastery.Read(store)[7, 8] == MasteryState.NotAsked ? 0 : 1,
        });

        // Given time to read too early: a read that does not wait ends with the quiz missing.
        await Task.WhenAny(reading, Task.Delay(TimeSpan.FromMilliseconds(300)));
        _disk.Set();
        Assert.True(await saving);
        Assert.Equal(1, await reading);
    }

    private static int CountSevens(SqliteHistoryStore store)
    {
        int sevens = 0;
        store.ForEachAnswer(a => sevens += a.Answer.Table == 7 ? 1 : 0);
        return sevens;
    }

    [Fact]
    public async Task Forgetting_while_another_copy_holds_the_file_clears_the_quiz_handed_over_before_too()
    {
        using SqliteHistoryStore store = SqliteHistoryStore.AtPath(Path, new Log(_log), TimeSpan.FromSeconds(20));
        Assert.True(store.Save(Histories.Quiz((2, 3, true, 1))));
        Task<bool> saving;
        Task<bool> forgetting;
        using (SqliteConnection other = Histories.HoldWriteLock(Path))
        {
            saving = store.SaveInBackground(Histories.Quiz((4, 5, true, 1)));
            forgetting = Task.Run(store.Forget);
        }

        Assert.True(await saving);
        Assert.True(await forgetting);
        Assert.Empty(store.AllAnswers());
        Assert.Equal(0, store.Waiting);
    }

    [Fact]
    public async Task Forgetting_drops_a_quiz_waiting_in_memory_so_it_never_comes_back()
    {
        SqliteHistoryStore store = SlowDisk(full: true);
        _disk.Set();
        Assert.False(await store.SaveInBackground(Histories.Quiz((4, 6, true, 1))));
        store.BeforeCommit = null;

        Assert.True(store.Forget());
        Assert.Equal(0, store.Waiting);
        store.Dispose();
        using SqliteHistoryStore later = SqliteHistoryStore.AtPath(Path, new Log(_log));
        Assert.Empty(later.AllAnswers());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Closing_waits_for_the_quiz_being_written_and_saves_what_still_waits(bool failedBefore)
    {
        SqliteHistoryStore store = SlowDisk(full: failedBefore);
        Task<bool> first = store.SaveInBackground(Histories.Quiz((6, 7, true, 1)));
        if (failedBefore)
        {
            // The disk is full for that save: the quiz waits in memory, and the disk has room again by the close.
            _disk.Set();
            Assert.False(await first);
            Assert.Equal(1, store.Waiting);
            store.BeforeCommit = null;
        }

        Task<bool> second = store.SaveInBackground(Histories.Quiz((8, 9, false, 2)));
        Task closing = Task.Run(store.Dispose);
        _disk.Set();
        await closing;

        Assert.True(second.IsCompleted);
        using SqliteHistoryStore later = SqliteHistoryStore.AtPath(Path, new Log(_log));
        Assert.Equal([2, 6, 8], later.AllAnswers().Select(a => a.Answer.Table));
        Assert.DoesNotContain(_log.Messages(LogLevel.Warning), m => m.Contains("lost", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_of_child_while_the_quiz_is_written_leaves_it_in_the_history_of_the_child_who_played()
    {
        using SqliteHistoryStore ada = SlowDisk();
        using HeadlessGame game = HeadlessGame.Start("Game", settings: [.. Histories.NoPractice, (Settings.NumberOfQuestions.Key, 2)], history: ada, profiles: ["Ada", "Ben"]);
        QuizSteps.StartQuiz(game);
        List<GameManager.Question> asked = QuizSteps.PlayOut(game, (q, _) => QuizSteps.Right(q));
        Players players = Players.Of(game.Runtime);
        players.Choose(2);

        _disk.Set();
        game.WaitForBackground(() => game.Events.Contains("history saved 2 answers"), 30, "the end of the save");
        Assert.Empty(players.HistoryOf(2).AllAnswers());
        Assert.Equal(2, players.QuizCount(1));
        players.Choose(1);
        Assert.Equal(
            asked.Select(q => (q.x, q.y)),
            History.Of(game.Runtime).Store.AllAnswers().Where(a => a.QuizId == 2).Select(a => (a.Answer.Table, a.Answer.Multiplier)));
    }
}
