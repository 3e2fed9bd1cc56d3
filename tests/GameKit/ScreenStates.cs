using System.Globalization;
using GameTexts;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;
using VorlaProgress;

namespace GameKit;

/// <summary>
/// A state a child or a parent meets: the scene it is on, the popup on top (null: none) and how a player gets there
/// from a fresh game. Checks that walk every screen open these, so a new screen or popup is walked by all of them.
/// </summary>
public sealed record ScreenState(string Scene, string? Popup, Func<HeadlessGame> Open)
{
    /// <summary>This state with the game in a language ("de", "uk"): it stays in use until another game or test sets one.</summary>
    public HeadlessGame OpenIn(string language) => HeadlessGame.In(language, Open);

    /// <summary>Why the game is not showing this state, or null when it is.</summary>
    public string? Mismatch(HeadlessGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        string? top = PopUpManager.Instance?.Top?.Node.Name;
        return Scene != game.SceneName ? $"it is on {game.SceneName}, not {Scene}"
            : Popup != top ? $"it shows the popup {top ?? "none"}, not {Popup ?? "none"}"
            : null;
    }
}

/// <summary>Every state of every screen and popup, reached as a player would, and what is left out and why.</summary>
public static class ScreenStates
{
    private const string Message = "DefaultPopup";

    /// <summary>Three children, one name long, one in another script, one with an emoji.</summary>
    public static readonly string[] Family = ["Player 1", "Maximiliana-Josefina", "\u05e0\u05d5\u05e2\u05d4 \U0001F981"];

    /// <summary>
    /// A class of thirty, the most a machine holds: long names of 24 letters in several scripts, short ones, and
    /// every picture more than once.
    /// </summary>
    public static readonly string[] Class =
    [
        "Player 1", "Maximiliana-Josefina Kow", "\u05e0\u05d5\u05e2\u05d4 \U0001F981", "Wolfgang Amadeus Schmidt", "Al", "\u0644\u064a\u0644\u0649",
        .. Enumerable.Range(7, 24).Select(i => i % 3 == 0 ? $"Child {i} Longname-Forename" [..24] : $"Child {i}"),
    ];

    /// <summary>Scenes and popups no child or parent meets, each with the reason.</summary>
    public static readonly IReadOnlyDictionary<string, string> Excluded = new Dictionary<string, string>
    {
        [GameScenes.Widgets] = "a developer screen, one of every control at its authored size, never shown to a child",
    };

