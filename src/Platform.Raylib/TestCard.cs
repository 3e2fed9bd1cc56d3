/*
 * Draws a fixed 1280 x 720 card and records, beside each shape or run of text, what a screenshot
 * of it must show. Draw clears the two lists, paints the background, then adds commands to the
 * DrawList, while the Probe and Text helpers append the matching expectations. Probes and Texts
 * are live views of those lists: empty before the first Draw and refilled by each one. Probe
 * points are worked out from the shapes' coordinates, with y growing downwards, so moving a shape
 * means moving its probes too.
 */
using System.Globalization;
using System.Numerics;

namespace Platform.Raylib;

/// <summary>A point of the test card and the colour it must show.</summary>
public readonly record struct TestCardProbe(string What, Vector2 Point, Color Expected)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"probe {What} at {Point.X:0},{Point.Y:0} expects {Expected.ToHex()}");
}

/// <summary>A run of text on the test card: its ink must fall inside Box, in the colour Ink.</summary>
public readonly record struct TestCardText(string What, RectF Box, Color Ink)
{
    /// <summary>
    /// The invariant culture keeps the decimal point a point, so the commas only separate fields.
    /// The width keeps up to one decimal because it is measured; the rest are rounded to whole
    /// pixels.
    /// </summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"text {What} box {Box.X:0},{Box.Y:0},{Box.Width:0.#},{Box.Height:0} ink {Ink.ToHex()}");
}

/// <summary>
/// A developer screen that exercises every draw command: shapes in both windings, clipping, and text in every
/// style at the sizes the game uses. It says where each thing must show, so a screenshot can be checked.
/// </summary>
public sealed class TestCard
{
    public const int Width = 1280;
    public const int Height = 720;

    public static readonly Color Background = Color.FromHex("#EAF4FB");

    private static readonly Color Blue = Color.FromHex("#0072B2");
    private static readonly Color Vermillion = Color.FromHex("#D55E00");
    private static readonly Color Orange = Color.FromHex("#E69F00");
    private static readonly Color Green = Color.FromHex("#009E73");
    private static readonly Color Yellow = Color.FromHex("#F0E442");
    private static readonly Color Sky = Color.FromHex("#56B4E9");
    private static readonly Color Ink = Color.FromHex("#1B2631");

    /// <summary>
    /// The ×, ÷, – and ✓ lie outside ASCII, so the sample also needs glyphs beyond the basic set.
    /// </summary>
    private const string Sample = "Times Tables 7 × 8 = 56 ÷ – ✓";

    private readonly List<TestCardProbe> _probes = new();
    private readonly List<TestCardText> _texts = new();

    public IReadOnlyList<TestCardProbe> Probes => _probes;

    public IReadOnlyList<TestCardText> Texts => _texts;

