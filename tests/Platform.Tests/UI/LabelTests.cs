/*
 * Checks how a Label turns its text into drawn runs: tags, wrapping, alignment, shrinking, cutting
 * and cloning. Each test places a label in a WidgetHarness, runs a frame, and builds the draw
 * list, from which the text commands are read. Layout results such as Pieces and CutsAWord belong
 * to the last layout, so they are read after drawing. Positions and sizes are compared with the
 * box given to Place, whose first two numbers are the centre.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.UI;

public class LabelTests
{
    /// <summary>
    /// Rebuilds the draw list and copies its text commands, so a test can keep one result while a
    /// later call builds the next. A text change is laid out by this call, even without a new
    /// frame.
    /// </summary>
    private static List<DrawCommand> Draw(WidgetHarness h)
    {
        h.Runtime.Ui.BuildDrawList();
        return h.Runtime.Ui.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
    }

    [Fact]
    public void Rich_text_tags_become_styled_runs_and_unknown_tags_stay_as_written()
    {
        using var h = new WidgetHarness();
        var label = h.Place("l", 960, 540, 1800, 200).AddComponent(new Label("a <b>bold</b> <i>it</i> <color=#FF0000>red</color> <size=20>s</size> <x>"));
        // With wrapping off and 1800 units of width, the runs are split by style alone and not by
        // line breaks.
        label.Wrap = false;
        h.Frame();
        var runs = Draw(h);
        // A command holds a string plus the slice of it to draw, so the run's own text has to be
        // cut out.
        string Text(DrawCommand c) => c.Text!.Substring(c.TextStart, c.TextLength);
        Assert.Equal("a bold it red s <x>", label.PlainText);
        Assert.Equal(FontStyle.Bold, runs.Single(r => Text(r) == "bold").Style);
        Assert.Equal(FontStyle.Italic, runs.Single(r => Text(r) == "it").Style);
        Assert.Equal(new Color(1, 0, 0), runs.Single(r => Text(r) == "red").Color);
        Assert.Equal(20f, runs.Single(r => Text(r) == "s").Size);
        // The label sets no FontSize, so 44 is the default, and the size tag before must not leak
        // into other runs.
        Assert.Equal(44f, runs.Single(r => Text(r) == "bold").Size);
    }

    [Fact]
    public void Long_text_wraps_inside_the_rectangle_and_alignment_moves_the_lines()
    {
        using var h = new WidgetHarness();
        var label = h.Place("l", 960, 540, 600, 400).AddComponent(new Label("one two three four five six seven eight nine ten") { FontSize = 40, ShrinkToFit = false });
        h.Frame();
        var runs = Draw(h);
        Assert.True(label.LineCount > 1);
        // The placed box as left, top, width and height: 960 - 600 / 2 = 660 and 540 - 400 / 2 =
        // 340.
        RectF box = new(660, 340, 600, 400);
        var measurer = new ApproximateTextMeasurer();
        Assert.All(runs, r =>
        {
            Assert.InRange(r.A.X, box.X - 0.5f, box.XMax);
            // The right edge is the run's start plus its width, measured with the run's own size
            // and style; half a unit is allowed for rounding.
            Assert.InRange(r.A.X + measurer.MeasureWidth(r.Text.AsSpan(r.TextStart, r.TextLength), r.Size, r.Style), box.X, box.XMax + 0.5f);
        });

        label.Align = TextAlign.Left;
        h.Frame();
        // Left-aligned lines start at the box's left edge, so the smallest X is 660 to one decimal
        // place.
        Assert.Equal(660f, Draw(h).Min(r => r.A.X), 1);
    }

    [Fact]
    public void Text_too_big_for_its_box_shrinks_to_fit()
    {
        using var h = new WidgetHarness();
        // One line of this caption at size 44 is wider than 300, and with wrapping off a smaller
        // size is the way left to fit it.
        h.Place("l", 960, 540, 300, 60).AddComponent(new Label("A rather long caption") { FontSize = 44, Wrap = false });
        h.Frame();
        var runs = Draw(h);
        Assert.All(runs, r => Assert.True(r.Size < 44));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_word_wider_than_the_line_shrinks_whole_where_the_label_may_shrink_and_is_cut_only_where_it_may_not(bool shrink)
    {
        // A box with room for several lines, so the cut halves would fit it: only the word's width decides.
        using var h = new WidgetHarness();
        var label = h.Place("l", 960, 540, 200, 200).AddComponent(new Label("Zurücksetzen") { FontSize = 44, ShrinkToFit = shrink });
        h.Frame();
        var runs = Draw(h);

        // The two outcomes exclude each other: a label that may shrink reports no cut word, and
        // one that may not reports it.
        Assert.Equal(!shrink, label.CutsAWord);
        Assert.Equal(shrink ? 1 : 2, runs.Count);
        // Joined again, the pieces give the word exactly, so a cut drops no letter and adds no
        // hyphen.
        Assert.Equal("Zurücksetzen", string.Concat(label.Pieces.Select(p => p.Text)));
        Assert.All(runs, r => Assert.True(shrink ? r.Size < 44 : r.Size == 44, $"drawn at {r.Size}"));
    }

    [Fact]
    public void The_pieces_stay_those_of_the_last_layout_when_the_text_changes_and_is_read_before_the_next()
    {
        using var h = new WidgetHarness();
        var label = h.Place("l", 960, 540, 1800, 200).AddComponent(new Label("a long answer") { Wrap = false });
        h.Frame();
        Draw(h);

        // PlainText follows the new text at once, but Pieces still describes what was last drawn.
        // Mixing the two before the next layout, for example by using positions in one to slice
        // the other, would go wrong.
        label.Text = "7";
        Assert.Equal("7", label.PlainText);
        Assert.Equal("a long answer", string.Concat(label.Pieces.Select(p => p.Text)));

        Draw(h);
        Assert.Equal("7", Assert.Single(label.Pieces).Text);
    }

    [Fact]
    public void Copies_of_one_label_each_draw_their_own_text_in_their_own_place()
    {
        using var h = new WidgetHarness();
        Node template = h.Place("template", 200, 540, 200, 100);
        template.AddComponent(new Label("0") { Wrap = false });
        h.Frame();
        // The template is drawn before it is cloned, so the copies come from a label that already
        // has a layout; one that kept using it would draw "0".
        Assert.Single(Draw(h));
        template.SetActive(false);

        var copies = new List<Node>();
        for (int i = 1; i <= 3; i++)
        {
            Node copy = h.Runtime.Clone(template, h.Canvas);
            copy.Rect.Position = new Vector2(400 * i, 540);
            copy.SetActive(true);
            copy.GetComponent<Label>()!.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copies.Add(copy);
        }

        h.Frame();
        // Sorted by X because the copies stand at 400, 800 and 1200, which makes the check
        // independent of draw order.
        var runs = Draw(h).OrderBy(r => r.A.X).ToList();
        Assert.Equal(["1", "2", "3"], runs.Select(r => r.Text!.Substring(r.TextStart, r.TextLength)));
        for (int i = 0; i < 3; i++)
        {
            RectF box = h.Runtime.Ui.PixelRect(copies[i]);
            Assert.InRange(runs[i].A.X, box.X, box.XMax);
        }
    }

    /// <summary>
    /// The second row breaks after the hyphen, and the third stays on one line because it has no
    /// place to break. In the fourth, each character after the A takes two chars: the first line is
    /// 1 + 3 * 2 = 7 chars, and an eighth would be half of the next character.
    /// </summary>
    public static TheoryData<string, bool, string[]> Lines => new()
    {
        // The text in a narrow box, whether words are kept whole, and the lines drawn.
        { "one two three", false, ["one two", "three"] },
        { "Maximiliana-Josefina Kow", true, ["Maximiliana-", "Josefina", "Kow"] },
        { "Abcdefghijklmnopqrstuvwxyz", true, ["Abcdefghijklmnopqrstuvwxyz"] },
        { "A\U0001F981\U0001F981\U0001F981\U0001F981\U0001F981\U0001F981\U0001F981", false, ["A\U0001F981\U0001F981\U0001F981", "\U0001F981\U0001F981\U0001F981\U0001F981"] },
        { "\u05e0\u05d5\u05e2\u05d4 \u05db\u05d4\u05df \u05dc\u05d5\u05d9", false, ["\u05e0\u05d5\u05e2\u05d4 \u05db\u05d4\u05df", "\u05dc\u05d5\u05d9"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_word_kept_whole_breaks_only_after_its_hyphen_a_cut_never_halves_a_character_and_a_right_to_left_line_is_one_piece(string text, bool keepWords, string[] lines)
    {
        using var h = new WidgetHarness();
        // Shrinking goes with keeping words whole, since a word too wide for 200 units then has no
        // other way to fit.
        var label = h.Place("l", 960, 540, 200, 600).AddComponent(new Label(text) { FontSize = 44, Wrap = true, KeepWords = keepWords, ShrinkToFit = keepWords });
        h.Frame();
        Draw(h);
        // Pieces of one line share the same top, so grouping by it gives the lines back, in the
        // order of their first pieces.
        var drawn = label.Pieces.GroupBy(p => p.TopLeft.Y).Select(line => line.ToList()).ToList();
        // Trimmed because a line may keep the space at which it was broken.
        Assert.Equal(lines, drawn.Select(line => string.Concat(line.Select(p => p.Text)).Trim()));
        // A high surrogate is the first half of a pair, so a piece ending in one was cut inside a
        // character.
        Assert.All(label.Pieces, p => Assert.False(char.IsHighSurrogate(p.Text[^1]), $"\"{p.Text}\" ends in half a character"));

        // Drawn whole, the words of a right-to-left line can be put in the order they are read.
        if (TextDirection.HasRightToLeft(text))
        {
            Assert.All(drawn, line => Assert.Single(line));
        }
    }
}
