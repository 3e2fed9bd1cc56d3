using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>A short quiz played in a real window, from the instructions to a marker on the results board.</summary>
public sealed partial class QuizWindowTests
{
    // xdotool sends the digits and then Return as separate X events; a few frames between them keep the test
    // from depending on how the game orders digits and Return that land in one frame.
    private static readonly TimeSpan TypingToEnter = TimeSpan.FromMilliseconds(200);

    private readonly ITestOutputHelper _output;

    public QuizWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void A_short_quiz_played_by_keyboard_reaches_the_results_board_and_a_clicked_marker_shows_its_answers()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"quiz-layout-{Guid.NewGuid():N}.json");
        try
        {
            using GameProcess game = StartWithSettings(dump, """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0}""", "quiz 3 questions, no countdown");
            game.WaitForWindow();

            // The start control has the focus: Return starts.
            game.Key("Return");
            var answers = new List<(int X, int Y, string Given)>();
            for (int i = 1; i <= 3; i++)
            {
                Match m = QuestionLine().Match(game.WaitForEvent($"question {i} "));
                int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);

                // Right, wrong, then right again through the numeric keypad's Enter.
                bool right = i != 2;
                string given = (right ? x * y : (x * y) + 1).ToString(CultureInfo.InvariantCulture);
                answers.Add((x, y, given));
                game.WaitForEvent($"ready {i}");
                game.Type(given);
                Thread.Sleep(TypingToEnter);
                game.Key(i == 3 ? "KP_Enter" : "Return");
                Assert.Equal($"answer {i} {x} x {y} \"{given}\" {(right ? "right" : "wrong")}", game.WaitForEvent($"answer {i} "));
            }

            game.WaitForEvent("board 2 right out of 3");
            var layout = LayoutFile.WaitForSettled(game, dump, "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton");
            if (WindowEnvironment.Import is not null)
            {
                game.Screenshot("results");
            }

            // The wrong answer's marker; a question asked before the same way round or the other (3 x 4, 4 x 3)
            // holds its answers too, in the first one's cell.
            (int qx, int qy, _) = answers[1];
            var same = answers.Where(a => (a.X, a.Y) == (qx, qy) || (a.Y, a.X) == (qx, qy)).ToList();
            (int mx, int my, _) = same[0];
            float[] r = layout.Single(p => p.Key.EndsWith($"/Table{mx}/Cell{my}/Marker", StringComparison.Ordinal)).Value;
            game.Click((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
            game.WaitForEvent($"marker {mx} x {my}: answers {string.Join(", ", same.Select(a => a.Given))}, correct {qx * qy}");
            if (WindowEnvironment.Import is not null)
            {
                // The event comes as the answer box is filled in; the picture waits for it to be drawn.
                Thread.Sleep(300);
                game.Screenshot("results-selected");
            }

            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    /// <summary>Starts the game on the game screen with the given settings already in its store, ready for the first key.</summary>
    private GameProcess StartWithSettings(string dump, string settingsJson, string expectedQuiz) =>
        GameProcess.Start(_output, [.. GameProcess.HurriedClock, "--screen", "Game", "--layout-dump", dump], name: "quiz", settingsJson: settingsJson, ready: game =>
        {
            Assert.Equal(expectedQuiz, game.WaitForEvent("quiz "));
            game.WaitForEvent("scene Game");
        });

    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();
}
