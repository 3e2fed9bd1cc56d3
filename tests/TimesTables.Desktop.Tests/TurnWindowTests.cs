using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The real window turned between landscape and portrait while a quiz runs: in the middle of a question (half an
/// answer typed) and on the results board. Each shape is laid out for itself, every control and text is as big as a
/// child needs (read from the layout dump, as drawn with the real fonts), and the quiz goes on where it was.
/// </summary>
public sealed partial class TurnWindowTests
{
    private const string Answer = "GameCanvas/PlayArea/GameHolder/QuestionPanel/Content/AnswerField";
    private const string FirstKey = "GameCanvas/PlayArea/GameHolder/Keypad/Keys/Key1";
    private const string EnterKey = "GameCanvas/PlayArea/GameHolder/Keypad/Keys/KeyEnter";
    private const string BoardCard = "GameCanvas/Scoreboard/Body/BoardArea/BoardCard";
    private const string BoardMenu = "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton";

    private static readonly TimeSpan TypingToEnter = TimeSpan.FromMilliseconds(200);

    private readonly ITestOutputHelper _output;

    public TurnWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact(NeedsScreenshots = true)]
    public void Turning_the_window_mid_question_and_on_the_board_lays_each_shape_out_readably_and_the_quiz_goes_on()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"turn-layout-{Guid.NewGuid():N}.json");
        try
        {
            // A screen taller than the portrait window, so the window can take either shape.
            using GameProcess game = GameProcess.Start(
                _output,
                [.. GameProcess.HurriedClock, "--screen", "Game", "--size", "1280x720", "--layout-dump", dump],
                name: "turn",
                settingsJson: """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0}""",
                ready: g => g.WaitForEvent("scene Game"),
                screen: (1920, 1920));
            game.WaitForWindow();
            game.Key("Return");

            // The first question, half answered in landscape, finished after the turn to portrait.
            (int x, int y) = Asked(game, 1);
            game.WaitForEvent("ready 1");
            string right = (x * y).ToString(CultureInfo.InvariantCulture);
            game.Type(right[..1]);
            LayoutSnapshot wide = Shape(game, dump, EnterKey, 1280, 720, "question-landscape");
            Assert.True(wide.Nodes[FirstKey][0] >= wide.Nodes[Answer][0] + wide.Nodes[Answer][2], "in landscape the keypad is not beside the question");

            LayoutSnapshot tall = Shape(game, dump, EnterKey, 720, 1280, "question-portrait");
            Assert.True(tall.Nodes[FirstKey][1] >= tall.Nodes[Answer][1] + tall.Nodes[Answer][3], "in portrait the keypad is not under the question");
            Assert.DoesNotContain(game.Events, e => e.StartsWith("question 2 ", StringComparison.Ordinal));
            game.Type(right[1..]);
            Thread.Sleep(TypingToEnter);
            game.Key("Return");
            Assert.Equal($"answer 1 {x} x {y} \"{right}\" right", game.WaitForEvent("answer 1 "));

            // The other two in portrait, one wrong; then the board, turned back to landscape.
            for (int i = 2; i <= 3; i++)
            {
                (int qx, int qy) = Asked(game, i);
                game.WaitForEvent($"ready {i}");
                game.Type(((qx * qy) + (i == 2 ? 1 : 0)).ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(TypingToEnter);
                game.Key("Return");
                game.WaitForEvent($"answer {i} ");
            }

            game.WaitForEvent("board 2 right out of 3");
            LayoutSnapshot boardTall = Shape(game, dump, BoardMenu, 720, 1280, "board-portrait");
            Assert.True(boardTall.Nodes[BoardMenu][1] >= boardTall.Nodes[BoardCard][1] + boardTall.Nodes[BoardCard][3], "in portrait the menu button is not under the board");
            LayoutSnapshot boardWide = Shape(game, dump, BoardMenu, 1280, 720, "board-landscape");
            Assert.True(boardWide.Nodes[BoardMenu][0] >= boardWide.Nodes[BoardCard][0] + boardWide.Nodes[BoardCard][2], "in landscape the menu button is not beside the board");

            // The board still answers a tap where the turned layout put the first question's marker.
            float[] marker = boardWide.Nodes.Single(n => n.Key.EndsWith($"/Table{x}/Cell{y}/Marker", StringComparison.Ordinal) || n.Key.EndsWith($"/Table{y}/Cell{x}/Marker", StringComparison.Ordinal)).Value;
            game.Click((int)(marker[0] + (marker[2] / 2)), (int)(marker[1] + (marker[3] / 2)));
            Assert.StartsWith($"marker ", game.WaitForEvent("marker "), StringComparison.Ordinal);
            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    /// <summary>The numbers of a question, once the game has put it up.</summary>
    private static (int X, int Y) Asked(GameProcess game, int number)
    {
        Match m = QuestionLine().Match(game.WaitForEvent($"question {number} "));
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Gives the window a shape, waits for the layout to settle there, keeps a picture of it and checks what the dump
    /// says a child meets: every control a press reaches inside the window and at least 44 px across its smaller
    /// side, and every text at least 18 px high.
    /// </summary>
    private LayoutSnapshot Shape(GameProcess game, string dump, string mustHave, int width, int height, string picture)
    {
        game.Resize(width, height);
        LayoutSnapshot layout = LayoutFile.WaitForSettledSnapshot(game, dump, mustHave, width, height);
        game.Screenshot(picture);
        Assert.NotEmpty(layout.Controls);
        foreach (string control in layout.Controls)
        {
            float[] r = layout.Nodes[control];
            Assert.True(r[0] >= -0.5f && r[1] >= -0.5f && r[0] + r[2] <= width + 0.5f && r[1] + r[3] <= height + 0.5f, $"{control} at {string.Join(", ", r)} leaves the {width} x {height} window");
            Assert.True(Math.Min(r[2], r[3]) >= 44, $"{control} is {r[2]} x {r[3]} px in the {width} x {height} window");
        }

        Assert.NotEmpty(layout.Texts);
        foreach ((string text, float[] size) in layout.Texts)
        {
            Assert.True(size[1] >= 18, $"{text} is {size[1]} px high in the {width} x {height} window");
        }

        _output.WriteLine($"{picture}: {layout.Controls.Count} controls, smallest {layout.Controls.Min(c => Math.Min(layout.Nodes[c][2], layout.Nodes[c][3])):0.#} px; {layout.Texts.Count} texts, smallest line {layout.Texts.Values.Min(t => t[1]):0.#} px");
        return layout;
    }

    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();
}
