/*
 * Runs the game as a separate process to check where its language comes from. One test hands over
 * a locale through environment variables, checks the reported language on the menu, then plays a
 * one-question quiz in a second process. The other picks a language by mouse in the parents'
 * corner, then starts again with the same configuration folder and a different system language.
 * Event lines tell both tests when to press or click; pictures are taken only where
 * WindowEnvironment.Import is set, and nothing is asserted about them.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The real program started with the system's language set per language: it says which language it took, its
/// event lines stay invariant, and its menu, a question and the results board are kept as pictures to look at.
/// </summary>
public sealed partial class LanguageWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each row pairs a system locale with the code expected after "language "; the code also goes
    /// into the process's name.
    /// </summary>
    public static TheoryData<string, string> Locales => new()
    {
        { "en_GB.UTF-8", "en" }, { "de_DE.UTF-8", "de" }, { "fr_FR.UTF-8", "fr" }, { "es_ES.UTF-8", "es" }, { "it_IT.UTF-8", "it" },
        { "nl_NL.UTF-8", "nl" }, { "pl_PL.UTF-8", "pl" }, { "pt_PT.UTF-8", "pt" }, { "uk_UA.UTF-8", "uk" },
    };

    [WindowTheory]
    [MemberData(nameof(Locales))]
    public void The_game_takes_the_system_s_language_and_keeps_its_events_invariant(string locale, string code)
    {
        // By the POSIX locale rules LC_ALL and LC_MESSAGES outrank LANG, so both are listed as
        // null and LANG alone carries the locale under test.
        var environment = new Dictionary<string, string?> { ["LANG"] = locale, ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        // The block ends the menu's process before the quiz starts under the same name.
        using (GameProcess menu = GameProcess.Start(output, ["--screen", "Menu"], name: "language-" + code, environment: environment))
        {
            Assert.Equal("language " + code, menu.WaitForEvent("language "));
            menu.WaitForEvent("scene Menu");
            if (WindowEnvironment.Import is not null)
            {
                // The line comes as the menu is loaded, before it has faded in.
                Thread.Sleep(800);
                menu.Screenshot("menu");
            }
        }

        using GameProcess game = GameProcess.Start(
            output,
            [.. GameProcess.HurriedClock, "--screen", "Game"],
            name: "language-" + code,
            settingsJson: """{"NumberOfQuestions":1,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0}""",
            environment: environment);
        Assert.Equal("language " + code, game.WaitForEvent("language "));
        game.WaitForEvent("scene Game");
        game.WaitForWindow();
        game.Key("Return");
        Match question = QuestionLine().Match(game.WaitForEvent("question 1 "));
        Assert.True(question.Success, "the question's event is not in invariant digits");
        // The answer is worked out from the event line, so any question will do: "question 1 7 x
        // 8" leads to typing 56.
        int product = int.Parse(question.Groups[1].Value, CultureInfo.InvariantCulture) * int.Parse(question.Groups[2].Value, CultureInfo.InvariantCulture);
        game.WaitForEvent("ready 1");
        if (WindowEnvironment.Import is not null)
        {
            // The line comes as the answer is taken; the question is drawn a frame or two later.
            Thread.Sleep(500);
            game.Screenshot("question");
        }

        game.Type(product.ToString(CultureInfo.InvariantCulture));
        // Digits and Return are separate key events; the pause keeps them from landing in one
        // frame, where the result would hang on the order the game handles them.
        Thread.Sleep(200);
        game.Key("Return");
        // This line also proves the typed answer was taken whole, since a lost digit would not
        // count as right.
        game.WaitForEvent("board 1 right out of 1");
        if (WindowEnvironment.Import is not null)
        {
            Thread.Sleep(800);
            game.Screenshot("board");
        }

        Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_parent_chooses_a_language_in_the_corner_and_the_menu_shows_it_and_a_new_start_keeps_it()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"language-layout-{Guid.NewGuid():N}.json");
        // Both processes use this folder, which is how the second one finds the choice made in the
        // first.
        string home = Path.Combine(Path.GetTempPath(), $"language-home-{Guid.NewGuid():N}");
        try
        {
            using (GameProcess game = GameProcess.Start(output, ["--screen", "Menu", "--layout-dump", dump], name: "language-choice", configHome: home))
            {
                // No locale is passed to this start; the test needs it to begin in English so that
                // the later "language uk" is a real change.
                Assert.Equal("language en", game.WaitForEvent("language "));
                game.WaitForEvent("scene Menu");
                Dictionary<string, float[]> layout = ParentsCornerWindow.Open(game, dump);
                string button = ParentsCornerWindow.CornerActions + "/LanguageButton";
                // Clicks use the coordinates in this dictionary, so it is read afresh once the
                // button has come to rest, and again below for the popup.
                layout = LayoutFile.WaitForSettled(game, dump, button);
                if (WindowEnvironment.Import is not null)
                {
                    game.Screenshot("corner");
                }

                ParentsCornerWindow.Click(game, layout, button);
                game.WaitForEvent("popup LanguagePopup shown");
                // The 9 in this node's name is the number looked for in the preferences file
                // further down.
                string ukrainian = "PopUps/CustomContent/LanguagePopup/Holder/Card/Choice9";
                layout = LayoutFile.WaitForSettled(game, dump, ukrainian);
                if (WindowEnvironment.Import is not null)
                {
                    game.Screenshot("choice");
                }

                ParentsCornerWindow.Click(game, layout, ukrainian);
                game.WaitForEvent("language uk");
                game.WaitForEvent("scene Menu");
                if (WindowEnvironment.Import is not null)
                {
                    Thread.Sleep(800);
                    game.Screenshot("menu-after");
                }

                // The file is read while the game still runs, so the choice has to be on disk
                // before any exit. The match also depends on the single space after the colon.
                Assert.Contains("\"Language\": 9", File.ReadAllText(game.PreferencesPath), StringComparison.Ordinal);
                Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
            }

            // The stored choice wins over the system's language on the next start.
            using GameProcess again = GameProcess.Start(
                output, ["--screen", "Menu"], name: "language-choice-again", configHome: home, environment: new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8" });
            // German is neither the first start's language nor the chosen one, so "uk" here can
            // only come from the stored choice.
            Assert.Equal("language uk", again.WaitForEvent("language "));
        }
        finally
        {
            File.Delete(dump);
            // A start that failed early may have left no folder, and Directory.Delete throws on a
            // missing one.
            if (Directory.Exists(home))
            {
                Directory.Delete(home, recursive: true);
            }
        }
    }

    /// <summary>
    /// In .NET \d also matches digits of other scripts, so [0-9] is what makes a question written
    /// in local digits fail.
    /// </summary>
    [GeneratedRegex(@"^question 1 ([0-9]+) x ([0-9]+)$")]
    private static partial Regex QuestionLine();
}
