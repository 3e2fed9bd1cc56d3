/*
 * Drives TextField through a scripted window and reads the outcome from the field's Text, its
 * Label and the draw list. FocusedField builds the field and clicks it, because typed characters
 * and keys reach a field only while it has the focus. Drawn rebuilds the draw list and picks out
 * one kind of command, which is how the tests find the visible text and the caret, drawn as a
 * line.
 */
using Platform;

namespace Platform.Tests.UI;

/// <summary>Text fields for addresses and messages: several lines, the characters they need, a long text's end in view.</summary>
public class TextEntryTests
{
    /// <summary>
    /// A limit of 0 leaves the length open. The click lands on the node's centre, and its Press
    /// first waits if the new control is still too fresh to take it.
    /// </summary>
    private static (TextField Field, Label Text) FocusedField(WidgetHarness h, bool multiline, int limit = 0, float height = 300)
    {
        Node node = h.Place("field", 960, 540, 800, height);
        node.AddComponent(new Image(Color.White));
        Label text = node.CreateChild("Text").AddComponent(new Label { FontSize = 40 });
        text.Node.Rect.Stretch();
        var field = node.AddComponent(new TextField { Multiline = multiline, CharacterLimit = limit, TextLabel = text });
        h.Frame();
        h.Click(960, 540);
        Assert.True(field.HasFocus);
        return (field, text);
    }

    private static List<DrawCommand> Drawn(WidgetHarness h, DrawKind kind)
    {
        h.Runtime.Ui.BuildDrawList();
        return h.Runtime.Ui.DrawList.Commands.ToArray().Where(c => c.Kind == kind).ToList();
    }

    [Fact]
    public void Return_and_the_keypad_enter_start_new_lines_in_a_multi_line_field_and_go_no_further()
    {
        using var h = new WidgetHarness();
        (TextField field, _) = FocusedField(h, multiline: true);
        h.Type("Dear team,");
        h.Keys(Key.Return);
        // The field uses up Return, so whoever asks for the key afterwards does not see it.
        Assert.False(h.Runtime.Ui.KeyWentDown(Key.Return));
        h.Type("thanks!");
        h.Keys(Key.KeypadEnter);
        Assert.False(h.Runtime.Ui.KeyWentDown(Key.KeypadEnter));
        Assert.Equal("Dear team,\nthanks!\n", field.Text);

        // The first Backspace takes the line break left by the keypad's Enter, the second the
        // exclamation mark.
        h.Keys(Key.Backspace);
        h.Keys(Key.Backspace);
        Assert.Equal("Dear team,\nthanks", field.Text);
    }

    [Theory]
    [InlineData(false, "a.b+c_d-e@mail.example.org", "a.b+c_d-e@mail.example.org")]
    [InlineData(false, "line\none", "lineone")]
    [InlineData(true, "line\r\none\ttwo", "line\nonetwo")]
    [InlineData(true, "\"Quotes\" & <signs> é ü ß 7×8 ÷ 😀", "\"Quotes\" & <signs> é ü ß 7×8 ÷ 😀")]
    public void What_is_typed_or_set_keeps_every_printable_character_and_line_breaks_only_on_several_lines(bool multiline, string given, string kept)
    {
        using var h = new WidgetHarness();
        (TextField typed, _) = FocusedField(h, multiline);
        h.Type(given);
        Assert.Equal(kept, typed.Text);

        // Initialisers run in written order, so Multiline is already in place when the Text setter
        // filters the value.
        var set = new TextField { Multiline = multiline, Text = given };
        Assert.Equal(kept, set.Text);
    }

    [Fact]
    public void A_character_written_as_two_halves_is_never_split_by_backspace_or_the_limit()
    {
        using var h = new WidgetHarness();
        (TextField field, _) = FocusedField(h, multiline: false, limit: 4);
        // The emoji is two chars, typed one after the other; with "ab" they fill the limit of 4
        // exactly.
        h.Type("ab😀");
        Assert.Equal("ab😀", field.Text);
        h.Keys(Key.Backspace);
        Assert.Equal("ab", field.Text);

        // After "abc" one place is left and the emoji needs two, so it is dropped whole.
        h.Type("c😀");
        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void A_long_message_shows_its_last_lines_and_the_caret_after_its_last_character()
    {
        using var h = new WidgetHarness();
        (TextField field, Label text) = FocusedField(h, multiline: true, height: 150);
        // Five lines at font size 40 are taller than the field's 150 pixels, so the first must
        // leave the view.
        field.Text = string.Join('\n', "first", "second", "third", "fourth", "fifth last");
        h.Frame();

        // A command draws only a slice of its string, and a slice can be shorter than a line:
        // "last" is expected apart from "fifth".
        var pieces = Drawn(h, DrawKind.Text).Select(c => c.Text!.Substring(c.TextStart, c.TextLength)).ToList();
        Assert.DoesNotContain("first", pieces);
        Assert.Contains("last", pieces.Select(p => p.Trim()));
        Assert.Equal(5, text.LineCount);

        RectF box = h.Runtime.Ui.PixelRect(text.Node);
        Assert.True(text.TryGetEnd(out System.Numerics.Vector2 end, out float lineHeight));
        Assert.InRange(end.Y + lineHeight, box.Y, box.YMax + 0.5f);
        DrawCommand caret = Drawn(h, DrawKind.Line).Single();
        Assert.InRange(caret.A.X, end.X, end.X + 6);
        Assert.InRange(caret.A.Y, end.Y, end.Y + lineHeight);
    }

    [Fact]
    public void After_a_line_break_the_caret_waits_at_the_start_of_the_new_line()
    {
        using var h = new WidgetHarness();
        (TextField field, Label text) = FocusedField(h, multiline: true);
        h.Type("Hello");
        h.Keys(Key.Return);
        DrawCommand caret = Drawn(h, DrawKind.Line).Single();
        DrawCommand hello = Drawn(h, DrawKind.Text).Single();

        RectF box = h.Runtime.Ui.PixelRect(text.Node);
        Assert.InRange(caret.A.X, box.X, box.X + 6);
        // At size 40 the caret must be over 36 pixels below the y of "Hello", which rules out the
        // same line.
        Assert.True(caret.A.Y > hello.A.Y + (hello.Size * 0.9f), $"The caret at y {caret.A.Y} is not below the line at {hello.A.Y}.");
        Assert.Equal("Hello\n", field.Text);
    }
}
