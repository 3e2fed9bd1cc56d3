/*
 * Starts the game over a preference file that does not exist yet and compares the file's text
 * before and after, so that any write shows. One test opens each screen in turn and expects the
 * text unchanged; the other makes two choices, checks the stored keys and starts again on the same
 * file. Each test case runs in its own instance with its own temporary folder, so no case sees
 * another's settings, and Dispose removes the folder afterwards.
 */
using System.Text.Json;
using GameKit;
using Platform;
using Platform.Core;
using Platform.Storage;

namespace GameTests.Menu;

/// <summary>
/// A first start on a machine with no settings file: building a screen writes nothing (each write is synced to disk
/// and sat on the way to the first frame); only a choice does, and then only what it chose.
/// </summary>
public sealed class FreshMachineTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the folder itself stays absent, as on a new machine.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "times-tables-fresh-" + Guid.NewGuid().ToString("N")[..12]);

    private string FilePath => Path.Combine(_folder, FilePreferenceStore.FileName);

    public void Dispose()
    {
        // A case that wrote nothing may leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>The file as it is now: null while it does not exist.</summary>
    private string? OnDisk() => File.Exists(FilePath) ? File.ReadAllText(FilePath) : null;

    /// <summary>
    /// A missing file is read as an empty object and gives no entries; a value that is not a whole
    /// number makes the parse throw.
    /// </summary>
    private Dictionary<string, int> Stored() => JsonSerializer.Deserialize<Dictionary<string, int>>(OnDisk() ?? "{}")!;

    /// <summary>
    /// The test compares these names as text. "menu" and "instructions" need no step of their own
    /// after the start.
    /// </summary>
    public static TheoryData<string> Screens() => ["splash to menu", "menu", "quiz settings", "instructions", "results board"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Opening_a_screen_writes_nothing_and_it_shows_the_defaults(string screen)
    {
        FilePreferenceStore store = FilePreferenceStore.Open(FilePath, new Log(new RecordingLogSink()));
        // Taken after the store is opened and before the game starts, so only the game's own
        // writes can make a difference; null means no file.
        string? opened = OnDisk();

        using HeadlessGame game = HeadlessGame.Start(screen == "splash to menu" ? "Splash" : screen is "menu" or "quiz settings" ? "Menu" : "Game", store: store);
        switch (screen)
        {
            case "splash to menu":
                game.WaitForScene("Menu");
                break;
            case "quiz settings":
                game.Click("MenuCanvas/Board/SettingsBar/CustomisationButton");
                game.Seconds(0.5);
                break;
            case "results board":
                Quiz.Quiz.StartQuiz(game);
                var manager = game.The<GameManager>();
                // Runs until the board reports itself and not for a fixed count, since the
                // practice question comes on top of the 25.
                while (!game.Events.Any(e => e.StartsWith("board ", StringComparison.Ordinal)))
                {
                    Quiz.Quiz.AnswerCurrent(game, Quiz.Quiz.Right(Quiz.Quiz.WaitForQuestion(game)));
                    game.Seconds(0.5);
                }

                // The defaults reached the quiz without being written: 25 questions of the 2, 5 and 10 tables.
                Assert.Equal(25, manager.QuizLength);
                Assert.All(manager.Questions.Take(manager.QuizLength), q => Assert.Contains(q.x, new[] { 2, 5, 10 }));
                break;
        }

        // Gives a late write time to reach the file before the comparison.
        game.Seconds(1);
        Assert.Equal(opened, OnDisk());
        Assert.Empty(game.Errors);
        if (screen is "menu" or "splash to menu")
        {
            Assert.Equal("menu tables 2,5,10; questions 25 at 0; seconds button 0; practice on; sound off; keypad right", game.LastMenuLine());
        }
    }

    [Fact]
    public void A_choice_stores_only_what_was_chosen_and_a_second_start_shows_it_beside_the_defaults()
    {
        var log = new Log(new RecordingLogSink());
        using (HeadlessGame game = HeadlessGame.Start("Menu", store: FilePreferenceStore.Open(FilePath, log)))
        {
            game.Tap(TimesTables.sevenTimesTable);
            game.Click("MenuCanvas/Board/SettingsBar/CustomisationButton");
            game.Seconds(0.5);
            game.Click("PanelCanvas/CustomisationPanel/Card/SecondsButtons/Seconds8");
            game.Seconds(0.5);
        }

        // The tables 2, 5 and 10 are on by default and must not appear here. Both sides are sorted
        // because the comparison goes entry by entry, and the timer switch's key is left out of
        // it.
        Assert.Equal(
            new Dictionary<string, int> { ["sevenTimesTable"] = 1, ["SecondsPerQuestion"] = 8, ["PlayerUsingCustomSettings"] = 1 }.OrderBy(p => p.Key),
            Stored().Where(p => p.Key != Settings.TimerSwitch.Key).OrderBy(p => p.Key));

        // Read once the first game is closed, so the second start is measured against the finished
        // file.
        string? before = OnDisk();
        using HeadlessGame again = HeadlessGame.Start("Menu", store: FilePreferenceStore.Open(FilePath, log));
        // The seconds button is reported by its place in the row, counted from 0: no timer, 6,
        // then 8 gives 2.
        Assert.Equal("menu tables 2,5,7,10; questions 25 at 0; seconds button 2; practice on; sound off; keypad right", again.LastMenuLine());
        Assert.Equal(before, OnDisk());
    }
}
