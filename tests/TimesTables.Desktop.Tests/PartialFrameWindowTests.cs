using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Platform.Raylib;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// A changed frame is drawn only where it changed. With the window's frame check on, each such frame is drawn whole
/// as well and the two pictures compared pixel by pixel, through every kind of change a quiz brings: the cogs, the
/// countdown, hovering, typing and the caret, the answer's feedback, the board's entrance and a marker's answers.
/// </summary>
public sealed partial class PartialFrameWindowTests
{
    private static readonly TimeSpan TypingToEnter = TimeSpan.FromMilliseconds(200);

    private readonly ITestOutputHelper _output;

    public PartialFrameWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Frames_drawn_in_parts_equal_the_same_frames_drawn_whole_through_a_quiz()
    {
        // Alone on the machine: it counts the frames a quiz draws, which games beside it would make fewer.
        using IDisposable alone = GameSlots.Machine.Alone(GameSlots.Patience);
        string dump = Path.Combine(Path.GetTempPath(), $"parts-layout-{Guid.NewGuid():N}.json");
        try
        {
            using GameProcess game = GameProcess.Start(
                _output, ["--screen", "Game", "--layout-dump", dump], name: "parts",
                settingsJson: """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":20}""",
                ready: g => g.WaitForEvent("scene Game"),
                environment: new Dictionary<string, string?> { [DesktopWindow.CheckFramesVariable] = "1" });
            game.WaitForWindow();
            // Its output is read on its own thread, so the line may come a moment after the window.
            game.WaitForLine(l => l == "info: window: a changed frame is drawn only where it changed");

            game.Key("Return");
            for (int i = 1; i <= 3; i++)
            {
                Match m = QuestionLine().Match(game.WaitForEvent($"question {i} "));
                int product = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                game.WaitForEvent($"ready {i}");
                if (i == 1)
                {
                    // The pointer over a key, then away: its hover comes and goes while the countdown runs.
                    var layout = LayoutFile.WaitForSettled(game, dump, l => l.Keys.Any(k => k.EndsWith("/Keys/Key5", StringComparison.Ordinal)), "the keypad");
                    float[] key = layout.First(p => p.Key.EndsWith("/Keys/Key5", StringComparison.Ordinal)).Value;
                    game.MouseMove((int)(key[0] + (key[2] / 2)), (int)(key[1] + (key[3] / 2)));
                    Thread.Sleep(600);
                    game.MouseMove(5, 5);
                }

                // The first answer wrong, for the wrong answer's feedback.
                game.Type((i == 1 ? product + 1 : product).ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(TypingToEnter);
                game.Key("Return");
                game.WaitForEvent($"answer {i} ");
            }

            game.WaitForEvent("board ");
            var board = LayoutFile.WaitForSettled(game, dump, "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton");
            float[] marker = board.First(p => p.Key.EndsWith("/Marker", StringComparison.Ordinal)).Value;
            game.Click((int)(marker[0] + (marker[2] / 2)), (int)(marker[1] + (marker[3] / 2)));
            game.WaitForEvent("marker ");
            Thread.Sleep(500);

            string[] mismatches = [.. game.Lines.Where(l => l.Text.Contains("differ from the whole frame", StringComparison.Ordinal)).Select(l => l.Text)];
            Assert.True(mismatches.Length == 0, string.Join('\n', mismatches));
            Match summary = game.Lines.Select(l => SummaryLine().Match(l.Text)).LastOrDefault(s => s.Success)
                ?? throw new InvalidOperationException("The game reported no frame check.");
            int compared = int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.True(compared >= 200, $"Only {compared} frames were drawn in parts and compared.");
            Assert.Equal("0", summary.Groups[2].Value);
            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    [WindowFact]
    public void A_burst_of_resizes_while_the_countdown_runs_ends_in_frames_drawn_in_parts_again()
    {
        using GameProcess game = GameProcess.Start(
            _output, ["--screen", "Game"], name: "parts-resize",
            settingsJson: """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":20}""",
            ready: g => g.WaitForEvent("scene Game"),
            environment: new Dictionary<string, string?> { [DesktopWindow.CheckFramesVariable] = "1" });
        game.WaitForWindow();
        game.Key("Return");
        game.WaitForEvent("ready 1");

        // Growing and shrinking, some sizes lasting a few frames and some less than one, as when a window's corner
        // is dragged; it ends taller than it started.
        (int W, int H)[] sizes = [(1000, 700), (1400, 820), (700, 1100), (1280, 720), (900, 600), (1500, 900), (1100, 860)];
        for (int i = 0; i < sizes.Length; i++)
        {
            game.Resize(sizes[i].W, sizes[i].H);
            Thread.Sleep(i % 2 == 0 ? 60 : 5);
        }

        // The check's count grows again only once frames are drawn in parts at the last size.
        int before = game.Lines.Select(l => Compared(l.Text)).DefaultIfEmpty(0).Max();
        game.WaitForLine(l => Compared(l) > before, TimeSpan.FromSeconds(20));
        Assert.False(game.HasExited, "The game ended during the resizes:\n" + game.Transcript());
        Assert.DoesNotContain(game.Lines, l => l.Text.Contains("X Error", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Text.Contains("differ from the whole frame", StringComparison.Ordinal));
    }

    private static int Compared(string line) =>
        SummaryLine().Match(line) is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;

    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();

    [GeneratedRegex(@"frame check: (\d+) frames drawn in parts compared with whole ones, (\d+) differed")]
    private static partial Regex SummaryLine();
}