    public static readonly IReadOnlyDictionary<string, ScreenState> All = new Dictionary<string, ScreenState>
    {
        ["splash"] = new("Splash", null, () => HeadlessGame.Start("Splash")),
        ["menu"] = new("Menu", null, () => HeadlessGame.Start("Menu")),
        ["menu with every table on"] = new("Menu", null, () => HeadlessGame.Start("Menu", settings: [.. Enum.GetValues<TimesTables>().Select(t => (t.ToString(), 1))])),
        ["menu with the quiz settings"] = new("Menu", null, () => Then(HeadlessGame.Start("Menu", settings: [(Settings.SecondsPerQuestion.Key, 8), (Settings.PractiseWeakFacts.Key, 1)]), g =>
        {
            g.Click("MenuCanvas/Board/SettingsBar/CustomisationButton");
            g.Seconds(0.5);
        })),
        ["quiz settings without a voice"] = new("Menu", null, () => Then(HeadlessGame.Start("Menu", settings: [(Settings.ReadAloud.Key, 1)], hasVoice: false), g =>
        {
            g.Click("MenuCanvas/Board/SettingsBar/CustomisationButton");
            g.Seconds(0.5);
        })),
        ["instructions"] = new("Game", null, () => HeadlessGame.Start("Game", settings: [(Settings.SecondsPerQuestion.Key, 14)])),
        ["practice question"] = new("Game", null, () => Then(HeadlessGame.Start("Game", settings: [(Settings.SecondsPerQuestion.Key, 14), (Settings.PracticeQuestionEnabled.Key, 1)]), g =>
        {
            g.Click("GameCanvas/InstructPanel/Card/StartButton");
            g.WaitForEvent("ready practice");
        })),
        ["question with an answer typed"] = new("Game", null, () => Then(Started(seconds: 0), g =>
        {
            g.WaitForEvent("ready ");
            g.Type("12");
        })),
        ["question read aloud"] = new("Game", null, () => Then(HeadlessGame.Start("Game", settings: [(Settings.ReadAloud.Key, 1), (Settings.Sound.Key, 1), (Settings.PracticeQuestionEnabled.Key, 0)]), g =>
        {
            g.Click("GameCanvas/InstructPanel/Card/StartButton");
            g.WaitForEvent("ready ");
        })),
        ["question against the countdown"] = new("Game", null, () => Then(Started(seconds: 14), g => g.WaitForEvent("ready "))),
        ["intermission"] = new("Game", null, () => Then(Started(seconds: 0), g => g.Seconds(0.5))),
        ["time's up"] = new("Game", null, () => Then(Started(seconds: 6), g =>
        {
            g.WaitForEvent("ready ");
            g.WaitForEvent("answer ", 20);
        })),
        ["pause"] = new("Game", null, () => Then(Started(seconds: 0), g =>
        {
            g.WaitForEvent("ready ");
            g.Click("GameCanvas/TopBar/PauseButton");
            g.Seconds(0.5);
        })),
        ["results board"] = new("Game", null, () => FullestBoard(null)),
        ["results board, quiz not kept"] = new("Game", null, () => FullestBoard(new UnreadableHistory())),
        ["mastery map"] = new("Mastery", null, FullestMap),
        ["menu of one of several children"] = new("Menu", null, () => Then(HeadlessGame.Start("Splash", profiles: Family), g =>
        {
            g.WaitForScene("Players");
            g.Click("PlayersCanvas/Body/Card/Children/Child3");
            g.WaitForScene("Menu");
        })),
        ["who is playing"] = new("Players", null, () => Then(HeadlessGame.Start("Splash", profiles: Family), g => g.WaitForScene("Players"))),
        ["who is playing, a class of thirty"] = new("Players", null, () => Then(HeadlessGame.Start("Splash", profiles: Class), g => g.WaitForScene("Players"))),
        ["adult gate"] = new("Menu", "ParentLockPopup", () => Then(HeadlessGame.Start("Menu"), g =>
        {
            g.Click("MenuCanvas/Board/SettingsBar/ParentsButton");
            g.Seconds(0.5);
        })),
        ["parents' corner"] = new("Menu", "ParentsCorner", () => FromCorner(null)),
        ["children"] = new("Menu", "Children", () => Children(null)),
        ["children, a class of thirty"] = new("Menu", "Children", () => Children(null, Class)),
        ["deleting a child"] = new("Menu", "Children", () => Children(g =>
        {
            g.Click("PopUps/CustomContent/Children/Holder/Card/ChildrenBox/Grid/Child2");
            g.Click("PopUps/CustomContent/Children/Holder/Card/Actions/DeleteButton");
            g.Seconds(0.2);
        })),
        ["about"] = new("Menu", Message, () => FromCorner(TextName.About)),
        ["report saved"] = new("Menu", Message, () => FromCorner(TextName.SaveReport)),
        ["class report saved, one child not read"] = new("Menu", Message, ClassReportSaved),
        ["forget history"] = new("Menu", "ForgetHistory", () => FromCorner(TextName.ForgetHistory)),
        ["history forgotten"] = new("Menu", Message, () => Then(FromCorner(TextName.ForgetHistory), g =>
        {
            g.Click(Texts.Get(TextName.Forget));
            g.Seconds(0.5);
        })),
        ["choice of language"] = new("Menu", "LanguagePopup", () => Then(FromCorner(null), g =>
        {
            g.Click("PopUps/CustomContent/ParentsCorner/Holder/Card/Actions/LanguageButton");
            g.Seconds(0.5);
        })),
        ["feedback form"] = new("Menu", "FeedbackPopup", () => FromCorner(TextName.SendFeedback)),
        ["feedback form sent empty"] = new("Menu", "FeedbackPopup", () => Then(FromCorner(TextName.SendFeedback), g =>
        {
            g.Click(Texts.Get(TextName.Send));
            g.Frames(2);
        })),
        ["feedback form after a failed send"] = new("Menu", "FeedbackPopup", () => Then(FromCorner(TextName.SendFeedback), g =>
        {
            // The kit's HTTP fails every request at once, as a computer with no connection does.
            g.Click("PopUps/CustomContent/FeedbackPopup/Holder/Card/MessageField");
            g.Type("The game is lovely");
            g.Click(Texts.Get(TextName.Send));
            g.WaitForBackground(() => g.Events.Any(e => e.StartsWith("feedback failed", StringComparison.Ordinal)), 10, "the failed send");
            g.Frames(2);
        })),
        ["how to play, slide 1"] = new("Menu", HowToPlay.Name, () => Slide(0)),
        ["how to play, slide 2"] = new("Menu", HowToPlay.Name, () => Slide(1)),
        ["how to play, slide 3"] = new("Menu", HowToPlay.Name, () => Slide(2)),
        ["how to play, slide 4"] = new("Menu", HowToPlay.Name, () => Slide(3)),
    };

