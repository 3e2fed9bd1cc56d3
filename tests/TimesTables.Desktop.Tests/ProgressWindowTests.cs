using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Platform;
using VorlaProgress;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>Two short quizzes in a real window, then the mastery map from the menu, showing what was answered.</summary>
public sealed partial class ProgressWindowTests
{
    private const string PlayButton = "MenuCanvas/Board/PlayRow/PlayButton";
    private const string MapButton = "MenuCanvas/Board/PlayRow/MasteryButton";
    private const string BoardMenu = "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton";

    private static readonly TimeSpan TypingToEnter = TimeSpan.FromMilliseconds(200);

    // Longer than "quick": the answer after this wait is right but slow.
    private static readonly TimeSpan SlowWait = TimeSpan.FromSeconds(Mastery.QuickSeconds + 0.6);

    private readonly ITestOutputHelper _output;

    public ProgressWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Two_quizzes_then_the_map_from_the_menu_show_every_fact_answered_as_it_was_answered()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"progress-layout-{Guid.NewGuid():N}.json");
        try
        {
            using GameProcess game = GameProcess.Start(
                _output,
                ["--screen", "Menu", "--layout-dump", dump],
                name: "progress",
                settingsJson: """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0,"PlayerUsingCustomSettings":1}""",
                ready: g => g.WaitForEvent("scene Menu"));

            // Each quiz: the plan for its three answers, W wrong, Q right at once, S right after a long wait. The
            // first quiz ends wrong-slow-quick; the second answers all right at once, so every fact answered right
            // last shows "getting there", slow or not, and the one left wrong (unless the draw asks it again) "learning".
            string[] plans = ["WSQ", "QQQ"];
            var tries = new List<FactTry>();
            foreach (string plan in plans)
            {
                Click(game, dump, PlayButton);
                game.WaitForEvent("scene Game");
                game.WaitForWindow();
                game.Key("Return");
                for (int i = 1; i <= 3; i++)
                {
                    Match m = QuestionLine().Match(game.WaitForEvent($"question {i} "));
                    int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                    char kind = plan[i - 1];
                    game.WaitForEvent($"ready {i}");
                    if (kind == 'S')
                    {
                        Thread.Sleep(SlowWait);
                    }

                    game.Type((kind == 'W' ? (x * y) + 1 : x * y).ToString(CultureInfo.InvariantCulture));
                    Thread.Sleep(TypingToEnter);
                    game.Key("Return");
                    game.WaitForEvent($"answer {i} {x} x {y} ");
                    tries.Add(new FactTry(x, y, kind != 'W', kind == 'S' ? 9 : 0.5));
                }

                // The board comes at once; the quiz is told saved once the worker has it in the file.
                game.WaitForEvent("board ");
                game.WaitForEvent("history saved 3 answers");
                Click(game, dump, BoardMenu);
                game.WaitForEvent("scene Menu");
            }

            // The map reports what it shows as it starts, before the scene is ready.
            Click(game, dump, MapButton);
            string shown = game.WaitForEvent("mastery ");
            game.WaitForEvent("scene Mastery");

            // The map as the plan says it must be: the facts in table order, each fact's tries newest first.
            List<FactTry> byFact = tries.Select((t, i) => (t, i)).OrderBy(p => p.t.Table).ThenBy(p => p.t.Multiplier).ThenByDescending(p => p.i).Select(p => p.t).ToList();
            Assert.Equal(MasteryMapView.Describe(Mastery.Build(byFact)), shown);
            Assert.Contains(" getting there", shown, StringComparison.Ordinal);
            Assert.DoesNotContain(" known", shown, StringComparison.Ordinal);
            LayoutFile.WaitForSettled(game, dump, "MasteryCanvas/Body/SideArea/Side/MenuButton");
            if (WindowEnvironment.Import is not null)
            {
                Thread.Sleep(300);
                game.Screenshot("mastery-map");
            }

            // Kept in the game's own data folder, with the times the child took.
            using var history = SqliteHistoryStore.AtPath(game.HistoryPath, new Log(new RecordingLogSink()));
            IReadOnlyList<SavedAnswer> saved = history.AllAnswers();
            Assert.Equal(tries.Select(t => (t.Table, t.Multiplier, t.Correct)), saved.Select(a => (a.Answer.Table, a.Answer.Multiplier, a.Answer.Correct)));
            Assert.All(saved.Zip(tries), p => Assert.True(Mastery.IsQuick(p.First.Answer.Seconds) == (p.Second.Seconds < 1), $"{p.First.Answer} took {p.First.Answer.Seconds} s"));
            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal) || l.Text.StartsWith("warning: The history", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    private static void Click(GameProcess game, string dump, string path)
    {
        float[] r = LayoutFile.WaitForSettled(game, dump, path)[path];
        game.Click((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
    }

    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();
}
