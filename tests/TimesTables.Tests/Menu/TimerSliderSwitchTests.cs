using Platform;

namespace GameTests.Menu;

public sealed class TimerSliderSwitchTests
{
    private static readonly Color Selected = new(0.1725f, 0.3294f, 0.5725f, 1f);
    private static readonly Color Unselected = new(0.375f, 0.45f, 0.6f, 1f);

    private static int[] SelectedPositions(TimerSliderSwitch row)
    {
        Assert.All(row.timerButtons, b => Assert.Contains(b.Node.GetComponent<Image>()!.Color, new[] { Selected, Unselected }));
        return Enumerable.Range(0, row.timerButtons.Length).Where(i => row.timerButtons[i].Node.GetComponent<Image>()!.Color == Selected).ToArray();
    }

    [Theory]
    [InlineData(null, 1)] // a fresh install
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    [InlineData(9, 5)] // outside the row: brought into it and written back
    [InlineData(-3, 0)]
    public void The_row_shows_the_stored_position_and_stores_it_back(int? stored, int shown)
    {
        using var menu = stored is int s ? new MenuHarness(("TimerSwitch", s)) : new MenuHarness();
        TimerSliderSwitch row = menu.BuildRow(6);
        menu.Runtime.Step();

        Assert.Equal(new[] { shown }, SelectedPositions(row));
        Assert.Equal(shown, menu.Stored("TimerSwitch"));
        Assert.Empty(menu.Errors);
    }

    [Fact]
    public void A_press_on_a_button_of_the_row_selects_its_position()
    {
        using var menu = new MenuHarness();
        TimerSliderSwitch row = menu.BuildRow(6);
        menu.Runtime.Step();

        row.timerButtons[3].Press();

        Assert.Equal(new[] { 3 }, SelectedPositions(row));
        Assert.Equal(3, menu.Stored("TimerSwitch"));
    }

    [Fact]
    public void A_row_without_buttons_starts_quietly_and_stores_nothing()
    {
        using var menu = new MenuHarness(("TimerSwitch", 2));
        TimerSliderSwitch row = menu.BuildRow(0);
        menu.Runtime.Step();

        Assert.Equal(-1, row.Position);
        Assert.Equal(2, menu.Stored("TimerSwitch"));
        Assert.Empty(menu.Errors);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(10, 3)]
    [InlineData(7, 0)]
    public void The_menus_track_moves_the_row_to_the_chosen_seconds(int? seconds, int position)
    {
        using var menu = seconds is int s ? new MenuHarness(("SecondsPerQuestion", s)) : new MenuHarness();
        TimerSliderSwitch row = menu.BuildRow(6);
        menu.Runtime.CreateNode("Track").AddComponent(new MenuTimerTrack { row = row });
        menu.Runtime.Step();

        Assert.Equal(new[] { position }, SelectedPositions(row));
        Assert.Equal(position, menu.Stored("TimerSwitch"));
    }
}
