using Platform;

namespace GameTests.Menu;

public sealed class SettingsBarTests
{
    private sealed class Bar
    {
        public required UICode Ui { get; init; }

        public required Node Panel { get; init; }

        public required Node Backdrop { get; init; }
    }

    private static Bar BuildBar(MenuHarness menu, bool withKeypad = true)
    {
        Node root = menu.Runtime.CreateNode("Bar");
        Node panel = root.CreateChild("Panel");
        Node backdrop = root.CreateChild("Backdrop");
        backdrop.SetActive(false);
        var ui = root.AddComponent(new UICode
        {
            muteOnIcon = new Picture("on"),
            muteOffIcon = new Picture("off"),
            customisationOnIcon = new Picture("open"),
            customisationOffIcon = new Picture("closed"),
            muteBTN = root.CreateChild("Sound").AddComponent(new Image()),
            customisationBTN = root.CreateChild("Customise").AddComponent(new Image()),
            customisationPanel = panel,
            backFade = backdrop,
        });
        if (withKeypad)
        {
            var group = root.AddComponent(new ToggleGroup());
            ui.KeypadLeft = root.CreateChild("Left").AddComponent(new Toggle { Group = group });
            ui.KeypadRight = root.CreateChild("Right").AddComponent(new Toggle { Group = group });
            ui.KeypadLeft.ValueChanged.Add(ui.SetKeypadPlacementLeft);
            ui.KeypadRight.ValueChanged.Add(ui.SetKeypadPlacementRight);
        }

        menu.Runtime.Step();
        return new Bar { Ui = ui, Panel = panel, Backdrop = backdrop };
    }

    [Fact]
    public void A_fresh_install_is_silent_with_the_keypad_on_the_right_and_the_panel_closed()
    {
        using var menu = new MenuHarness();
        Bar bar = BuildBar(menu);

        Assert.Equal(0f, menu.Audio.MasterVolume);
        Assert.Same(bar.Ui.muteOffIcon, bar.Ui.muteBTN!.Picture);
        Assert.True(bar.Ui.KeypadRight!.IsOn);
        Assert.False(bar.Ui.KeypadLeft!.IsOn);
        Assert.Equal(1, menu.Stored("KeypadPlacement"));
        Assert.False(bar.Panel.ActiveSelf);
        Assert.False(bar.Ui.editing);
        Assert.Null(menu.Stored("Muted"));
    }

    [Theory]
    [InlineData(null, 1, 1f)]
    [InlineData(0, 1, 1f)]
    [InlineData(1, 0, 0f)]
    [InlineData(7, 0, 0f)] // any non-zero value is sound on
    public void The_sound_button_flips_the_stored_setting_and_the_volume_with_it(int? stored, int after, float volume)
    {
        using var menu = stored is int s ? new MenuHarness(("Muted", s)) : new MenuHarness();
        Bar bar = BuildBar(menu);
        Assert.Equal(stored is > 0 or < 0 ? 1f : 0f, menu.Audio.MasterVolume);

        bar.Ui.ToggleSound();

        Assert.Equal(after, menu.Stored("Muted"));
        Assert.Equal(volume, menu.Audio.MasterVolume);
        Assert.Same(after != 0 ? bar.Ui.muteOnIcon : bar.Ui.muteOffIcon, bar.Ui.muteBTN!.Picture);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public void The_stored_side_turns_its_switch_on(int? stored, bool left)
    {
        using var menu = stored is int s ? new MenuHarness(("KeypadPlacement", s)) : new MenuHarness();
        Bar bar = BuildBar(menu);

        Assert.Equal(left, bar.Ui.KeypadLeft!.IsOn);
        Assert.Equal(!left, bar.Ui.KeypadRight!.IsOn);
        Assert.Equal(left ? 0 : 1, menu.Stored("KeypadPlacement"));
    }

    [Fact]
    public void Only_the_switch_that_turns_on_writes_the_side()
    {
        using var menu = new MenuHarness();
        Bar bar = BuildBar(menu);

        bar.Ui.KeypadLeft!.IsOn = true;
        Assert.Equal(0, menu.Stored("KeypadPlacement"));
        Assert.False(bar.Ui.KeypadRight!.IsOn);

        bar.Ui.SetKeypadPlacementRight(false);
        Assert.Equal(0, menu.Stored("KeypadPlacement"));
    }

    [Fact]
    public void Opening_and_closing_the_panel_swaps_the_picture_and_the_backdrop_and_reapplies_the_stored_side()
    {
        using var menu = new MenuHarness();
        Bar bar = BuildBar(menu);

        bar.Ui.ToggleCustomsMenu();
        Assert.True(bar.Panel.ActiveSelf && bar.Backdrop.ActiveSelf && bar.Ui.editing);
        Assert.Same(bar.Ui.customisationOnIcon, bar.Ui.customisationBTN!.Picture);

        menu.Store.SetInt("KeypadPlacement", 0);
        bar.Ui.ToggleCustomsMenu();
        Assert.False(bar.Panel.ActiveSelf || bar.Backdrop.ActiveSelf || bar.Ui.editing);
        Assert.Same(bar.Ui.customisationOffIcon, bar.Ui.customisationBTN.Picture);
        Assert.True(bar.Ui.KeypadLeft!.IsOn);
    }

    [Fact]
    public void Without_keypad_switches_the_bar_leaves_the_stored_side_alone()
    {
        using var menu = new MenuHarness(("KeypadPlacement", 0));
        Bar bar = BuildBar(menu, withKeypad: false);

        bar.Ui.ToggleCustomsMenu();
        Assert.Equal(0, menu.Stored("KeypadPlacement"));
        Assert.Empty(menu.Errors);
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(-2, 1f)]
    public void The_sound_setting_maps_the_stored_value_to_the_master_volume(int? stored, float volume)
    {
        using var menu = stored is int s ? new MenuHarness(("Muted", s)) : new MenuHarness();

        SoundSetting.Apply(menu.Runtime);

        Assert.Equal(volume, menu.Audio.MasterVolume);
    }
}
