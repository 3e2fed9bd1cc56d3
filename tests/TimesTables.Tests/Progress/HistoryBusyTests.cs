/*
 * Puts SqliteHistoryStore up against a file it cannot write at once: locked by another connection,
 * blocked by its folder, or shared with a second store. Save returning false means the quiz stays
 * in memory, and a later Save or Dispose must bring it into the file. The tests therefore check
 * the return value first and then read the answers back, in some cases through a new store that
 * can know only what the file holds. Locks and the BeforeCommit hook set the timing, and one log
 * sink per test collects the warnings of its stores.
 */
using Microsoft.Data.Sqlite;
using Platform;
using VorlaProgress;

namespace GameTests.Progress;

/// <summary>A history file that another copy of the game holds, or writes slowly: no finished quiz is given up.</summary>
public sealed class HistoryBusyTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test has its
    /// own folder and log, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly RecordingLogSink _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// This name hides System.IO.Path inside the class, which is why that one is written out in
    /// full further down.
    /// </summary>
    private string Path => _folder.File("history.db");

    [Fact]
    public void A_quiz_that_finds_the_file_locked_waits_in_memory_and_goes_in_with_the_next_save()
    {
        // Saving once before the lock creates the file and its tables, so the store below meets a
        // history in use and not an empty file.
        using (SqliteHistoryStore first = SqliteHistoryStore.AtPath(Path, new Log(_log)))
        {
            Assert.True(first.Save(Histories.Quiz((2, 2, true, 1))));
        }

        using var store = SqliteHistoryStore.AtPath(Path, new Log(_log), TimeSpan.FromMilliseconds(200));
        using (HoldWriteLock())
        {
            Assert.False(store.Save(Histories.Quiz((3, 3, true, 1))));
            Assert.False(store.Save(Histories.Quiz((4, 4, false, 1))));
            Assert.Equal(2, store.Waiting);
            Assert.False(store.IsSaving);
        }

        // The file is free again: the next quiz takes the waiting ones with it, in the order played.
        Assert.True(store.Save(Histories.Quiz((5, 5, true, 1))));
        Assert.Equal(0, store.Waiting);
        Assert.True(store.IsSaving);
        Assert.Equal([2, 3, 4, 5], store.AllAnswers().Select(a => a.Answer.Table));
        // Ids without a gap, in playing order, show that the two failed attempts left nothing
        // behind in the file.
        Assert.Equal([1L, 2L, 3L, 4L], store.Quizzes().Select(q => q.Id));
        // Two saves failed but only one warning is expected: a store that stays locked out must
        // not repeat itself with each quiz.
        string warning = Assert.Single(Histories.Warnings(_log));
        Assert.Contains("database is locked", warning, StringComparison.Ordinal);
        Assert.Contains("kept in memory", warning, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_lock_held_for_less_than_the_busy_time_out_is_waited_for()
    {
        // No time-out is given, so the store's own default applies, and it has to outlast the
        // second for which the lock is held.
        using var store = SqliteHistoryStore.AtPath(Path, new Log(_log));
        Assert.True(store.Save(Histories.Quiz((2, 2, true, 1))));
        var held = new ManualResetEventSlim();
        Task holder = Task.Run(() =>
        {
            using SqliteConnection lockHolder = HoldWriteLock();
            held.Set();
            Thread.Sleep(TimeSpan.FromSeconds(1));
        });
        // Without this wait the save could get in before the lock is taken, and the test would
        // pass without any waiting.
        held.Wait();

        Assert.True(store.Save(Histories.Quiz((3, 3, true, 1))));
        await holder;
        Assert.Equal(2, store.Quizzes().Count);
        Assert.Empty(Histories.Warnings(_log));
    }

    [Fact]
    public void A_quiz_still_waiting_as_the_game_closes_is_saved_then()
    {
        // Not a using declaration, because Dispose is the step under test. It has to run after the
        // lock is gone and before the second store reads the file.
        var store = SqliteHistoryStore.AtPath(Path, new Log(_log), TimeSpan.FromMilliseconds(100));
        using (HoldWriteLock())
        {
            Assert.False(store.Save(Histories.Quiz((7, 8, false, 2))));
        }

        store.Dispose();
        using var later = SqliteHistoryStore.AtPath(Path, new Log(_log));
        Assert.Equal([(7, 8)], later.AllAnswers().Select(a => (a.Answer.Table, a.Answer.Multiplier)));
    }

    [Fact]
    public void A_folder_that_cannot_be_used_is_tried_again_at_every_save_and_takes_every_quiz_once_it_can()
    {
        // A plain file takes the place of the folder, so the history cannot be created beneath it
        // until that file is deleted.
        string blocked = _folder.File("data");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var store = SqliteHistoryStore.AtPath(System.IO.Path.Combine(blocked, "history.db"), new Log(_log));
        Assert.False(store.Save(Histories.Quiz((2, 3, true, 1))));
        Assert.False(store.Save(Histories.Quiz((2, 4, true, 1))));

        File.Delete(blocked);
        Assert.True(store.Save(Histories.Quiz((2, 5, true, 1))));
        // Multipliers 3 and 4 come from the two failed saves and 5 from the one that worked, so
        // the waiting quizzes went in first.
        Assert.Equal([3, 4, 5], store.AllAnswers().Select(a => a.Answer.Multiplier));
        Assert.Single(Histories.Warnings(_log));
    }

    [Fact]
    public async Task Two_copies_finishing_together_on_a_slow_disk_both_keep_their_quizzes_in_a_fresh_file()
    {
        // Each commit holds the file for 3 s, as a few fsyncs of a second each do: longer than a copy used to wait.
        SqliteHistoryStore[] copies = [SqliteHistoryStore.AtPath(Path, new Log(_log)), SqliteHistoryStore.AtPath(Path, new Log(_log))];
        // Holds both tasks until each is ready to save, so that the two saves compete for a file
        // that does not exist yet.
        using var bothWriting = new Barrier(2);
        foreach (SqliteHistoryStore copy in copies)
        {
            copy.BeforeCommit = () => Thread.Sleep(TimeSpan.FromSeconds(3));
        }

        // The copies save tables 6 and 7, so each quiz can be told apart in the file. Whichever
        // copy comes second has to wait out the other's three seconds.
        bool[] saved = await Task.WhenAll(copies.Select((copy, i) => Task.Run(() =>
        {
            bothWriting.SignalAndWait();
            return copy.Save(Histories.Quiz((6 + i, 7, true, 1)));
        })));

        Assert.Equal([true, true], saved);
        foreach (SqliteHistoryStore copy in copies)
        {
            copy.Dispose();
        }

        using var later = SqliteHistoryStore.AtPath(Path, new Log(_log));
        // Sorted because either copy may be the first to commit.
        Assert.Equal([6, 7], later.AllAnswers().Select(a => a.Answer.Table).Order());
        // A file set aside as damaged would mean that one copy took the other's half-made history
        // for a broken one.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
        Assert.Empty(Histories.Warnings(_log));
    }

    [Fact]
    public async Task A_copy_that_finds_the_tables_made_by_another_while_it_waited_takes_them_as_its_own()
    {
        // The first copy is inside its first save (tables made, not yet committed) when the second looks at the file.
        using var first = SqliteHistoryStore.AtPath(Path, new Log(_log));
        using var second = SqliteHistoryStore.AtPath(Path, new Log(_log));
        var inside = new ManualResetEventSlim();
        // The hook runs inside Save, ahead of the commit. It reports that the first copy is there,
        // then holds the file for a second while the second copy looks.
        first.BeforeCommit = () =>
        {
            inside.Set();
            Thread.Sleep(TimeSpan.FromSeconds(1));
        };
        Task<bool> firstSave = Task.Run(() => first.Save(Histories.Quiz((2, 9, true, 1))));
        inside.Wait();

        // One quiz is expected although the first copy had not committed when the hook gave its
        // signal, so this read has to wait for that commit and not report an empty history.
        Assert.Single(second.Quizzes());
        Assert.True(second.Save(Histories.Quiz((3, 9, true, 1))));
        Assert.True(await firstSave);
        Assert.Equal(2, second.Quizzes().Count);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
        Assert.Empty(Histories.Warnings(_log));
    }

    /// <summary>
    /// This lock keeps other writers out, and the caller lets go of it by disposing the connection.
    /// </summary>
    private SqliteConnection HoldWriteLock() => Histories.HoldWriteLock(Path);
}
