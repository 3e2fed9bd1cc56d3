/*
 * Walks the real four-slide popup by mouse, by keyboard and by direct calls, opened from the menu
 * and from the game's instructions card. OpenFromMenu clicks the help button, waits for the popup
 * to appear and returns the one registered instance. SlideBoard reads back which buttons, slide
 * and marks are showing, and the tests compare these with the slide number they expect. The
 * closing tests go on to use the screen beneath, since a popup that has gone must also have
 * stopped blocking it.
 */
using GameKit;
using Platform;
using VorlaPopupManager;

namespace GameTests.PopUpTests;

/// <summary>The real "How to play" slides, as the menu's and the instructions card's help buttons open them.</summary>
public sealed class HowToPlayTests
{
    private const string MenuHelp = "MenuCanvas/Board/SettingsBar/HelpButton";
    private const string GameHelp = "GameCanvas/InstructPanel/Card/HelpButton";
    private const string Start = "GameCanvas/InstructPanel/Card/StartButton";

    /// <summary>
    /// Indexed by slide number, so the order here is the order the slides must come in.
    /// </summary>
    private static readonly string[] Headers = ["Pick your tables", "Answer the question", "Beat the clock", "See what you know"];

    private static HowToPlayPopup OpenFromMenu(HeadlessGame game)
    {
        game.Click(MenuHelp);
        game.Seconds(0.5);
        // Fails on two popups as well as on none, so a help click that opened the slides twice is
        // caught.
        return Assert.Single(PopUpManager.Instance!.Registered.OfType<HowToPlayPopup>());
    }

    [Fact]
    public void Stepping_through_the_slides_shows_each_slides_header_buttons_and_mark()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        HowToPlayPopup popUp = OpenFromMenu(game);
        Assert.Contains("popup HowToPlayPopup shown", game.Events);

