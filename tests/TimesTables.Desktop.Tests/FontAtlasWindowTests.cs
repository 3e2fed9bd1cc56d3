/*
 * Runs the game as a process, plays a three-question quiz, then goes back and forth between menu
 * and quiz, recording the atlas counts the game logs on the way. The local Counts function reads
 * the newest counts through Latest and adds them to a list that feeds the final limit check and
 * the failure messages. Steps are paced by event lines and by the layout file settling, so a key
 * or click reaches the screen it is meant for. Click aims with the rectangles of that same layout
 * file, which the test names at the start and deletes at the end.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The font atlases the real game holds, read from its "fonts:" lines: a few per face on every screen, however many
/// sizes its text and animations ask for, and no more after going back and forth between the menu and a quiz.
/// </summary>
public sealed partial class FontAtlasWindowTests
{
    /// <summary>
    /// Applies to each of the four faces separately, not to their sum.
    /// </summary>
    private const int MaxPerFace = 8;
    /// <summary>
    /// The first trip is the baseline for the last, so the growth check needs at least 2; with 0,
    /// firstTrip would still be null when it is used.
    /// </summary>
    private const int RoundTrips = 3;

    private static readonly TimeSpan TypingToEnter = TimeSpan.FromMilliseconds(200);

    private readonly ITestOutputHelper _output;

    public FontAtlasWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Every_screen_holds_a_few_atlases_per_face_and_round_trips_add_none()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"fonts-layout-{Guid.NewGuid():N}.json");
        try
        {
            using GameProcess game = GameProcess.Start(
                _output, [.. GameProcess.HurriedClock, "--screen", "Game", "--layout-dump", dump], name: "fonts", settingsJson: """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0}""",
                ready: g => g.WaitForEvent("scene Game"));
            game.WaitForWindow();
            var seen = new List<(string Where, int[] Counts)>();
            int[] Counts(string where)
            {
                int[] counts = Latest(game);
                seen.Add((where, counts));
                _output.WriteLine($"{where}: regular, bold, italic, bold italic {string.Join(", ", counts)}");
                return counts;
            }

            game.Key("Return");
            // Three rounds match NumberOfQuestions in the settings passed above; the results board
            // is awaited right after the third answer.
            for (int i = 1; i <= 3; i++)
            {
                Match m = QuestionLine().Match(game.WaitForEvent($"question {i} "));
                game.WaitForEvent($"ready {i}");
                if (i == 1)
                {
                    LayoutFile.WaitForSettled(game, dump, "GameCanvas/PlayArea/GameHolder/QuestionPanel/Content/Question");
                    Counts("question");
                }

                // For "question 2 7 x 8" the two groups are 7 and 8, so 56 is typed.
                game.Type((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture));
                // No event is awaited for the typed digits, so a fixed pause separates them from
                // Return.
                Thread.Sleep(TypingToEnter);
                game.Key("Return");
                game.WaitForEvent($"answer {i} ");
            }

            game.WaitForEvent("board ");
            var layout = LayoutFile.WaitForSettled(game, dump, "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton");
            Counts("results board");
            Click(game, layout, "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton");
            game.WaitForEvent("scene Menu");
            layout = LayoutFile.WaitForSettled(game, dump, "MenuCanvas/Board/PlayRow/PlayButton");
            Counts("menu");
            int[]? firstTrip = null;

            // Into a question and back through the pause panel: the menu's, the instructions', a question's and
            // the pause panel's text, with the popups' scale animations on the way.
            for (int trip = 1; trip <= RoundTrips; trip++)
            {
                Click(game, layout, "MenuCanvas/Board/PlayRow/PlayButton");
                game.WaitForEvent("scene Game");
                LayoutFile.WaitForSettled(game, dump, "GameCanvas/InstructPanel/Card/StartButton");
                game.Key("Return");
                game.WaitForEvent("ready 1");
                game.Key("Escape");
                layout = LayoutFile.WaitForSettled(game, dump, "GameCanvas/PausePanel/Card/MenuButton");
                Click(game, layout, "GameCanvas/PausePanel/Card/MenuButton");
                game.WaitForEvent("scene Menu");
                layout = LayoutFile.WaitForSettled(game, dump, "MenuCanvas/Board/PlayRow/PlayButton");
                // The right side of ??= runs only while firstTrip is null, so Counts is called
                // after the first trip alone. By then the pause panel's sizes have been asked for
                // too, which the first menu sample could not include.
                firstTrip ??= Counts("menu after a round trip");
            }

            int[] after = Counts($"menu after {RoundTrips} round trips");
            string all = string.Join('\n', seen.Select(s => $"{s.Where}: {string.Join(", ", s.Counts)}"));
            Assert.True(seen.All(s => s.Counts.All(c => c <= MaxPerFace)), $"More than {MaxPerFace} atlases of a face:\n{all}");

            // The same sizes come back each trip: none is added by going round again.
            Assert.True(after.Zip(firstTrip!).All(p => p.First <= p.Second), $"Atlases grew over the round trips:\n{all}");
            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            // The using declaration ends with the try block, so the game is disposed of before its
            // dump is deleted. File.Delete does nothing if the file was never written.
            File.Delete(dump);
        }
    }

    private static void Click(GameProcess game, Dictionary<string, float[]> layout, string path)
    {
        // The array holds left, top, width and height: 100, 40, 60, 20 is clicked at its centre,
        // (130, 50). A path missing from the layout throws.
        float[] r = layout[path];
        game.Click((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
    }

    /// <summary>Regular, bold, italic and bold italic atlases, from the game's latest "fonts:" line.</summary>
    private static int[] Latest(GameProcess game)
    {
        Match m = game.Lines.Select(l => CountsLine().Match(l.Text)).LastOrDefault(x => x.Success)
            ?? throw new InvalidOperationException("The game wrote no fonts: line.");
        return [.. Enumerable.Range(1, 4).Select(g => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture))];
    }

    /// <summary>
    /// A line of another shape leaves the groups empty, and int.Parse then throws in the test.
    /// </summary>
    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();

    [GeneratedRegex(@"fonts: .*\(regular (\d+), bold (\d+), italic (\d+), bold italic (\d+)\)")]
    private static partial Regex CountsLine();
}
