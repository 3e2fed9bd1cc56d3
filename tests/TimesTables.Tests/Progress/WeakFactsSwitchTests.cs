/*
 * Works the weak facts switch on the real menu's customisation panel through clicks, and reads
 * back the tick, the summary line and the stored value. One test follows the choice through a
 * restart and a Reset; the other measures the panel's controls in a smaller window.
 */
using GameKit;
using Platform;
using GameTests.Menu;

namespace GameTests.Progress;

/// <summary>The customisation panel's "Practise weak facts" switch on the real menu.</summary>
public sealed class WeakFactsSwitchTests
{
    private const string Row = MenuControls.Card + "/WeakFacts";

    [Fact]
    public void The_switch_is_off_until_chosen_stores_each_change_under_its_own_key_and_shows_it_next_time()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        game.OpenPanel();
        Assert.False(game.Get<Toggle>(Row).IsOn);
        Assert.False(game.Get<Image>(Row + "/Box/Tick").Enabled);
        // Null means never stored, which differs from the 0 that switching off leaves behind.
        Assert.Null(game.Stored(Settings.PractiseWeakFacts.Key));
        Assert.Equal("25 questions, no timer, practice question on", game.Text(MenuControls.Summary));

        game.Click(Row);
        Assert.Equal(1, game.Stored(Settings.PractiseWeakFacts.Key));
        Assert.True(game.Get<Image>(Row + "/Box/Tick").Enabled);
        // One frame passes before the summary line is read again.
        game.Frame();
        Assert.Equal("25 questions, no timer, practice question on, weak facts first", game.Text(MenuControls.Summary));

        // The practice question's switch beside it is a switch of its own.
        Assert.True(game.PracticeShownOn());
        using (HeadlessGame later = game.Restart())
        {
            later.OpenPanel();
            Assert.True(later.Get<Toggle>(Row).IsOn);
            later.Click(Row);
            Assert.Equal(0, later.Stored(Settings.PractiseWeakFacts.Key));
        }

        // Reset puts the count and the timer back and leaves the mode as chosen.
        game.Store.SetInt(Settings.PractiseWeakFacts.Key, 1);
        game.Click("Reset");
        Assert.Equal(1, game.Stored(Settings.PractiseWeakFacts.Key));
    }

    [Fact]
    public void Every_control_of_the_taller_panel_stays_on_its_card_and_big_enough_to_press()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        game.OpenPanel();
        RectF card = game.PixelRect(MenuControls.Card);
        var controls = new List<Selectable>();
        game.Find(MenuControls.Card).GetComponentsInChildren(controls);
        // Makes sure the search reached the new switch, since the loop would pass just as well
        // without it.
        Assert.Contains(controls, c => c.Node.Name == "WeakFacts");
        foreach (Selectable control in controls.Where(c => c.Interactable))
        {
            RectF r = game.PixelRect(control.Node);
            Assert.True(r.X >= card.X && r.XMax <= card.XMax && r.Y >= card.Y && r.YMax <= card.YMax, $"{control.Node.Name} {r} is off the card {card}");
        }

        RectF practice = game.PixelRect(MenuControls.Practice), weak = game.PixelRect(Row), reset = game.PixelRect(MenuControls.Card + "/Reset");
        // Y grows downwards, so each control's top must be at or below the bottom of the one
        // before it.
        Assert.True(weak.Y >= practice.YMax && reset.Y >= weak.YMax, $"practice {practice}, weak facts {weak}, reset {reset} are not one under the other");
        Assert.True(game.Find(Row).Rect.Rect.Height >= TimesTablesApp.Screens.Palette.MinTarget);
    }
}
