using System.Diagnostics;
using GameKit;
using Platform;
using Platform.Storage;
using Xunit.Abstractions;

namespace GameTests.Monkey;

/// <summary>
/// A seeded random child on the real game, headless, for a quarter of a million frames (some 70 minutes of play at
/// 60 frames a second, a few seconds to run): stretches of wild, curious and playing moods over every screen and
/// popup, each stretch ended by the fixed way back to the menu.
/// </summary>
[Collection(GameTests.TextTable.LanguageCollection.Name)]
public sealed class MonkeyTests : IDisposable
{
    private const long Frames = 250_000;

    private readonly string _folder = Directory.CreateTempSubdirectory("monkey-").FullName;
    private readonly ITestOutputHelper _output;

    public MonkeyTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(20_240)]
    [InlineData(29)]
    public void A_quarter_of_a_million_frames_of_random_play_throw_nothing_strand_nobody_and_store_only_what_the_game_writes(int seed)
    {
        string path = Path.Combine(_folder, FilePreferenceStore.FolderName, FilePreferenceStore.FileName);
        var storeLog = new RecordingLogSink();
        FilePreferenceStore store = FilePreferenceStore.Open(path, new Log(storeLog), new PreferenceFileOptions { KnownKeys = Settings.Keys });
        var clock = Stopwatch.StartNew();
        using HeadlessGame game = HeadlessGame.Start("Splash", seed: seed, width: 1280, height: 720, store: store);
        var monkey = new HeadlessMonkey(game, seed);
        var lengths = new Random(seed);
        var stretches = new List<string>();
        for (int stretch = 0; monkey.Frame < Frames; stretch++)
        {
            var mood = (Mood)(stretch % 3);
            // A quiz of 25 questions or more takes some 7,000 frames: a player's stretch is long enough for one.
            long end = Math.Min(Frames, monkey.Frame + (mood == Mood.Quizzer ? lengths.Next(8_000, 16_000) : lengths.Next(3_000, 9_000)));
            while (monkey.Frame < end)
            {
                monkey.Act(mood);
            }

            // From wherever the stretch left the child, the way home works, and the file holds only what the game writes.
            string left = monkey.Where();
            monkey.WayHome();
            stretches.Add($"{mood} to frame {monkey.Frame}, left in the {left}");
            Assert.Empty(StoredSettings.Problems(File.ReadAllText(path)));
            Assert.Empty(game.Errors);

            // Back on the menu, the game runs at its own pace and the controls show what is stored.
            Assert.Equal(1f, game.Runtime.Time.TimeScale);
            Assert.Equal(MenuAsStored(store), game.The<MenuStateLog>().Describe());
        }

        _output.WriteLine($"{monkey.Frame} frames, {monkey.Actions} actions ({monkey.Resizes} resizes, {monkey.OutOfView} times out of view) in {clock.Elapsed.TotalSeconds:0.0} s");
        _output.WriteLine(string.Join("\n", stretches));
        _output.WriteLine(string.Join(", ", monkey.ActionsIn.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        _output.WriteLine($"warnings: {string.Join(" | ", game.Warnings.Distinct().Take(10))}");

        Assert.True(store.IsSaving, "the store stopped saving: " + string.Join(" | ", storeLog.Messages(LogLevel.Warning)));
        Assert.Empty(storeLog.Messages(LogLevel.Error));

        // The file opens again as it is: nothing set aside as damaged, nothing dropped.
        var reopened = new RecordingLogSink();
        _ = FilePreferenceStore.Open(path, new Log(reopened), new PreferenceFileOptions { KnownKeys = Settings.Keys });
        Assert.Empty(reopened.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

        // It went everywhere a child can go, and did something there.
        // (The opening screen shows for two seconds once, with nothing on it to work.)
        Assert.Empty(HeadlessMonkey.Places.Where(p => monkey.ActionsIn.GetValueOrDefault(p) < (p == "splash" ? 1 : 5)).Select(p => $"{p}: {monkey.ActionsIn.GetValueOrDefault(p)} actions"));
    }

    /// <summary>The menu's report line as the store says the controls must show it.</summary>
    private static string MenuAsStored(IPreferenceStore store)
    {
        int[] seconds = StoredSettings.Allowed[Settings.SecondsPerQuestion.Key];
        // A table the child never flipped is not stored: the menu shows it at its starting state (2, 5 and 10 on).
        int[] starting = [2, 5, 10];
        string tables = string.Join(',', Enum.GetValues<TimesTables>().Where(t => store.GetInt(t.ToString(), starting.Contains((int)t) ? 1 : 0) == 1).Select(t => (int)t));
        int count = store.GetInt(Settings.NumberOfQuestions.Key, 25);
        int position = count is >= 25 and <= 50 && count % 5 == 0 ? (count - 25) / 5 : 0;
        int button = Math.Max(0, Array.IndexOf(seconds, store.GetInt(Settings.SecondsPerQuestion.Key, 0)));

        // The seconds row's notch stands under the seconds chosen (unstored: under the first, no countdown).
        Assert.Equal(button, store.GetInt(Settings.TimerSwitch.Key, 0));
        return $"menu tables {tables}; questions {count} at {position}; seconds button {button}; "
            + $"practice {(store.GetInt(Settings.PracticeQuestionEnabled.Key, 1) == 1 ? "on" : "off")}; "
            + $"sound {(store.GetInt(Settings.Sound.Key, 0) != 0 ? "on" : "off")}; keypad {(store.GetInt(Settings.KeypadPlacement.Key, 1) == 0 ? "left" : "right")}";
    }

    public void Dispose()
    {
        // The monkey may have chosen another language in the parents' corner.
        GameTexts.Texts.Use(GameTexts.Languages.English);
        Directory.Delete(_folder, recursive: true);
    }
}
