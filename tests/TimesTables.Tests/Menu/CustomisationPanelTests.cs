/*
 * Drives the menu's customisation panel without a window and checks that its controls, the menu's
 * summary line and the stored integers agree. Most tests start the Menu scene over preset
 * settings, open the panel through the MenuControls helpers, act on one control and read labels,
 * tints and stored values back. The mark named by Flag is seeded as 1 where stored values must
 * outlive the menu's start, and set to 0 before a choice that has to write it again. Some tests
 * then start a second game on the same store to see the choice kept. One test runs
 * GameCustomisation alone on a ComponentBench.
 */
using System.Globalization;
using GameKit;
using Platform;

namespace GameTests.Menu;

/// <summary>The customisation panel of the real menu: question count, seconds per question, practice question, reset.</summary>
public sealed class CustomisationPanelTests
{
    private const string Flag = "PlayerUsingCustomSettings";

    [Fact]
    public void A_fresh_install_shows_the_defaults_and_stores_nothing_until_a_choice()
    {
        using var game = HeadlessGame.Start("Menu");
        game.OpenPanel();

        // The slider holds a position from 0 to 5, not a count; the count is 25 + 5 × position, so
        // 0 stands for 25.
        Assert.Equal(0, game.SliderValue());
        Assert.Equal("25", game.Text(MenuControls.Count));
        Assert.Equal([0], game.HighlightedSeconds());
        Assert.Equal([0], game.NotchedSeconds());
        Assert.True(game.PracticeShownOn());
        Assert.Equal("25 questions, no timer, practice question on", game.Text(MenuControls.Summary));
        // Stored gives null only for an absent key, so this fails even if a default was written
        // with its own default value.
        Assert.All(Settings.Keys, key => Assert.Null(game.Stored(key)));
        Assert.Empty(game.Errors);
    }

    // Without the mark the store is a first run whatever else it holds (an older version's file): the panel's start
    // writes the defaults over the old count and seconds, and its controls follow the writes.
    [Theory]
    [InlineData(1, 40, 12, 3, "40 questions, 12 s per question, practice question on")]
    [InlineData(null, 25, 0, 0, "25 questions, no timer, practice question on")]
    public void The_first_run_defaults_are_written_only_without_the_mark_of_chosen_settings(int? flag, int count, int seconds, int position, string summary)
    {
        // Both values differ from the defaults of 25 and 0, so kept values cannot be mistaken for
        // rewritten ones.
        var stored = new List<(string, int)> { ("NumberOfQuestions", 40), ("SecondsPerQuestion", 12) };
        if (flag is int f)
        {
            // A null flag leaves the key out of the store altogether, which is not the same as
            // storing 0.
            stored.Add((Flag, f));
        }

        using var game = HeadlessGame.Start("Menu", settings: stored.ToArray());
        game.OpenPanel();

        Assert.Equal(count, game.Stored("NumberOfQuestions"));
        Assert.Equal(seconds, game.Stored("SecondsPerQuestion"));
        // The mark ends as 1 either way: kept from the seed in the first case, written by the
        // start in the second.
        Assert.Equal(1, game.Stored(Flag));
        Assert.Equal(position, game.SliderValue());
        Assert.Equal(count.ToString(CultureInfo.InvariantCulture), game.Text(MenuControls.Count));
        Assert.Equal([seconds], game.HighlightedSeconds());
        Assert.Equal(summary, game.Text(MenuControls.Summary));
    }

    // The menu brings an older count back as it is built, before a quiz can take it, whether the panel is opened or not.
    [Fact]
    public void An_older_count_without_the_mark_is_brought_back_as_the_menu_is_built_with_the_panel_closed()
    {
        using var game = HeadlessGame.Start("Menu", settings: [("NumberOfQuestions", 40), ("SecondsPerQuestion", 12)]);

        Assert.False(game.IsShown(MenuControls.Panel));
        Assert.Equal(25, game.Stored("NumberOfQuestions"));
        Assert.Equal(0, game.Stored("SecondsPerQuestion"));
        Assert.Equal(1, game.Stored(Flag));
    }

