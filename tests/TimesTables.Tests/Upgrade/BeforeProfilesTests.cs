using GameKit;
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

    [Fact]
    public void The_menu_shows_the_choices_and_the_map_the_answers_those_files_hold()
    {
        var log = new Log(new RecordingLogSink());
        FilePreferenceStore preferences = FilePreferenceStore.Open(Path.Combine(_folder, "preferences.json"), log);
        using SqliteHistoryStore history = SqliteHistoryStore.AtPath(Path.Combine(_folder, "history.db"), log);
        Assert.Equal(25, history.AllAnswers().Count);

        using (var menu = HeadlessGame.Start("Menu", store: preferences, history: history))
        {
            Assert.Contains("menu tables 3,4,7; questions 25 at 0; seconds button 0; practice off; sound off; keypad left", menu.Events);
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
