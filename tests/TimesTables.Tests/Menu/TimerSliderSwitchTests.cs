using GameKit;
using Platform;
using static GameTests.Menu.MenuControls;

namespace GameTests.Menu;

/// <summary>The slide-switch row: on the real menu it marks the chosen seconds; as a component it remembers a position of its own.</summary>
public sealed class TimerSliderSwitchTests
{
    private static TimerSliderSwitch Row(ComponentBench bench, int buttons)
    {
        Node node = bench.Runtime.CreateNode("Row");
        var row = node.AddComponent(new TimerSliderSwitch());
        row.timerButtons = Enumerable.Range(0, buttons).Select(i =>
        {
            Node b = node.CreateChild($"Position{i}");
            b.AddComponent(new Image(Color.White));
            return b.AddComponent(new Button());
        }).ToArray();
        return row;
    }

    private static int[] SelectedPositions(TimerSliderSwitch row)
    {
        Assert.All(row.timerButtons, b => Assert.Contains(b.Node.GetComponent<Image>()!.Color, new[] { NotchSelected, NotchUnselected }));
        return Enumerable.Range(0, row.timerButtons.Length).Where(i => row.timerButtons[i].Node.GetComponent<Image>()!.Color == NotchSelected).ToArray();
    }

    // The menu's row follows the seconds chosen, over whatever position the row last remembered.
    [Theory]
    [InlineData(null, null, 0)]
    [InlineData(10, null, 10)]
    [InlineData(7, null, 0)]
    [InlineData(12, 4, 12)]
    [InlineData(0, 5, 0)]
    public void The_menus_notch_marks_the_chosen_seconds_and_stores_its_position(int? seconds, int? remembered, int notched)
    {
        var settings = new List<(string, int)> { ("PlayerUsingCustomSettings", 1) };
        if (seconds is int s)
        {
            settings.Add(("SecondsPerQuestion", s));
        }

        if (remembered is int r)
        {
            settings.Add(("TimerSwitch", r));
        }

        using var game = HeadlessGame.Start("Menu", settings: settings.ToArray());
        game.OpenPanel();

        Assert.Equal([notched], game.NotchedSeconds());
        Assert.Equal(Array.IndexOf(SecondsChoices, notched), Settings.TimerSwitch.Read(game.Runtime));
    }

    [Theory]
    [InlineData(null, 0)] // a fresh install: the default seconds' place, left unwritten
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    [InlineData(9, 5)] // outside the row: brought into it and written back
    [InlineData(-3, 0)]
    public void A_row_on_its_own_shows_the_stored_position_and_stores_it_back(int? stored, int shown)
    {
        using var bench = stored is int s ? new ComponentBench(("TimerSwitch", s)) : new ComponentBench();
        TimerSliderSwitch row = Row(bench, 6);
        bench.Runtime.Step();

        Assert.Equal([shown], SelectedPositions(row));
        Assert.Equal(shown, Settings.TimerSwitch.Read(bench.Runtime));
        Assert.Equal(stored is null, bench.Stored("TimerSwitch") is null);
        Assert.Empty(bench.Errors);
    }

    // The menu's notches cannot be pressed (they sit inside the seconds buttons); a row's own buttons can.
    [Fact]
    public void A_press_on_a_button_of_the_row_selects_its_position()
    {
        using var bench = new ComponentBench();
        TimerSliderSwitch row = Row(bench, 6);
        bench.Runtime.Step();

        row.timerButtons[3].Press();

        Assert.Equal([3], SelectedPositions(row));
        Assert.Equal(3, bench.Stored("TimerSwitch"));
    }

    [Fact]
    public void A_row_without_buttons_starts_quietly_and_stores_nothing()
    {
        using var bench = new ComponentBench(("TimerSwitch", 2));
        TimerSliderSwitch row = Row(bench, 0);
        bench.Runtime.Step();

        Assert.Equal(-1, row.Position);
        Assert.Equal(2, bench.Stored("TimerSwitch"));
        Assert.Empty(bench.Errors);
    }
}