        // (step, slide it lands on, buttons shown there)
        (string Step, int Slide, string Buttons)[] walk =
        [
            ("open", 0, "Exit Forward"),
            ("back", 0, "Exit Forward"),
            ("next", 1, "Back Forward"),
            ("next", 2, "Back Forward"),
            ("back", 1, "Back Forward"),
            ("next", 2, "Back Forward"),
            ("next", 3, "Back Confirm"),
            ("next", 3, "Back Confirm"),
        ];
        // The second step goes back from the first slide and the last goes on from the fourth;
        // both must stay where they are.
        foreach ((string step, int slide, string buttons) in walk)
        {
            // Clicks the button while it is shown and otherwise falls through to the plain case
            // below, which calls the method. The guarded cases must come first for that.
            switch (step)
            {
                case "next" when popUp.ForwardButton!.Node.ActiveInHierarchy:
                    game.Click(popUp.ForwardButton);
                    break;
                case "back" when popUp.BackButton!.Node.ActiveInHierarchy:
                    game.Click(popUp.BackButton);
                    break;

                // The button is hidden there; the step itself must still keep to the slides.
                case "next":
                    popUp.Forward();
                    break;
                case "back":
                    popUp.Back();
                    break;
            }

            // A frame passes before reading, so that changes made by the step have reached the
            // nodes.
            game.Frame();
            string at = $"after {step}, on slide {slide}";
            Assert.True(slide == popUp.ActiveSlide, at);
            Assert.True(buttons == SlideBoard.ShownButtons(popUp), at);
            Assert.True(Headers[slide] == popUp.HeaderTitle!.PlainText, at);
            Assert.True(SlideBoard.OnlyActive(popUp) == slide, at);
            // These slides hold nothing back, so the forward button must stay usable even on the
            // last slide, where it is hidden.
            Assert.True(popUp.ForwardButton!.Interactable, at);
            Assert.Equal(SlideBoard.Marks(4, slide), SlideBoard.MarkColours(popUp));
        }

        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("Confirm")]
    [InlineData("Exit")]
    [InlineData("Escape")]
    public void The_slides_block_the_menu_until_they_are_closed(string how)
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        HowToPlayPopup popUp = OpenFromMenu(game);
        Assert.Throws<InvalidOperationException>(() => game.Click("Play"));
        Assert.Throws<InvalidOperationException>(() => game.Click(MenuHelp));

        switch (how)
        {
            case "Confirm":
                // Confirm shows only on the last slide, three presses on from the first.
                for (int i = 0; i < 3; i++)
                {
                    game.Click(popUp.ForwardButton!);
                }

                game.Click(popUp.ConfirmButton!);
                break;
            case "Exit":
                game.Click(popUp.ExitButton!);
                break;
            default:
                game.Press(Key.Escape);
                break;
        }

        Assert.Empty(PopUpManager.Instance!.Registered);
        // Waits for the end event and one more frame, because the popup is unregistered before its
        // node is removed.
        game.WaitForEvent("popup HowToPlayPopup ended");
        game.Frame();
        Assert.False(popUp.IsAlive);
        Assert.False(game.Exists("PopUps/CustomContent/HowToPlayPopup"));

        // The menu beneath takes clicks again, and the slides open afresh on the first.
        HowToPlayPopup again = OpenFromMenu(game);
        Assert.Equal(0, again.ActiveSlide);
        game.Click(again.ExitButton!);
        game.Seconds(0.5);
        game.Click("Play");
        game.WaitForScene("Game");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_keyboard_player_steps_there_and_back_with_the_focus_on_a_shown_button_and_gets_it_back_on_the_help_button()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        Selectable help = game.Control(MenuHelp);
        // Tabs until the help button has the focus, with a cap of 40 presses so that an
        // unreachable button ends in a failed check and not in an endless loop.
        for (int i = 0; i < 40 && game.Focused != help; i++)
        {
            game.Press(Key.Tab);
        }

        Assert.Same(help, game.Focused);
        game.Press(Key.Space);
        game.Seconds(0.5);
        HowToPlayPopup popUp = Assert.Single(PopUpManager.Instance!.Registered.OfType<HowToPlayPopup>());

        // Next takes the focus first; on the last slide, where Next is hidden, the focus moves on to Confirm.
        Assert.Same(popUp.ForwardButton, game.Focused);
        // Return presses whatever has the focus, so reaching each slide also proves that the focus
        // stayed on the forward button until then.
        for (int slide = 1; slide < 4; slide++)
        {
            game.Press(Key.Return);
            Assert.Equal(slide, popUp.ActiveSlide);
        }

        Assert.Same(popUp.ConfirmButton, game.Focused);
        Assert.True(game.Runtime.Ui.FocusVisible);

        // And back to the first slide, where Back is hidden and Close stands in its place.
        game.Press(Key.Tab);
        Assert.Same(popUp.BackButton, game.Focused);
        // Three presses lead from slide 3 to slide 0. The last one hides the very button that was
        // pressed, so the focus has to move on.
        for (int slide = 2; slide >= 0; slide--)
        {
            game.Press(Key.Return);
            Assert.Equal(slide, popUp.ActiveSlide);
        }

        Assert.Same(popUp.ExitButton, game.Focused);
        Assert.True(game.Runtime.Ui.FocusVisible);
        game.Press(Key.Escape);
        game.Seconds(0.5);
        Assert.False(popUp.IsAlive);
        // Closing by Escape must give the focus back to the button that opened the slides, not
        // just to any control on the menu.
        Assert.Same(help, game.Focused);
    }

    [Fact]
    public void The_instructions_cards_help_button_opens_the_slides_and_Start_works_once_they_have_gone()
    {
        using HeadlessGame game = HeadlessGame.Start("Game", settings: [("NumberOfQuestions", 3)], width: 1280, height: 720);
        game.Click(GameHelp);
        game.Seconds(0.5);
        HowToPlayPopup popUp = Assert.Single(PopUpManager.Instance!.Registered.OfType<HowToPlayPopup>());
        Assert.Equal("Pick your tables", popUp.HeaderTitle!.PlainText);
        // The start button lies under the slides and must be out of reach until they have closed.
        Assert.Throws<InvalidOperationException>(() => game.Click(Start));

        game.Click(popUp.ForwardButton!);
        // Goes one slide on and back again, as the exit button shows only on the first slide.
        game.Click(popUp.BackButton!);
        Assert.Equal(0, popUp.ActiveSlide);
        game.Click(popUp.ExitButton!);
        game.Seconds(0.5);
        Assert.False(popUp.IsAlive);

        // Earlier events are skipped by count, so that only a question logged after the start
        // click can satisfy the wait.
        int before = game.Events.Count;
        game.Click(Start);
        Assert.False(game.IsShown("GameCanvas/InstructPanel"));
        game.WaitFor(() => game.Events.Skip(before).Any(e => e.StartsWith("question ", StringComparison.Ordinal)), 10, "the first question");
        Assert.Empty(game.Errors);
    }
}