    /// <summary>
    /// Each value is a place along the track; the slider rounds it to a position and the count
    /// follows. For example 2.6 goes to 3, and 25 + 5 × 3 stores 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 25)]
    [InlineData(1f, 30)]
    [InlineData(3f, 40)]
    [InlineData(5f, 50)]
    [InlineData(4f, 45)]
    [InlineData(1.4f, 30)] // between two marks: the handle goes to the nearer one
    [InlineData(2.6f, 40)]
    public void A_press_on_the_slider_stores_the_count_it_stands_for_shows_it_and_keeps_it_for_next_time(float value, int count)
    {
        // The start count of 35 is expected by no case, so a press that did nothing would fail
        // every one of them.
        using var game = HeadlessGame.Start("Menu", settings: [("NumberOfQuestions", 35), (Flag, 1)]);
        game.OpenPanel();
        // The seeded 1 would satisfy the check of the mark below by itself; after this only the
        // press can have written it.
        game.Store.SetInt(Flag, 0);

        // SliderPixel leaves half the track's height free at each end, where the handle cannot go.
        // On a track 300 wide and 20 high, value 1 lies at 10 + 1/5 × 280 = 66 from the left edge.
        game.ClickAt(game.SliderPixel(value));

        string text = count.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(count, game.Stored("NumberOfQuestions"));
        Assert.Equal(text, game.Text(MenuControls.Count));
        Assert.Equal($"{text} questions, no timer, practice question on", game.Text(MenuControls.Summary));
        Assert.Equal(1, game.Stored(Flag));

        using HeadlessGame later = game.Restart();
        later.OpenPanel();
        // The position is worked back from the stored count, so a press at 1.4 comes back as 1,
        // not as 1.4.
        Assert.Equal(MathF.Round(value), later.SliderValue());
        Assert.Equal(text, later.Text(MenuControls.Count));
    }

    [Fact]
    public void Dragging_the_slider_handle_follows_the_pointer_and_keeps_where_it_is_let_go()
    {
        using var game = HeadlessGame.Start("Menu");
        game.OpenPanel();

        game.PointerDown(game.SliderPixel(0));
        game.DragTo(game.SliderPixel(5));
        // Read while the pointer is still down: the text has to follow the drag, not wait for the
        // release.
        Assert.Equal("50", game.Text(MenuControls.Count));
        // Coming back from the far end shows that the last place counts and not the furthest; 3.2
        // settles on 3, which is 40 questions.
        game.DragTo(game.SliderPixel(3.2f));
        game.PointerUp();

        Assert.Equal(3, game.SliderValue());
        Assert.Equal("40", game.Text(MenuControls.Count));
        Assert.Equal(40, game.Stored("NumberOfQuestions"));
    }

    // The real slider moves in whole steps; a slider that does not still stores whole counts, halves going
    // to the even neighbour.
    [Theory]
    [InlineData(4.5f, 45)]
    [InlineData(3.5f, 45)]
    [InlineData(2.5f, 35)]
    [InlineData(0.4f, 25)]
    public void A_slider_that_is_not_whole_numbered_stores_the_count_of_the_nearest_mark(float value, int count)
    {
        // The 2.5 case ends on the same 35 it starts with, so there the stored count proves
        // nothing and the mark shows that a write took place.
        using var bench = new ComponentBench(("NumberOfQuestions", 35), (Flag, 1));
        Node panel = bench.Runtime.CreateNode("Panel");
        var customisation = panel.AddComponent(new GameCustomisation
        {
            questionSlider = panel.CreateChild("Slider").AddComponent(new Slider { Min = 0, Max = 5 }),
            qSliderNum = panel.CreateChild("Count").AddComponent(new Label()),
        });
        // The step comes before the mark is cleared and the slider moved, so nothing the component
        // does on starting can pass for an answer to the new value.
        bench.Runtime.Step();
        bench.Store.SetInt(Flag, 0);

        // Halves go to the even position: 4.5 and 3.5 both become 4 and store 45, while 2.5
        // becomes 2 and stores 35.
        customisation.questionSlider!.Value = value;

        Assert.Equal(count, bench.Stored("NumberOfQuestions"));
        Assert.Equal(count.ToString(CultureInfo.InvariantCulture), customisation.qSliderNum!.Text);
        Assert.Equal(1, bench.Stored(Flag));
    }

