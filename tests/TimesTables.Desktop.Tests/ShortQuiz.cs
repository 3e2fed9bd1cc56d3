using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;

namespace DesktopTests;

/// <summary>
/// A three-question quiz played by keys from the menu, back to the menu, then a report saved from the parents'
/// corner: the whole of a published build's way through the game, for builds started from their own folders.
/// </summary>
internal static partial class ShortQuiz
{
    /// <summary>The settings file that makes the quiz three questions with no countdown and no practice question.</summary>
    public const string Settings = """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0,"PlayerUsingCustomSettings":1}""";

    private const string Play = "MenuCanvas/Board/PlayRow/PlayButton";
    private const string Start = "GameCanvas/InstructPanel/Card/StartButton";
    private const string BoardMenu = "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton";

    /// <summary>From the menu, with <see cref="Settings"/> and a layout dump to <paramref name="dump"/>; the report's event is left for the caller.</summary>
    public static void PlayThenSaveReport(GameProcess game, string dump)
    {
        LayoutFile.WaitForSettled(game, dump, Play);
        game.Key("Tab");
        game.Key("shift+Tab");
        game.Key("Return");
        Assert.Equal("quiz 3 questions, no countdown", game.WaitForEvent("quiz "));
        LayoutFile.WaitForSettled(game, dump, Start);
        game.Key("Return");
        for (int i = 1; i <= 3; i++)
        {
            Match m = QuestionLine().Match(game.WaitForEvent($"question {i} "));
            Assert.True(m.Success);
            game.WaitForEvent($"ready {i}");
            string given = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
            game.Type(given);
            Thread.Sleep(TimeSpan.FromMilliseconds(200));
            game.Key("Return");
            Assert.EndsWith("right", game.WaitForEvent($"answer {i} "), StringComparison.Ordinal);
        }

        game.WaitForEvent("board 3 right out of 3");
        LayoutFile.WaitForSettled(game, dump, BoardMenu);
        game.Key("Return");
        game.WaitForEvent("scene Menu");

        var layout = ParentsCornerWindow.Open(game, dump);
        ParentsCornerWindow.Click(game, layout, ParentsCornerWindow.CornerActions + "/ReportButton");
    }

    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();
}
