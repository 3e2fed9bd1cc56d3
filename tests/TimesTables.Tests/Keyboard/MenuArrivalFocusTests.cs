/*
 * Brings the game to the menu from the instructions, a paused quiz, the scoreboard and the splash,
 * then checks whether the focus ring is visible. Each test waits for the menu scene and runs three
 * more frames before it reads the focus, so that the menu has time to place it. The arrivals by
 * key expect the focus on Play with its ring, while the one by mouse expects no ring.
 */
using GameKit;
using Platform;

namespace GameTests.Keyboard;

/// <summary>Arriving at the menu with the keyboard in use shows where the keyboard is: the ring is on Play.</summary>
public sealed class MenuArrivalFocusTests
{
    /// <summary>
    /// Same path as Screens.Play, so the two must change together.
    /// </summary>
    private const string Play = "MenuCanvas/Board/PlayRow/PlayButton";

    [Fact]
    public void Escape_back_from_the_quiz_lands_on_play_with_its_ring()
    {
        using HeadlessGame game = HeadlessGame.Start("Game");
        game.Press(Key.Escape);
        game.WaitForScene("Menu");
        game.Frames(3);
        Assert.Equal(Play, game.FocusPath);
        Assert.True(game.Runtime.Ui.FocusVisible, "no ring on Play");
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("board")]
    public void Leaving_a_quiz_by_keys_lands_on_play_with_its_ring(string from)
    {
        using HeadlessGame game = Quiz.Quiz.Open(settings: [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.NumberOfQuestions.Key, 1)]);
        game.Press(Key.Return);
        if (from == "pause")
        {
            // The question must be up before Escape is pressed: on the instructions that key would
            // leave for the menu without a pause.
            Quiz.Quiz.WaitForQuestion(game);
            game.Press(Key.Escape);
            game.Seconds(0.5);
            game.Press(Key.Tab);
            Assert.Equal(Quiz.Quiz.PausePanel + "/Card/MenuButton", game.FocusPath);
            game.Press(Key.Return);
        }
        else
        {
            // With one question and no practice, a single right answer ends the quiz on the board.
            Quiz.Quiz.PlayOut(game, (q, _) => Quiz.Quiz.Right(q));
            game.Seconds(0.5);
            Assert.Equal(Quiz.Quiz.BoardMenuButton, game.FocusPath);
            game.Press(Key.Return);
        }

        game.WaitForScene("Menu");
        game.Frames(3);
        Assert.Equal(Play, game.FocusPath);
        Assert.True(game.Runtime.Ui.FocusVisible, "no ring on Play");
    }

    [Fact]
    public void A_key_pressed_during_the_splash_brings_the_ring_with_the_menu()
    {
        using HeadlessGame game = HeadlessGame.Start("Splash");
        // The key comes before the menu exists, so its effect has to outlast the change of scene.
        game.Press(Key.Tab);
        game.WaitForScene("Menu", 20);
        game.Frames(3);
        Assert.Equal(Play, game.FocusPath);
        Assert.True(game.Runtime.Ui.FocusVisible, "no ring on Play");
    }

    [Fact]
    public void Arriving_by_mouse_shows_no_ring()
    {
        using HeadlessGame game = HeadlessGame.Start("Game");
        game.Click("GameCanvas/InstructPanel/Card/BackButton");
        game.WaitForScene("Menu");
        game.Frames(3);
        Assert.False(game.Runtime.Ui.FocusVisible);
    }
}
