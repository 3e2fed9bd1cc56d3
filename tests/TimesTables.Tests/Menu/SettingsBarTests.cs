/*
 * Checks the menu's settings bar by pressing its buttons in a headless game and comparing what is
 * shown, what is stored and how loud the game is. Tests seed the store where the case needs it,
 * and a restarted game shows what was kept for the next launch. Icon and ShownOn turn nodes into a
 * picture name and an on/off answer, and ShownOn also fails when the colours and the toggle's
 * state disagree. The last test builds a bare UICode on a ComponentBench, for a bar that has no
 * keypad switches.
 */
using GameKit;
using Platform;
using TimesTablesApp.Screens;

namespace GameTests.Menu;

/// <summary>The real menu's settings bar: the sound button, the keypad side and the button of the customisation panel.</summary>
public sealed class SettingsBarTests
{
    private const string Left = MenuControls.Bar + "/KeypadSide/KeypadLeft";
    private const string Right = MenuControls.Bar + "/KeypadSide/KeypadRight";

    /// <summary>
    /// The picture is on a child node named Icon; a button without one throws here instead of
    /// giving an empty name.
    /// </summary>
    private static string Icon(HeadlessGame game, string button) => game.Get<Image>(button + "/Icon").Picture!.Name;

    /// <summary>Whether the keypad-side switch shows on (blue face, white letter); it must agree with its state.</summary>
    private static bool ShownOn(HeadlessGame game, string side)
    {
        bool blue = game.ColorOf(side) == Palette.Primary;
        // A face that is neither Primary nor Secondary fails the test, so a wrong colour cannot
        // pass for off.
        Assert.True(blue || game.ColorOf(side) == Palette.Secondary, $"{side} has the face {game.ColorOf(side)}");
        Assert.Equal(blue ? Palette.OnPrimary : Palette.Primary, game.Get<Label>(side + "/Caption").Color);
        Assert.Equal(blue, game.Get<Toggle>(side).IsOn);
        return blue;
    }

    [Fact]
    public void A_fresh_install_is_silent_with_the_keypad_on_the_right_and_the_panel_closed()
    {
        // Starts at half volume so that the 0 below has to come from the menu applying the sound
        // setting.
        using var game = HeadlessGame.Start("Menu", masterVolume: 0.5f);

        Assert.Equal(0f, game.Audio.MasterVolume);
        Assert.Equal("sound-off", Icon(game, MenuControls.SoundButton));
        Assert.True(ShownOn(game, Right));
        Assert.False(ShownOn(game, Left));
        // The right side is shown from the default alone; no side is stored until a switch is
        // pressed.
        Assert.Null(game.Stored("KeypadPlacement"));
        Assert.False(game.IsShown(MenuControls.Panel));
        Assert.False(game.IsShown(MenuControls.Backdrop));
        Assert.Equal("cog", Icon(game, MenuControls.SettingsButton));
        Assert.Null(game.Stored("Muted"));
        Assert.Empty(game.Errors);
    }

