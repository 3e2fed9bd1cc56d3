/*
 * Sets the SQLite history store on real files in a private folder and checks how it copes when the
 * file is damaged, foreign, too new, out of reach or deleted. The tests prepare the path, open the
 * store with AtPath, then save, read or forget, and judge by the returned values, the bytes on
 * disk and the warnings caught in the log. Two further theories check which folders are chosen for
 * the history and the reports, with a dictionary in place of the environment variables.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Platform;
using VorlaProgress;

namespace GameTests.Progress;

/// <summary>The history's SQLite file: what a damaged, foreign, unreachable or deleted file does to it.</summary>
public sealed class HistoryStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so neither the folder nor the
    /// caught log lines are shared between cases.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly RecordingLogSink _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Damaged switches on these texts, and one it has no case for gets the foreign database, so a
    /// new kind needs its own case there.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new() { "not a database", "sqlite header, garbage after", "another program's database" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_database_is_moved_aside_with_one_warning_and_a_fresh_one_takes_the_quiz(string kind)
    {
        string path = _folder.File("history.db");
        byte[] damaged = Damaged(kind, path);
        SqliteHistoryStore store = SqliteHistoryStore.AtPath(path, new Log(_log));

        Assert.True(store.Save(Histories.Quiz((6, 7, true, 1))));
        // The second save must go into the fresh file: moving the file aside again would break the
        // counts of one file and one warning below.
        Assert.True(store.Save(Histories.Quiz((6, 8, false, 2))));

        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "history.db.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        string warning = Assert.Single(Histories.Warnings(_log));
        Assert.Contains("damaged", warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        Assert.Equal(2, store.Quizzes().Count);
        Assert.Equal(MasteryState.Learning, Mastery.Read(store)[6, 8]);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_skips_the_history_with_one_warning_and_reads_come_back_empty()
    {
        // A file where the folder should be: nothing can be made below it, whoever runs the test.
        File.WriteAllText(_folder.File("blocked"), "a file, not a folder");
        SqliteHistoryStore store = SqliteHistoryStore.AtPath(_folder.File("blocked", "times-tables", "history.db"), new Log(_log));

        // A failed save is told by the returned false, not by an exception. Two saves and two
        // reads fail here, and together they may log only one warning.
        Assert.False(store.Save(Histories.Quiz((2, 2, true, 1))));
        Assert.False(store.Save(Histories.Quiz((2, 3, true, 1))));
        Assert.Empty(store.RecentTries(3));
        Assert.Empty(store.AllAnswers());
        Assert.False(store.IsSaving);
        Assert.Single(Histories.Warnings(_log));
    }

    [Fact]
    public void A_history_of_a_later_version_is_left_alone_and_not_written_to()
    {
        string path = _folder.File("history.db");
        // With pooling on, the library could keep the file open after the connection is disposed,
        // and the store must find it free.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // SQLite keeps user_version in the file for programs to number their own table layout.
            // The value 2 is what makes this file count as a later version.
            command.CommandText = "CREATE TABLE future (x INTEGER); PRAGMA user_version = 2;";
            command.ExecuteNonQuery();
        }

        byte[] before = File.ReadAllBytes(path);
        SqliteHistoryStore store = SqliteHistoryStore.AtPath(path, new Log(_log));
        Assert.False(store.Save(Histories.Quiz((2, 2, true, 1))));
        Assert.Equal(before, File.ReadAllBytes(path));
        // A newer file is not treated as a damaged one: it stays under its own name.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
        Assert.Contains("version 2", Assert.Single(Histories.Warnings(_log)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_database_deleted_while_the_game_runs_starts_afresh_at_the_next_save_and_forgetting_empties_the_file()
    {
        // The "data" folder does not exist yet, so the first save has to make it.
        string path = _folder.File("data", "history.db");
        SqliteHistoryStore store = SqliteHistoryStore.AtPath(path, new Log(_log));
        Assert.True(store.Save(Histories.Quiz((9, 9, true, 1), (9, 8, true, 1))));
        File.Delete(path);
        // Reading while the file is missing gives an empty list and no warning. The save after it
        // makes a new file, which is why only 5 x 5 is found and not the two answers from before.
        Assert.Empty(store.Quizzes());
        QuizRecord marked = Histories.Quiz((5, 5, false, 1));
        Assert.True(store.Save(marked with { Answers = [marked.Answers[0] with { Given = "FORGET-ME" }] }));
        Assert.Equal([(5, 5)], store.AllAnswers().Select(a => (a.Answer.Table, a.Answer.Multiplier)));
        // Latin-1 turns each byte into one character, so the marker can be searched for in a
        // binary file. Finding it here gives its absence after Forget a meaning.
        Assert.Contains("FORGET-ME", Encoding.Latin1.GetString(File.ReadAllBytes(path)), StringComparison.Ordinal);

        Assert.True(store.Forget());
        Assert.Empty(store.Quizzes());
        Assert.Empty(store.RecentTries(3));

        // Nothing of the forgotten answers lingers in the file's free pages, and the file takes the next quiz.
        Assert.DoesNotContain("FORGET-ME", Encoding.Latin1.GetString(File.ReadAllBytes(path)), StringComparison.Ordinal);
        Assert.True(store.Save(Histories.Quiz((4, 4, true, 1))));
        Assert.Single(store.Quizzes());
        Assert.Empty(Histories.Warnings(_log));
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME is used as it stands. A relative or missing one is passed over,
    /// and the path is built from HOME with .local/share.
    /// </summary>
    [Theory]
    [InlineData("/data/home", null, "/data/home/times-tables/history.db")]
    [InlineData("relative/path", "/home/ann", "/home/ann/.local/share/times-tables/history.db")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/times-tables/history.db")]
    public void The_history_lives_under_the_users_data_folder(string? xdgDataHome, string? home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        Assert.Equal(expected, SqliteHistoryStore.DefaultPath(name => environment.GetValueOrDefault(name)));
    }

    /// <summary>
    /// A leading $HOME is replaced by the home folder, so "$HOME/Dokumente" gives
    /// /home/ann/Dokumente. A bare relative name is not joined to it: that case, like a missing
    /// value, ends at Documents.
    /// </summary>
    [Theory]
    [InlineData("/srv/docs", "/home/ann", "/srv/docs")]
    [InlineData("$HOME/Dokumente", "/home/ann", "/home/ann/Dokumente")]
    [InlineData("Dokumente", "/home/ann", "/home/ann/Documents")]
    [InlineData(null, "/home/ann", "/home/ann/Documents")]
    public void Reports_go_to_the_documents_folder(string? xdgDocuments, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DOCUMENTS_DIR"] = xdgDocuments, ["HOME"] = home };
        Assert.Equal(expected, UserFolders.Documents(name => environment.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Writes a file of the given kind and returns its bytes as read back from disk, for the test
    /// to compare with the file that was moved aside.
    /// </summary>
    private static byte[] Damaged(string kind, string path)
    {
        switch (kind)
        {
            case "not a database":
                File.WriteAllText(path, "These are my notes, not a database.\n");
                break;
            case "sqlite header, garbage after":
                byte[] bytes = new byte[8192];
                // The fixed seed gives the same garbage on each run. It has to be filled in first,
                // because the header text and the page size are then written over its start. At
                // 4096 bytes a page, the 8192 bytes look like two whole pages.
                new Random(4).NextBytes(bytes);
                "SQLite format 3\0"u8.CopyTo(bytes);
                bytes[16] = 0x10; // a page size of 4096
                bytes[17] = 0x00;
                File.WriteAllBytes(path, bytes);
                break;
            default:
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using SqliteCommand command = connection.CreateCommand();
                    // This is a sound SQLite database, so SQLite itself has nothing to complain
                    // of: only its contents show that it is not a history.
                    command.CommandText = "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('shopping');";
                    command.ExecuteNonQuery();
                }

                break;
        }

        return File.ReadAllBytes(path);
    }
}
