/*
 * Checks where the focus is once a popup has closed or a try at the gate has failed. The first
 * test opens something from each button of the parents' corner, closes it with Escape and expects
 * the focus back on that button. The second fails the gate on purpose and expects the focus on an
 * option that can be worked at once. Both put the focus directly on the control under test and
 * then press real keys.
 */
using GameKit;
using Platform;
using VorlaPopupManager;

namespace GameTests.Keyboard;

/// <summary>Where the keyboard is after the parents' popups: back on the button used, and in the gate after a wrong try.</summary>
public sealed class PopupFocusTests
{
    private const string Actions = "PopUps/CustomContent/ParentsCorner/Holder/Card/Actions";
    private const string Gate = "PopUps/CustomContent/ParentLockPopup/Holder/Card";

    [Theory]
    [InlineData("AboutButton")]
    [InlineData("ReportButton")]
    [InlineData("FeedbackButton")]
    [InlineData("ForgetButton")]
    public void Closing_what_a_corner_button_opened_brings_the_keyboard_back_to_that_button(string button)
    {
        using var game = HeadlessGame.Start("Menu", seed: 5);
        PopUpTests.ParentsCornerTests.OpenCorner(game);
        game.Runtime.Ui.SetFocus(game.Get<Selectable>($"{Actions}/{button}"), visible: true);
        game.Press(Key.Return);
        if (button == "ReportButton")
        {
            // The report is written on a worker; its message comes when it is done.
            game.WaitForBackground(() => game.Events.Any(e => e.StartsWith("report ", StringComparison.Ordinal)), 20, "the report");
        }

        game.Seconds(0.5);
        // Proves that the button opened something over the corner. Without it the final focus
        // check would pass even if Return had done nothing.
        Assert.IsNotType<ParentsCornerPopup>(PopUpManager.Instance!.Top);

        game.Press(Key.Escape);
        game.Seconds(0.6);
        Assert.Equal($"{Actions}/{button}", game.FocusPath);
        Assert.True(game.Runtime.Ui.FocusVisible);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void After_a_wrong_try_by_keyboard_the_gate_keeps_the_keyboard_with_its_ring_on_the_first_option()
    {
        using var game = HeadlessGame.Start("Menu", seed: 5);
        // The gate is opened by mouse, so the keyboard comes into use only inside it.
        game.Click("MenuCanvas/Board/SettingsBar/ParentsButton");
        game.Seconds(0.5);
        ParentLockPopup gate = game.Get<ParentLockPopup>("PopUps/CustomContent/ParentLockPopup");
        // Takes the ID after the first one asked for, wrapping at the end: with five options 2
        // gives 3 and 4 gives 0. The first tap is therefore wrong whenever there are two options
        // or more.
        int wrong = (gate.DesiredInput[0].OptionID + 1) % TimesTablesApp.Screens.GatePopup.Options.Length;
        game.Runtime.Ui.SetFocus(game.Get<Selectable>($"{Gate}/Options/Option{wrong}"), visible: true);
        // Taps the same wrong option as often as the gate asks, so that validating counts as a
        // full try.
        for (int i = 0; i < gate.RequiredTaps; i++)
        {
            game.Press(Key.Return);
        }

        game.Runtime.Ui.SetFocus(game.Get<Selectable>($"{Gate}/ValidateButton"), visible: true);
        game.Press(Key.Return);
        game.Frames(2);
        Assert.Contains("gate failed", game.Events);
        Assert.StartsWith($"{Gate}/Options/Option", game.FocusPath, StringComparison.Ordinal);
        Assert.True(game.Runtime.Ui.FocusVisible);

        // The next key taps that option: the keyboard goes on from there.
        game.Seconds(1);
        // After the second's wait the focused option must still exist and accept input, or the
        // next key would have nothing to tap.
        Assert.True(game.Focused is { IsAlive: true, IsInteractableInHierarchy: true }, $"{game.FocusPath} cannot be worked");
        game.Press(Key.Return);
        // Exactly one entry also shows that the taps of the failed try were cleared.
        Assert.Single(gate.UserInput);
    }
}
