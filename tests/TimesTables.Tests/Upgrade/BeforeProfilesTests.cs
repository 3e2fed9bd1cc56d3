using System.Text.Json;
using GameKit;
using GameProfiles;
using Platform.Core;
using Platform.Storage;
using VorlaProgress;

namespace GameTests.Upgrade;

/// <summary>
/// A family's files as the game wrote them before children had profiles of their own (one quiz of 25 played in the
/// real window: tables 3, 4 and 7, no timer, the keypad on the left, every fourth answer wrong): the menu and the
/// map still show what they showed then.
/// </summary>
public sealed class BeforeProfilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "times-tables-upgrade-" + Guid.NewGuid().ToString("N")[..12]);

    public BeforeProfilesTests()
    {
        // Copies, so that nothing a test writes reaches the committed files.
        Directory.CreateDirectory(_folder);
        foreach (string file in Directory.GetFiles(Path.Combine(Repository.Root(), "tests", "fixtures", "before-profiles")))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private const string MenuThen = "menu tables 3,4,7; questions 25 at 0; seconds button 0; practice off; sound off; keypad left";

    private string Fixture(string name) => Path.Combine(_folder, name);

    [Fact]
    public void The_menu_shows_the_choices_and_the_map_the_answers_those_files_hold()
    {
        var log = new Log(new RecordingLogSink());
        FilePreferenceStore preferences = FilePreferenceStore.Open(Fixture("preferences.json"), log);
        using SqliteHistoryStore history = SqliteHistoryStore.AtPath(Fixture("history.db"), log);
        Assert.Equal(25, history.AllAnswers().Count);
        ShowTheSame(preferences, history);
    }

    [Fact]
    public void After_the_upgrade_one_profile_Player_1_holds_every_choice_and_answer_and_the_files_stay_readable()
    {
        string before = File.ReadAllText(Fixture("preferences.json"));
        var log = new Log(new RecordingLogSink());
        ProfileList list = ProfileList.Open(ProfileList.Beside(Fixture("preferences.json")), log);
        Assert.Equal([new Profile(1, "Player 1", 0)], list.Profiles);

        FilePreferenceStore machine = FilePreferenceStore.Open(Fixture("preferences.json"), log);
        ProfilePreferences preferences = ProfilePreferences.OverFiles(machine, machine.FilePath, log);
        using SqliteHistoryStore history = SqliteHistoryStore.AtPath(ProfileFiles.History(Fixture("history.db"), 1), log);
        ShowTheSame(preferences, history);

        // With one profile the game asks nobody and plays on today's files.
        using (var game = HeadlessGame.Start("Menu", store: preferences, history: history))
        {
            Players players = Players.Use(game.Runtime, list, preferences, id => SqliteHistoryStore.AtPath(ProfileFiles.History(Fixture("history.db"), id), log));
            Assert.False(players.AskWhoPlays);
            Assert.Same(history, VorlaProgress.History.Of(game.Runtime).Store);
        }

        // Today's version still reads what it wrote: the same settings, the same 25 answers, no file of another name in their place.
        Assert.Equal(Values(before), Values(File.ReadAllText(Fixture("preferences.json"))));
        using SqliteHistoryStore reopened = SqliteHistoryStore.AtPath(Fixture("history.db"), log);
        Assert.Equal(25, reopened.AllAnswers().Count);
        Assert.Empty(Directory.GetFiles(_folder, "*damaged*"));
    }

    private static Dictionary<string, int> Values(string json) => JsonSerializer.Deserialize<Dictionary<string, int>>(json)!;

    [Fact]
    public void Two_copies_on_two_profiles_never_touch_each_others_choices_or_history_and_share_the_sound()
    {
        var log = new Log(new RecordingLogSink());
        (ProfileList list, ProfilePreferences preferences) Copy()
        {
            FilePreferenceStore machine = FilePreferenceStore.Open(Fixture("preferences.json"), log, new PreferenceFileOptions { KnownKeys = Settings.Keys });
            return (ProfileList.Open(ProfileList.Beside(machine.FilePath), log), ProfilePreferences.OverFiles(machine, machine.FilePath, log));
        }

        var first = Copy();
        var second = Copy();
        Assert.Equal(ProfileChange.Done, first.list.Add("Ada", 3, out Profile? ada));
        second.list.Reload();
        Assert.Equal(["Player 1", "Ada"], second.list.Profiles.Select(p => p.Name));

        // The second copy plays as Ada: a new child's menu, her own choices, her own history, and sound on for everyone.
        second.preferences.Choose(ada!.Id);
        using (SqliteHistoryStore adas = SqliteHistoryStore.AtPath(ProfileFiles.History(Fixture("history.db"), ada.Id), log))
        {
            using (var menu = HeadlessGame.Start("Menu", store: second.preferences, history: adas))
            {
                Assert.Equal("menu tables 2,5,10; questions 25 at 0; seconds button 0; practice on; sound off; keypad right", menu.Events.First(e => e.StartsWith("menu ", StringComparison.Ordinal)));
            }

            second.preferences.SetInt(Settings.NumberOfQuestions.Key, 40);
            second.preferences.SetInt(Settings.Table(TimesTables.nineTimesTable).Key, 1);
            second.preferences.SetInt(Settings.Sound.Key, 1);
            var now = DateTimeOffset.UnixEpoch;
            Assert.True(adas.Save(new QuizRecord(now, [9], 1, 0, false, false, [new AnswerRecord(9, 9, "81", true, 2, now)])));
        }

        // The first copy, still on Player 1, has what it had; a third copy started now sees the sound Ada turned on.
        Assert.Equal(25, Settings.NumberOfQuestions.Read(first.preferences));
        Assert.Equal(0, first.preferences.GetInt(Settings.Table(TimesTables.nineTimesTable).Key, 0));
        using SqliteHistoryStore players1 = SqliteHistoryStore.AtPath(Fixture("history.db"), log);
        Assert.Equal(25, players1.AllAnswers().Count);
        using SqliteHistoryStore adasAgain = SqliteHistoryStore.AtPath(ProfileFiles.History(Fixture("history.db"), ada.Id), log);
        Assert.Equal([(9, 9)], adasAgain.AllAnswers().Select(a => (a.Answer.Table, a.Answer.Multiplier)));
        using var later = HeadlessGame.Start("Menu", store: Copy().preferences, history: players1);
        Assert.Contains(MenuThen.Replace("sound off", "sound on", StringComparison.Ordinal), later.Events);
    }

    private static void ShowTheSame(IPreferenceStore preferences, IHistoryStore history)
    {
        using (var menu = HeadlessGame.Start("Menu", store: preferences, history: history))
        {
            Assert.Contains(MenuThen, menu.Events);
        }

        // Six answers were wrong, each the last try at its fact; 3 x 10 came three times, right and quick each time.
        using var map = HeadlessGame.Start("Mastery", store: preferences, history: history);
        Assert.Contains(
            "mastery 3 x 2 learning, 3 x 3 getting there, 3 x 4 learning, 3 x 5 learning, 3 x 6 getting there, 3 x 8 getting there, "
            + "3 x 9 getting there, 3 x 10 known, 3 x 11 learning, 4 x 2 getting there, 4 x 4 getting there, 4 x 6 getting there, "
            + "4 x 7 getting there, 4 x 8 learning, 4 x 10 learning, 4 x 11 getting there, 7 x 3 getting there, 7 x 5 getting there, "
            + "7 x 6 getting there, 7 x 10 getting there, 7 x 11 getting there",
            map.Events);
    }
}
