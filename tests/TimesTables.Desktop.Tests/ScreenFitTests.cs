using System.Globalization;
using GameKit;
using Platform;
using VorlaProgress;
using TimesTablesApp.Screens;
using VorlaPopupManager;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// Every screen, laid out headless at window sizes from the smallest window to 4K and in portrait, keeps what it draws
/// inside the window; and every state a child meets is readable and tappable by the rules of its window's size.
/// </summary>
public class ScreenFitTests(ITestOutputHelper output)
{
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (720, 1280), (800, 600), (600, 800), (3840, 2160), (1080, 2340)];

    /// <summary>The sizes the rules name in both shapes, a square one, and two with covered edges (a notch along the top of a phone, a bar at the side).</summary>
    private static readonly (int Width, int Height, (float Top, float Right, float Bottom, float Left) Inset)[] FitSizes =
    [
        (1280, 720, default), (720, 1280, default), (1000, 1000, default), (800, 600, default), (600, 800, default),
        (480, 360, default), (360, 480, default), (1280, 720, (30, 60, 24, 60)), (720, 1280, (80, 0, 48, 0)),
    ];

    public static TheoryData<string> Screens => new() { "Splash", "Menu", "Game", "Mastery", "Widgets" };

    public static TheoryData<string> States => new(Scenes.Keys);

    /// <summary>Scenes and popups a child never meets, each with the reason it is left out of the fit check.</summary>
    private static readonly Dictionary<string, string> Excluded = new()
    {
        [GameScenes.Widgets] = "a developer screen, one of every control at its authored size, never shown to a child",
    };

    /// <summary>
    /// A state a child meets: the scene it is on, the popup on top (null: none) and how a child gets there from a
    /// fresh game. The scene and the popup are checked as the state opens, so this table cannot claim what it does not show.
    /// </summary>
    private sealed record State(string Scene, string? Popup, Func<HeadlessGame> Open);

    private const string Corner = "ParentsCorner";
    private const string Message = "DefaultPopup";

    /// <summary>Each state a child meets, reached as a child would from a fresh game.</summary>
    private static readonly Dictionary<string, State> Scenes = new()
    {
        ["splash"] = new("Splash", null, () => HeadlessGame.Start("Splash")),
        ["menu"] = new("Menu", null, () => HeadlessGame.Start("Menu")),
        ["menu with the quiz settings"] = new("Menu", null, () => Then(HeadlessGame.Start("Menu"), g => g.Click("MenuCanvas/Board/SettingsBar/CustomisationButton"))),
        ["instructions"] = new("Game", null, () => HeadlessGame.Start("Game", settings: [("SecondsPerQuestion", 14)])),
        ["practice question"] = new("Game", null, () => Then(HeadlessGame.Start("Game", settings: [("SecondsPerQuestion", 14), ("PracticeQuestionEnabled", 1)]), g =>
        {
            g.Click("GameCanvas/InstructPanel/Card/StartButton");
            g.WaitForEvent("ready practice");
        })),
        ["question"] = new("Game", null, () => Then(HeadlessGame.Start("Game", settings: [("SecondsPerQuestion", 0)]), g =>
        {
            g.Click("GameCanvas/InstructPanel/Card/StartButton");
            g.WaitForEvent("ready ");
            g.Type("12");
        })),
        ["question against the countdown"] = new("Game", null, () => Then(HeadlessGame.Start("Game", settings: [("SecondsPerQuestion", 14), ("PracticeQuestionEnabled", 0)]), g =>
        {
            g.Click("GameCanvas/InstructPanel/Card/StartButton");
            g.WaitForEvent("ready ");
        })),
        ["intermission"] = new("Game", null, () => Then(HeadlessGame.Start("Game", settings: [("SecondsPerQuestion", 0), ("PracticeQuestionEnabled", 0)]), g =>
        {
            g.Click("GameCanvas/InstructPanel/Card/StartButton");
            g.Seconds(0.5);
        })),
        ["pause"] = new("Game", null, () => Then(HeadlessGame.Start("Game", settings: [("SecondsPerQuestion", 0)]), g =>
        {
            g.Click("GameCanvas/InstructPanel/Card/StartButton");
            g.WaitForEvent("ready ");
            g.Click("GameCanvas/TopBar/PauseButton");
            g.Seconds(0.5);
        })),
        ["results board"] = new("Game", null, FullestBoard),
        ["mastery map"] = new("Mastery", null, FullestMap),
        ["adult gate"] = new("Menu", "ParentLockPopup", () => Then(HeadlessGame.Start("Menu"), g =>
        {
            g.Click("MenuCanvas/Board/SettingsBar/ParentsButton");
            g.Seconds(0.5);
        })),
        ["parents' corner"] = new("Menu", Corner, () => FromCorner(null)),
        ["about"] = new("Menu", Message, () => FromCorner("About")),
        ["report saved"] = new("Menu", Message, () => FromCorner("Save a report")),
        ["forget history"] = new("Menu", "ForgetHistory", () => FromCorner("Forget history")),
        ["history forgotten"] = new("Menu", Message, () => Then(FromCorner("Forget history"), g =>
        {
            g.Click("Forget");
            g.Seconds(0.5);
        })),
        ["feedback form"] = new("Menu", "FeedbackPopup", () => FromCorner("Send feedback")),
        ["feedback form after a failed send"] = new("Menu", "FeedbackPopup", () => Then(FromCorner("Send feedback"), g =>
        {
            // The kit's HTTP fails every request at once, as a computer with no connection does.
            g.Click("PopUps/CustomContent/FeedbackPopup/Holder/Card/MessageField");
            g.Type("The game is lovely");
            g.Click("Send");
            g.WaitForBackground(() => g.Events.Any(e => e.StartsWith("feedback failed", StringComparison.Ordinal)), 10, "the failed send");
            g.Frames(2);
        })),
        ["how to play, slide 1"] = new("Menu", HowToPlay.Name, () => Slide(0)),
        ["how to play, slide 2"] = new("Menu", HowToPlay.Name, () => Slide(1)),
        ["how to play, slide 3"] = new("Menu", HowToPlay.Name, () => Slide(2)),
        ["how to play, slide 4"] = new("Menu", HowToPlay.Name, () => Slide(3)),
    };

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

    /// <summary>The parents' corner, past the gate, and what one of its buttons opens (none: the corner itself).</summary>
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

    /// <summary>The map with facts in every state, so every legend line has its count.</summary>
    private static HeadlessGame FullestMap()
    {
        DateTimeOffset noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);
        var answers = new List<AnswerRecord>();
        for (int table = 2; table <= 12; table++)
        {
            for (int m = 2; m <= 11; m += 3)
            {
                // Known (quick and right), slow, learning (a wrong one last) and never asked, in turn down each table.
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
            Assert.True(g.History.Save(new QuizRecord(noon, [2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], answers.Count, 0, PracticeQuestion: false, WeakFactsFirst: false, [.. answers])));
            g.The<MasteryMapView>().Refresh();
            g.Frames(2);
        });
    }

    /// <summary>
    /// The fullest board one quiz makes: every table on, 50 questions, the first answered right and every other
    /// wrong, so questions asked twice show partly right; a marker selected, so the answer box shows.
    /// </summary>
    private static HeadlessGame FullestBoard() => Then(
        HeadlessGame.Start("Game", settings: [.. Enum.GetValues<TimesTables>().Select(t => (t.ToString(), 1)), ("NumberOfQuestions", 50), ("PracticeQuestionEnabled", 0), ("SecondsPerQuestion", 0)], seed: 3),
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
        });

    [Theory]
    [MemberData(nameof(States))]
    public void Every_state_is_readable_and_tappable_at_every_size_and_clear_of_covered_edges(string state)
    {
        State what = Scenes[state];
        using HeadlessGame game = what.Open();
        AssertShows(game, what, state);
        var faults = new List<string>();
        foreach ((int w, int h, var inset) in FitSizes)
        {
            game.Runtime.Screen.SetSimulatedInset(inset.Top, inset.Right, inset.Bottom, inset.Left);
            game.Resize(w, h);
            game.Frames(3);
            ScreenFit fit = ScreenFit.Measure(game);
            output.WriteLine($"{state}{(inset == default ? string.Empty : " (inset)")}: {fit.Summary()}");
            if (fit.Faults.Count > 0)
            {
                faults.Add($"{state} at {w} x {h}{(inset == default ? string.Empty : $" with {inset} covered")}:\n  {string.Join("\n  ", fit.Faults)}");
            }
        }

        // Still the same state after the resizes: a screen that moved on by itself was not the one measured.
        AssertShows(game, what, state);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Every_registered_scene_and_popup_is_in_the_fit_check_or_left_out_by_name()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        SceneRegistry registry = game.Runtime.Scenes;
        List<string> scenes = [.. Enumerable.Range(0, registry.Count).Select(i => registry.Find(i)!.Name).Union(GameScenes.StartScenes)];
        Node templates = PopUpManager.Instance!.Node.Find("Templates") ?? throw new InvalidOperationException("the popup manager keeps no templates");
        // The templates that are popups; the rest are parts a popup copies (the adult gate's buttons) and are measured inside it.
        List<string> popups = [.. templates.Children.Where(t => t.GetComponent<PopUp>() is not null).Select(t => t.Name)];
        Assert.NotEmpty(popups);

        List<string> missing =
        [
            .. scenes.Where(s => !Excluded.ContainsKey(s) && !Scenes.Values.Any(v => v.Scene == s)).Select(s => $"the scene {s}"),
            .. popups.Where(p => !Excluded.ContainsKey(p) && !Scenes.Values.Any(v => v.Popup == p)).Select(p => $"the popup {p}"),
        ];
        Assert.True(missing.Count == 0, $"not in the fit check: {string.Join(", ", missing)}; add a state that shows it, or leave it out by name with a reason");

        // And nothing claimed that does not exist.
        Assert.All(Scenes.Values, v => Assert.Contains(v.Scene, scenes));
        Assert.All(Scenes.Values.Where(v => v.Popup is not null), v => Assert.Contains(v.Popup, popups));
    }

    private static void AssertShows(HeadlessGame game, State what, string state)
    {
        Assert.True(what.Scene == game.SceneName, $"{state} is on {game.SceneName}, not {what.Scene}");
        string? top = PopUpManager.Instance?.Top?.Node.Name;
        Assert.True(what.Popup == top, $"{state} shows the popup {top ?? "none"}, not {what.Popup ?? "none"}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_drawn_leaves_the_window_at_any_size_or_after_a_turn_to_portrait(string screen)
    {
        using var game = HeadlessGame.Start(screen);
        foreach ((int w, int h) in Sizes)
        {
            game.Resize(w, h);
            Assert.Equal(screen, game.SceneName);
            AssertInside(game, w, h);
        }

        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_results_board_keeps_everything_inside_the_window_at_any_size_or_shape()
    {
        using var game = HeadlessGame.Start("Game", settings: [("NumberOfQuestions", 50), ("PracticeQuestionEnabled", 0)], seed: 3);

        // Played straight through: every answer wrong but the first, so the board fills with all three kinds of marker.
        game.Click("GameCanvas/InstructPanel/Card/StartButton");
        var manager = game.The<GameManager>();
        for (int i = 1; i <= manager.QuizLength; i++)
        {
            game.WaitForEvent($"ready {i}");
            game.Type(i == 1 ? manager.Questions[0].answer.ToString(System.Globalization.CultureInfo.InvariantCulture) : "1");
            game.Press(Key.Return);
        }

        Assert.Equal(50, manager.QuizLength);
        Assert.Equal("board 1 right out of 50", game.Events[^1]);
        game.Seconds(1);
        Marker selected = game.Visible<Marker>().First();
        game.Click(selected);
        Assert.StartsWith($"marker {selected.question}: ", game.Events[^1], StringComparison.Ordinal);
        Assert.True(game.IsShown("GameCanvas/Scoreboard"));
        foreach ((int w, int h) in Sizes)
        {
            game.Resize(w, h);
            AssertInside(game, w, h);

            // Readable in both shapes: a marker at least 28 window pixels across even in the smallest window.
            float markerPixels = game.PixelRect(selected.Node).Width;
            Assert.True(markerPixels >= 28, $"a marker is {markerPixels:0} pixels across in a {w} x {h} window");
        }

        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Every_How_to_play_slide_keeps_everything_inside_the_window_at_any_size_or_shape()
    {
        using var game = HeadlessGame.Start("Menu");
        game.Click("MenuCanvas/Board/SettingsBar/HelpButton");
        game.Seconds(0.5);
        var popUp = Assert.IsType<HowToPlayPopup>(Assert.Single(VorlaPopupManager.PopUpManager.Instance!.Registered));
        for (int slide = 0; slide < popUp.Slides.Count; slide++)
        {
            Assert.Equal(slide, popUp.ActiveSlide);
            foreach ((int w, int h) in Sizes)
            {
                game.Resize(w, h);
                AssertInside(game, w, h);
            }

            popUp.Forward();
        }

        Assert.Empty(game.Errors);
    }

    private static void AssertInside(HeadlessGame game, int width, int height)
    {
        foreach (Canvas canvas in game.Runtime.Ui.Canvases)
        {
            ScreenAssert.Inside(game.Runtime.Ui, canvas.Node, width, height);
        }
    }
}
