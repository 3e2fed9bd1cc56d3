using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>A whole quiz in a real window with keys alone, from the splash to the results board and back to the menu.</summary>
public sealed partial class KeysOnlyWindowTests
{
    private const string Play = "MenuCanvas/Board/PlayRow/PlayButton";
    private const string Start = "GameCanvas/InstructPanel/Card/StartButton";
    private const string Answer = "GameCanvas/PlayArea/GameHolder/QuestionPanel/Content/AnswerField";
    private const string BoardMenu = "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton";

    // Digits and Return are separate X events; a few frames between them keep the test from depending on how
    // the game orders keys that land in one frame (as the quiz window test does).
    private static readonly TimeSpan TypingToEnter = TimeSpan.FromMilliseconds(200);

    private static readonly TimeSpan RingTimeout = TimeSpan.FromSeconds(20);

    private readonly ITestOutputHelper _output;

    public KeysOnlyWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact(NeedsScreenshots = true)]
    public void A_quiz_from_the_splash_to_the_board_and_back_to_the_menu_by_keys_alone_shows_the_ring_on_every_screen()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"keys-layout-{Guid.NewGuid():N}.json");
        try
        {
            using GameProcess game = GameProcess.Start(
                _output,
                [.. GameProcess.HurriedClock, "--screen", "Splash", "--layout-dump", dump],
                name: "keys-only",
                settingsJson: """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0,"PlayerUsingCustomSettings":1}""");
            game.WaitForEvent("scene Splash");
            game.WaitForEvent("scene Menu");
            LayoutFile.WaitForSettled(game, dump, Play);

            // The ring shows once the keyboard is in use: along the Tab order and back lands on Play again.
            game.Key("Tab");
            game.Key("shift+Tab");
            WaitForRing(game, dump, Play, "menu");
            game.Key("Return");

            Assert.Equal("quiz 3 questions, no countdown", game.WaitForEvent("quiz "));
            game.WaitForEvent("scene Game");
            LayoutFile.WaitForSettled(game, dump, Start);
            WaitForRing(game, dump, Start, "instructions");
            game.Key("Return");

            for (int i = 1; i <= 3; i++)
            {
                Match m = QuestionLine().Match(game.WaitForEvent($"question {i} "));
                Assert.True(m.Success);
                int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                game.WaitForEvent($"ready {i}");
                if (i == 1)
                {
                    WaitForRing(game, dump, Answer, "question");
                }

                string given = (x * y).ToString(CultureInfo.InvariantCulture);
                game.Type(given);
                Thread.Sleep(TypingToEnter);
                game.Key("Return");
                Assert.Equal($"answer {i} {x} x {y} \"{given}\" right", game.WaitForEvent($"answer {i} "));
            }

            game.WaitForEvent("board 3 right out of 3");

            // At rest, the board's controls are past the moment a Return is not taken.
            LayoutFile.WaitForSettled(game, dump, BoardMenu);
            WaitForRing(game, dump, BoardMenu, "board");
            game.Key("Return");
            game.WaitForEvent("scene Menu");

            Assert.Equal(["scene Splash", "scene Menu", "scene Game", "scene Menu"], game.Events.Where(e => e.StartsWith("scene ", StringComparison.Ordinal)));
            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    /// <summary>
    /// Takes pictures of the window until the focus ring shows around the control on all four sides (the last
    /// picture is kept as the screen's artefact); ends the game when it never does.
    /// </summary>
    private static void WaitForRing(GameProcess game, string dump, string control, string label)
    {
        using var runtime = new Platform.Core.Runtime();
        Rgb dark = Rgb.From(runtime.Ui.FocusRingColor), light = Rgb.From(runtime.Ui.FocusHaloColor);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        string missing;
        do
        {
            float[] r = LayoutFile.WaitFor(game, dump, control)[control];
            Picture shot = game.Screenshot(label);
            missing = string.Join(", ", RingSides(shot, r, dark, light).Where(s => !s.Shown).Select(s => s.Side));
            if (missing.Length == 0)
            {
                return;
            }
        }
        while (waited.Elapsed < RingTimeout);

        throw game.Fail($"No focus ring around {control} on the {label} (sides without it: {missing}).");
    }

    /// <summary>
    /// For the middle of each side of the control, whether going outwards from its edge the picture shows a light
    /// band, then the dark one, then light again.
    /// </summary>
    private static IEnumerable<(string Side, bool Shown)> RingSides(Picture shot, float[] rect, Rgb dark, Rgb light)
    {
        int left = (int)rect[0], top = (int)rect[1], right = (int)(rect[0] + rect[2]), bottom = (int)(rect[1] + rect[3]);
        int midX = (left + right) / 2, midY = (top + bottom) / 2;
        yield return ("left", Banded(shot, left, midY, -1, 0, dark, light));
        yield return ("right", Banded(shot, right, midY, 1, 0, dark, light));
        yield return ("top", Banded(shot, midX, top, 0, -1, dark, light));
        yield return ("bottom", Banded(shot, midX, bottom, 0, 1, dark, light));
    }

    private static bool Banded(Picture shot, int x, int y, int dx, int dy, Rgb dark, Rgb light)
    {
        const int tolerance = 48, reach = 32;
        int stage = 0; // 0: looking for the inner light band, 1: for the dark one, 2: for the outer light one
        for (int step = 0; step <= reach; step++)
        {
            int px = x + (dx * step), py = y + (dy * step);
            if (px < 0 || py < 0 || px >= shot.Width || py >= shot.Height)
            {
                return false;
            }

            Rgb c = shot[px, py];
            if (stage == 0 && c.DistanceTo(light) <= tolerance)
            {
                stage = 1;
            }
            else if (stage == 1 && c.DistanceTo(dark) <= tolerance)
            {
                stage = 2;
            }
            else if (stage == 2 && c.DistanceTo(light) <= tolerance)
            {
                return true;
            }
        }

        return false;
    }

    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();
}
