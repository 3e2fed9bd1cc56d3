using GameKit;
using Platform;
using TimesTablesApp.Screens;
using static GameTests.Menu.MenuControls;

namespace GameTests.Menu;

/// <summary>The declarations of the settings: what they read, whom they tell, and that they agree with the tests' own table.</summary>
public sealed class SettingDeclarationTests
{
    // The game's values and the tests' independent table (which the monkey checks the file against) must not drift apart.
    [Fact]
    public void Every_declared_setting_writes_exactly_the_values_the_tests_allow_for_its_key()
    {
        Assert.Equal(StoredSettings.Allowed.Keys.Order(StringComparer.Ordinal), Settings.Keys.Order(StringComparer.Ordinal));
        Assert.All(Settings.All, s => Assert.Equal(StoredSettings.Allowed[s.Key].Order(), s.Values.Order()));
    }

    [Fact]
    public void A_write_is_in_the_store_when_the_listeners_hear_it_and_only_its_own_runtime_hears_it()
    {
        using var bench = new ComponentBench();
        using var other = new Runtime(new RuntimeOptions { Clock = new FixedStepClock(HeadlessGame.FrameSeconds), Preferences = bench.Store });
        var heard = new List<(int Value, int? Stored)>();
        var otherHeard = new List<int>();
        Settings.SecondsPerQuestion.Changed(bench.Runtime).Add(v => heard.Add((v, bench.Stored("SecondsPerQuestion"))));
        Settings.SecondsPerQuestion.Changed(other).Add(otherHeard.Add);

        Settings.SecondsPerQuestion.Write(bench.Runtime, 12);
        bench.Store.SetInt("SecondsPerQuestion", 6);

        Assert.Equal([(12, 12)], heard);
        Assert.Empty(otherHeard);
        Assert.Equal(6, Settings.SecondsPerQuestion.Read(other));
    }

    // Absent keys read the declared default unless the reader names its own; a value no control writes is read as it is.
    [Theory]
    [InlineData(null, 25, 40, 0)]
    [InlineData(33, 33, 33, 0)]
    [InlineData(45, 45, 45, 4)]
    [InlineData(0, 0, 0, 0)]
    public void A_count_reads_as_stored_and_places_the_slider_at_the_first_position_when_no_control_writes_it(int? stored, int read, int readOrForty, int place)
    {
        using var bench = stored is int s ? new ComponentBench(("NumberOfQuestions", s)) : new ComponentBench();

        Assert.Equal(read, Settings.NumberOfQuestions.Read(bench.Runtime));
        Assert.Equal(readOrForty, Settings.NumberOfQuestions.Read(bench.Runtime, orIfAbsent: 40));
        Assert.Equal(place, Settings.NumberOfQuestions.PlaceOf(read));
        Assert.Equal(stored is null, bench.Stored("NumberOfQuestions") is null);
    }

    // "Muted" holds sound on, and any non-zero value is on; the other switches are on only at 1.
    [Theory]
    [InlineData("Muted", null, false)]
    [InlineData("Muted", 2, true)]
    [InlineData("Muted", -1, true)]
    [InlineData("PracticeQuestionEnabled", null, true)]
    [InlineData("PracticeQuestionEnabled", 2, false)]
    [InlineData("PractiseWeakFacts", null, false)]
    [InlineData("fiveTimesTable", null, true)]
    [InlineData("sixTimesTable", null, false)]
    [InlineData("sixTimesTable", 1, true)]
    public void A_switch_reads_on_as_its_setting_says(string key, int? stored, bool on)
    {
        using var bench = stored is int s ? new ComponentBench((key, s)) : new ComponentBench();
        OnOffSetting setting = Settings.All.OfType<OnOffSetting>().Single(x => x.Key == key);

        Assert.Equal(on, setting.IsOn(bench.Runtime));
        if (stored is null)
        {
            Assert.True(setting.IsOn(bench.Runtime, orIfAbsent: true));
            Assert.False(setting.IsOn(bench.Runtime, orIfAbsent: false));
        }
    }

    // The highlight follows the value written, not the order of the button's handlers: a binding added after the
    // panel started (as a rebuilt or reordered screen might) lights the button pressed, not the one before.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_seconds_button_lights_when_pressed_whether_bound_before_or_after_the_panel_starts(bool bindFirst)
    {
        using var bench = new ComponentBench(("PlayerUsingCustomSettings", 1), ("SecondsPerQuestion", 6));
        Node card = bench.Runtime.CreateNode("Card");
        var buttons = SecondsChoices.Select(s =>
        {
            Node b = card.CreateChild($"Seconds{s}");
            b.AddComponent(new Image(Color.White));
            return (Seconds: s, Button: b.AddComponent(new Button()));
        }).ToArray();
        var panel = new GameCustomisation { EnabledColour = Palette.ChosenSeconds, DisabledColour = Palette.Secondary };
        panel.SecondsButton.AddRange(buttons.Select(b => b.Button));
        void Bind()
        {
            foreach ((int seconds, Button button) in buttons)
            {
                button.Clicked.Add(() => panel.SetNumberOfSecondsPerQuestion(seconds));
            }
        }

        if (bindFirst)
        {
            Bind();
        }

        card.AddComponent(panel);
        bench.Runtime.Step();
        if (!bindFirst)
        {
            Bind();
        }

        string Lit() => string.Join(",", buttons.Where(b => b.Button.Node.GetComponent<Image>()!.Color == Palette.ChosenSeconds).Select(b => b.Seconds));
        Assert.Equal("6", Lit());

        buttons[4].Button.Press();

        Assert.Equal("12", Lit());
        Assert.Equal(12, bench.Stored("SecondsPerQuestion"));
        Assert.Empty(bench.Errors);
    }

    // The row and the component that moves it may be added in either order: neither relies on starting first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_seconds_row_marks_the_seconds_chosen_whichever_of_its_components_is_added_first(bool trackFirst)
    {
        using var bench = new ComponentBench(("SecondsPerQuestion", 10), ("TimerSwitch", 4));
        Node node = bench.Runtime.CreateNode("Panel");
        var row = new TimerSliderSwitch
        {
            timerButtons = SecondsChoices.Select(s =>
            {
                Node b = node.CreateChild($"Notch{s}");
                b.AddComponent(new Image(Color.White));
                return b.AddComponent(new Button());
            }).ToArray(),
        };
        var track = new MenuTimerTrack { row = row };
        if (trackFirst)
        {
            node.AddComponent(track);
            node.AddComponent(row);
        }
        else
        {
            node.AddComponent(row);
            node.AddComponent(track);
        }

        bench.Runtime.Step();
        Assert.Equal(3, row.Position);
        Assert.Equal(3, bench.Stored("TimerSwitch"));

        Settings.SecondsPerQuestion.Write(bench.Runtime, 14);
        Assert.Equal(5, row.Position);
        Assert.Equal(5, bench.Stored("TimerSwitch"));

        // A stored length no button offers marks the first button.
        Settings.SecondsPerQuestion.Write(bench.Runtime, 7);
        Assert.Equal(0, row.Position);
        Assert.Equal(0, bench.Stored("TimerSwitch"));
        Assert.Empty(bench.Errors);
    }
}
