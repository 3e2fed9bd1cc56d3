using System.Globalization;
using System.Text.RegularExpressions;
using GameKit;
using GameTexts;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;
using VorlaProgress;

namespace GameTests.TextTable;

/// <summary>
/// Every text a child or a parent sees comes from the table of texts: each screen and popup is opened as a child
/// or a parent would reach it, and every label it draws must be a table text, a table text with values in its
/// places, a number, or what the player typed.
/// </summary>
public partial class ShownTextsTests
{
    /// <summary>Scenes and popups not walked, each with the reason.</summary>
    private static readonly Dictionary<string, string> Excluded = new()
    {
        [GameScenes.Widgets] = "a developer screen, one of every control, never shown to a child",
    };

    private sealed record State(string Scene, string? Popup, Func<HeadlessGame> Open);

    private static readonly Dictionary<string, State> States = new()
    {
        ["splash"] = new("Splash", null, () => HeadlessGame.Start("Splash")),
        ["menu"] = new("Menu", null, () => HeadlessGame.Start("Menu")),
        ["menu with every table on"] = new("Menu", null, () => HeadlessGame.Start("Menu", settings: [.. Enum.GetValues<TimesTables>().Select(t => (t.ToString(), 1))])),
        ["menu with the quiz settings"] = new("Menu", null, () => Then(HeadlessGame.Start("Menu", settings: [(Settings.SecondsPerQuestion.Key, 8), (Settings.PractiseWeakFacts.Key, 1)]), g =>
        {
            g.Click("MenuCanvas/Board/SettingsBar/CustomisationButton");
            g.Seconds(0.5);
        })),
        ["instructions"] = new("Game", null, () => HeadlessGame.Start("Game", settings: [(Settings.SecondsPerQuestion.Key, 14)])),
        ["practice question"] = new("Game", null, () => Then(HeadlessGame.Start("Game", settings: [(Settings.PracticeQuestionEnabled.Key, 1)]), g =>
        {
            g.Click("GameCanvas/InstructPanel/Card/StartButton");
            g.WaitForEvent("ready practice");
        })),
        ["question with an answer typed"] = new("Game", null, () => Then(Started(seconds: 0), g =>
        {
            g.WaitForEvent("ready ");
            g.Type("12");
        })),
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
        ["results board with a marker chosen"] = new("Game", null, Board),
        ["mastery map"] = new("Mastery", null, Map),
        ["adult gate"] = new("Menu", "ParentLockPopup", () => Then(HeadlessGame.Start("Menu"), g =>
        {
            g.Click("MenuCanvas/Board/SettingsBar/ParentsButton");
            g.Seconds(0.5);
        })),
        ["parents' corner"] = new("Menu", "ParentsCorner", () => FromCorner(null)),
        ["about"] = new("Menu", "DefaultPopup", () => FromCorner("About")),
        ["report saved"] = new("Menu", "DefaultPopup", () => FromCorner("Save a report")),
        ["forget history"] = new("Menu", "ForgetHistory", () => FromCorner("Forget history")),
        ["history forgotten"] = new("Menu", "DefaultPopup", () => Then(FromCorner("Forget history"), g =>
        {
            g.Click("Forget");
            g.Seconds(0.5);
        })),
        ["feedback form after a failed send"] = new("Menu", "FeedbackPopup", () => Then(FromCorner("Send feedback"), g =>
        {
            // The kit's HTTP fails every request at once, as a computer with no connection does.
            g.Click("PopUps/CustomContent/FeedbackPopup/Holder/Card/MessageField");
            g.Type("The game is lovely");
            g.Click("Send");
            g.WaitForBackground(() => g.Events.Any(e => e.StartsWith("feedback failed", StringComparison.Ordinal)), 10, "the failed send");
            g.Frames(2);
        })),
        ["feedback form, empty"] = new("Menu", "FeedbackPopup", () => Then(FromCorner("Send feedback"), g =>
        {
            g.Click("Send");
            g.Frames(2);
        })),
        ["how to play, slide 1"] = new("Menu", HowToPlay.Name, () => Slide(0)),
        ["how to play, slide 2"] = new("Menu", HowToPlay.Name, () => Slide(1)),
        ["how to play, slide 3"] = new("Menu", HowToPlay.Name, () => Slide(2)),
        ["how to play, slide 4"] = new("Menu", HowToPlay.Name, () => Slide(3)),
    };

    public static TheoryData<string> StateNames => new(States.Keys);

    [Theory]
    [MemberData(nameof(StateNames))]
    public void Every_text_shown_comes_from_the_table(string state)
    {
        State what = States[state];
        using HeadlessGame game = what.Open();
        Assert.Equal(what.Scene, game.SceneName);
        Assert.Equal(what.Popup, PopUpManager.Instance?.Top?.Node.Name);

        List<string> shown = Shown(game);
        Assert.NotEmpty(shown);
        List<string> strays = Strays(game);
        Assert.True(strays.Count == 0, $"{state} shows texts that are not in the table: {string.Join(" | ", strays)}");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_literal_on_a_screen_is_caught_and_a_typed_text_or_a_value_is_not()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        Node board = game.Find("MenuCanvas/Board");
        board.CreateChild("Stray").AddComponent(new Label { Text = "Pick a table" });
        board.CreateChild("Filled").AddComponent(new Label { Text = Texts.Format(TextName.QuestionCounter, 3, 10) });
        Node typed = board.CreateChild("Typed");
        typed.AddComponent(new TextField { TextLabel = typed.AddComponent(new Label()), Text = "Pick a table" });
        board.CreateChild("Listed").AddComponent(new Label { Text = Texts.List([Texts.Get(TextName.NumberTwo), Texts.Get(TextName.NumberNine)]) });
        game.Frames(2);

        List<string> strays = Strays(game);
        Assert.Equal(["Pick a table"], strays);
        Assert.Contains("Question: 3 / 10", Shown(game));
    }