    /// <summary>Fills the list with the card, laid out for a <see cref="Width"/> x <see cref="Height"/> window.</summary>
    public void Draw(DrawList list, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(measurer);
        // Without clearing, drawing the card every frame would pile up duplicate expectations.
        _probes.Clear();
        _texts.Clear();
        list.RoundedRect(new RectF(0, 0, Width, Height), 0, Background);

        list.RoundedRect(new RectF(40, 40, 240, 140), 40, Blue);
        Probe("rounded rect inside", 160, 110, Blue);
        Probe("rounded rect straight edge", 42, 110, Blue);
        // The corner's arc is centred on (80, 80) with radius 40. This point is 34 away on both
        // axes, about 48 in all, so it lies outside the arc.
        Probe("rounded rect cut corner", 46, 46, Background);

        list.RoundedRectOutline(new RectF(320, 40, 240, 140), 40, 8, Vermillion);
        Probe("outline stroke", 324, 110, Vermillion);
        Probe("outline hollow", 440, 110, Background);
        // The 8 pixel stroke covers x from 320 to 328. One centred on the edge would reach out to
        // 316 and colour this point.
        Probe("outline stays inside its edge", 317, 110, Background);

        list.Ring(new Vector2(700, 110), 40, 70, Orange);
        // 55 from the centre, midway between the radii 40 and 70.
        Probe("ring band right", 755, 110, Orange);
        Probe("ring band top", 700, 55, Orange);
        Probe("ring hole", 700, 110, Background);

        // A quarter from straight up, clockwise: the upper right only.
        list.Ring(new Vector2(880, 110), 30, 70, Green, 0, 90);
        // 35 on both axes is about 49.5 from the centre, inside the band from 30 to 70.
        Probe("arc upper right", 880 + 35, 110 - 35, Green);
        Probe("arc lower right left empty", 880 + 35, 110 + 35, Background);
        Probe("arc upper left left empty", 880 - 35, 110 - 35, Background);

        // An inner radius of 0 makes a pie slice. The angles are a start and an end, so 90 to 360
        // leaves out just the upper right quarter.
        list.Ring(new Vector2(1060, 110), 0, 70, Sky, 90, 360);
        Probe("sector below", 1060, 160, Sky);
        Probe("sector missing quarter", 1060 + 35, 110 - 35, Background);

        list.Triangle(new Vector2(40, 240), new Vector2(240, 240), new Vector2(140, 380), Green);
        // Near the centroid, whose y is (240 + 240 + 380) / 3, about 287. The next triangle has
        // the same height but lists its corners the other way round.
        Probe("clockwise triangle", 140, 287, Green);
        list.Triangle(new Vector2(280, 240), new Vector2(380, 380), new Vector2(480, 240), Yellow);
        Probe("counter-clockwise triangle", 380, 287, Yellow);

        var from = new Vector2(560, 260);
        var to = new Vector2(760, 360);
        list.Line(from, to, 24, Blue);
        Vector2 along = Vector2.Normalize(to - from);
        Probe("line middle", 660, 310, Blue);
        // A width of 24 gives a round cap of radius 12, so 8 past the end is still coloured and 16
        // past it is not.
        Probe("line round cap", to + (along * 8), Blue);
        Probe("line ends at its cap", to + (along * 16), Background);

        list.PushClip(new RectF(800, 240, 200, 140));
        list.RoundedRect(new RectF(760, 200, 400, 300), 0, Ink);
        // Clips intersect: x 800 to 1000 and y 240 to 380 with x 950 to 1150 and y 300 to 500
        // leaves x 950 to 1000 and y 300 to 380. Only there does orange cover the ink.
        list.PushClip(new RectF(950, 300, 200, 200));
        list.RoundedRect(new RectF(760, 200, 400, 300), 0, Orange);
        // Each push needs its pop, or the text below would be clipped as well.
        list.PopClip();
        list.PopClip();
        Probe("clip inside", 900, 310, Ink);
        Probe("clip cuts right", 1050, 310, Background);
        Probe("clip cuts left", 780, 310, Background);
        Probe("nested clip inside both", 975, 340, Orange);
        Probe("nested clip limited by outer", 975, 390, Background);

        // Starts below the shapes, the lowest of which end at y 380.
        float y = 410;
        (float Size, FontStyle Style)[] runs =
        [
            (16, FontStyle.Regular), (24, FontStyle.Italic), (32, FontStyle.Regular), (44, FontStyle.Bold),
            (56, FontStyle.Bold | FontStyle.Italic), (72, FontStyle.Regular),
        ];
        foreach ((float size, FontStyle style) in runs)
        {
            Text(list, measurer, Sample, new Vector2(40, y), size, style, Ink);
            y += measurer.LineHeight(size);
        }

        Text(list, measurer, "56", new Vector2(980, 440), 160, FontStyle.Bold, Blue);
    }

    private void Text(DrawList list, ITextMeasurer measurer, string text, Vector2 at, float size, FontStyle style, Color color)
    {
        list.Text(text, 0, text.Length, at, size, color, style);
        // Measured with the same size and style as drawn, so ink outside the box reveals measuring
        // and drawing that disagree.
        float width = measurer.MeasureWidth(text, size, style);
        // Combined styles print as "Bold, Italic"; the replacement gives "56px-Bold+Italic", which
        // keeps the name free of spaces in the printed line.
        string what = string.Create(CultureInfo.InvariantCulture, $"{size:0}px-{style}").Replace(", ", "+", StringComparison.Ordinal);
        _texts.Add(new TestCardText(what, new RectF(at.X, at.Y, width, size), color));
    }

    private void Probe(string what, float x, float y, Color expected) => _probes.Add(new TestCardProbe(what, new Vector2(x, y), expected));

    private void Probe(string what, Vector2 at, Color expected) => _probes.Add(new TestCardProbe(what, at, expected));
}
