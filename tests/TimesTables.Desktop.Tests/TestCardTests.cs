using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The backend's test card says where each shape and text must show; a screenshot of the real window checks the
/// renderer: windings, arcs, caps, clipping, and that text is drawn where it was measured.
/// </summary>
public sealed partial class TestCardTests
{
    // Shape centres are solid; only anti-aliased edges blend.
    private const int ShapeTolerance = 10;

    // Ink counts only nearly solid text pixels, so anti-aliased fringes do not blur the measured box.
    private const int InkTolerance = 40;

    // The card says "drawn" once its first frame is handed to the X server; the picture waits for it to be shown.
    private static readonly TimeSpan ScreenshotSettle = TimeSpan.FromMilliseconds(200);

    private readonly ITestOutputHelper _output;

    public TestCardTests(ITestOutputHelper output) => _output = output;

    [WindowFact(NeedsScreenshots = true)]
    public void Every_draw_command_lands_where_the_card_says()
    {
        using var game = GameProcess.Start(_output, ["--screen", "test-card", "--frames", "100000"], name: "test-card");
        game.WaitForLine(line => line.EndsWith("test-card: drawn", StringComparison.Ordinal));
        Thread.Sleep(ScreenshotSettle);
        Picture shot = game.Screenshot("card");

        var probes = game.Lines.Select(l => ProbeLine().Match(l.Text)).Where(m => m.Success).ToList();
        Assert.True(probes.Count >= 20, $"The card reported only {probes.Count} probes.");
        var wrong = new List<string>();
        foreach (Match probe in probes)
        {
            int x = Int(probe, "x"), y = Int(probe, "y");
            Rgb expected = Hex(probe.Groups["hex"].Value);
            Rgb seen = shot[x, y];
            if (seen.DistanceTo(expected) > ShapeTolerance)
            {
                wrong.Add($"{probe.Groups["what"].Value} at ({x}, {y}): expected {expected}, saw {seen}");
            }
        }

        Assert.True(wrong.Count == 0, "Shapes drawn wrong:\n" + string.Join('\n', wrong) + $"\nScreenshot: {shot.Path}");
    }

    [WindowFact(NeedsScreenshots = true)]
    public void Text_is_drawn_in_a_real_font_inside_its_measured_box()
    {
        using var game = GameProcess.Start(_output, ["--screen", "test-card", "--frames", "100000"], name: "test-card-text");
        game.WaitForLine(line => line.EndsWith("test-card: drawn", StringComparison.Ordinal));
        Thread.Sleep(ScreenshotSettle);
        Picture shot = game.Screenshot("card");

        Assert.DoesNotContain(game.Lines, line => line.Text.Contains("No TrueType font", StringComparison.Ordinal));
        var texts = game.Lines.Select(l => TextLine().Match(l.Text)).Where(m => m.Success).ToList();
        Assert.True(texts.Count >= 5, $"The card reported only {texts.Count} runs of text.");
        var wrong = new List<string>();
        foreach (Match text in texts)
        {
            string what = text.Groups["what"].Value;
            float x = Float(text, "x"), y = Float(text, "y"), w = Float(text, "w"), h = Float(text, "h");
            Rgb ink = Hex(text.Groups["hex"].Value);
            int inside = shot.Count((int)x, (int)y, (int)MathF.Ceiling(w), (int)h, ink, InkTolerance);

            // Past the measured end, a band as wide as a glyph must be blank: width and drawing agree.
            int band = (int)MathF.Max(8, h / 2);
            int after = shot.Count((int)MathF.Ceiling(x + w) + 4, (int)y, band, (int)h, ink, InkTolerance);
            int before = shot.Count((int)x - band - 2, (int)y, band, (int)h, ink, InkTolerance);
            if (inside < w * h / 40 || after > 0 || before > 0)
            {
                wrong.Add($"{what}: {inside} ink pixels inside its box, {after} after it, {before} before it");
            }
        }

        Assert.True(wrong.Count == 0, "Text drawn outside its measured box:\n" + string.Join('\n', wrong) + $"\nScreenshot: {shot.Path}");
    }

