/*
 * Builds widgets in a harness, runs a frame so that they are laid out, and then inspects the draw
 * commands they produce. Draw rebuilds the draw list and copies it to an array, so a test must
 * call Frame after changing a widget and before calling Draw. Expected widths come from the widget
 * sizes or from the same text measuring the test does itself.
 */
using Platform;

namespace Platform.Tests.UI;

/// <summary>The slider's edges and the pill behind a label, as drawn.</summary>
public class EdgeAndBackingTests
{
    private static DrawCommand[] Draw(WidgetHarness h)
    {
        h.Runtime.Ui.BuildDrawList();
        return h.Runtime.Ui.DrawList.Commands.ToArray();
    }

    [Fact]
    public void A_slider_draws_edges_round_its_track_and_fill_only_when_given_colours()
    {
        using var h = new WidgetHarness();
        var slider = h.Place("s", 960, 540, 800, 40).AddComponent(new Slider { ShowHandle = false, Value = 0.5f });
        h.Frame();
        Assert.DoesNotContain(Draw(h), c => c.Kind == DrawKind.RoundedRectOutline);

        var edge = Color.FromHex("#0072B2");
        slider.TrackEdge = edge;
        slider.FillEdge = edge;
        h.Frame();
        DrawCommand[] outlines = Draw(h).Where(c => c.Kind == DrawKind.RoundedRectOutline).ToArray();
        // The order matters below: the track's outline comes first and the fill's second.
        Assert.Equal(2, outlines.Length);
        Assert.All(outlines, o => Assert.Equal(edge, o.Color));
        // The slider is 800 wide and its Value is 0.5, so the fill is 800 * 0.5 = 400 wide.
        Assert.Equal(800, outlines[0].Rect.Width, 1);
        Assert.Equal(400, outlines[1].Rect.Width, 1); // round the filled half only
    }

    [Fact]
    public void The_backing_follows_the_width_of_its_labels_text()
    {
        using var h = new WidgetHarness();
        Node back = h.Place("back", 960, 540, 1200, 100);
        Node text = h.Place("text", 960, 540, 1200, 100);
        var label = text.AddComponent(new Label("Question: 1 / 4") { FontSize = 50, Bold = true, Align = TextAlign.Left, Wrap = false });
        back.AddComponent(new TextBacking { Label = label, Margin = 20, Color = Color.White });
        var measure = new ApproximateTextMeasurer();

        // Each call runs a frame first, so a text set just before it is measured. Single also
        // fails if more than one white pill is drawn.
        float Width()
        {
            h.Frame();
            return Draw(h).Single(c => c.Kind == DrawKind.RoundedRect && c.Color == Color.White).Rect.Width;
        }

        // The 40 is the Margin of 20 on both sides of the text; the node's own width of 1200 plays
        // no part.
        Assert.Equal(measure.MeasureWidth("Question: 1 / 4", 50, FontStyle.Bold) + 40, Width(), 1);
        label.Text = "Practice Question";
        Assert.Equal(measure.MeasureWidth("Practice Question", 50, FontStyle.Bold) + 40, Width(), 1);
    }
}
