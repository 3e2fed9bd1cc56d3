using TimesTablesApp.Screens;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Platform;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>The game screen's results board at every window size, and a short quiz played in a real window.</summary>
public sealed partial class QuizWindowTests
{
    private readonly ITestOutputHelper _output;

    public QuizWindowTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_results_board_keeps_everything_inside_the_window_at_any_size_or_shape()
    {
        var sink = new RecordingLogSink();
        using var runtime = new Runtime(new RuntimeOptions { LogSink = sink, Clock = new FixedStepClock(1.0 / 60.0), Random = new SeededRandom(3) });
        runtime.Preferences.SetInt("NumberOfQuestions", 50);
        runtime.Preferences.SetInt("PracticeQuestionEnabled", 0);
        GameScenes.Register(runtime, new AudioClip("silence", new float[10], 1000));
        runtime.LoadScene("Game");
        runtime.StepFrames(2);

        // Played straight through: every answer wrong but one, so the board fills with all three kinds of marker.
        var manager = runtime.FindFirst<GameManager>()!;
        var screen = runtime.FindFirst<GameUI>()!;
        runtime.FindFirst<UIManager>()!.SetInstructionsActive(false);
        manager.StartGame();
        while (!manager.FinalQuestionCompleted)
        {
            runtime.StepSeconds(3.05);
            screen.answerInput!.Text = manager.CurrentQuestionIndex == 0 ? manager.Questions[0].answer.ToString(CultureInfo.InvariantCulture) : "1";
            screen.PlayerPressedEnter();
        }

        runtime.StepSeconds(1);
        Marker selected = runtime.FindAll<Marker>(includeInactive: false).First();
        selected.ClickResult();
        Assert.True(runtime.FindFirst<ScoreBoard>()!.Node.ActiveInHierarchy);
        foreach ((int w, int h) in new[] { (1280, 720), (720, 1280), (800, 600), (600, 800), (3840, 2160), (1080, 2340) })
        {
            runtime.Screen.SetSize(w, h);
            runtime.StepFrames(2);
            foreach (Canvas canvas in runtime.Ui.Canvases)
            {
                ScreenAssert.Inside(canvas.Node, canvas.ScaleFactor, w, h);
            }

            // Readable in both shapes: a marker at least 28 window pixels across even in the smallest window.
            float markerPixels = selected.Node.Rect.CanvasBounds.Width * runtime.Ui.Canvases[0].ScaleFactor;
            Assert.True(markerPixels >= 28, $"a marker is {markerPixels:0} pixels across in a {w} x {h} window");
        }

        Assert.Empty(sink.Messages(LogLevel.Error));
    }

    [WindowFact]
    public void A_short_quiz_played_by_keyboard_reaches_the_results_board_and_a_clicked_marker_shows_its_answers()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"quiz-layout-{Guid.NewGuid():N}.json");
        using GameProcess game = StartWithSettings(dump, """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0}""", "info: Quiz of 3 questions, no countdown");
        game.WaitForWindow();
        game.WaitForLine(l => l == "info: Scene loaded: Game");
        Thread.Sleep(500);

        // The start control has the focus: Return starts.
        game.Key("Return");
        var answers = new List<(int X, int Y, string Given)>();
        for (int i = 1; i <= 3; i++)
        {
            OutputLine line = game.WaitForLine(l => l.StartsWith($"info: Question {i}: ", StringComparison.Ordinal));
            Match m = QuestionLine().Match(line.Text);
            int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);

            // Right, wrong, then right again through the numeric keypad's Enter.
            string given = i == 2 ? (x * y + 1).ToString(CultureInfo.InvariantCulture) : (x * y).ToString(CultureInfo.InvariantCulture);
            answers.Add((x, y, given));
            Thread.Sleep(3400);
            game.Type(given);
            Thread.Sleep(200);
            game.Key(i == 3 ? "KP_Enter" : "Return");
        }

        game.WaitForLine(l => l == "info: Results: 2 right out of 3");
        var layout = LayoutFile.WaitFor(dump, "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton");
        Thread.Sleep(600);
        if (WindowEnvironment.Import is not null)
        {
            game.Screenshot("results");
        }

        (int qx, int qy, string wrong) = answers[1];
        float[] r = layout.First(p => p.Key.EndsWith($"/Table{qx}/Cell{qy}/Marker", StringComparison.Ordinal)).Value;
        game.Click((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
        game.WaitForLine(l => l == $"info: Marker {qx} x {qy}: answers {wrong}, correct {qx * qy}");
        Thread.Sleep(400);
        if (WindowEnvironment.Import is not null)
        {
            game.Screenshot("results-selected");
        }

        Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
        File.Delete(dump);
    }

    /// <summary>Starts the game on the game screen with the given settings already in its store.</summary>
    private GameProcess StartWithSettings(string dump, string settingsJson, string expectedQuiz)
    {
        GameProcess game = GameProcess.Start(_output, ["--screen", "Game", "--layout-dump", dump], name: "quiz", settingsJson: settingsJson);
        OutputLine quiz = game.WaitForLine(l => l.StartsWith("info: Quiz of ", StringComparison.Ordinal));
        Assert.Equal(expectedQuiz, quiz.Text);
        return game;
    }

    [GeneratedRegex(@"Question \d+: (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();
}
