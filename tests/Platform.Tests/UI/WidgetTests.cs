/*
 * Drives buttons, switches, sliders and text fields through whole frames of scripted pointer and
 * key input, and checks both what they report and how they look. Each test places its controls on
 * the harness canvas, runs frames, and reads back a list that the controls' events append to, so
 * the order and number of notifications are checked as well as the final state. Press and Click on
 * the harness first wait until a control that has just appeared is no longer fresh; the tests
 * about that moment call PressNow, which does not wait.
 */
using Platform;

namespace Platform.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The button is 200 by 100 and centred on the point, so one at x = 500 spans 400 to 600. Each
    /// click appends the button's name, which lets several buttons share one list and show which of
    /// them was worked.
    /// </summary>
    private static Button MakeButton(WidgetHarness h, string name, float x, float y, List<string> clicks)
    {
        Node node = h.Place(name, x, y, 200, 100);
        node.AddComponent(new Image(Color.White));
        var button = node.AddComponent(new Button());
        button.Clicked.Add(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void A_click_reaches_the_topmost_usable_button_and_only_when_released_over_it()
    {
        using var h = new WidgetHarness();
        var clicks = new List<string>();
        // "below" spans 400 to 600 and "above" 450 to 650, so x = 540 hits both, 640 only "above"
        // and 420 only "below".
        MakeButton(h, "below", 500, 500, clicks);
        Button above = MakeButton(h, "above", 550, 500, clicks);
        h.Frame();
        h.Click(540, 500); // both under the pointer: the later sibling is on top
        Assert.Equal(new[] { "above" }, clicks);

        h.Press(540, 500);
        h.Release(1500, 900); // released elsewhere: no click
        Assert.Single(clicks);

        above.Interactable = false;
        h.Click(640, 500); // only "above" is there, and it is unusable: nothing
        h.Click(420, 500);
        Assert.Equal(new[] { "above", "below" }, clicks);
    }

    [Fact]
    public void Hover_and_press_show_on_the_graphic_and_a_disabled_button_looks_disabled()
    {
        using var h = new WidgetHarness();
        var clicks = new List<string>();
        Button b = MakeButton(h, "b", 300, 300, clicks);
        var face = b.Node.GetComponent<Image>()!;
        h.Frame(f => f.Pointer = new System.Numerics.Vector2(300, 300));
        Assert.True(b.IsHovered);
        Assert.Equal(b.HoverTint, face.StateTint);
        // The tint is read between the press and the release, while the button is still down.
        h.Press(300, 300);
        Assert.Equal(b.PressedTint, face.StateTint);
        h.Release(300, 300);
        b.Interactable = false;
        // No frame runs after Interactable is cleared, so the tint has to change in the setter
        // itself and not at the next step.
        Assert.Equal(b.DisabledTint, face.StateTint);
    }

    [Fact]
    public void Tab_moves_the_focus_in_reading_order_and_return_works_the_focused_button()
    {
        using var h = new WidgetHarness();
        var clicks = new List<string>();
        Button first = MakeButton(h, "first", 300, 300, clicks);
        Button second = MakeButton(h, "second", 600, 300, clicks);
        h.Frame();
        h.Keys(Key.Tab);
        Assert.Same(first, h.Runtime.Ui.Focused);
        Assert.True(h.Runtime.Ui.FocusVisible);
        h.Keys(Key.Tab);
        Assert.Same(second, h.Runtime.Ui.Focused);
        h.Keys(Key.Return);
        Assert.Equal(new[] { "second" }, clicks);
        // Asked after the frame in which Return went down: a key that a control has used is no
        // longer reported to others.
        Assert.False(h.Runtime.Ui.KeyWentDown(Key.Return)); // taken by the button, not left for the game
    }

    [Fact]
    public void A_switch_group_keeps_at_most_one_on_and_the_one_on_stays_on()
    {
        using var h = new WidgetHarness();
        var group = h.Canvas.AddComponent(new ToggleGroup());
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Node node = h.Place($"t{i}", 300 + (i * 300), 500, 200, 100);
            node.AddComponent(new Image(Color.White));
            // A for loop has one variable for all its rounds, so a handler that captured i would
            // report 3 for every switch; the copy gives each its own number.
            int index = i;
            toggles[i] = node.AddComponent(new Toggle { Group = group, OnColor = Color.Black, OffColor = Color.White });
            toggles[i].ValueChanged.Add(on => changes.Add($"{index}:{on}"));
        }

        h.Frame();
        h.Click(300, 500);
        h.Click(600, 500);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        // The second click turns switch 0 off before it announces switch 1 as on, so a listener
        // does not hear of two being on at once.
        Assert.Equal(new[] { "0:True", "0:False", "1:True" }, changes);
        Assert.Equal(Color.Black, toggles[1].Node.GetComponent<Image>()!.Color);

        h.Click(600, 500); // clicking the one on leaves it on
        Assert.True(toggles[1].IsOn);

        // With this set, a click on the switch that is on may leave the whole group off.
        group.AllowSwitchOff = true;
        h.Click(600, 500);
        Assert.All(toggles, t => Assert.False(t.IsOn));
        toggles[2].SetIsOnWithoutNotify(true);
        // Only "1:False" is new: the click that left switch 1 on reported nothing, and neither did
        // the silent set of switch 2.
        Assert.Equal(new[] { "0:True", "0:False", "1:True", "1:False" }, changes);
    }

    [Fact]
    public void A_slider_follows_clicks_and_drags_on_its_track_and_keeps_whole_numbers()
    {
        using var h = new WidgetHarness();
        Node node = h.Place("slider", 960, 540, 1000, 80); // track from 460 to 1460, handle inset 40
        var slider = node.AddComponent(new Slider { Min = 0, Max = 5, WholeNumbers = true });
        var values = new List<float>();
        slider.ValueChanged.Add(values.Add);
        h.Frame();
        // The handle's centre travels from 500 to 1420, so this press maps to 0, the value already
        // held, and adds no entry.
        h.Press(500, 540);
        Assert.Equal(0, slider.Value);
        // (960 - 500) / 920 of 5 is 2.5, which becomes 3: a half rounds up here, not to the even
        // number.
        h.Drag(960, 540);
        h.Drag(1420, 540);
        h.Release(1420, 540);
        Assert.Equal(new float[] { 3, 5 }, values);
        h.Click(1200, 540); // (1200 - 500) / 920 of 5 is 3.8
        Assert.Equal(4, slider.Value);

        slider.SetValueWithoutNotify(1.4f);
        Assert.Equal(1, slider.Value);
        // The three entries are 3 and 5 from the drag and 4 from the click.
        Assert.Equal(3, values.Count); // set without notifying: no new entry
        // Values beyond the range are held to its end, here Max.
        slider.Value = 99;
        Assert.Equal(5, slider.Value);
    }

    /// <summary>
    /// The limit counts the characters that are kept, not those offered: "12a3" loses its letter
    /// and still fits in 3. A minus sign is accepted only at the front, a limit of 0 means no
    /// limit, and leading zeros stay because the text is not turned into a number.
    /// </summary>
    [Theory]
    [InlineData(TextFieldRule.Integer, 3, "12a3", "123")]
    [InlineData(TextFieldRule.Integer, 3, "1234", "123")]
    [InlineData(TextFieldRule.Integer, 3, "-5-", "-5")]
    [InlineData(TextFieldRule.Integer, 3, "5-", "5")]
    [InlineData(TextFieldRule.Integer, 0, "007", "007")]
    [InlineData(TextFieldRule.Standard, 4, "hello", "hell")]
    public void A_text_field_keeps_to_its_rule_and_limit(TextFieldRule rule, int limit, string typed, string expected)
    {
        using var h = new WidgetHarness();
        var field = h.Place("field", 960, 540, 400, 120).AddComponent(new TextField { Rule = rule, CharacterLimit = limit });
        // The rule applies to text set from code too; the field has no focus here.
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Typing_reaches_a_text_field_only_while_it_has_the_focus()
    {
        using var h = new WidgetHarness();
        Node node = h.Place("field", 960, 540, 400, 120);
        node.AddComponent(new Image(Color.White));
        var field = node.AddComponent(new TextField { Rule = TextFieldRule.Integer, CharacterLimit = 3 });
        h.Frame();
        h.Type("12");
        Assert.Equal(string.Empty, field.Text);

        h.Click(960, 540);
        Assert.True(field.HasFocus);
        // The x is dropped by the rule, leaving "12"; of the "34" that follows, the 3 fills the
        // limit and the 4 is refused.
        h.Type("1x2");
        h.Type("34");
        Assert.Equal("123", field.Text);
        h.Keys(Key.Backspace);
        Assert.Equal("12", field.Text);
        h.Keys(Key.Return);
        Assert.Equal("12", field.Text);
        Assert.True(h.Runtime.Ui.KeyWentDown(Key.Return)); // the field leaves Return to whoever submits
    }

    [Fact]
    public void The_placeholder_shows_in_its_own_colour_only_while_the_field_is_empty_and_unfocused()
    {
        using var h = new WidgetHarness();
        Node node = h.Place("field", 960, 540, 400, 120);
        node.AddComponent(new Image(Color.White));
        var ink = new Color(0, 0, 1);
        var text = node.CreateChild("Text").AddComponent(new Label { Color = ink });
        // The label has its own colour before the field takes it over. The field shows the
        // placeholder in a different one, so it must bring this colour back when real text
        // appears.
        var field = node.AddComponent(new TextField { Placeholder = "?", TextLabel = text });
        h.Frame();
        Assert.Equal(("?", field.PlaceholderColor), (text.Text, text.Color));
        h.Click(960, 540);
        h.Type("7");
        Assert.Equal(("7", ink), (text.Text, text.Color));
    }

    [Fact]
    public void The_second_click_of_a_double_click_does_not_work_the_control_that_the_first_brought_up()
    {
        using var h = new WidgetHarness();
        var clicks = new List<string>();
        Button opener = MakeButton(h, "opener", 500, 500, clicks);
        // Both buttons occupy the same spot, and the opener's handler swaps them, so the next
        // press there meets a control that was not visible when the first click began.
        Button shown = MakeButton(h, "shown", 500, 500, clicks);
        shown.Node.SetActive(false);
        opener.Clicked.Add(() =>
        {
            opener.Node.SetActive(false);
            shown.Node.SetActive(true);
        });
        h.Frame();
        h.Click(500, 500);
        Assert.Equal(new[] { "opener" }, clicks);

        // The second click of a double click lands on the control that the first one brought up.
        h.PressNow(500, 500);
        // The press before this was made with PressNow, since Press would have waited out the
        // fresh time and hidden the case under test.
        h.Release(500, 500);
        Assert.Equal(new[] { "opener" }, clicks);

        // Once the fresh time is over, the same press and release work the button.
        h.Runtime.StepSeconds(Selectable.FreshControlSeconds);
        h.PressNow(500, 500);
        h.Release(500, 500);
        Assert.Equal(new[] { "opener", "shown" }, clicks);
    }

    // A quick child: a key that has just appeared, or was tapped a moment ago, takes the next press at once.
    [Theory]
    [InlineData("appears with no press before it")]
    [InlineData("appears just after a press elsewhere")]
    [InlineData("appears under a resting pointer")]
    [InlineData("appears where the last tap was, a while ago")]
    [InlineData("is tapped twice in a row")]
    public void A_press_that_begins_after_a_control_appeared_works_it_in_that_frame(string how)
    {
        using var h = new WidgetHarness();
        var clicks = new List<string>();
        MakeButton(h, "elsewhere", 1500, 500, clicks);
        Button key = MakeButton(h, "key", 500, 500, clicks);
        key.Node.SetActive(false);
        // The key is still hidden during this second, so its own time on screen starts only when a
        // case below activates it.
        h.Runtime.StepSeconds(1);
        switch (how)
        {
            case "appears just after a press elsewhere":
                h.Click(1500, 500);
                // Drops the "elsewhere" click, so that the final list can hold only the key's.
                clicks.Clear();
                key.Node.SetActive(true);
                break;
            case "appears under a resting pointer":
                h.Frame(f => f.Pointer = new System.Numerics.Vector2(500, 500));
                key.Node.SetActive(true);
                h.Frame(f => f.Pointer = new System.Numerics.Vector2(500, 500));
                break;
            case "appears where the last tap was, a while ago":
                // The key is hidden, so this tap lands on nothing; only its place and time could
                // affect the later press.
                h.PressNow(500, 500);
                h.Release(500, 500);
                h.Runtime.StepSeconds(1);
                key.Node.SetActive(true);
                break;
            case "is tapped twice in a row":
                key.Node.SetActive(true);
                h.PressNow(500, 500);
                h.Release(500, 500);
                // The first tap's click is dropped, so the one checked at the end comes from the
                // second tap.
                clicks.Clear();
                break;
            default:
                key.Node.SetActive(true);
                break;
        }

        Assert.Empty(clicks);
        h.PressNow(500, 500);
        // Checked before the release, to show that the press is taken in its own frame and not
        // delayed.
        Assert.True(key.IsPressed, "the press did not reach the key");
        h.Release(500, 500);
        Assert.Equal(new[] { "key" }, clicks);
    }

    [Fact]
    public void A_press_that_began_before_a_control_appeared_does_not_work_it_on_release()
    {
        using var h = new WidgetHarness();
        var clicks = new List<string>();
        Button opener = MakeButton(h, "opener", 500, 500, clicks);
        Button shown = MakeButton(h, "shown", 500, 500, clicks);
        shown.Node.SetActive(false);
        h.Press(500, 500);
        opener.Node.SetActive(false);
        shown.Node.SetActive(true);
        // The swap happened between press and release. With a second gone by, the click is refused
        // because the press did not begin on this button, not because the release came quickly.
        h.Runtime.StepSeconds(1);
        h.Release(500, 500);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_reserved_key_passes_the_focused_control_by_while_its_condition_holds()
    {
        using var h = new WidgetHarness();
        var clicks = new List<string>();
        Button button = MakeButton(h, "button", 300, 300, clicks);
        bool reserved = true;
        // Kept in a variable because ReserveKey and ReleaseKey are both handed it; the same lambda
        // written twice would make two different delegates.
        Func<bool> condition = () => reserved;
        h.Runtime.Ui.ReserveKey(Key.Return, condition);
        h.Keys(Key.Tab);
        Assert.Same(button, h.Runtime.Ui.Focused);

        h.Keys(Key.Return);
        Assert.Empty(clicks);
        // The reserved key passes the button by and is still there for others to read.
        Assert.True(h.Runtime.Ui.KeyWentDown(Key.Return));
        h.Keys(Key.Space);
        Assert.Equal(new[] { "button" }, clicks);

        // The condition is asked again at each key press, so changing the captured variable is
        // enough to give Return back to the button.
        reserved = false;
        h.Keys(Key.Return);
        Assert.Equal(new[] { "button", "button" }, clicks);
        // The condition holds again, so the third click can only come from the reservation having
        // been released.
        reserved = true;
        h.Runtime.Ui.ReleaseKey(Key.Return, condition);
        h.Keys(Key.Return);
        Assert.Equal(3, clicks.Count);
    }
}