    [Fact]
    public void Every_registered_scene_and_popup_is_walked_or_left_out_by_name()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        SceneRegistry registry = game.Runtime.Scenes;
        List<string> scenes = [.. Enumerable.Range(0, registry.Count).Select(i => registry.Find(i)!.Name).Union(GameScenes.StartScenes)];
        Node templates = PopUpManager.Instance!.Node.Find("Templates") ?? throw new InvalidOperationException("the popup manager keeps no templates");
        List<string> popups = [.. templates.Children.Where(t => t.GetComponent<PopUp>() is not null).Select(t => t.Name)];
        Assert.NotEmpty(popups);

        List<string> missing =
        [
            .. scenes.Where(s => !Excluded.ContainsKey(s) && !States.Values.Any(v => v.Scene == s)).Select(s => $"the scene {s}"),
            .. popups.Where(p => !Excluded.ContainsKey(p) && !States.Values.Any(v => v.Popup == p)).Select(p => $"the popup {p}"),
        ];
        Assert.True(missing.Count == 0, $"not walked for their texts: {string.Join(", ", missing)}");
    }

    /// <summary>Every text a label draws now.</summary>
    private static List<string> Shown(HeadlessGame game) =>
        [.. game.Runtime.FindAll<Label>(includeInactive: false).Where(l => l.IsActiveAndEnabled && l.PlainText.Trim().Length > 0).Select(l => l.Text)];

    /// <summary>The texts drawn now that are neither from the table nor values.</summary>
    private static List<string> Strays(HeadlessGame game)
    {
        var typed = game.Runtime.FindAll<TextField>(includeInactive: false)
            .Where(f => f.Text.Length > 0 && f.TextLabel is not null)
            .Select(f => f.TextLabel!)
            .ToHashSet();
        return
        [
            .. game.Runtime.FindAll<Label>(includeInactive: false)
                .Where(l => l.IsActiveAndEnabled && l.PlainText.Trim().Length > 0 && !typed.Contains(l) && !FromTable(l.Text))
                .Select(l => l.Text),
        ];
    }

    /// <summary>
    /// A table text as it is or with values in its places, a number, or a list of those (the gate's words, the
    /// answers typed, where one left empty is an empty item).
    /// </summary>
    private static bool FromTable(string text) =>
        One(text) || text.Split(Texts.Get(TextName.ListSeparator)).All(item => item.Length == 0 || One(item));

    private static bool One(string text) => Number().IsMatch(text) || Patterns.Value.Any(p => p.IsMatch(text));

    // Each English text as a pattern: "{0}" and "{1:0.0}" stand for any value that is not empty.
    private static readonly Lazy<Regex[]> Patterns = new(() =>
    [
        .. Texts.English.Values.Select(t => new Regex("^" + Regex.Replace(Regex.Escape(t), @"\\\{\d+(:[^}]*)?}", ".+?") + "$", RegexOptions.Singleline)),
    ]);

    [GeneratedRegex(@"^\d+$")]
    private static partial Regex Number();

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

    private static HeadlessGame FromCorner(string? button) => Then(HeadlessGame.Start("Menu"), g =>
    {
        Popups.OpenParentsCorner();
        g.Seconds(0.5);
        if (button is not null)
        {
            g.Click(button);
            if (button == "Save a report")
            {
                // Written on a worker; its message comes when it is done.
                g.WaitForBackground(() => g.Events.Any(e => e.StartsWith("report ", StringComparison.Ordinal)), 20, "the report");
            }

            g.Seconds(0.5);
        }
    });

    private static HeadlessGame Slide(int index) => Then(HeadlessGame.Start("Menu"), g =>
    {
        g.Click("MenuCanvas/Board/SettingsBar/HelpButton");
        g.Seconds(0.5);
        var popUp = Assert.IsType<HowToPlayPopup>(Assert.Single(PopUpManager.Instance!.Registered));
        for (int i = 0; i < index; i++)
        {
            popUp.Forward();
        }

        g.Seconds(0.5);
    });

    /// <summary>A board of two questions, the first right, the second wrong, with the first marker chosen.</summary>
    private static HeadlessGame Board() => Then(Started(seconds: 0), g =>
    {
        var manager = g.The<GameManager>();
        for (int i = 1; i <= manager.QuizLength; i++)
        {
            g.WaitForEvent($"ready {i}");
            g.Type(i == 1 ? manager.Questions[0].answer.ToString(CultureInfo.InvariantCulture) : "1");
            g.Press(Key.Return);
        }

        g.Seconds(1);
        g.Click(g.Visible<Marker>().First());
        g.Frames(2);
    });

    /// <summary>The map with a fact in each state, so each legend line has its count.</summary>
    private static HeadlessGame Map() => Then(HeadlessGame.Start("Mastery"), g =>
    {
        DateTimeOffset noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);
        AnswerRecord[] answers =
        [
            new(2, 3, "6", true, 1.0, noon), new(2, 3, "6", true, 1.0, noon.AddSeconds(1)), new(2, 3, "6", true, 1.0, noon.AddSeconds(2)),
            new(4, 5, "20", true, 6.0, noon.AddSeconds(3)),
            new(6, 7, "41", false, 2.0, noon.AddSeconds(4)),
        ];
        Assert.True(g.History.Save(new QuizRecord(noon, [2, 4, 6], answers.Length, 0, PracticeQuestion: false, WeakFactsFirst: false, answers)));
        g.The<MasteryMapView>().Refresh();
        g.Frames(2);
    });
}
