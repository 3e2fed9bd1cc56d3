using GameKit;
using Platform;

namespace DesktopTests;

/// <summary>Every screen, laid out headless at window sizes from a small laptop to 4K and in portrait, keeps what it draws inside the window.</summary>
public class ScreenFitTests
{
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (720, 1280), (800, 600), (600, 800), (3840, 2160), (1080, 2340)];

    public static TheoryData<string> Screens => new() { "Splash", "Menu", "Game", "Mastery", "Widgets" };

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
