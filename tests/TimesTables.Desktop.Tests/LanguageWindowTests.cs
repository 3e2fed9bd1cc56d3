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
    public static TheoryData<string, string> Locales => new()
    {
        { "en_GB.UTF-8", "en" }, { "de_DE.UTF-8", "de" }, { "fr_FR.UTF-8", "fr" }, { "es_ES.UTF-8", "es" }, { "it_IT.UTF-8", "it" },
        { "nl_NL.UTF-8", "nl" }, { "pl_PL.UTF-8", "pl" }, { "pt_PT.UTF-8", "pt" }, { "uk_UA.UTF-8", "uk" },
    };

    [WindowTheory]
    [MemberData(nameof(Locales))]
    public void The_game_takes_the_system_s_language_and_keeps_its_events_invariant(string locale, string code)
    {
        var environment = new Dictionary<string, string?> { ["LANG"] = locale, ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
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
        int product = int.Parse(question.Groups[1].Value, CultureInfo.InvariantCulture) * int.Parse(question.Groups[2].Value, CultureInfo.InvariantCulture);
        game.WaitForEvent("ready 1");
        if (WindowEnvironment.Import is not null)
        {
            // The line comes as the answer is taken; the question is drawn a frame or two later.
            Thread.Sleep(500);
            game.Screenshot("question");
        }

        game.Type(product.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        game.Key("Return");
        game.WaitForEvent("board 1 right out of 1");
        if (WindowEnvironment.Import is not null)
        {
            Thread.Sleep(800);
            game.Screenshot("board");
        }

        Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
    }

    [GeneratedRegex(@"^question 1 ([0-9]+) x ([0-9]+)$")]
    private static partial Regex QuestionLine();
}
