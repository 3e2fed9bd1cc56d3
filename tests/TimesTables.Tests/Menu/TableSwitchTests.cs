namespace GameTests.Menu;

public sealed class TableSwitchTests
{
    private static SettingsToggle Switch(ToggleMan group, TimesTables table) => group.ToggleComponents.Single(t => t.playerPrefName == table);

    private static void SetOn(MenuHarness menu, ToggleMan group, int count)
    {
        for (int i = 0; i < group.ToggleComponents.Count; i++)
        {
            group.ToggleComponents[i].IsOn = i < count;
        }

        menu.Runtime.Step();
    }

    [Fact]
    public void A_fresh_install_stores_every_table_at_its_default_names_and_labels_the_switches_and_locks_the_only_one_on()
    {
        using var menu = new MenuHarness();
        ToggleMan group = menu.BuildTables(null, TimesTables.twoTimesTable);
        menu.Runtime.Step();

        foreach (TimesTables table in MenuHarness.AllTables)
        {
            Assert.Equal(table == TimesTables.twoTimesTable ? 1 : 0, menu.Stored(table.ToString()));
        }

        SettingsToggle two = Switch(group, TimesTables.twoTimesTable);
        Assert.True(two.IsOn);
        Assert.False(two.Interactable);
        Assert.Equal("TimesTableToggletwoTimesTable", two.Node.Name);
        Assert.Equal("x2", two.text!.Text);
        Assert.Equal("x12", Switch(group, TimesTables.twelveTimesTable).text!.Text);
        Assert.All(group.ToggleComponents.Where(t => t != two), t => Assert.True(t.Interactable));
        Assert.Empty(menu.Errors);
    }

    [Fact]
    public void Stored_states_win_over_the_defaults_and_only_exactly_one_means_on()
    {
        using var menu = new MenuHarness(("twoTimesTable", 0), ("sevenTimesTable", 1), ("eightTimesTable", 2));
        ToggleMan group = menu.BuildTables(null, TimesTables.twoTimesTable, TimesTables.eightTimesTable);
        menu.Runtime.Step();

        Assert.Equal(new[] { TimesTables.sevenTimesTable }, group.ToggleComponents.Where(t => t.IsOn).Select(t => t.playerPrefName));
        Assert.Equal(0, menu.Stored("eightTimesTable"));
    }

    [Fact]
    public void A_second_switch_on_unlocks_both_and_turning_it_off_again_locks_the_other()
    {
        using var menu = new MenuHarness();
        ToggleMan group = menu.BuildTables(null, TimesTables.twoTimesTable);
        menu.Runtime.Step();
        SettingsToggle two = Switch(group, TimesTables.twoTimesTable), six = Switch(group, TimesTables.sixTimesTable);

        six.IsOn = true;
        Assert.Equal(1, menu.Stored("sixTimesTable"));
        Assert.True(two.Interactable && six.Interactable);

        six.IsOn = false;
        Assert.Equal(0, menu.Stored("sixTimesTable"));
        Assert.False(two.Interactable);
        Assert.True(six.Interactable);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(11, false)]
    public void The_all_button_turns_everything_on_below_five_and_otherwise_everything_off_but_the_first(int onBefore, bool allOn)
    {
        using var menu = new MenuHarness();
        ToggleMan group = menu.BuildTables(null, TimesTables.twoTimesTable);
        menu.Runtime.Step();
        SetOn(menu, group, onBefore);

        group.AllPressed();

        if (allOn)
        {
            Assert.All(group.ToggleComponents, t => Assert.True(t.IsOn && t.Interactable));
            Assert.All(MenuHarness.AllTables, t => Assert.Equal(1, menu.Stored(t.ToString())));
        }
        else
        {
            Assert.Equal(new[] { group.ToggleComponents[0] }, group.ToggleComponents.Where(t => t.IsOn));
            Assert.False(group.ToggleComponents[0].Interactable);
            Assert.Equal(1, menu.Stored("twoTimesTable"));
            Assert.Equal(0, menu.Stored("twelveTimesTable"));
        }
    }

    [Fact]
    public void After_the_all_button_turns_the_group_off_every_switch_that_is_off_can_be_tapped_on_again()
    {
        using var menu = new MenuHarness();
        ToggleMan group = menu.BuildTables(null, TimesTables.twoTimesTable);
        menu.Runtime.Step();
        SetOn(menu, group, 6);

        group.AllPressed();

        // The last of the six was locked for a moment as the only one on; it must not stay locked once off.
        Assert.All(group.ToggleComponents.Skip(1), t => Assert.True(!t.IsOn && t.Interactable, $"{t.playerPrefName} cannot be tapped on"));

        group.AllPressed();
        Assert.All(group.ToggleComponents, t => Assert.True(t.IsOn));
    }

    [Fact]
    public void With_every_default_off_a_fresh_install_still_starts_with_a_table_on()
    {
        using var menu = new MenuHarness();
        ToggleMan group = menu.BuildTables(null);
        menu.Runtime.Step();

        Assert.Equal(new[] { group.ToggleComponents[0] }, group.ToggleComponents.Where(t => t.IsOn));
        Assert.Equal(1, menu.Stored("twoTimesTable"));
        Assert.False(group.ToggleComponents[0].Interactable);
    }

    [Fact]
    public void A_store_with_every_table_off_starts_with_the_first_table_whose_default_is_on()
    {
        using var menu = new MenuHarness(MenuHarness.AllTables.Select(t => (t.ToString(), 0)).ToArray());
        ToggleMan group = menu.BuildTables(null, TimesTables.fiveTimesTable, TimesTables.tenTimesTable);
        menu.Runtime.Step();

        Assert.Equal(new[] { TimesTables.fiveTimesTable }, group.ToggleComponents.Where(t => t.IsOn).Select(t => t.playerPrefName));
        Assert.Equal(1, menu.Stored("fiveTimesTable"));
    }

    [Fact]
    public void A_reset_of_one_switch_stores_its_default_and_tells_the_group()
    {
        using var menu = new MenuHarness();
        ToggleMan group = menu.BuildTables(null, TimesTables.twoTimesTable);
        menu.Runtime.Step();
        SettingsToggle two = Switch(group, TimesTables.twoTimesTable), nine = Switch(group, TimesTables.nineTimesTable);
        nine.IsOn = true;

        nine.SetToDefaultValue();
        Assert.False(nine.IsOn);
        Assert.Equal(0, menu.Stored("nineTimesTable"));
        Assert.False(two.Interactable);
    }

    [Fact]
    public void A_reset_that_would_leave_no_table_on_turns_a_default_table_on()
    {
        using var menu = new MenuHarness(("twoTimesTable", 0), ("nineTimesTable", 1));
        ToggleMan group = menu.BuildTables(null, TimesTables.twoTimesTable);
        menu.Runtime.Step();
        SettingsToggle two = Switch(group, TimesTables.twoTimesTable), nine = Switch(group, TimesTables.nineTimesTable);
        Assert.False(nine.Interactable);

        nine.SetToDefaultValue();

        Assert.False(nine.IsOn);
        Assert.True(nine.Interactable);
        Assert.True(two.IsOn);
        Assert.False(two.Interactable);
        Assert.Equal(1, menu.Stored("twoTimesTable"));
    }
}
