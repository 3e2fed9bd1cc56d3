/*
 * Feeds draw lists to FrameDamage and checks which pixel rectangles it reports as changed. Kept
 * creates a FrameDamage that has already seen one list; Update then gives it the next list and
 * refills the same areas, so a test usually calls Kept once and Update for each later picture.
 * Screen draws the common picture, with optional arguments that each alter one element.
 * FixedWidths stands in for font measuring, so the expected numbers can be worked out by hand.
 */
using System.Numerics;
using Platform;
using Platform.Raylib;

namespace DesktopTests;

/// <summary>
/// Which parts of the window a new draw list changes: none for the same list, the old and new place of what
/// changed, what a changed clip uncovers, and the whole window when the picture on screen cannot be trusted.
/// </summary>
public sealed class FrameDamageTests
{
    private static readonly PixelRect Window = new(0, 0, 1280, 720);
    private static readonly Color Clear = Color.White;
    private static readonly Color Blue = Color.FromHex("#0072B2");

    private sealed class FixedWidths : ITextExtent
    {
        /// <summary>
        /// Half the size per character: the ten characters of "Question 1" at size 24 are 120 px
        /// wide.
        /// </summary>
        public float Width(in DrawCommand text) => text.TextLength * text.Size * 0.5f;
    }

    /// <summary>
    /// The areas returned are those of the first list, the whole window; the next Update given this
    /// list replaces them.
    /// </summary>
    private static (FrameDamage Damage, List<PixelRect> Areas) Kept(Action<DrawList> draw)
    {
        var damage = new FrameDamage();
        var areas = new List<PixelRect>();
        Update(damage, draw, areas);
        return (damage, areas);
    }

    private static void Update(FrameDamage damage, Action<DrawList> draw, List<PixelRect> areas, PixelRect? window = null, Color? clear = null)
    {
        // A new list is built for each update, so finding two pictures equal depends on what the
        // commands hold, not on which list object they came in.
        var list = new DrawList();
        draw(list);
        damage.Update(list.Commands, window ?? Window, clear ?? Clear, 1, new FixedWidths(), areas);
    }

    private static void Screen(DrawList l, float barWidth = 500, string text = "Question 1", float clipWidth = 200)
    {
        l.RoundedRect(new RectF(0, 0, 1280, 720), 0, Color.FromHex("#EAF4FB"));
        l.RoundedRect(new RectF(40, 114, barWidth, 28), 14, Blue);
        l.Text(text, 0, text.Length, new Vector2(40, 40), 24, Blue, FontStyle.Bold);
        // The rectangle below spans x 550 to 950 but shows only from 600 to 800, so a narrower
        // clip changes the picture though the rectangle stays the same.
        l.PushClip(new RectF(600, 300, clipWidth, 100));
        l.RoundedRect(new RectF(550, 300, 400, 100), 8, Blue);
        l.PopClip();
        l.Ring(new Vector2(1000, 600), 20, 40, Blue);
    }

    [Fact]
    public void The_first_list_damages_the_whole_window_and_the_same_list_again_nothing()
    {
        (FrameDamage damage, List<PixelRect> areas) = Kept(l => Screen(l));
        Assert.Equal([Window], areas);

        Update(damage, l => Screen(l), areas);
        Assert.Empty(areas);
    }

    /// <summary>
    /// The numbers are the left, top, right and bottom of the place in question. The bar runs from
    /// 40 to 40 + 500 = 540, and the clip from 600 to 600 + 200 = 800.
    /// </summary>
    [Theory]
    [InlineData("bar", 40, 114, 540, 142)]
    [InlineData("text", 40, 40, 180, 64)]
    [InlineData("clip", 600, 300, 800, 400)]
    public void A_change_damages_its_old_and_new_place_and_nothing_far_from_it(string change, int x0, int y0, int x1, int y1)
    {
        (FrameDamage damage, List<PixelRect> areas) = Kept(l => Screen(l));
        Action<DrawList> changed = change switch
        {
            "bar" => l => Screen(l, barWidth: 480),
            "text" => l => Screen(l, text: "Question 2"),
            _ => l => Screen(l, clipWidth: 180),
        };
        Update(damage, changed, areas);

        // What must be redrawn lies inside the damage; the damage stays near it.
        var must = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        PixelRect all = areas.Aggregate(PixelRect.Empty, (a, b) => a.Union(b));
        Assert.True(areas.Count is > 0 and <= FrameDamage.MaxAreas, $"{areas.Count} areas");
        // Looks at a strip 10 px wide that starts 20 px before the right end. For the bar that is
        // 520 to 530, inside the part uncovered when its width drops from 500 to 480; for the clip
        // it is 780 to 790.
        Assert.True(all.Contains(new PixelRect(must.XMax - 20, must.Y, 10, must.Height)), $"{all} misses the changed end of {must}");
        // For the bar, 500 x 28 = 14000, so the damage must stay below 56000 px, far under a
        // quarter of the window (230400).
        Assert.True(all.Area < must.Area * 4 && all.Area < Window.Area / 4, $"{all} is far larger than {must}");
    }

