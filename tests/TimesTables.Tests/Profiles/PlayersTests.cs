/*
 * Runs the players object over real preference and history files in a temporary folder, to see
 * what adding, choosing and removing a child does to them. The first child uses the machine's own
 * files, while later ones get files with their number in the name. Choosing a child switches the
 * settings and history the game works with, so each test checks both the running game and what is
 * left on disk.
 */
using GameKit;
using GameProfiles;
using Platform.Storage;
using VorlaProgress;

namespace GameTests.Profiles;

/// <summary>Adding and removing children on a machine's real files, as the parents' corner does.</summary>
public sealed class PlayersTests : IDisposable
{
    /// <summary>
    /// A random part in the name gives each test its own folder, as xUnit builds a new instance of
    /// the class for every test.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "times-tables-players-" + Guid.NewGuid().ToString("N")[..12]);

    public PlayersTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string At(string name) => Path.Combine(_folder, name);

    [Fact]
    public void A_removed_child_leaves_no_settings_history_or_files_and_a_new_one_of_that_name_starts_afresh()
    {
        var log = new Log(new RecordingLogSink());
        FilePreferenceStore machine = FilePreferenceStore.Open(At("preferences.json"), log);
        ProfilePreferences preferences = ProfilePreferences.OverFiles(machine, machine.FilePath, log);
        using SqliteHistoryStore first = SqliteHistoryStore.AtPath(At("history.db"), log);
        // Keeps hold of each store opened for a later child, so that the erasing callback can
        // close them before their files are deleted; Windows refuses to delete a file that is held
        // open.
        var opened = new List<SqliteHistoryStore>();
        using var game = HeadlessGame.Start("Menu", store: preferences, history: first);
        Players players = Players.Use(
            game.Runtime,
            ProfileList.Open(At(ProfileList.FileName), log),
            preferences,
            id =>
            {
                var store = SqliteHistoryStore.AtPath(ProfileFiles.History(At("history.db"), id), log);
                opened.Add(store);
                return store;
            },
            id =>
            {
                opened.ForEach(s => s.Dispose());
                ProfileFiles.Erase([ProfileFiles.History(At("history.db"), id), ProfileFiles.Preferences(At("preferences.json"), id)], log);
            });

        Assert.Equal(ProfileChange.Done, players.Add("Ada", 3, out Profile? ada));
        // From here settings and quizzes go to Ada: the 40 written next and the quiz saved after
        // it must not reach Player 1, whose count stays 0.
        players.Choose(ada!.Id);
        Settings.NumberOfQuestions.Write(game.Runtime, 40);
        var now = DateTimeOffset.UnixEpoch;
        Assert.True(History.Of(game.Runtime).Store.Save(new QuizRecord(now, [9], 1, 0, false, false, [new AnswerRecord(9, 9, "81", true, 2, now)])));
        Assert.Equal(1, players.QuizCount(ada.Id));
        Assert.Equal(0, players.QuizCount(1));
        // Ada is number 2, hence the "-2" in both file names.
        Assert.True(File.Exists(At("history-2.db")) && File.Exists(At("preferences-2.json")));

        Assert.Equal(ProfileChange.Done, players.Remove(ada.Id));
        // The order matters: the removal is reported first, and only then does the game fall back
        // to Player 1.
        Assert.Equal(["profile Ada added", "profile Ada chosen", "profile Ada removed", "profile Player 1 chosen"], game.Events.Where(e => e.StartsWith("profile ", StringComparison.Ordinal)));
        Assert.Equal(1, players.Playing.Id);
        // Player 1 gets back the very store the game was started with, not a second one opened on
        // the same file.
        Assert.Same(first, History.Of(game.Runtime).Store);
        Assert.False(File.Exists(At("history-2.db")) || File.Exists(At("preferences-2.json")));
        Assert.Equal(["Player 1"], ProfileList.Open(At(ProfileList.FileName), log).Profiles.Select(p => p.Name));

        Assert.Equal(ProfileChange.Done, players.Add("Ada", 3, out Profile? again));
        // The new Ada gets a fresh number, so her files cannot be those of the child removed, and
        // she starts with no quizzes and the default settings.
        Assert.NotEqual(ada.Id, again!.Id);
        players.Choose(again.Id);
        Assert.Equal(0, players.QuizCount(again.Id));
        Assert.Equal(Settings.NumberOfQuestions.Default, Settings.NumberOfQuestions.Read(game.Runtime));
    }

    [Fact]
    public void Removing_the_first_child_forgets_their_history_and_resets_their_choices_in_the_machines_file_but_keeps_the_sound()
    {
        var log = new Log(new RecordingLogSink());
        FilePreferenceStore machine = FilePreferenceStore.Open(At("preferences.json"), log);
        ProfilePreferences preferences = ProfilePreferences.OverFiles(machine, machine.FilePath, log);
        using SqliteHistoryStore first = SqliteHistoryStore.AtPath(At("history.db"), log);
        using var game = HeadlessGame.Start("Menu", store: preferences, history: first, settings: [(Settings.NumberOfQuestions.Key, 45), (Settings.Sound.Key, 1)]);
        var now = DateTimeOffset.UnixEpoch;
        Assert.True(first.Save(new QuizRecord(now, [3], 1, 0, false, false, [new AnswerRecord(3, 3, "9", true, 2, now)])));
        using SqliteHistoryStore others = SqliteHistoryStore.InMemory(log);
        // Every later child shares one store in memory, so the only history file in play is the
        // first child's.
        Players players = Players.Use(game.Runtime, ProfileList.Open(At(ProfileList.FileName), log), preferences, _ => others);
        players.Add("Sam", 0, out _);

        Assert.Equal(1, players.QuizCount(1));
        // The first child's data sits in the machine's own files, so it is emptied in place: the
        // answers go and the number of questions returns from 45 to its default, while the sound
        // stays at 1.
        Assert.Equal(ProfileChange.Done, players.Remove(1));
        Assert.Equal("Sam", players.Playing.Name);
        Assert.Empty(first.AllAnswers());
        // Opened anew from disk, so the checks see what was written and not what the running store
        // remembers.
        FilePreferenceStore reread = FilePreferenceStore.Open(At("preferences.json"), log);
        Assert.Equal(Settings.NumberOfQuestions.Default, reread.GetInt(Settings.NumberOfQuestions.Key, -1));
        Assert.Equal(1, reread.GetInt(Settings.Sound.Key, 0));
        // Sam is now the only child left and so cannot be removed.
        Assert.Equal(ProfileChange.LastProfile, players.Remove(players.Playing.Id));
    }
}
