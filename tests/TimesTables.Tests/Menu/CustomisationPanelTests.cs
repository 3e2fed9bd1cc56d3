using Platform;

namespace GameTests.Menu;

public sealed class CustomisationPanelTests
{
    private static int Highlighted(GameCustomisation panel) =>
        panel.SecondsButton.FindIndex(b => b.Node.GetComponent<Image>()!.Color == panel.EnabledColour);

    [Fact]
    public void A_fresh_install_shows_the_defaults_and_stores_the_first_run_defaults()
    {
        using var menu = new MenuHarness();
        GameCustomisation panel = menu.BuildPanel();
        menu.Runtime.Step();

        Assert.Equal(0, panel.questionSlider!.Value);
        Assert.Equal("25", panel.qSliderNum!.Text);
        Assert.Equal(0, Highlighted(panel));
        Assert.Equal(1, panel.SecondsButton.Count(b => b.Node.GetComponent<Image>()!.Color == panel.EnabledColour));
        Assert.True(panel.PracticeToggle!.IsOn);
        Assert.Equal(25, menu.Stored("NumberOfQuestions"));
        Assert.Equal(0, menu.Stored("SecondsPerQuestion"));
        Assert.Equal(1, menu.Stored("PlayerUsingCustomSettings"));
        Assert.Null(menu.Stored("PracticeQuestionEnabled"));
        Assert.Empty(menu.Errors);
    }

    [Fact]
    public void The_first_run_defaults_are_not_written_over_stored_choices()
    {
        using var menu = new MenuHarness(("PlayerUsingCustomSettings", 1), ("NumberOfQuestions", 40), ("SecondsPerQuestion", 12));
        GameCustomisation panel = menu.BuildPanel();
        menu.Runtime.Step();

        Assert.Equal(40, menu.Stored("NumberOfQuestions"));
        Assert.Equal(12, menu.Stored("SecondsPerQuestion"));
        Assert.Equal(3, panel.questionSlider!.Value);
        Assert.Equal(4, Highlighted(panel));
    }

