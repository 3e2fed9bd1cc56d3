/*
 * Clicks Play on the real menu and follows the move to the Game scene, up to the first question.
 * Progress is read from the game's event lines: a "quiz" line carries the chosen settings, and a
 * "question" line shows that the quiz has really begun. One test carries choices from the menu
 * into the quiz, and the other sends a second click to the same pixel and checks that the
 * instructions stay open.
 */
using System.Numerics;
using GameKit;
using Platform;
using static GameTests.Menu.MenuControls;

namespace GameTests.Menu;

/// <summary>The real menu's play button: what it starts, and what a double click on it must not start.</summary>
public sealed class PlayButtonTests
{
    private const string Instructions = "GameCanvas/InstructPanel";
    private const string StartButton = Instructions + "/Card/StartButton";

    private static bool QuizAsked(HeadlessGame game) => game.Events.Any(e => e.StartsWith("question ", StringComparison.Ordinal));

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(1024, 768)]
    public void Play_opens_the_instructions_of_a_quiz_made_of_the_choices_on_the_menu(int width, int height)
    {
        using var game = HeadlessGame.Start("Menu", width: width, height: height);
        // Seven goes on before the defaults 2, 5 and 10 go off, because a switch that is alone on
        // is locked. In the other order ten would refuse its tap and stay in the quiz.
        game.Tap(TimesTables.sevenTimesTable);
        foreach (TimesTables table in new[] { TimesTables.twoTimesTable, TimesTables.fiveTimesTable, TimesTables.tenTimesTable })
        {
            game.Tap(table);
        }

        game.OpenPanel();
        // Position 1 on the slider stands for 30 questions, as the menu's report below confirms.
        game.ClickAt(game.SliderPixel(1));
        game.Click("6 s");
        game.Click("Practice question first");
        game.Click("Done");
        Assert.Equal("menu tables 7; questions 30 at 1; seconds button 1; practice off; sound off; keypad right", game.LastMenuLine());

        game.Click("Play");
        game.WaitForScene("Game");

        Assert.Equal("How to play", game.Text(Instructions + "/Card/Heading"));
        Assert.Contains("quiz 30 questions, 6 s each", game.Events);
        Assert.False(QuizAsked(game));

        game.Click("Start");
        game.WaitFor(() => QuizAsked(game), 5, "the first question");
        Assert.StartsWith("question 1 7 x ", game.Events.First(e => e.StartsWith("question ", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    // The second click of a double click lands on the instructions' Start button, which lies under Play.
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(12)]
    public void A_double_click_on_play_opens_the_instructions_and_starts_nothing_until_start_is_clicked(int framesBetween)
    {
        using var game = HeadlessGame.Start("Menu");
        Vector2 play = game.PixelRect(Board + "/PlayRow/PlayButton").Center;

        game.PointerDown(play);
        game.PointerUp();
        game.Frames(framesBetween);
        Assert.Equal("Game", game.SceneName);
        // Proves that the pixel of Play now belongs to Start; without this the second click could
        // miss and the test would pass for nothing.
        Assert.Same(game.Get<Button>(StartButton), UiSystem.ControlOf(game.Runtime.Ui.HitGraphic(play)));
        game.PointerDown(play);
        game.PointerUp();
        game.Frames(20);

        Assert.True(game.IsShown(Instructions), "the second click went through to the instructions' Start");
        Assert.Equal("How to play", game.Text(Instructions + "/Card/Heading"));
        Assert.False(QuizAsked(game));
        Assert.False(game.The<GameManager>().HasStarted);

        // Start ignores the pointer while it is freshly shown, so this time must pass before a
        // click on it counts.
        game.RealSeconds(Selectable.FreshControlSeconds);
        game.Click("Start");
        game.WaitFor(() => QuizAsked(game), 5, "the first question");
        Assert.True(game.The<GameManager>().HasStarted);
        Assert.False(game.IsShown(Instructions));
    }
}
