/*
 * Checks the rules of the times-table switches and of the button that sets them together: a switch
 * follows its stored number or else its default, at least one table stays on, and a table that is
 * on alone is locked. The tests seed the store, press or reset switches, then compare the tables
 * shown on, the stored numbers, the locks and which switches can be tapped, because these have to
 * change together. Restarts show what is kept. One test wires a ToggleMan group by hand, for
 * defaults the real menu does not have.
 */
using System.Globalization;
using GameKit;
using Platform;
using static GameTests.Menu.MenuControls;

namespace GameTests.Menu;

/// <summary>The real menu's times-table switches and the all button.</summary>
public sealed class TableSwitchTests
{
    private const string AllButton = "MenuCanvas/Board/Tables/TablesGrid/AllButton";

    /// <summary>
    /// Tables that are on when nothing is stored. The order matters, because Assert.Equal compares
    /// this with the shown tables item by item.
    /// </summary>
    private static readonly TimesTables[] Defaults = { TimesTables.twoTimesTable, TimesTables.fiveTimesTable, TimesTables.tenTimesTable };

    /// <summary>The tables whose switch shows its lock.</summary>
    private static TimesTables[] LocksShown(HeadlessGame game) =>
        AllTables.Where(t => game.Get<SettingsToggle>(Switch(t)).lockMark is { IsActiveAndEnabled: true }).ToArray();

    [Fact]
    public void A_fresh_install_shows_every_table_at_its_default_stores_none_and_labels_and_names_the_switches()
    {
        using var game = HeadlessGame.Start("Menu");

        Assert.Equal(Defaults, game.TablesShownOn());
        foreach (TimesTables table in AllTables)
        {
            // The defaults are only shown; starting the menu must not write them to the store.
            Assert.Null(game.Stored(table.ToString()));
            // The expected caption is built from the enum member's number, so renumbering the
            // members changes what this asks for.
            Assert.Equal("x" + ((int)table).ToString(CultureInfo.InvariantCulture), game.Text(Switch(table) + "/Caption"));
            Assert.True(game.CanTap(table));
        }

        Assert.Equal("TimesTableToggletwoTimesTable", game.Get<SettingsToggle>(Switch(TimesTables.twoTimesTable)).Node.Name);
        // The log line gives the whole default state at once; "25 at 0" is 25 questions with the
        // slider at its first position.
        Assert.Equal("menu tables 2,5,10; questions 25 at 0; seconds button 0; practice on; sound off; keypad right", game.LastMenuLine());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Stored_states_win_over_the_defaults_and_only_exactly_one_means_on()
    {
        using var game = HeadlessGame.Start("Menu", settings: [("twoTimesTable", 0), ("sevenTimesTable", 1), ("fiveTimesTable", 2)]);

        // Five is stored as 2, so it is off although its default is on. Ten has no stored value
        // and keeps its default of on.
        Assert.Equal([TimesTables.sevenTimesTable, TimesTables.tenTimesTable], game.TablesShownOn());
        // Reading 2 as off must not tidy it to 0 in the store.
        Assert.Equal(2, game.Stored("fiveTimesTable"));
        Assert.Equal(0, game.Stored("twoTimesTable"));

        // The quiz reads the switches as the menu shows them.
        Assert.Equal(game.TablesShownOn(), AllTables.Where(t => Settings.Table(t).IsOn(game.Runtime)));
    }

    [Fact]
    public void The_only_switch_on_is_locked_a_second_switch_on_unlocks_both_and_turning_it_off_again_locks_the_other()
    {
        using var game = HeadlessGame.Start("Menu", settings: FirstTablesOn(1));
        Assert.Equal([TimesTables.twoTimesTable], game.TablesShownOn());
        Assert.False(game.CanTap(TimesTables.twoTimesTable));
        Assert.All(AllTables.Skip(1), t => Assert.True(game.CanTap(t)));
        Assert.Equal([TimesTables.twoTimesTable], LocksShown(game));

        // A tap on the locked switch does nothing; if it worked, no table would be left on.
        game.Tap(TimesTables.twoTimesTable);
        Assert.Equal([TimesTables.twoTimesTable], game.TablesShownOn());
        Assert.Equal(1, game.Stored("twoTimesTable"));

        game.Tap(TimesTables.sixTimesTable);
        Assert.Equal(1, game.Stored("sixTimesTable"));
        // With two tables on, either may be turned off, so neither is locked.
        Assert.True(game.CanTap(TimesTables.twoTimesTable) && game.CanTap(TimesTables.sixTimesTable));
        Assert.Empty(LocksShown(game));
        using (HeadlessGame later = game.Restart())
        {
            Assert.Equal([TimesTables.twoTimesTable, TimesTables.sixTimesTable], later.TablesShownOn());
        }

        game.Tap(TimesTables.sixTimesTable);
        Assert.Equal(0, game.Stored("sixTimesTable"));
        Assert.Equal([TimesTables.twoTimesTable], game.TablesShownOn());
        // Two is alone again and locks, while six can still be tapped: turning a table on can
        // never empty the group.
        Assert.False(game.CanTap(TimesTables.twoTimesTable));
        Assert.True(game.CanTap(TimesTables.sixTimesTable));
        Assert.Equal([TimesTables.twoTimesTable], LocksShown(game));
    }

    // Zero stored on still shows one switch on: the first whose default is on.
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(11, false)]
    public void The_all_button_turns_everything_on_below_five_and_otherwise_everything_off_but_the_first_and_says_which(int onBefore, bool allOn)
    {
        using var game = HeadlessGame.Start("Menu", settings: FirstTablesOn(onBefore));
        // The label names what the next press will do. With 3 on it says "All" and the press turns
        // the rest on; with 5 on it says "Clear" and the press leaves only two.
        Assert.Equal(allOn ? "All" : "Clear", game.Text(AllButton));

        game.Click(AllButton);

        TimesTables[] expected = allOn ? AllTables : [TimesTables.twoTimesTable];
        Assert.Equal(expected, game.TablesShownOn());
        Assert.Equal(allOn ? "Clear" : "All", game.Text(AllButton));
        Assert.Equal(allOn ? [] : [TimesTables.twoTimesTable], LocksShown(game));
        // Every key must hold an explicit 0 or 1 afterwards. If a cleared five or ten were left
        // absent, its default would turn it on again at the next start.
        Assert.All(AllTables, t => Assert.Equal(expected.Contains(t) ? 1 : 0, game.Stored(t.ToString())));
        Assert.Equal(allOn, game.CanTap(TimesTables.twoTimesTable));
        Assert.All(AllTables.Skip(1), t => Assert.True(game.CanTap(t)));

        using HeadlessGame later = game.Restart();
        Assert.Equal(expected, later.TablesShownOn());
    }