    [Theory]
    [InlineData(0f, 25)]
    [InlineData(1f, 30)]
    [InlineData(3f, 40)]
    [InlineData(5f, 50)]
    [InlineData(4.5f, 45)] // a half goes to the even neighbour
    [InlineData(3.5f, 45)]
    [InlineData(2.5f, 35)]
    [InlineData(0.4f, 25)]
    public void A_slider_move_stores_the_count_it_stands_for_and_shows_it(float value, int count)
    {
        using var menu = new MenuHarness(("NumberOfQuestions", 35), ("PlayerUsingCustomSettings", 1));
        GameCustomisation panel = menu.BuildPanel(wholeNumbers: false);
        menu.Runtime.Step();
        menu.Store.SetInt("PlayerUsingCustomSettings", 0);

        panel.questionSlider!.Value = value;

        Assert.Equal(count, menu.Stored("NumberOfQuestions"));
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.qSliderNum!.Text);
        Assert.Equal(1, menu.Stored("PlayerUsingCustomSettings"));
    }

    [Theory]
    [InlineData(27, 0, "27")]
    [InlineData(25, 0, "25")]
    [InlineData(35, 2, "35")]
    [InlineData(50, 5, "50")]
    [InlineData(55, 0, "55")]
    [InlineData(-3, 0, "25")] // a damaged store: the text shows what the quiz will ask
    [InlineData(5000, 0, "100")]
    public void A_stored_count_places_the_slider_and_the_text_shows_the_number_the_quiz_asks(int stored, int position, string text)
    {
        using var menu = new MenuHarness(("NumberOfQuestions", stored), ("PlayerUsingCustomSettings", 1));
        GameCustomisation panel = menu.BuildPanel();
        menu.Runtime.Step();

        Assert.Equal(position, panel.questionSlider!.Value);
        Assert.Equal(text, panel.qSliderNum!.Text);
        Assert.Equal(stored, menu.Stored("NumberOfQuestions"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 1)]
    [InlineData(8, 2)]
    [InlineData(10, 3)]
    [InlineData(14, 5)]
    [InlineData(7, 0)]
    [InlineData(13, 0)]
    [InlineData(-6, 0)]
    public void A_stored_seconds_value_highlights_its_button_or_the_first(int stored, int button)
    {
        using var menu = new MenuHarness(("SecondsPerQuestion", stored), ("PlayerUsingCustomSettings", 1));
        GameCustomisation panel = menu.BuildPanel();
        menu.Runtime.Step();

        Assert.Equal(button, Highlighted(panel));
        Assert.Equal(stored, menu.Stored("SecondsPerQuestion"));
    }

    [Fact]
    public void A_seconds_button_stores_its_value_and_takes_the_highlight()
    {
        using var menu = new MenuHarness();
        GameCustomisation panel = menu.BuildPanel();
        menu.Runtime.Step();
        menu.Store.SetInt("PlayerUsingCustomSettings", 0);

        panel.SecondsButton[3].Press();

        Assert.Equal(10, menu.Stored("SecondsPerQuestion"));
        Assert.Equal(3, Highlighted(panel));
        Assert.Equal(1, menu.Stored("PlayerUsingCustomSettings"));
    }

    [Fact]
    public void Switching_the_practice_question_off_stores_it_and_marks_the_settings_as_chosen()
    {
        using var menu = new MenuHarness(("PlayerUsingCustomSettings", 1));
        GameCustomisation panel = menu.BuildPanel();
        menu.Runtime.Step();
        menu.Store.SetInt("PlayerUsingCustomSettings", 0);

        panel.PracticeToggle!.IsOn = false;
        Assert.Equal(0, menu.Stored("PracticeQuestionEnabled"));
        Assert.Equal(1, menu.Stored("PlayerUsingCustomSettings"));

        panel.PracticeToggle.IsOn = true;
        Assert.Equal(1, menu.Stored("PracticeQuestionEnabled"));
    }

    [Fact]
    public void A_stored_practice_value_other_than_one_shows_the_switch_off_without_storing_anything()
    {
        using var menu = new MenuHarness(("PracticeQuestionEnabled", 2), ("PlayerUsingCustomSettings", 1));
        GameCustomisation panel = menu.BuildPanel();
        menu.Runtime.Step();

        Assert.False(panel.PracticeToggle!.IsOn);
        Assert.Equal(2, menu.Stored("PracticeQuestionEnabled"));
    }

    [Fact]
    public void The_reset_restores_count_and_seconds_and_leaves_practice_and_tables_alone()
    {
        using var menu = new MenuHarness(
            ("PlayerUsingCustomSettings", 1), ("NumberOfQuestions", 45), ("SecondsPerQuestion", 8), ("PracticeQuestionEnabled", 0), ("sevenTimesTable", 1));
        GameCustomisation panel = menu.BuildPanel();
        menu.Runtime.Step();

        panel.SetAllValuesToDefault();

        Assert.Equal(25, menu.Stored("NumberOfQuestions"));
        Assert.Equal(0, menu.Stored("SecondsPerQuestion"));
        Assert.Equal(0, menu.Stored("PracticeQuestionEnabled"));
        Assert.Equal(1, menu.Stored("sevenTimesTable"));
        Assert.Equal(0, panel.questionSlider!.Value);
        Assert.Equal("25", panel.qSliderNum!.Text);
        Assert.Equal(0, Highlighted(panel));
        Assert.False(panel.PracticeToggle!.IsOn);
    }

    [Fact]
    public void A_table_switch_created_before_the_panel_starts_writes_the_first_run_defaults()
    {
        using var menu = new MenuHarness();
        GameCustomisation panel = menu.BuildPanel();
        menu.BuildTables(panel, TimesTables.twoTimesTable);

        // No frame yet: the panel has not started, the switches are only created.
        Assert.Equal(25, menu.Stored("NumberOfQuestions"));
        Assert.Equal(0, menu.Stored("SecondsPerQuestion"));
        Assert.Equal(1, menu.Stored("PlayerUsingCustomSettings"));
    }
}