    [Fact]
    public void A_command_that_comes_or_goes_damages_only_itself_though_those_after_it_moved_along_the_list()
    {
        // Lies well clear of the other elements, so its damage cannot merge with theirs by
        // touching them.
        var extra = new PixelRect(100, 500, 50, 50);
        // Repeats Screen's commands with one inserted as the third, which moves the later ones
        // along by one place. Comparing place by place would damage the text, the clipped box and
        // the ring as well, and Assert.Single would fail.
        void WithExtra(DrawList l)
        {
            l.RoundedRect(new RectF(0, 0, 1280, 720), 0, Color.FromHex("#EAF4FB"));
            l.RoundedRect(new RectF(40, 114, 500, 28), 14, Blue);
            l.RoundedRect(new RectF(extra.X, extra.Y, extra.Width, extra.Height), 4, Blue);
            l.Text("Question 1", 0, 10, new Vector2(40, 40), 24, Blue, FontStyle.Bold);
            l.PushClip(new RectF(600, 300, 200, 100));
            l.RoundedRect(new RectF(550, 300, 400, 100), 8, Blue);
            l.PopClip();
            l.Ring(new Vector2(1000, 600), 20, 40, Blue);
        }

        (FrameDamage damage, List<PixelRect> areas) = Kept(l => Screen(l));
        Update(damage, WithExtra, areas);
        Assert.Single(areas);
        // The square is 50 px wide, so the limit of 60 x 60 leaves room for a small margin around
        // it; 2 px a side makes 54 x 54 = 2916 of the 3600 allowed.
        Assert.True(areas[0].Contains(extra) && areas[0].Area < 60 * 60, $"{areas[0]}");

        Update(damage, l => Screen(l), areas);
        Assert.Single(areas);
        Assert.True(areas[0].Contains(extra) && areas[0].Area < 60 * 60, $"{areas[0]}");
    }

    [Fact]
    public void Many_scattered_changes_make_a_few_separate_areas_and_a_large_one_the_whole_window()
    {
        static void Dots(DrawList l, float size)
        {
            for (int i = 0; i < 12; i++)
            {
                l.RoundedRect(new RectF(50 + (i * 100), 50 + (i * 50), size, size), 0, Blue);
            }
        }

        (FrameDamage damage, List<PixelRect> areas) = Kept(l => Dots(l, 10));
        Update(damage, l => Dots(l, 12), areas);
        Assert.InRange(areas.Count, 1, FrameDamage.MaxAreas);
        for (int a = 0; a < areas.Count; a++)
        {
            // Each area is compared only with those after it, which covers each pair once.
            Assert.All(areas.Skip(a + 1), b => Assert.False(areas[a].Intersects(b), $"{areas[a]} overlaps {b}"));
        }

        for (int i = 0; i < 12; i++)
        {
            // The dot's new 12 px square contains its old 10 px one, so a single check covers both
            // places.
            var dot = new PixelRect(50 + (i * 100), 50 + (i * 50), 12, 12);
            Assert.Contains(areas, a => a.Contains(dot));
        }

        // This rectangle fills 600000 of the window's 921600 px, about 65 percent, and the result
        // is the whole window instead of a list of parts.
        Update(damage, l => l.RoundedRect(new RectF(100, 100, 1000, 600), 0, Blue), areas);
        Assert.Equal([Window], areas);
    }

    [Theory]
    [InlineData("forgotten")]
    [InlineData("resized")]
    [InlineData("new clear colour")]
    public void The_same_list_damages_the_whole_window_once_the_picture_cannot_be_trusted(string why)
    {
        (FrameDamage damage, List<PixelRect> areas) = Kept(l => Screen(l));
        PixelRect window = Window;
        Color clear = Clear;
        switch (why)
        {
            case "forgotten":
                damage.Forget();
                break;
            case "resized":
                window = new PixelRect(0, 0, 1000, 700);
                break;
            default:
                clear = Blue;
                break;
        }

        Update(damage, l => Screen(l), areas, window, clear);
        // The expected area is the local window, so after a resize it is the new 1000 x 700 and
        // not the size first drawn.
        Assert.Equal([window], areas);
    }

    [Fact]
    public void Footprints_cover_the_smoothed_edge_and_the_clip_and_the_glyphs_overhang()
    {
        var text = new FixedWidths();
        var rect = new DrawCommand { Kind = DrawKind.RoundedRect, Rect = new RectF(10.5f, 20, 100, 30) };
        // The rectangle spans 10.5 to 110.5 across and 20 to 50 down. With 2 px more on each side,
        // rounded outwards, that is 8 to 113 and 18 to 52, or 105 x 34.
        Assert.Equal(new PixelRect(8, 18, 105, 34), FrameDamage.Footprint(rect, Window, 1, text));
        // The narrower clip cuts the same footprint to 50 to 70 across and leaves its height
        // alone.
        Assert.Equal(new PixelRect(50, 18, 20, 34), FrameDamage.Footprint(rect, new PixelRect(50, 0, 20, 720), 1, text));

        // A text run reaches past its advances by half its size and a few pixels on every side.
        var run = new DrawCommand { Kind = DrawKind.Text, Text = "ab", TextLength = 2, A = new Vector2(100, 100), Size = 20 };
        // "ab" measures 2 x 20 x 0.5 = 20 px, so the run fills 100 to 120 both ways. Half the size
        // plus 4 is 14 px more on each side: 86 to 134, or 48.
        Assert.Equal(new PixelRect(86, 86, 48, 48), FrameDamage.Footprint(run, Window, 1, text));
        // An empty run draws nothing, so it must have no footprint at all, not just the margin
        // around a run of zero width.
        Assert.True(FrameDamage.Footprint(run with { Text = "" , TextLength = 0 }, Window, 1, text).IsEmpty);
    }
}