    /// <summary>
    /// The slider has marks only for 25 to 50 in fives, so 27 and 55 leave it at 0 while the text
    /// still shows them. The text is held between 25 and 100, which turns -3 into 25 and 5000 into
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(27, 0, "27")]
    [InlineData(25, 0, "25")]
    [InlineData(35, 2, "35")]
    [InlineData(50, 5, "50")]
    [InlineData(55, 0, "55")]
    [InlineData(-3, 0, "25")] // a damaged store: the texts show what the quiz will ask
    [InlineData(5000, 0, "100")]
    public void A_stored_count_places_the_slider_and_the_texts_show_the_number_the_quiz_asks(int stored, int position, string text)
    {
        using var game = HeadlessGame.Start("Menu", settings: [("NumberOfQuestions", stored), (Flag, 1)]);
        game.OpenPanel();

        Assert.Equal(position, game.SliderValue());
        Assert.Equal(text, game.Text(MenuControls.Count));
        Assert.StartsWith($"{text} questions,", game.Text(MenuControls.Summary), StringComparison.Ordinal);
        // The limits apply to what is shown; opening the panel leaves even an out-of-range number
        // in the store as it was.
        Assert.Equal(stored, game.Stored("NumberOfQuestions"));
    }

    /// <summary>
    /// A value that belongs to no button, such as 7, 13 or -6, falls back to the highlight on the
    /// button for no timer.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    [InlineData(8, 8)]
    [InlineData(10, 10)]
    [InlineData(14, 14)]
    [InlineData(7, 0)]
    [InlineData(13, 0)]
    [InlineData(-6, 0)]
    public void A_stored_seconds_value_highlights_its_button_or_the_first(int stored, int highlighted)
    {
        using var game = HeadlessGame.Start("Menu", settings: [("SecondsPerQuestion", stored), (Flag, 1)]);
        game.OpenPanel();

        Assert.Equal([highlighted], game.HighlightedSeconds());
        // The fallback is only a matter of display: a stored 7 stays 7 until a button is pressed.
        Assert.Equal(stored, game.Stored("SecondsPerQuestion"));
    }

    [Theory]
    [InlineData("No timer", 0, "no timer")]
    [InlineData("6 s", 6, "6 s per question")]
    [InlineData("8 s", 8, "8 s per question")]
    [InlineData("10 s", 10, "10 s per question")]
    [InlineData("12 s", 12, "12 s per question")]
    [InlineData("14 s", 14, "14 s per question")]
    public void A_seconds_button_stores_its_value_takes_the_highlight_and_the_notch_and_keeps_them_for_next_time(string caption, int seconds, string timer)
    {
        // Starts on 14, or on 0 when 14 is the button under test, so the click has to change both
        // the stored value and the highlight.
        using var game = HeadlessGame.Start("Menu", settings: [("SecondsPerQuestion", seconds == 14 ? 0 : 14), (Flag, 1)]);
        game.OpenPanel();
        game.Store.SetInt(Flag, 0);

        game.Click(caption);

        Assert.Equal(seconds, game.Stored("SecondsPerQuestion"));
        Assert.Equal(1, game.Stored(Flag));
        // The helper returns every highlighted button, so a single entry also proves that the
        // earlier one lost its highlight.
        Assert.Equal([seconds], game.HighlightedSeconds());
        Assert.Equal([seconds], game.NotchedSeconds());
        Assert.Equal($"25 questions, {timer}, practice question on", game.Text(MenuControls.Summary));

        using HeadlessGame later = game.Restart();
        later.OpenPanel();
        Assert.Equal([seconds], later.HighlightedSeconds());
        Assert.Equal([seconds], later.NotchedSeconds());
    }

    [Fact]
    public void Switching_the_practice_question_off_stores_it_marks_the_settings_as_chosen_and_is_kept_for_next_time()
    {
        using var game = HeadlessGame.Start("Menu", settings: [(Flag, 1)]);
        game.OpenPanel();
        game.Store.SetInt(Flag, 0);

        // No practice value is stored here, so the switch starts on by default and this click
        // turns it off.
        game.Click("Practice question first");
        Assert.False(game.PracticeShownOn());
        Assert.Equal(0, game.Stored("PracticeQuestionEnabled"));
        Assert.Equal(1, game.Stored(Flag));
        Assert.Equal("25 questions, no timer, practice question off", game.Text(MenuControls.Summary));

        // The second game reads the same store and is closed before the first one is used again.
        using (HeadlessGame later = game.Restart())
        {
            later.OpenPanel();
            Assert.False(later.PracticeShownOn());
        }

        game.Click("Practice question first");
        Assert.True(game.PracticeShownOn());
        // Switching back on stores an explicit 1; the key is not removed to fall back on the
        // default.
        Assert.Equal(1, game.Stored("PracticeQuestionEnabled"));
    }

    [Fact]
    public void A_stored_practice_value_other_than_one_shows_the_switch_off_without_storing_anything()
    {
        using var game = HeadlessGame.Start("Menu", settings: [("PracticeQuestionEnabled", 2), (Flag, 1)]);
        game.OpenPanel();

        Assert.False(game.PracticeShownOn());
        Assert.EndsWith("practice question off", game.Text(MenuControls.Summary), StringComparison.Ordinal);
        // Only 1 counts as on, and the 2 is not tidied to 0 just by being shown.
        Assert.Equal(2, game.Stored("PracticeQuestionEnabled"));
    }

    [Fact]
    public void The_reset_restores_count_and_seconds_and_leaves_practice_and_tables_alone()
    {
        // Every seeded value differs from its default, so a reset that reached too far would show
        // in the practice question or the seven times table.
        using var game = HeadlessGame.Start(
            "Menu",
            settings: [(Flag, 1), ("NumberOfQuestions", 45), ("SecondsPerQuestion", 8), ("PracticeQuestionEnabled", 0), ("sevenTimesTable", 1)]);
        game.OpenPanel();
        // Checked before the reset, so that the notch is seen to move from 8 to 0.
        Assert.Equal([8], game.NotchedSeconds());

        game.Click("Reset");

        Assert.Equal(25, game.Stored("NumberOfQuestions"));
        Assert.Equal(0, game.Stored("SecondsPerQuestion"));
        Assert.Equal(0, game.Stored("PracticeQuestionEnabled"));
        Assert.Equal(1, game.Stored("sevenTimesTable"));
        Assert.Equal(0, game.SliderValue());
        Assert.Equal("25", game.Text(MenuControls.Count));
        Assert.Equal([0], game.HighlightedSeconds());
        Assert.Equal([0], game.NotchedSeconds());
        Assert.False(game.PracticeShownOn());
        Assert.Equal("25 questions, no timer, practice question off", game.Text(MenuControls.Summary));

        // The table switches belong to the menu behind the panel, so it is closed before they are
        // read.
        game.Click("Done");
        Assert.Contains(TimesTables.sevenTimesTable, game.TablesShownOn());
    }

    [Fact]
    public void The_mark_under_each_seconds_button_is_longer_for_more_seconds_and_dotted_for_no_timer()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        game.Click("MenuCanvas/Board/SettingsBar/CustomisationButton");
        game.RealSeconds(0.6);
        // The button for no timer is left out because its mark is a picture and its width says
        // nothing about seconds.
        float[] widths = MenuControls.SecondsChoices.Where(s => s > 0).Select(s => game.PixelRect(MenuControls.SecondsButton(s) + "/Notch").Width).ToArray();
        // Pairs each width with the next, so three widths a, b, c are checked as a < b and b < c;
        // equal widths fail. This relies on SecondsChoices running from few seconds to many.
        Assert.True(widths.Zip(widths.Skip(1)).All(p => p.Second > p.First), "bar widths " + string.Join(", ", widths));
        Assert.Equal("dots", game.Get<Image>(MenuControls.SecondsButton(0) + "/Notch").Picture?.Name);
        Assert.All(MenuControls.SecondsChoices.Where(s => s > 0), s => Assert.Null(game.Get<Image>(MenuControls.SecondsButton(s) + "/Notch").Picture));
    }
}
