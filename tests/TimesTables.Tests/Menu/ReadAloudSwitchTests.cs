/*
 * Drives the real menu in a headless game and checks the "Read aloud" toggle through its state,
 * the stored number, its caption and its place on screen. In each run the customisation panel is
 * opened before the row is read or clicked, also after a restart. One test has a voice to speak
 * with; the other starts without one.
 */
using GameKit;
using Platform;

namespace GameTests.Menu;

/// <summary>The customisation panel's "Read aloud" switch, with a voice and without one.</summary>
public sealed class ReadAloudSwitchTests
{
    private const string Row = MenuControls.Card + "/ReadAloud";

    [Fact]
    public void The_switch_is_off_until_chosen_stores_each_change_and_sits_on_the_card_beside_reset()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        game.OpenPanel();
        Assert.False(game.Get<Toggle>(Row).IsOn);
        Assert.Equal("Read aloud", game.Text(Row + "/Caption"));
        // Showing the switch as off must not write anything: the key stays absent until the first
        // click.
        Assert.Null(game.Stored(Settings.ReadAloud.Key));

        game.Click(Row);
        Assert.Equal(1, game.Stored(Settings.ReadAloud.Key));
        using (HeadlessGame later = game.Restart())
        {
            later.OpenPanel();
            Assert.True(later.Get<Toggle>(Row).IsOn);
        }

        RectF card = game.PixelRect(MenuControls.Card), weak = game.PixelRect(MenuControls.Card + "/WeakFacts");
        RectF row = game.PixelRect(Row), reset = game.PixelRect(MenuControls.Card + "/Reset");
        // Y grows downwards here, so the row has to start below the weak facts and end to the left
        // of Reset.
        Assert.True(row.Y >= weak.YMax && row.XMax <= reset.X && row.X >= card.X && row.YMax <= card.YMax, $"weak facts {weak}, read aloud {row}, reset {reset}, card {card}");
        Assert.True(game.Find(Row).Rect.Rect.Height >= TimesTablesApp.Screens.Palette.MinTarget);
    }

    [Fact]
    public void Without_a_voice_the_switch_says_so_and_stays_off_whatever_is_stored()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", settings: [(Settings.ReadAloud.Key, 1), (Settings.Sound.Key, 1)], hasVoice: false);
        game.OpenPanel();
        Toggle toggle = game.Get<Toggle>(Row);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Interactable);
        Assert.Equal("No voice to read aloud", game.Text(Row + "/Caption"));

        RectF row = game.PixelRect(Row);
        game.ClickAt(new System.Numerics.Vector2(row.X + (row.Width / 2), row.Y + (row.Height / 2)));
        Assert.False(toggle.IsOn);
        // The stored 1 survives although the toggle shows off, so a missing voice does not erase
        // the player's choice.
        Assert.Equal(1, game.Stored(Settings.ReadAloud.Key));
        Assert.DoesNotContain(game.TabStops(), stop => stop.EndsWith("/ReadAloud", StringComparison.Ordinal));
    }
}