    /// <summary>
    /// The registered scenes and popups that no state shows and that are not left out by name, and the states that
    /// claim a scene or popup that does not exist; empty when the table covers the game.
    /// </summary>
    public static List<string> Uncovered()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        SceneRegistry registry = game.Runtime.Scenes;
        List<string> scenes = [.. Enumerable.Range(0, registry.Count).Select(i => registry.Find(i)!.Name).Union(GameScenes.StartScenes)];
        Node templates = PopUpManager.Instance!.Node.Find("Templates") ?? throw new InvalidOperationException("the popup manager keeps no templates");

        // The templates that are popups; the rest are parts a popup copies (the adult gate's buttons) and are met inside it.
        List<string> popups = [.. templates.Children.Where(t => t.GetComponent<PopUp>() is not null).Select(t => t.Name)];
        if (popups.Count == 0)
        {
            throw new InvalidOperationException("the popup manager keeps no popup templates");
        }

        return
        [
            .. scenes.Where(s => !Excluded.ContainsKey(s) && !All.Values.Any(v => v.Scene == s)).Select(s => $"the scene {s}"),
            .. popups.Where(p => !Excluded.ContainsKey(p) && !All.Values.Any(v => v.Popup == p)).Select(p => $"the popup {p}"),
            .. All.Where(s => !scenes.Contains(s.Value.Scene)).Select(s => $"the state {s.Key} claims a scene that does not exist"),
            .. All.Where(s => s.Value.Popup is not null && !popups.Contains(s.Value.Popup)).Select(s => $"the state {s.Key} claims a popup that does not exist"),
        ];
    }

    private static HeadlessGame Then(HeadlessGame game, Action<HeadlessGame> steps)
    {
        try
        {
            steps(game);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private static HeadlessGame Started(int seconds) =>
        Then(HeadlessGame.Start("Game", settings: [(Settings.SecondsPerQuestion.Key, seconds), (Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 2)]), g =>
            g.Click("GameCanvas/InstructPanel/Card/StartButton"));

    /// <summary>The parents' corner, past the gate, and what one of its buttons opens (none: the corner itself).</summary>
    private static HeadlessGame FromCorner(TextName? button) => Then(HeadlessGame.Start("Menu"), g =>
    {
        Popups.OpenParentsCorner();
        g.Seconds(0.5);
        if (button is { } caption)
        {
            g.Click(Texts.Get(caption));
            if (caption == TextName.SaveReport)
            {
                // Written on a worker; its message comes when it is done.
                g.WaitForBackground(() => g.Events.Any(e => e.StartsWith("report ", StringComparison.Ordinal)), 20, "the report");
            }

            g.Seconds(0.5);
        }
    });

    // The class report of the family's three, the second one's answers unreadable, so the message is at its longest.
    private static HeadlessGame ClassReportSaved() =>
        Then(HeadlessGame.Start("Menu", profiles: Family, profileHistory: id => id == 2 ? new UnreadableHistory() : null), g =>
        {
            Popups.OpenParentsCorner();
            g.Seconds(0.5);
            g.Click(Texts.Get(TextName.SaveClassReport));
            g.WaitForBackground(() => g.Events.Any(e => e.StartsWith("class report ", StringComparison.Ordinal)), 30, "the class report");
            g.Seconds(0.5);
        });

    // The list of children from the corner, on a machine with the family's three (or the class given).
    private static HeadlessGame Children(Action<HeadlessGame>? then, string[]? children = null) => Then(HeadlessGame.Start("Splash", profiles: children ?? Family), g =>
    {
        g.WaitForScene("Players");
        g.Click("PlayersCanvas/Body/Card/Children/Child1");
        g.WaitForScene("Menu");
        Popups.OpenParentsCorner();
        g.Seconds(0.5);
        g.Click(Texts.Get(TextName.ChildrenAction));
        g.Seconds(0.5);
        then?.Invoke(g);
    });

    private static HeadlessGame Slide(int index) => Then(HeadlessGame.Start("Menu"), g =>
    {
        g.Click("MenuCanvas/Board/SettingsBar/HelpButton");
        g.Seconds(0.5);
        if (PopUpManager.Instance?.Top is not HowToPlayPopup popUp)
        {
            throw new InvalidOperationException("the help button did not open how to play");
        }

        for (int i = 0; i < index; i++)
        {
            popUp.Forward();
        }

        g.Seconds(0.5);
    });

    /// <summary>The map with facts in every state, so every legend line has its count.</summary>
    private static HeadlessGame FullestMap()
    {
        DateTimeOffset noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);
        var answers = new List<AnswerRecord>();
        for (int table = 2; table <= 12; table++)
        {
            for (int m = 2; m <= 11; m += 3)
            {
                // Known (quick and right), getting there (slow), learning (a wrong one last) and never asked, in turn down each table.
                (bool right, double seconds) = ((table + m) % 3) switch { 0 => (true, 1.0), 1 => (true, 6.0), _ => (false, 2.0) };
                string given = (table * m + (right ? 0 : 1)).ToString(CultureInfo.InvariantCulture);
                for (int i = 0; i < 3; i++)
                {
                    answers.Add(new AnswerRecord(table, m, given, right, seconds, noon.AddSeconds(answers.Count)));
                }
            }
        }

        return Then(HeadlessGame.Start("Mastery"), g =>
        {
            if (!g.History.Save(new QuizRecord(noon, [2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], answers.Count, 0, PracticeQuestion: false, WeakFactsFirst: false, [.. answers])))
            {
                throw new InvalidOperationException("the kit's history did not keep the quiz");
            }

            g.The<MasteryMapView>().Refresh();
            g.Frames(2);
        });
    }

    /// <summary>
    /// The fullest board one quiz makes: every table on, 50 questions, the first answered right and every other
    /// wrong, so questions asked twice show partly right; a marker selected, so the answer box shows. With a history
    /// that refuses the quiz, the board also says it was not kept.
    /// </summary>
    private static HeadlessGame FullestBoard(IHistoryStore? history) => Then(
        HeadlessGame.Start("Game", settings: [.. Enum.GetValues<TimesTables>().Select(t => (t.ToString(), 1)), (Settings.NumberOfQuestions.Key, 50), (Settings.PracticeQuestionEnabled.Key, 0), (Settings.SecondsPerQuestion.Key, 0)], seed: 3, history: history),
        g =>
        {
            g.Click("GameCanvas/InstructPanel/Card/StartButton");
            var manager = g.The<GameManager>();
            var seen = new HashSet<string>();
            for (int i = 1; i <= manager.QuizLength; i++)
            {
                g.WaitForEvent($"ready {i}");
                GameManager.Question q = manager.Questions[i - 1];
                string key = $"{Math.Min(q.x, q.y)}x{Math.Max(q.x, q.y)}";
                g.Type(seen.Add(key) ? q.answer.ToString(CultureInfo.InvariantCulture) : "1");
                g.Press(Key.Return);
            }

            g.Seconds(1);
            g.Click(g.Visible<Marker>().First());
            g.Frames(2);
        });
}
