using GameKit;
using Platform;
using TimesTablesApp.Screens;

namespace GameTests.ScreenLayout;

/// <summary>
/// The fit check's reading of texts over controls and over each other, on the real menu with labels added where a
/// careless layout would put them: what counts is where the glyphs are drawn, not the label's box.
/// </summary>
public sealed class TextOverlapTests
{
    private const string Row = "MenuCanvas/Board/PlayRow";
    private const string Play = Row + "/PlayButton";

    /// <summary>A label across the whole box of its parent, taken out of the parent's layout.</summary>
    private static Label Add(HeadlessGame game, string parent, string name, string text, TextAlign align)
    {
        Label label = Ui.Text(game.Find(parent), name, text, Palette.BodySize, align: align);
        label.Wrap = false;
        label.Node.AddComponent(new LayoutElement { IgnoreLayout = true });
        return label;
    }

    public static TheoryData<string, string, TextAlign, string?> Cases => new()
    {
        // The empty cell right of Play: a long word pushed to its right edge runs left across Play.
        { Row + "/Balance", "Carry on playing now", TextAlign.Right, Play },

        // Its box covers the whole row, Play with it, but its few letters sit at the far end, clear of everything.
        { Row, "ok", TextAlign.Right, null },

        // The same short word, centred in the row: drawn on Play's face.
        { Row, "ok", TextAlign.Center, Play },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_fails_the_fit_check_where_its_glyphs_cross_a_control_it_is_not_part_of(string parent, string text, TextAlign align, string? crossed)
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        Assert.Empty(ScreenFit.Measure(game).Faults);
        Label label = Add(game, parent, "Stray", text, align);
        game.Frames(2);

        ScreenFit fit = ScreenFit.Measure(game);
        string path = HeadlessGame.Path(label.Node);
        // Over Play it crosses Play's word as well; that is the other check's, below.
        List<string> mine = [.. fit.Faults.Where(f => f.Contains($"({path})", StringComparison.Ordinal) && !f.Contains("overlaps the text", StringComparison.Ordinal))];
        if (crossed is null)
        {
            Assert.Empty(mine);
            return;
        }

        // The message names both and where each is, so the fault can be found on a screenshot.
        string fault = Assert.Single(mine);
        Assert.Matches($@"^the text ""{text}"" \({path}\) drawn at \([-\d.]+, [-\d.]+\) [\d.]+ x [\d.]+ overlaps ""{crossed}"" at \([-\d.]+, [-\d.]+\) [\d.]+ x [\d.]+$", fault);
    }

    [Fact]
    public void Two_texts_drawn_on_each_other_fail_and_the_captions_inside_their_own_controls_do_not()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        Add(game, Row, "First", "Hello", TextAlign.Right);
        Add(game, Row, "Second", "there", TextAlign.Right);
        game.Frames(2);

        // Every button's caption lies on its button, and Play's picture beside its word: none of those count.
        string fault = Assert.Single(ScreenFit.Measure(game).Faults);
        Assert.Matches($@"^the text ""Hello"" \({Row}/First\) drawn at .+ overlaps the text ""there"" \({Row}/Second\) drawn at \([-\d.]+, [-\d.]+\) [\d.]+ x [\d.]+$", fault);
    }

    [Fact]
    public void A_word_cut_across_lines_fails_and_names_the_text()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        Label label = Add(game, Row + "/Balance", "Stray", "Zurücksetzen", TextAlign.Center);
        label.Wrap = true;
        label.ShrinkToFit = false;
        game.Frames(2);

        Assert.Contains(ScreenFit.Measure(game).Faults, f => f.StartsWith($"the text \"Zurücksetzen\" ({Row}/Balance/Stray) at (", StringComparison.Ordinal) && f.EndsWith("cuts a word across two lines", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_under_an_open_popup_waits_for_it_and_only_the_popup_is_read()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        Add(game, Row, "Stray", "ok", TextAlign.Center);
        game.Click("MenuCanvas/Board/SettingsBar/ParentsButton");
        game.Seconds(0.5);

        Assert.Empty(ScreenFit.Measure(game).Faults);
    }
}
