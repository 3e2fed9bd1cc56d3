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

    public static TheoryData<string> Screens => new() { "Splash", "Menu", "Game", "Mastery", "Players", "Widgets" };

    public static TheoryData<string> States => new(ScreenStates.All.Keys);

    [Theory]
    [MemberData(nameof(States))]
    public void Every_state_is_readable_and_tappable_at_every_size_and_clear_of_covered_edges(string state)
    {
        ScreenState what = ScreenStates.All[state];
        // Laid out with the window's fonts: where a text's letters end decides whether they reach the next control.
        using HeadlessGame game = HeadlessGame.MeasuringWith(WindowFonts.Measurer, what.Open);
        Assert.True(what.Mismatch(game) is null, $"{state}: {what.Mismatch(game)}");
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
                faults.Add($"{state} at {w} x {h} in {fit.Language}{(inset == default ? string.Empty : $" with {inset} covered")}:\n  {string.Join("\n  ", fit.Faults)}");
            }
        }

        // Still the same state after the resizes: a screen that moved on by itself was not the one measured.
        Assert.True(what.Mismatch(game) is null, $"{state} after the resizes: {what.Mismatch(game)}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Every_registered_scene_and_popup_is_in_the_fit_check_or_left_out_by_name()
    {
        List<string> missing = ScreenStates.Uncovered();
        Assert.True(missing.Count == 0, $"not in the fit check: {string.Join(", ", missing)}; add a state that shows it to the kit's table, or leave it out by name with a reason");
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
