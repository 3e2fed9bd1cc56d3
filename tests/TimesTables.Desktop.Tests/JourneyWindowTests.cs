using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The whole journey of a child on a new computer, in the real window and through real X input only: the opening
/// screen, the menu's choices, a whole quiz by keyboard, the results board, back to the menu, the window closed,
/// and the next start showing every choice again. Controls are found by caption or name in the layout dump, and
/// every step waits for the game's events, so the test holds however slowly the machine runs.
/// </summary>
public sealed partial class JourneyWindowTests
{
    private const string FirstMenu = "menu tables 2,5,10; questions 25 at 0; seconds button 0; practice on; sound off; keypad right";
    private const string Chosen = "menu tables 3,7; questions 30 at 1; seconds button 1; practice on; sound off; keypad right";
    private const int Questions = 30;

    private readonly ITestOutputHelper _output;

    public JourneyWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>How the child meets a question.</summary>
    private enum Move
    {
        Right,
        Wrong,

        /// <summary>Types nothing and lets the countdown run out.</summary>
        Nothing,

        /// <summary>Types the right answer but never sends it: the countdown takes what was typed.</summary>
        RightUnsent,

        /// <summary>Types a wrong answer and leaves it to the countdown.</summary>
        WrongUnsent,
    }

    [WindowFact]
    public void A_child_chooses_plays_a_whole_quiz_by_keyboard_and_finds_every_choice_again_at_the_next_start()
    {
        string install = Directory.CreateTempSubdirectory("times-tables-journey-").FullName;
        string config = Path.Combine(install, "config");
        string home = Path.Combine(install, "home");
        Directory.CreateDirectory(home);
        string dump = Path.Combine(install, "layout.json");
        var environment = new Dictionary<string, string?> { ["HOME"] = home };
        try
        {
            string preferences;
            using (GameProcess game = GameProcess.Start(_output, ["--layout-dump", dump], "journey", configHome: config, environment: environment))
            {
                game.WaitForEvent("scene Splash");
                Assert.Equal(FirstMenu, game.WaitForEvent("menu "));
                game.WaitForEvent("scene Menu");
                Choose(game, dump);

                game.Click(LayoutFile.WaitForLayout(game, dump, l => l.ControlCaptioned("Play") is not null, "the menu's play button").CentreOfCaption("Play"));
                Assert.Equal($"quiz {Questions} questions after a practice question, 6 s each", game.WaitForEvent("quiz "));
                game.WaitForEvent("scene Game");
                List<Answer> answers = Play(game);

                int right = answers.Count(a => a.IsRight);
                Assert.Equal($"board {right} right out of {Questions}", game.WaitForEvent("board "));
                CheckBoard(game, dump, answers);
                Shoot(game, "board");

                // Back to the menu, which shows the choices as they were left.
                game.Click(LayoutFile.Now(dump)!.CentreOfCaption("Menu"));
                Assert.Equal(Chosen, game.WaitForEvent("menu "));
                game.WaitForEvent("scene Menu");

                game.RequestClose();
                Assert.Equal(0, game.WaitForExit());
                Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
                preferences = game.PreferencesPath;
            }

            Dictionary<string, int> stored = ReadPreferences(preferences);
            var expected = new Dictionary<string, int>
            {
                ["twoTimesTable"] = 0, ["threeTimesTable"] = 1, ["fourTimesTable"] = 0, ["fiveTimesTable"] = 0, ["sixTimesTable"] = 0,
                ["sevenTimesTable"] = 1, ["eightTimesTable"] = 0, ["nineTimesTable"] = 0, ["tenTimesTable"] = 0, ["elevenTimesTable"] = 0,
                ["twelveTimesTable"] = 0, ["NumberOfQuestions"] = 30, ["SecondsPerQuestion"] = 6, ["PracticeQuestionEnabled"] = 1,
                ["PlayerUsingCustomSettings"] = 1, ["TimerSwitch"] = 1, ["KeypadPlacement"] = 1,
            };
            // A setting the child left alone is not written: it reads as its declared default.
            Assert.Equal(
                expected.OrderBy(p => p.Key),
                expected.Keys.Select(k => KeyValuePair.Create(k, stored.TryGetValue(k, out int v) ? v : Settings.All.Single(s => s.Key == k).Default)).OrderBy(p => p.Key));
            Assert.Equal(0, stored.GetValueOrDefault("Muted"));

            // The next visit: the same settings folder, the opening screen again, and every choice restored.
            using (GameProcess again = GameProcess.Start(_output, [], "journey-again", configHome: config, environment: environment))
            {
                again.WaitForEvent("scene Splash");
                Assert.Equal(Chosen, again.WaitForEvent("menu "));
                again.WaitForEvent("scene Menu");
                again.RequestClose();
                Assert.Equal(0, again.WaitForExit());
                Assert.DoesNotContain(again.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(install, recursive: true);
        }
    }

    /// <summary>Two tables (3 and 7), 30 questions, 6 seconds and the practice question, through the menu's controls.</summary>
    private static void Choose(GameProcess game, string dump)
    {
        Layout menu = LayoutFile.WaitForLayout(
            game, dump, l => l.Scene == "Menu" && l.ControlCaptioned("x3") is not null && l.Clickable("CustomisationButton"), "the menu's table switches");

        // On before off: the last table on cannot be switched off.
        foreach ((string table, string now) in new[] { ("x3", "2,3,5,10"), ("x7", "2,3,5,7,10"), ("x2", "3,5,7,10"), ("x5", "3,7,10"), ("x10", "3,7") })
        {
            game.Click(menu.CentreOfCaption(table));
            game.WaitForEvent(line => line.StartsWith($"menu tables {now};", StringComparison.Ordinal), what: $"the tables {now}");
        }

        game.Click(menu.CentreOf("CustomisationButton"));
        Layout panel = LayoutFile.WaitForLayout(
            game, dump, l => l.ControlCaptioned("Done") is not null && l.Clickable("QuestionSlider"), "the customisation panel");
        Shoot(game, "panel");

        // The slider's handle from its first position (25 questions) to the next.
        float[] track = panel.Nodes[panel.PathOf("QuestionSlider")!];
        float inset = track[3] / 2;
        int Along(int position) => (int)(track[0] + inset + (position / 5f * (track[2] - (2 * inset))));
        int y = (int)(track[1] + (track[3] / 2));
        game.Drag(Along(0), y, Along(1), y);
        game.WaitForEvent(line => line.StartsWith("menu tables 3,7; questions 30 at 1;", StringComparison.Ordinal), what: "30 questions");

        game.Click(panel.CentreOfCaption("6 s"));
        game.WaitForEvent(line => line.Contains("; seconds button 1;", StringComparison.Ordinal), what: "6 seconds");

        // The practice question is on for a new player: off and on again, so that the choice is the child's.
        game.Click(panel.CentreOfCaption("Practice question first"));
        game.WaitForEvent(line => line.Contains("; practice off;", StringComparison.Ordinal), what: "no practice question");
        game.Click(panel.CentreOfCaption("Practice question first"));
        Assert.Equal(Chosen, game.WaitForEvent(line => line.Contains("; practice on;", StringComparison.Ordinal), what: "the practice question"));

        game.Click(panel.CentreOfCaption("Done"));
        LayoutFile.WaitForLayout(game, dump, l => l.ControlCaptioned("Done") is null && l.ControlCaptioned("Play") is not null, "the menu without the panel");
        Assert.Equal(Chosen, game.Events.Last(e => e.StartsWith("menu ", StringComparison.Ordinal)));
    }

    /// <summary>The practice question and then every question, by keyboard; returns the answers the board counts.</summary>
    private static List<Answer> Play(GameProcess game)
    {
        // The start control has the focus: Return starts.
        game.Key("Return");
        var answers = new List<Answer>();
        for (int n = 0; n <= Questions; n++)
        {
            string label = n == 0 ? "practice" : n.ToString(CultureInfo.InvariantCulture);
            Match question = QuestionLine().Match(game.WaitForEvent($"question {label} "));
            Assert.True(question.Success, $"question {label} did not name its factors");
            int x = int.Parse(question.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(question.Groups[2].Value, CultureInfo.InvariantCulture);
            game.WaitForEvent(line => line == $"ready {label}", what: $"ready {label}");

            Move move = MoveFor(n);
            string correct = (x * y).ToString(CultureInfo.InvariantCulture);
            string given = move switch
            {
                Move.Right or Move.RightUnsent => correct,
                Move.Wrong or Move.WrongUnsent => (x * y + 1).ToString(CultureInfo.InvariantCulture),
                _ => string.Empty,
            };
            // The digits and the key that sends them in one go, well inside the countdown however busy the machine.
            if (move is Move.Right or Move.Wrong)
            {
                game.Key([.. given.Select(c => c.ToString()), n % 2 == 0 ? "Return" : "KP_Enter"]);
            }
            else if (given.Length > 0)
            {
                game.Type(given);
            }

            var answer = new Answer(x, y, given);
            Assert.Equal($"answer {label} {x} x {y} \"{given}\" {(answer.IsRight ? "right" : "wrong")}", game.WaitForEvent($"answer {label} "));
            if (n > 0)
            {
                answers.Add(answer);
            }
        }

        return answers;
    }

    private static Move MoveFor(int n) => n switch
    {
        0 => Move.Right,
        11 or 26 => Move.RightUnsent,
        19 => Move.WrongUnsent,
        _ when n % 7 == 3 => Move.Nothing,
        _ when n % 5 == 2 => Move.Wrong,
        _ => Move.Right,
    };

    /// <summary>
    /// Clicks every marker on the board: each must show the answers given to its question, in order, whichever
    /// way round it was asked (3 x 4 and 4 x 3 share the first one's marker), with "-" for none.
    /// </summary>
    private static void CheckBoard(GameProcess game, string dump, List<Answer> answers)
    {
        var expected = new List<string>();
        foreach (IGrouping<(int, int), Answer> asked in answers.GroupBy(a => (Math.Min(a.X, a.Y), Math.Max(a.X, a.Y))))
        {
            Answer first = asked.First();
            string given = string.Join(", ", asked.Select(a => a.Given.Length == 0 ? "-" : a.Given));
            expected.Add(string.Create(CultureInfo.InvariantCulture, $"marker {first.X} x {first.Y}: answers {given}, correct {first.X * first.Y}"));
        }

        static string[] Markers(Layout l) => l.Controls.Keys.Where(k => k.EndsWith("/Marker", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        Layout board = LayoutFile.WaitForLayout(
            game, dump, l => Markers(l).Length == expected.Count && l.ControlCaptioned("Menu") is not null, $"the results board with {expected.Count} markers");
        var shown = new List<string>();
        foreach (string marker in Markers(board))
        {
            // The answer box changes beside the board with every click: each marker is aimed at where it rests now.
            Layout now = LayoutFile.WaitForLayout(game, dump, l => l.Controls.ContainsKey(marker), $"the marker {marker}");
            game.Click(now.Centre(marker));
            shown.Add(game.WaitForEvent("marker "));
        }

        Assert.Equal(expected.Order(StringComparer.Ordinal), shown.Order(StringComparer.Ordinal));
    }

    private static Dictionary<string, int> ReadPreferences(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    private static void Shoot(GameProcess game, string label)
    {
        if (WindowEnvironment.Import is not null)
        {
            game.Screenshot(label);
        }
    }

    [GeneratedRegex(@"^question (?:\d+|practice) (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();

    private sealed record Answer(int X, int Y, string Given)
    {
        public bool IsRight => Given == (X * Y).ToString(CultureInfo.InvariantCulture);
    }
}