    // The key is called "Muted" but any non-zero value is sound on.
    [Theory]
    [InlineData(null, false, 1)]
    [InlineData(0, false, 1)]
    [InlineData(1, true, 0)]
    [InlineData(7, true, 0)]
    [InlineData(-2, true, 0)]
    public void The_stored_sound_setting_sets_the_volume_and_the_sound_button_flips_it_for_now_and_next_time(int? stored, bool on, int after)
    {
        (string, int)[] settings = stored is int s ? [("Muted", s)] : [];
        using var game = HeadlessGame.Start("Menu", settings: settings, masterVolume: 0.5f);
        // The starting 0.5 is neither of the expected volumes, so the rows for on and for off both
        // prove that the setting was applied.
        Assert.Equal(on ? 1f : 0f, game.Audio.MasterVolume);
        Assert.Equal(on ? "sound-on" : "sound-off", Icon(game, MenuControls.SoundButton));

        game.Click(MenuControls.SoundButton);

        // The press stores the opposite of how the old value reads, as a plain 0 or 1: 7 reads as
        // on, so 0 is stored; an absent key reads as off, so 1 is stored.
        Assert.Equal(after, game.Stored("Muted"));
        // The stored value is checked right after the click, but the volume only once the fade-in
        // time has passed, as it may still be rising until then.
        game.RealSeconds(SoundSetting.FadeInSeconds);
        Assert.Equal(on ? 0f : 1f, game.Audio.MasterVolume);
        Assert.Equal(on ? "sound-off" : "sound-on", Icon(game, MenuControls.SoundButton));

        using HeadlessGame later = game.Restart();
        Assert.Equal(on ? 0f : 1f, later.Audio.MasterVolume);
        Assert.Equal(on ? "sound-off" : "sound-on", Icon(later, MenuControls.SoundButton));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public void The_stored_side_turns_its_switch_on(int? stored, bool left)
    {
        (string, int)[] settings = stored is int s ? [("KeypadPlacement", s)] : [];
        using var game = HeadlessGame.Start("Menu", settings: settings);

        // Only 0 means left. An absent key, 1 and the out-of-range 5 all show the right side.
        Assert.Equal(left, ShownOn(game, Left));
        Assert.Equal(!left, ShownOn(game, Right));
        // Shown, not written: the store keeps what it held.
        Assert.Equal(stored, game.Stored("KeypadPlacement"));
    }

    [Fact]
    public void Only_the_switch_that_turns_on_writes_the_side_and_the_side_is_kept_for_next_time()
    {
        using var game = HeadlessGame.Start("Menu");

        // The right switch goes off in the same press; it must not write its side over the left one.
        game.Click("L");
        Assert.Equal(0, game.Stored("KeypadPlacement"));
        Assert.True(ShownOn(game, Left));
        Assert.False(ShownOn(game, Right));

        // Pressing the side already chosen must leave it on, or the keypad would have no side at
        // all.
        game.Click("L");
        Assert.True(ShownOn(game, Left));
        Assert.Equal(0, game.Stored("KeypadPlacement"));

        using (HeadlessGame later = game.Restart())
        {
            Assert.True(ShownOn(later, Left));
            Assert.False(ShownOn(later, Right));
        }

        game.Click("R");
        Assert.Equal(1, game.Stored("KeypadPlacement"));
        Assert.False(ShownOn(game, Left));
        Assert.True(ShownOn(game, Right));
    }

    [Fact]
    public void Opening_and_closing_the_panel_swaps_the_picture_and_the_backdrop_and_reapplies_the_stored_side()
    {
        using var game = HeadlessGame.Start("Menu");

        game.OpenPanel();
        Assert.True(game.IsShown(MenuControls.Backdrop));
        Assert.Equal("cross", Icon(game, MenuControls.SettingsButton));

        // The backdrop lies over the whole menu while the panel is open: taps there reach nothing, only Done closes it.
        game.ClickAt(game.PixelRect(MenuControls.SettingsButton).Center);
        game.ClickAt(game.PixelRect(MenuControls.Switch(TimesTables.threeTimesTable)).Center);
        Assert.True(game.IsShown(MenuControls.Panel));
        // Three is off by default, so a tap that got through the backdrop would have stored a
        // value and lit its switch.
        Assert.Null(game.Stored("threeTimesTable"));
        Assert.DoesNotContain(TimesTables.threeTimesTable, game.TablesShownOn());

        // Changes the store without touching a switch. Closing the panel has to read the side
        // again, which is why the left switch is on below though nobody pressed it.
        game.Store.SetInt("KeypadPlacement", 0);
        game.Click("Done");
        Assert.False(game.IsShown(MenuControls.Panel));
        Assert.False(game.IsShown(MenuControls.Backdrop));
        Assert.Equal("cog", Icon(game, MenuControls.SettingsButton));
        Assert.True(ShownOn(game, Left));
        Assert.False(ShownOn(game, Right));

        game.OpenPanel();
        Assert.Equal("cross", Icon(game, MenuControls.SettingsButton));
    }

    [Fact]
    public void Without_keypad_switches_the_bar_leaves_the_stored_side_alone()
    {
        // The real bar always has both switches; the bar must still cope without them.
        using var bench = new ComponentBench(("KeypadPlacement", 0));
        Node root = bench.Runtime.CreateNode("Bar");
        Node panel = root.CreateChild("Panel");
        var ui = root.AddComponent(new UICode { customisationPanel = panel, backFade = root.CreateChild("Backdrop") });
        // The component starts in this step, before the panel is toggled.
        bench.Runtime.Step();

        ui.ToggleCustomsMenu();

        Assert.True(panel.ActiveSelf);
        // The stored 0 means left; a bar that fell back to the default right side and wrote it
        // would leave 1 here.
        Assert.Equal(0, bench.Stored("KeypadPlacement"));
        Assert.Empty(bench.Errors);
    }
}