    [Fact]
    public void After_the_all_button_turns_the_group_off_every_switch_that_is_off_can_be_tapped_on_again()
    {
        // Six on is past the limit of five, so the button reads "Clear" and is clicked by that
        // text.
        using var game = HeadlessGame.Start("Menu", settings: FirstTablesOn(6));

        game.Click("Clear");

        // The last of the six was locked for a moment as the only one on; it must not stay locked once off.
        Assert.All(AllTables.Skip(1), t => Assert.True(game.CanTap(t), $"{t} cannot be tapped on"));
        game.Tap(TimesTables.sevenTimesTable);
        Assert.Equal([TimesTables.twoTimesTable, TimesTables.sevenTimesTable], game.TablesShownOn());

        // Only two tables are on now, which is below five, so the same button reads "All" again.
        game.Click("All");
        Assert.Equal(AllTables, game.TablesShownOn());
    }

    [Fact]
    public void A_store_with_every_table_off_starts_with_the_first_table_whose_default_is_on()
    {
        using var game = HeadlessGame.Start("Menu", settings: FirstTablesOn(0));

        Assert.Equal([TimesTables.twoTimesTable], game.TablesShownOn());
        // The rescue is written back and not just shown: two was stored as off and holds 1 after
        // the start.
        Assert.Equal(1, game.Stored("twoTimesTable"));
        Assert.False(game.CanTap(TimesTables.twoTimesTable));
    }

    [Fact]
    public void With_every_default_off_a_fresh_install_still_starts_with_a_table_on()
    {
        // The real menu has tables on by default; a group whose defaults are all off must still keep one on.
        using var bench = new ComponentBench();
        var group = bench.Runtime.CreateNode("Grid").AddComponent(new ToggleMan());
        foreach (TimesTables table in AllTables)
        {
            // Each toggle gets only its key, so its default stays off, and it is put in the
            // group's list before the first step runs.
            group.ToggleComponents.Add(group.Node.CreateChild(table.ToString()).AddComponent(new SettingsToggle { playerPrefName = table }));
        }

        bench.Runtime.Step();

        // With no default to choose by, the group takes the first toggle in its list, stores it as
        // 1 and locks it as the only one on.
        Assert.Equal(new[] { group.ToggleComponents[0] }, group.ToggleComponents.Where(t => t.IsOn));
        Assert.Equal(1, bench.Stored("twoTimesTable"));
        Assert.False(group.ToggleComponents[0].Interactable);
    }

    // Nothing in the menu resets a single switch yet; the real switches must still keep the group whole.
    [Fact]
    public void A_reset_of_one_switch_stores_its_default_and_tells_the_group()
    {
        using var game = HeadlessGame.Start("Menu", settings: FirstTablesOn(1));
        game.Tap(TimesTables.nineTimesTable);
        Assert.True(game.CanTap(TimesTables.twoTimesTable));

        // Nine is off by default, so this turns it off from code and not by a tap. The group must
        // still hear of it, or two would stay unlocked while on alone.
        game.Get<SettingsToggle>(Switch(TimesTables.nineTimesTable)).SetToDefaultValue();

        Assert.Equal([TimesTables.twoTimesTable], game.TablesShownOn());
        Assert.Equal(0, game.Stored("nineTimesTable"));
        Assert.False(game.CanTap(TimesTables.twoTimesTable));
    }

    [Fact]
    public void A_reset_that_would_leave_no_table_on_turns_a_default_table_on()
    {
        // Only nine is on, and its default is off, so resetting it would empty the group.
        using var game = HeadlessGame.Start("Menu", settings: FirstTablesOn(0, ("nineTimesTable", 1)));
        Assert.Equal([TimesTables.nineTimesTable], game.TablesShownOn());
        Assert.False(game.CanTap(TimesTables.nineTimesTable));

        game.Get<SettingsToggle>(Switch(TimesTables.nineTimesTable)).SetToDefaultValue();

        // The group does not turn nine back on, which would undo the reset. It turns on two, the
        // first table whose default is on, and the lock moves there from nine.
        Assert.Equal([TimesTables.twoTimesTable], game.TablesShownOn());
        Assert.True(game.CanTap(TimesTables.nineTimesTable));
        Assert.False(game.CanTap(TimesTables.twoTimesTable));
        Assert.Equal(1, game.Stored("twoTimesTable"));
        Assert.Equal(0, game.Stored("nineTimesTable"));
    }
}
