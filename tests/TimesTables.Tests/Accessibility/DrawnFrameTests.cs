/*
 * Checks the frame reader that the contrast tests depend on, using short draw lists whose right
 * answers can be worked out by hand. One test reads pixels where fills, a clip and rounded corners
 * meet, and the other reads texts, one in the open and one under a later veil. Colours are
 * compared through ColourNear, which forgives small rounding differences.
 */
using System.Numerics;
using GameKit;
using Platform;

namespace GameTests.Accessibility;

/// <summary>The kit's reading of a frame: what lies behind a text and what a pixel shows, on drawing made by hand.</summary>
public sealed class DrawnFrameTests
{
    private static readonly Color Page = Color.FromHex("#EAF4FB");
    private static readonly Color Blue = Color.FromHex("#0072B2");

    [Fact]
    public void Fills_composite_in_order_inside_their_clip_and_rounded_corners_leave_the_page()
    {
        var list = new DrawList();
        // A radius of half the side makes the square a disc centred on (50, 50). The point (2, 2)
        // is about 68 from that centre and so outside it, while (80, 50) is 30 away and inside.
        list.RoundedRect(new RectF(0, 0, 100, 100), 50, Blue);
        list.PushClip(new RectF(0, 0, 50, 100));
        list.RoundedRect(new RectF(0, 0, 100, 100), 0, Color.White.WithAlpha(0.5f));
        list.PopClip();
        DrawnFrame frame = DrawnFrame.Of(list, Page, new ApproximateTextMeasurer());

        Assert.Equal(Color.Lerp(Page, Color.White, 0.5f), frame.At(new Vector2(2, 2)), new ColourNear()); // the disc's corner, under the veil
        Assert.Equal(Blue, frame.At(new Vector2(80, 50)), new ColourNear()); // past the clip: the disc alone
        Assert.Equal(Color.Lerp(Blue, Color.White, 0.5f), frame.At(new Vector2(30, 50)), new ColourNear());
        Assert.Equal(Page, frame.At(new Vector2(98, 98)), new ColourNear()); // the disc's corner, past the clip
    }

    [Fact]
    public void A_text_is_read_against_the_fills_before_it_and_not_where_a_later_fill_covers_it()
    {
        var list = new DrawList();
        list.RoundedRect(new RectF(0, 0, 400, 100), 0, Blue);
        list.Text("Hello", 0, 5, new Vector2(10, 10), 40, Color.White, FontStyle.Regular);
        list.Text("Dim", 0, 3, new Vector2(10, 60), 20, Color.White, FontStyle.Regular);
        // The veil starts at y 55, between the two texts, so it covers "Dim" at y 60 and leaves
        // "Hello" at y 10 alone.
        list.RoundedRect(new RectF(0, 55, 400, 45), 0, Color.Black.WithAlpha(0.3f)); // a veil over "Dim"
        DrawnFrame frame = DrawnFrame.Of(list, Page, new ApproximateTextMeasurer());

        DrawnText hello = frame.Texts.Single(t => t.Text == "Hello");
        (double ratio, Color behind) = frame.Contrast(hello);
        Assert.Equal(Color.Contrast(Color.White, Blue), ratio, 3);
        Assert.Equal(Blue, behind, new ColourNear());
        Assert.Equal(3.0, hello.Needed); // 40 px regular is large
        Assert.Equal(4.5, frame.Texts.Single(t => t.Text == "Dim").Needed);
        // NaN is the signal for a covered text, and the contrast tests skip a text on exactly this
        // value.
        Assert.True(double.IsNaN(frame.Contrast(frame.Texts.Single(t => t.Text == "Dim")).Ratio));
    }

    private sealed class ColourNear : IEqualityComparer<Color>
    {
        /// <summary>
        /// Allows under 0.01 on each channel, between two and three steps of 255. Alpha isn't
        /// compared.
        /// </summary>
        public bool Equals(Color a, Color b) => Math.Abs(a.R - b.R) < 0.01f && Math.Abs(a.G - b.G) < 0.01f && Math.Abs(a.B - b.B) < 0.01f;

        /// <summary>
        /// Colours that count as equal must share a hash code, and with a tolerance a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Color obj) => 0;
    }
}
