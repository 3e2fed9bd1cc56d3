/*
 * Drives the default information popup over a running Menu scene, once by mouse and once by
 * keyboard. Each test starts its own headless game, opens the popup through PopUpManager.Instance
 * and lets half a second of game time pass before it reads or presses the popup.
 */
using System.Runtime.InteropServices;
using GameKit;
using Platform;
using VorlaPopupManager;

namespace GameTests.PopUpTests;

public class DefaultPopupTests
{
    [Fact]
    public void An_information_popup_shows_over_the_menu_blocks_it_and_goes_when_okay_is_pressed()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        PopUpManager manager = PopUpManager.Instance!;
        PopUp popUp = manager.OpenDefault("Hello there")!;
        game.Seconds(0.5);

        Assert.Equal("Hello there", game.Text("PopUps/CustomContent/DefaultPopup/Holder/Card/Description"));

        // The whole line: a parent reads it out when reporting a problem (the kit's game runs as version 0.0.0).
        Assert.Equal("App Version: 0.0.0 OS: " + RuntimeInformation.OSDescription, game.Text("PopUps/CustomContent/DefaultPopup/Holder/Card/Version"));
        Assert.Throws<InvalidOperationException>(() => game.Click("Play"));
        Assert.Contains("popup DefaultPopup shown", game.Events);

        game.Click("OK");
        // The registry empties with the press itself, while the popup object lives on until its
        // closing animation has run.
        Assert.Empty(manager.Registered);
        game.Seconds(0.5);
        Assert.False(popUp.IsAlive);
        game.Click("Play");
        game.WaitForScene("Game");
    }

    [Fact]
    public void The_keyboard_goes_into_the_popup_as_it_fades_in_and_back_to_the_screen_when_it_has_gone()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        // Tab puts the focus on a menu control first, so the last assertion has a control to
        // compare with.
        game.Press(Key.Tab);
        Selectable? before = game.Focused;
        Assert.NotNull(before);

        PopUpManager.Instance!.OpenDefault("Hello there");
        game.Seconds(0.5);
        Assert.Equal(game.Control("OK"), game.Focused);

        game.Press(Key.Return);
        game.Seconds(0.5);
        Assert.Empty(PopUpManager.Instance.Registered);
        Assert.Equal(before, game.Focused);
    }
}
