using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The quiz in a real window that the child leaves during a question: the countdown stops, and the pause card is
/// there when the child comes back. A private screen has no window manager, so `xdotool windowminimize` does
/// nothing there; the nearest it has is taking the window off the screen (unmapping it), which also takes the focus.
/// </summary>
public sealed partial class PauseWindowTests
{
    // Longer than the whole countdown: had it run on unseen, it would have run out in this time.
    private static readonly TimeSpan Away = TimeSpan.FromSeconds(8);

    private readonly ITestOutputHelper _output;

    public PauseWindowTests(ITestOutputHelper output) => _output = output;

    [WindowTheory]
    [InlineData("another window")]
    [InlineData("off the screen")]
    public void Leaving_the_window_during_a_question_stops_the_countdown_and_the_pause_card_greets_the_return(string how)
    {
        string dump = Path.Combine(Path.GetTempPath(), $"pause-layout-{Guid.NewGuid():N}.json");
        try
        {
            using GameProcess game = GameProcess.Start(
                _output,
                ["--screen", "Game", "--layout-dump", dump],
                name: "pause-" + how.Replace(' ', '-'),
                settingsJson: """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":6}""",
                ready: g =>
                {
                    Assert.Equal("quiz 3 questions, 6 s each", g.WaitForEvent("quiz "));
                    g.WaitForEvent("scene Game");
                });

            // The start control has the focus: Return starts.
            game.Key("Return");
            Match question = QuestionLine().Match(game.WaitForEvent("question 1 "));
            game.WaitForEvent("ready 1");
            if (how == "another window")
            {
                game.FocusElsewhere();
            }
            else
            {
                game.Unmap();
            }

            game.WaitForEvent(line => line == "paused, window out of view", TimeSpan.FromSeconds(20));
            game.ExpectNoEvent(line => line.StartsWith("answer ", StringComparison.Ordinal), Away);
            if (how == "off the screen")
            {
                game.Map();
            }

            game.Focus();
            Layout card = LayoutFile.WaitForLayout(game, dump, l => l.ControlCaptioned("Carry on") is not null, "the pause card");
            Assert.Null(card.ControlCaptioned("Enter"));
            if (WindowEnvironment.Import is not null)
            {
                game.Screenshot("back");
            }

            // Return carries on (the card's resume control has the focus), and the question is still open.
            game.Key("Return");
            game.WaitForEvent(line => line == "resumed");
            int x = int.Parse(question.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(question.Groups[2].Value, CultureInfo.InvariantCulture);
            string answer = (x * y).ToString(CultureInfo.InvariantCulture);
            game.Type(answer);
            game.Key("Return");
            Assert.Equal($"answer 1 {x} x {y} \"{answer}\" right", game.WaitForEvent("answer 1 "));
            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();
}