    // Curved and slanted edges of the card's shapes: a pixel centre's signed distance from the edge (outside
    // positive; null away from where the edge is looked at) and the shape's colour.
    private static readonly (string What, Func<Vector2, float?> Distance, string Colour)[] SmoothEdges =
    [
        ("ring outside", p => Vector2.Distance(p, new Vector2(700, 110)) - 70, "#E69F00"),
        ("ring hole", p => 40 - Vector2.Distance(p, new Vector2(700, 110)), "#E69F00"),

        // The blue rounded rectangle's upper left corner: radius 40 about (80, 80).
        ("rounded corner", p => p.X < 78 && p.Y < 78 ? Vector2.Distance(p, new Vector2(80, 80)) - 40 : null, "#0072B2"),

        // The green triangle's right side, from (240, 240) to (140, 380).
        ("triangle side", p => Side(p, new Vector2(240, 240), new Vector2(140, 380)), "#009E73"),

        // The blue line from (560, 260) to (760, 360), 24 wide: its straight sides.
        ("line sides", p => Side(p, new Vector2(560, 260), new Vector2(760, 360)) is float d ? MathF.Abs(d) - 12 : null, "#0072B2"),
    ];

    // Signed distance from the line through a and b, positive to the left of a->b on screen, for points whose foot
    // falls in the middle of the segment (away from its corners or caps).
    private static float? Side(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 along = Vector2.Normalize(b - a);
        float t = Vector2.Dot(p - a, along) / Vector2.Distance(a, b);
        return t is < 0.15f or > 0.85f ? null : Vector2.Dot(p - a, new Vector2(along.Y, -along.X));
    }

    [WindowFact(NeedsScreenshots = true)]
    public void Curved_and_slanted_edges_blend_into_the_background_without_other_colours()
    {
        using var game = GameProcess.Start(_output, ["--screen", "test-card", "--frames", "100000"], name: "test-card-edges");
        game.WaitForLine(line => line.EndsWith("test-card: drawn", StringComparison.Ordinal));
        Thread.Sleep(ScreenshotSettle);
        Picture shot = game.Screenshot("card");

        Rgb background = Rgb.From(Platform.Raylib.TestCard.Background);
        var wrong = new List<string>();
        foreach ((string which, Func<Vector2, float?> distance, string colour) in SmoothEdges)
        {
            Rgb shape = Hex(colour);
            int onEdge = 0, blended = 0, foreign = 0;
            for (int y = 0; y < 420; y++)
            {
                for (int x = 0; x < 1280; x++)
                {
                    if (distance(new Vector2(x + 0.5f, y + 0.5f)) is not float d || MathF.Abs(d) > 1.5f)
                    {
                        continue;
                    }

                    Rgb seen = shot[x, y];
                    if (OffTheBlend(seen, background, shape) > ShapeTolerance)
                    {
                        foreign++;
                    }

                    // A pixel whose centre lies within a third of a pixel of the edge is partly covered.
                    if (MathF.Abs(d) < 0.33f)
                    {
                        onEdge++;
                        if (seen.DistanceTo(background) > ShapeTolerance && seen.DistanceTo(shape) > ShapeTolerance)
                        {
                            blended++;
                        }
                    }
                }
            }

            // Smoothed edges show mixes of the shape and the background (hard ones none), and nothing else.
            if (onEdge < 20 || blended < onEdge / 2 || foreign > 0)
            {
                wrong.Add($"{which}: {blended} of {onEdge} pixels on the edge blended, {foreign} near it in other colours");
            }
        }

        Assert.True(wrong.Count == 0, "Edges not smoothed:\n" + string.Join('\n', wrong) + $"\nScreenshot: {shot.Path}");
    }

    // How far a colour is from the nearest mix of the two (largest channel difference).
    private static int OffTheBlend(Rgb seen, Rgb from, Rgb to)
    {
        Vector3 a = new(from.R, from.G, from.B), b = new(to.R, to.G, to.B), p = new(seen.R, seen.G, seen.B);
        Vector3 span = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, span) / span.LengthSquared(), 0, 1);
        Vector3 off = Vector3.Abs(p - (a + (t * span)));
        return (int)MathF.Round(MathF.Max(off.X, MathF.Max(off.Y, off.Z)));
    }

    private static int Int(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static float Float(Match m, string group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static Rgb Hex(string hex) => Rgb.From(Platform.Rendering.Color.FromHex(hex));

    [GeneratedRegex(@"test-card: probe (?<what>.+) at (?<x>\d+),(?<y>\d+) expects (?<hex>#[0-9A-F]{6})$")]
    private static partial Regex ProbeLine();

    [GeneratedRegex(@"test-card: text (?<what>\S+) box (?<x>[\d.]+),(?<y>[\d.]+),(?<w>[\d.]+),(?<h>[\d.]+) ink (?<hex>#[0-9A-F]{6})$")]
    private static partial Regex TextLine();
}
