/*
 * Plays the real game in a window: a practice question is answered by keyboard, then one question
 * per row of the answers table by mouse taps on the on-screen keypad. The game's event lines set
 * the order: the question line gives the two factors, the ready line lets the taps begin, and the
 * answer line says what the game took. Key positions are read from the layout dump once, during
 * the practice question, and reused for each later tap, so the keypad must stay where it is. Wrong
 * or short answers are collected and reported together at the end.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>The on-screen keypad tapped by real mouse input as a quick child taps it: every tap must count.</summary>
public sealed partial class KeypadTapWindowTests
{
    private const string Keys = "GameCanvas/PlayArea/GameHolder/Keypad/Keys/";

    // Each answer: how long after "ready" the first tap begins, the rest after each release (none: the next move
    // follows at once; 120 ms: four taps a second), and whether the keypad's Enter or the keyboard's Return ends it.
    private static readonly (int DelayMs, int RestMs, bool KeypadEnter)[] Answers =
    [
        (0, 120, false), (40, 0, true), (80, 120, true), (120, 0, false),
        (160, 120, false), (200, 0, true), (250, 120, true), (0, 0, false),
    ];

    private readonly ITestOutputHelper _output;

    public KeypadTapWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Quick_taps_on_the_keypad_right_after_each_question_appears_keep_every_digit()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"taps-layout-{Guid.NewGuid():N}.json");
        try
        {
            // The question count comes from the table's length, so each row gets exactly one
            // question. In this raw string single braces are plain JSON and only the doubled ones
            // are filled in.
            string settings = $$"""{"NumberOfQuestions":{{Answers.Length}},"PracticeQuestionEnabled":1,"SecondsPerQuestion":0}""";
            using GameProcess game = GameProcess.Start(_output, ["--screen", "Game", "--layout-dump", dump], name: "taps", settingsJson: settings, ready: g =>
            {
                g.WaitForEvent("quiz ");
                g.WaitForEvent("scene Game");
            });
            string window = game.WaitForWindow();
            game.Key("Return");

            // The practice question, answered by keyboard, shows where the keys are before the timed ones.
            game.WaitForEvent("ready practice");
            Dictionary<string, float[]> layout = LayoutFile.WaitForSettled(game, dump, Keys + "KeyEnter");
            game.Type("0");
            game.Key("Return");
            game.WaitForEvent("answer practice ");

            var lost = new List<string>();
            int digits = 0, kept = 0;
            for (int i = 1; i <= Answers.Length; i++)
            {
                (int delayMs, int restMs, bool keypadEnter) = Answers[i - 1];
                Match m = QuestionLine().Match(game.WaitForEvent($"question {i} "));
                int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                string answer = (x * y).ToString(CultureInfo.InvariantCulture);
                game.WaitForEvent($"ready {i}");

                // One xdotool run for the whole answer, so that nothing but the taps themselves sets the pace.
                var script = new List<string> { "sleep", Seconds(delayMs) };
                // A keyboard ending appends null, which OfType drops. For 56 the taps are Key5,
                // Key6 and KeyEnter, or just the first two when Return ends the answer.
                foreach (string key in answer.Select(d => "Key" + d).Append(keypadEnter ? "KeyEnter" : null).OfType<string>())
                {
                    // The four numbers serve as left, top, width and height: 100, 200, 80, 60
                    // gives a tap at 140, 230.
                    float[] r = layout[Keys + key];
                    // A tap takes 50 ms between move and press and 80 ms held down; with the 120
                    // ms rest that makes 250 ms, four taps a second.
                    script.AddRange(["mousemove", "--window", window, Pixel(r[0] + (r[2] / 2)), Pixel(r[1] + (r[3] / 2)),
                        "sleep", "0.05", "mousedown", "1", "sleep", "0.08", "mouseup", "1"]);
                    if (restMs > 0)
                    {
                        script.AddRange(["sleep", Seconds(restMs)]);
                    }
                }

                if (!keypadEnter)
                {
                    script.AddRange(["key", "Return"]);
                }

                game.Xdotool([.. script]);
                string line = game.WaitForEvent($"answer {i} ");
                string given = AnswerLine().Match(line).Groups[1].Value;
                digits += answer.Length;
                // Digits count only when the whole answer arrived: 56 taken as 5 adds two to the
                // total and nothing to those kept.
                kept += given == answer ? answer.Length : 0;
                _output.WriteLine($"{i}: {delayMs} ms after ready, rest {restMs} ms, {(keypadEnter ? "keypad Enter" : "Return")}: {answer} gave \"{given}\"");
                // The whole line is compared, so the factors, the digits and the verdict must all
                // agree.
                if (line != $"answer {i} {x} x {y} \"{answer}\" right")
                {
                    lost.Add($"{i} ({delayMs} ms after ready, rest {restMs} ms, {(keypadEnter ? "keypad Enter" : "Return")}): {line}");
                }
            }

            _output.WriteLine($"answers whole: {Answers.Length - lost.Count} of {Answers.Length}, digits in whole answers: {kept} of {digits}");
            Assert.True(lost.Count == 0, "Taps were lost:\n" + string.Join('\n', lost));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on any machine: 40 becomes "0.040".
    /// </summary>
    private static string Seconds(int ms) => (ms / 1000.0).ToString("0.000", CultureInfo.InvariantCulture);

    private static string Pixel(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();

    /// <summary>
    /// The digits may be none at all, so an answer whose every tap was lost still matches and is
    /// reported as "".
    /// </summary>
    [GeneratedRegex("^answer \\d+ \\d+ x \\d+ \"(\\d*)\"")]
    private static partial Regex AnswerLine();
}
